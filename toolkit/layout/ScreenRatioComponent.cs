using PivraEngine;

namespace PivraToolkit;

/// <summary>
/// Base of the components that keep a node sized for the screen's aspect ratio against the design
/// resolution: when it starts it records the screen size and its base value and applies its rule;
/// afterwards, each frame the screen size differs from the recorded one, it records the new size
/// and applies the rule again. Scaling always starts from the base value, so it never compounds.
/// </summary>
public abstract class ScreenRatioComponent : MonoBehaviour
{
    public float DesignResolution_Width = 1280f;
    public float DesignResolution_Height = 720f;
    public float LastScreenX;
    public float LastScreenY;

    protected override void Start()
    {
        RecordScreen();
        CaptureBase();
        Apply(LastScreenX, LastScreenY);
    }

    protected override void Update()
    {
        if (Screen.width == LastScreenX && Screen.height == LastScreenY) return;
        RecordScreen();
        Apply(LastScreenX, LastScreenY);
    }

    protected void RecordScreen()
    {
        LastScreenX = Screen.width;
        LastScreenY = Screen.height;
    }

    protected abstract void CaptureBase();

    protected abstract void Apply(float w, float h);
}

/// <summary>An aspect-ratio component that scales its node: local scale = the base scale × <see cref="Factor"/>.</summary>
public abstract class ScreenRatioScaler : ScreenRatioComponent
{
    public Vector3 oralObjectScale = Vector3.one;

    protected override void CaptureBase() => oralObjectScale = transform.localScale;

    protected override void Apply(float w, float h) => transform.localScale = oralObjectScale * Factor(w, h);

    /// <summary>How much the base scale grows on a screen of <paramref name="w"/> × <paramref name="h"/>.</summary>
    protected abstract float Factor(float w, float h);
}
