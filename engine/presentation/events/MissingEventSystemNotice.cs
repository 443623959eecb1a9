namespace PivraEngine.EventSystems;

/// <summary>
/// Says once in the log when a press falls on a screen that shows UI but has no enabled
/// <see cref="EventSystem"/> to deliver it, instead of the press vanishing without a word. Once an
/// event system is back, a later screen without one is reported again.
/// </summary>
internal sealed class MissingEventSystemNotice
{
    public const string Text = "EventSystem: this screen shows UI but has no EventSystem, so clicks and touches reach none of it";

    private bool _said;

    public void Check(PresentationWorld world)
    {
        if (EventSystem.current is { } current && current && current.isActiveAndEnabled)
        {
            _said = false;
            return;
        }
        if (_said || world.Canvases.Count == 0 || !Pressed()) return;
        _said = true;
        Debug.LogWarning(Text);
    }

    private static bool Pressed()
    {
        if (Input.GetMouseButtonDown(0)) return true;
        foreach (var touch in Input.touches)
            if (touch.phase == TouchPhase.Began) return true;
        return false;
    }
}
