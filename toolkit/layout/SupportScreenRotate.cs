using GameShell;
using PivraEngine;

namespace PivraToolkit;

/// <summary>
/// Puts the screen in the orientation the screen asks for, or, set to automatic, in the allowed
/// kind (portrait or landscape) the device is held in, tells the scripts which kind it chose
/// (OnSupportScreenRotate: 1 portrait, 0 landscape), and half a second later hands rotation back
/// to the device within the allowed orientations. On the desktop the device is held the way the
/// window is shaped: taller than wide is portrait, else landscape (never upside down or to the right).
/// </summary>
public sealed class SupportScreenRotate : MonoBehaviour
{
    public enum OrientationType { AutoRotation = 0, LandscapeLeft = 1, LandscapeRight = 2, Portrait = 3, PortraitUpsideDown = 4 }

    public const string MixedFlagsLine = "允许横竖屏自动切换，乱七八糟，不做处理!!!";
    public const float ReFixDelay = 0.5f;

    public OrientationType Orientation = OrientationType.AutoRotation;
    public bool Portrait = true;
    public bool PortraitUpsideDown = true;
    public bool LandscapeRight = true;
    public bool LandscapeLeft = true;

    private bool _initFinish;
    private ScreenOrientation _orientation;
    private bool _needReFixRotate;

    protected override void Awake() => _orientation = Orientation switch
    {
        OrientationType.LandscapeLeft => ScreenOrientation.LandscapeLeft,
        OrientationType.LandscapeRight => ScreenOrientation.LandscapeRight,
        OrientationType.Portrait => ScreenOrientation.Portrait,
        OrientationType.PortraitUpsideDown => ScreenOrientation.PortraitUpsideDown,
        _ => ScreenOrientation.AutoRotation,
    };

    protected override void Start()
    {
        bool portrait;
        if (_orientation != ScreenOrientation.AutoRotation)
        {
            if (Screen.orientation != _orientation) Screen.orientation = _orientation;
            portrait = _orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        }
        else
        {
            _needReFixRotate = true;
            var anyPortrait = Portrait || PortraitUpsideDown;
            var anyLandscape = LandscapeLeft || LandscapeRight;
            var held = DeviceOrientation();
            if (anyPortrait && !anyLandscape)
            {
                Screen.orientation = held == ScreenOrientation.PortraitUpsideDown ? ScreenOrientation.PortraitUpsideDown : ScreenOrientation.Portrait;
                portrait = true;
            }
            else if (anyLandscape && !anyPortrait)
            {
                Screen.orientation = held == ScreenOrientation.LandscapeRight ? ScreenOrientation.LandscapeRight : ScreenOrientation.LandscapeLeft;
                portrait = false;
            }
            else
            {
                Util.Log(MixedFlagsLine);
                portrait = false;
            }
        }
        NotificationToLua.OnSupportScreenRotate?.Invoke(portrait ? 1 : 0);
        Invoke(ReFixRotate, ReFixDelay);
    }

    public void ReFixRotate()
    {
        if (_initFinish || !_needReFixRotate) return;
        _initFinish = true;
        Screen.orientation = ScreenOrientation.AutoRotation;
        Screen.autorotateToPortrait = Portrait;
        Screen.autorotateToPortraitUpsideDown = PortraitUpsideDown;
        Screen.autorotateToLandscapeLeft = LandscapeLeft;
        Screen.autorotateToLandscapeRight = LandscapeRight;
    }

    /// <summary>How the device is held; on the desktop the window's shape says it.</summary>
    private static ScreenOrientation DeviceOrientation() =>
        Screen.height > Screen.width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;
}
