/*
 * Feeds simulated pointer input to a UI image and checks which Lua callbacks hear it. Each test
 * creates the image, hands its transform to Lua as target, assigns functions to its event
 * properties and then clicks or drags at the same point. The functions call note, and Seen returns
 * those notes in order, so the assertions compare whole event sequences.
 */
using PivraEngine;
using PivraEngine.UI;

namespace PivraToolkit.Tests;

/// <summary>Pointer callbacks set from Lua, heard from pointer input fed to the engine's input layer.</summary>
public sealed class PointerListenerTests : ScriptUiTest
{
    /// <summary>
    /// Images are placed here and presses start here, so the pointer hits the target.
    /// </summary>
    private static readonly Vector2 At = new(400f, 300f);

    /// <summary>
    /// The setup text is not run as code: the test searches it for key words such as "group" and
    /// acts on those. A new row therefore needs a word that the test knows.
    /// </summary>
    public static TheoryData<string, string, bool> ClickCases => new()
    {
        // what the object carries, what happens to it before the click, whether onClick hears the click
        { "an image without any selectable control", "", true },
        { "an interactable button", "button", true },
        { "a button that is not interactable", "button; b.interactable = false", false },
        { "a disabled button", "button; b.enabled = false", false },
        { "a button inside a canvas group that blocks interaction", "button; group", false },
        { "a button destroyed after the listener was set", "button; destroy", true },
    };

    /// <summary>
    /// A selectable that cannot be interacted with silences onClick, while having no selectable
    /// lets the click through.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClickCases))]
    public void A_click_reaches_onClick_only_when_the_objects_selectable_lets_it(string name, string setup, bool heard)
    {
        var image = Element<Image>("target", At, new Vector2(100f, 60f));
        Button? button = setup.StartsWith("button", StringComparison.Ordinal) ? image.gameObject.AddComponent<Button>() : null;
        Global("target", image.transform);
        Run("target.onClick = function(t, e) note('click', t.name, e.dragging) end");
        if (setup.Contains("interactable = false")) button!.interactable = false;
        if (setup.Contains("enabled = false")) button!.enabled = false;
        // The group goes on the canvas above the button, whose own interactable flag stays true,
        // so only the inherited block can stop the click.
        if (setup.Contains("group")) Canvas.AddComponent<CanvasGroup>().interactable = false;
        if (setup.Contains("destroy")) PivraEngine.Object.Destroy(button!);
        // Lets a requested destruction take effect, so that case clicks an image that no longer
        // has a button.
        Step();

        Click(At);

        Assert.True((heard ? new[] { "click target false" } : []).SequenceEqual(Seen()), $"{name}: saw [{string.Join(", ", Seen())}]");
    }

    /// <summary>
    /// The 60 pixel drag stays within the 300 pixel wide image, so the click is missing because of
    /// the drag and not because the pointer left the target.
    /// </summary>
    [Fact]
    public void A_click_that_ends_a_drag_does_not_reach_onClick_and_a_later_plain_click_does()
    {
        var image = Element<Image>("target", At, new Vector2(300f, 100f));
        Global("target", image.transform);
        Run("target.onClick = function() note('click') end  target.onDrag = function(t, e) note('drag', e.dragging) end");

        Drag(At, At + new Vector2(60f, 0f));
        Assert.Contains("drag true", Seen());
        Assert.DoesNotContain("click", Seen());

        Click(At);
        Assert.Equal("click", Seen()[^1]);
    }

    /// <summary>
    /// The counts show that a second assignment reuses the components added by the first; a second
    /// listener would make each event arrive twice.
    /// </summary>
    [Fact]
    public void Assigning_onClick_twice_keeps_only_the_second_function_on_one_component()
    {
        var image = Element<Image>("target", At, new Vector2(100f, 60f));
        Global("target", image.transform);
        Run("target.onClick = function() note('first') end  target.onClick = function() note('second') end");

        Click(At);

        Assert.Equal(["second"], Seen());
        Assert.Single(image.GetComponents<OnClickFunc>());
        Assert.Single(image.GetComponents<PointerEventListener>());
    }

    [Fact]
    public void Assigning_nil_leaves_the_callback_silent()
    {
        var image = Element<Image>("target", At, new Vector2(100f, 60f));
        Global("target", image.transform);
        Run("target.onClick = function() note('click') end  target.onClick = nil");

        Click(At);

        Assert.Empty(Seen());
    }

    [Fact]
    public void Down_up_exit_and_the_drag_callbacks_hear_their_events_in_the_order_the_pointer_makes_them()
    {
        var image = Element<Image>("target", At, new Vector2(300f, 100f));
        Global("target", image.transform);
        // Lua gives each loop pass its own name variable, so every closure reports its own event.
        Run("""
            for _, name in ipairs({ 'onDown', 'onUp', 'onExit', 'onBeginDrag', 'onDrag', 'onEndDrag' }) do
                target[name] = function(t, e) note(name, t.name) end
            end
            """);

        // Two steps account for the two onDrag entries, and the move far outside the image
        // afterwards causes onExit.
        Drag(At, At + new Vector2(40f, 0f), steps: 2);
        PointerMove(new Vector2(1000f, 650f));

        Assert.Equal(["onDown target", "onBeginDrag target", "onDrag target", "onDrag target", "onUp target", "onEndDrag target", "onExit target"], Seen());
    }

    /// <summary>
    /// Two clicks show that the error neither stops the onUp of the same click nor removes the
    /// onDown callback, which fails and is logged again.
    /// </summary>
    [Fact]
    public void A_failing_callback_is_logged_and_the_next_event_still_arrives()
    {
        var image = Element<Image>("target", At, new Vector2(100f, 60f));
        Global("target", image.transform);
        Run("target.onDown = function() error('down went wrong') end  target.onUp = function() note('up') end");

        Click(At);
        Click(At);

        Assert.Equal(["up", "up"], Seen());
        Assert.Equal(2, Log.Errors.Count(e => e.Contains("down went wrong", StringComparison.Ordinal)));
    }
}
