namespace PivraEngine.UI;

/// <summary>Sets its canvas's scale factor: constant, or so the reference resolution (by default the
/// 1280 × 720 design) fits the screen, matching width (0), height (1) or a blend.</summary>
public sealed class CanvasScaler : MonoBehaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1, ConstantPhysicalSize = 2 }

    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    [SerializeField] private ScaleMode _uiScaleMode = ScaleMode.ScaleWithScreenSize;
    /// <summary>How the scale factor is chosen: ScaleWithScreenSize (the default) fits the reference resolution to the
    /// screen; ConstantPixelSize and ConstantPhysicalSize both use <see cref="scaleFactor"/> as it is.</summary>
    public ScaleMode uiScaleMode { get => _uiScaleMode; set => _uiScaleMode = value; }
    [SerializeField] private Vector2 _referenceResolution = new(1280f, 720f);
    /// <summary>The design resolution in canvas units that is fitted to the screen ((1280, 720) unless set); a 0 side
    /// counts as a ratio of 1 on that side.</summary>
    public Vector2 referenceResolution { get => _referenceResolution; set => _referenceResolution = value; }
    [SerializeField] private ScreenMatchMode _screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>How the width and height ratios are combined: MatchWidthOrHeight (the default) blends them by
    /// matchWidthOrHeight; Expand takes the smaller ratio (all of the design shows); Shrink the larger (the design
    /// fills the screen, its edges may be cut).</summary>
    public ScreenMatchMode screenMatchMode { get => _screenMatchMode; set => _screenMatchMode = value; }
    [SerializeField] private float _matchWidthOrHeight;
    /// <summary>With MatchWidthOrHeight: 0 fits the width, 1 the height, values between blend the two logarithmically
    /// (clamped to 0..1; 0 unless set).</summary>
    public float matchWidthOrHeight { get => _matchWidthOrHeight; set => _matchWidthOrHeight = value; }
    [SerializeField] private float _scaleFactor = 1f;
    /// <summary>The scale factor used with ConstantPixelSize and ConstantPhysicalSize (1 unless set).</summary>
    public float scaleFactor { get => _scaleFactor; set => _scaleFactor = value; }
    [SerializeField] private float _referencePixelsPerUnit = 100f;
    /// <summary>Sprite pixels per canvas unit for images at their native size, handed to the canvas every frame (100
    /// unless set).</summary>
    public float referencePixelsPerUnit { get => _referencePixelsPerUnit; set => _referencePixelsPerUnit = value; }

    /// <summary>The scale factor for a screen of that size.</summary>
    public float ScaleFor(float width, float height)
    {
        // Both constant modes take the fixed factor and ignore the screen size.
        if (uiScaleMode != ScaleMode.ScaleWithScreenSize) return scaleFactor;
        var rx = referenceResolution.x > 0f ? width / referenceResolution.x : 1f;
        var ry = referenceResolution.y > 0f ? height / referenceResolution.y : 1f;
        // A zero screen size would give a factor of 0 or a Log2 of minus infinity, so the result
        // falls back to 1.
        if (rx <= 0f || ry <= 0f) return 1f;
        // Blending logarithms treats doubling and halving alike: ratios 2 and 0.5 at a match of
        // 0.5 give 1, where a plain average gives 1.25. For 1920 × 1440 over 1280 × 720 the ratios
        // are 1.5 and 2, so Expand picks 1.5 and Shrink 2.
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => Math.Min(rx, ry),
            ScreenMatchMode.Shrink => Math.Max(rx, ry),
            _ => MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(rx), MathF.Log2(ry), Mathf.Clamp01(matchWidthOrHeight))),
        };
    }

    internal void Apply()
    {
        if (GetComponent<Canvas>() is not { } canvas || canvas.renderMode == RenderMode.WorldSpace) return;
        canvas.scaleFactor = ScaleFor(Screen.width, Screen.height);
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
    }
}
