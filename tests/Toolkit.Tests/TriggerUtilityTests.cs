/*
 * Checks that script functions set on the touch and collision components are called with the right
 * objects, in the right order. Each test puts objects into Lua with Global, sets callbacks that
 * record a line through note, drives pointer input or physics, and compares the lines returned by
 * Seen. Seen keeps what was noted earlier, so the contact test can poll it while frames run.
 */
using PivraEngine;
using PivraEngine.UI;

namespace PivraToolkit.Tests;

/// <summary>TouchTriggerUtility from pointer input and CollisionTriggerUtility from the physics step, both set from Lua.</summary>
public sealed class TriggerUtilityTests : ScriptUiTest
{
    /// <summary>
    /// The pad spans x 350 to 650, so the drag ending at 560 stays inside: its release still counts
    /// as a click, and the exit comes only with the move to (1200, 700).
    /// </summary>
    [Fact]
    public void Touch_callbacks_hear_the_object_on_every_pointer_event_unfiltered()
    {
        var image = Element<Image>("pad", new Vector2(500f, 400f), new Vector2(300f, 100f));
        var button = image.gameObject.AddComponent<Button>();
        button.interactable = false;
        Global("pad", image.transform);
        Run("""
            local touch = TouchTriggerUtility.Get(pad)
            for _, name in ipairs({ 'onClick', 'onDown', 'onUp', 'onEnter', 'onExit', 'onDrag' }) do
                touch[name] = TouchTriggerUtility.VoidDelegate(function(go) note(name, go.name) end)
            end
            """);
        Step(); // the canvas is laid out, so the first move already finds the pad

        Click(new Vector2(500f, 400f));
        Drag(new Vector2(500f, 400f), new Vector2(560f, 400f), steps: 2);
        PointerMove(new Vector2(1200f, 700f));

        // the click on a button that is not interactable reaches it too; so does the one that ends the drag
        Assert.Equal(["onEnter pad", "onDown pad", "onUp pad", "onClick pad", "onDown pad", "onDrag pad", "onDrag pad", "onUp pad", "onClick pad", "onExit pad"], Seen());
    }

    /// <summary>
    /// The handler is called with nil for the event data and must still run the callback. Asking
    /// again for either component must give the same one, and the component counts confirm that no
    /// second one was added.
    /// </summary>
    [Fact]
    public void Get_returns_the_one_component_and_a_script_calling_a_handler_gets_the_events_effect()
    {
        var image = Element<Image>("pad", new Vector2(500f, 400f), new Vector2(100f, 100f));
        Global("pad", image.transform);

        Assert.Equal([true, true], Lua.DoString("""
            local touch = TouchTriggerUtility.Get(pad)
            touch.onClick = TouchTriggerUtility.VoidDelegate(function(go) note('click', go.name) end)
            touch:OnPointerClick(nil)
            return TouchTriggerUtility.Get(pad) == touch, CollisionTriggerUtility.Get(pad) == CollisionTriggerUtility.Get(pad)
            """));
        Assert.Equal(["click pad"], Seen());
        Assert.Single(image.GetComponents<TouchTriggerUtility>());
        Assert.Single(image.GetComponents<CollisionTriggerUtility>());
    }

    public static TheoryData<bool, bool> ContactCases => new()
    {
        // 3D, trigger
        { false, false }, { false, true }, { true, false }, { true, true },
    };

    /// <summary>
    /// "me" carries the component and a body; "other" is a body whose collider sits on its child
    /// "shape", so triggers name the collider's object and collisions the body's.
    /// </summary>
    [Theory]
    [MemberData(nameof(ContactCases))]
    public void Contact_callbacks_hear_enter_stay_and_exit_with_me_and_it(bool threeD, bool trigger)
    {
        var me = new GameObject("me");
        var other = new GameObject("other");
        var shape = new GameObject("shape");
        shape.transform.SetParent(other.transform, false);
        if (threeD)
        {
            // Kinematic bodies are not moved by gravity or by each other, so the positions set
            // below are the only motion in this test.
            me.AddComponent<Rigidbody>().isKinematic = true;
            me.AddComponent<BoxCollider>();
            other.AddComponent<Rigidbody>().isKinematic = true;
            shape.AddComponent<BoxCollider>().isTrigger = trigger;
        }
        else
        {
            me.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            me.AddComponent<BoxCollider2D>();
            other.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            shape.AddComponent<BoxCollider2D>().isTrigger = trigger;
        }
        // Both objects start at the origin, so they are moved apart before the first step;
        // otherwise contact would begin at once.
        other.transform.position = new Vector3(10f, 0f, 0f);
        Global("me", me.transform);
        // Sets all 2 x 3 x 2 = 12 callbacks, from onTriggerEnter2D to onCollisionStay, so that a
        // call of the wrong kind or dimension is recorded and breaks the final comparison.
        Run("""
            local contacts = CollisionTriggerUtility.Get(me)
            for _, kind in ipairs({ 'Trigger', 'Collision' }) do
                for _, phase in ipairs({ 'Enter', 'Exit', 'Stay' }) do
                    for _, space in ipairs({ '2D', '' }) do
                        local name = 'on' .. kind .. phase .. space
                        contacts[name] = CollisionTriggerUtility.VoidDelegate(function(a, b) note(name, a.name, b.name) end)
                    end
                end
            end
            """);
        // These three build the expected names: a 2D trigger gives "onTriggerEnter2D me shape", a
        // 3D collision gives "onCollisionEnter me other".
        var it = trigger ? "shape" : "other";
        var d = threeD ? "" : "2D";
        var kind = trigger ? "Trigger" : "Collision";

        Step(3);
        Assert.Empty(Seen());
        other.transform.position = new Vector3(0.5f, 0f, 0f);
        // Waits for two lines, enter and a first stay, instead of counting frames, since a frame
        // need not contain a physics step.
        Host.RunUntil(() => Seen().Length >= 2, Frame, TimeSpan.FromSeconds(10));
        other.transform.position = new Vector3(10f, 0f, 0f);
        // Reading the last line needs a list that is not empty, which the wait above provides.
        Host.RunUntil(() => Seen()[^1].Contains("Exit", StringComparison.Ordinal), Frame, TimeSpan.FromSeconds(10));

        // Stay repeats for as long as contact lasts, so only neighbouring repeats are dropped:
        // Enter, Stay, Stay, Exit becomes three lines. A second Enter after the Exit would remain
        // and fail the test.
        var distinct = Seen().Where((s, i) => i == 0 || s != Seen()[i - 1]).ToArray();
        Assert.Equal([$"on{kind}Enter{d} me {it}", $"on{kind}Stay{d} me {it}", $"on{kind}Exit{d} me {it}"], distinct);
    }

    private const float Frame = 1f / 30f;
}
