/*
 * Checks that clicking UI while no EventSystem is active logs one warning, however many clicks
 * follow, and that a system coming and going allows one more. The test switches the system off and
 * on and compares running totals of clicks and warnings.
 */
using PivraEngine.EventSystems;
using PivraEngine.UI;

namespace PivraEngine.Presentation.Tests;

public class MissingEventSystemTests : PresentationTest
{
    /// <summary>
    /// Counts matching warnings under a lock on the list, so it cannot change during the count if
    /// its writers take the same lock.
    /// </summary>
    private int Said() { lock (Messages) return Messages.Count(m => m.Type == LogType.Warning && m.Text.Contains("has no EventSystem", StringComparison.Ordinal)); }

    private void Click(Vector2 at)
    {
        PointerDown(at);
        PointerUp(at);
        Step(2);
    }

    [Fact]
    public void A_click_on_ui_without_an_event_system_is_reported_once_and_again_after_one_came_and_went()
    {
        var canvas = NewCanvas();
        var clicks = 0;
        Element<Button>(canvas, "Button", Vector2.zero, new Vector2(200, 80)).onClick.AddListener(() => clicks++);
        // The button has no graphic of its own, so this child takes the hit.
        Element<Image>(canvas.Find("Button")!, "Face", Vector2.zero, new Vector2(200, 80));
        var system = EventSystem.current!;
        Step();

        Click(FromCenter(0, 0));
        Assert.Equal((1, 0), (clicks, Said()));

        system.enabled = false;
        Step(3); // no press: nothing to say yet
        Assert.Equal(0, Said());
        Click(FromCenter(0, 0));
        Click(FromCenter(0, 0));
        Assert.Equal((1, 1), (clicks, Said()));

        system.enabled = true;
        Click(FromCenter(0, 0));
        system.enabled = false;
        Click(FromCenter(0, 0));
        Assert.Equal((2, 2), (clicks, Said()));
    }
}
