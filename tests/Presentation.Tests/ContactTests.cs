/*
 * Checks which contact messages objects receive as their colliders meet, stay together and part,
 * in 2D and 3D. Make builds an object with a collider, an optional kinematic body and a
 * ContactRecorder, which lists each message in the order it arrives. The tests place objects by
 * setting their transforms, step the engine, and compare the lists. Two further tests cover the
 * push-out of a falling dynamic body and a handler that accepts only box colliders.
 */
namespace PivraEngine.Presentation.Tests;

/// <summary>Writes down the contact handlers its object hears, with the other object's name.</summary>
public sealed class ContactRecorder : MonoBehaviour
{
    /// <summary>
    /// Order and repeats both matter, since the tests compare the whole list or count entries in
    /// it.
    /// </summary>
    public readonly List<string> Calls = new();

    private void OnTriggerEnter2D(Collider2D other) => Calls.Add("TriggerEnter2D " + other.name);
    private void OnTriggerStay2D(Collider2D other) => Calls.Add("TriggerStay2D " + other.name);
    private void OnTriggerExit2D(Collider2D other) => Calls.Add("TriggerExit2D " + other.name);
    private void OnCollisionEnter2D(Collision2D c) => Calls.Add("CollisionEnter2D " + c.collider.name);
    private void OnCollisionStay2D(Collision2D c) => Calls.Add("CollisionStay2D " + c.collider.name);
    private void OnCollisionExit2D(Collision2D c) => Calls.Add("CollisionExit2D " + c.collider.name);
    private void OnTriggerEnter(Collider other) => Calls.Add("TriggerEnter " + other.name);
    private void OnTriggerStay(Collider other) => Calls.Add("TriggerStay " + other.name);
    private void OnTriggerExit(Collider other) => Calls.Add("TriggerExit " + other.name);
    private void OnCollisionEnter(Collision c) => Calls.Add("CollisionEnter " + c.collider.name);
    private void OnCollisionStay(Collision c) => Calls.Add("CollisionStay " + c.collider.name);
    private void OnCollisionExit(Collision c) => Calls.Add("CollisionExit " + c.collider.name);
}

/// <summary>Hears trigger entries from boxes only: its handler takes a box collider, not any collider.</summary>
public sealed class BoxOnlyRecorder : MonoBehaviour
{
    /// <summary>
    /// Gets an entry only when the engine matches the other collider to the handler's narrower
    /// parameter type.
    /// </summary>
    public readonly List<string> Calls = new();

    private void OnTriggerEnter2D(BoxCollider2D other) => Calls.Add("box " + other.name);
}

public sealed class ContactTests : PresentationTest
{
    /// <summary>
    /// Mixes shapes, dimensions and contact kinds; the last flag makes only the mover a trigger.
    /// </summary>
    public static TheoryData<string, string, bool, bool> Pairs => new()
    {
        // shape of the mover, shape of the still object, 3D, trigger
        { "box", "box", false, true },
        { "circle", "box", false, true },
        { "circle", "circle", false, false },
        { "box", "circle", false, false },
        { "box", "box", true, true },
        { "sphere", "box", true, false },
        { "sphere", "sphere", true, true },
    };

    /// <summary>
    /// With body false the object has a collider alone. A body is made kinematic, so gravity does
    /// not move it and the position a test sets holds.
    /// </summary>
    private GameObject Make(string name, string shape, bool threeD, bool trigger, Vector3 at, bool body)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        switch (shape)
        {
            // The guarded case must come before the plain "box" one, which would otherwise also
            // take 3D boxes. "sphere" ignores threeD when choosing its collider, so it must be
            // paired with true to get a matching 3D body.
            case "box" when threeD: go.AddComponent<BoxCollider>().isTrigger = trigger; break;
            case "sphere": go.AddComponent<SphereCollider>().isTrigger = trigger; break;
            case "box": go.AddComponent<BoxCollider2D>().isTrigger = trigger; break;
            default: go.AddComponent<CircleCollider2D>().isTrigger = trigger; break;
        }
        if (body && threeD) { var rb = go.AddComponent<Rigidbody>(); rb.isKinematic = true; }
        else if (body) go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<ContactRecorder>();
        return go;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Touching_runs_enter_then_stay_while_it_lasts_then_exit_once_on_both_sides(string mover, string still, bool threeD, bool trigger)
    {
        Time.fixedDeltaTime = 0.02f;
        var a = Make("Mover", mover, threeD, trigger, new Vector3(-5, 0, 0), body: true);
        // The still object is never a trigger and has no body: one trigger in the pair is enough
        // to make it a trigger contact, and one body is enough to make contact at all.
        var b = Make("Still", still, threeD, false, Vector3.zero, body: false);
        // Five units apart nothing touches, so both the recorder and the start position are shown
        // to be quiet before the move.
        Step(2, 0.02f);
        Assert.Empty(a.GetComponent<ContactRecorder>()!.Calls);

        a.transform.position = new Vector3(0.3f, 0, 0);
        // Three steps in contact give one enter and two stays. Two steps apart then give a single
        // exit, the second showing that it is not repeated.
        Step(3, 0.02f);
        a.transform.position = new Vector3(5, 0, 0);
        Step(2, 0.02f);

        var kind = (trigger ? "Trigger" : "Collision");
        var suffix = threeD ? "" : "2D";
        var expectedA = new[] { $"{kind}Enter{suffix} Still", $"{kind}Stay{suffix} Still", $"{kind}Stay{suffix} Still", $"{kind}Exit{suffix} Still" };
        Assert.Equal(expectedA, a.GetComponent<ContactRecorder>()!.Calls);
        // The other side must hear the same messages in the same order, with only the name
        // swapped.
        Assert.Equal(expectedA.Select(s => s.Replace("Still", "Mover")), b.GetComponent<ContactRecorder>()!.Calls);
    }

    [Fact]
    public void A_solid_dynamic_body_is_pushed_out_of_a_static_collider_and_stops_falling()
    {
        Time.fixedDeltaTime = 0.02f;
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider2D>().size = new Vector2(10, 1);
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(0, 2, 0);
        ball.AddComponent<CircleCollider2D>().radius = 0.5f;
        var body = ball.AddComponent<Rigidbody2D>();
        // Runs 3 s of simulation. The ground's top is at 0.5 and the ball's radius is 0.5, so it
        // should rest with its centre at 1, within 0.05.
        Step(150, 0.02f);
        Assert.InRange(ball.transform.position.y, 0.95f, 1.05f);
        Assert.InRange(body.velocity.y, -0.5f, 0.5f);
    }

    [Fact]
    public void Objects_without_a_body_on_either_side_make_no_contacts_and_a_disabled_collider_ends_one()
    {
        var a = Make("A", "box", false, true, Vector3.zero, body: false);
        Make("B", "box", false, false, Vector3.zero, body: false);
        Step(3, 0.02f);
        Assert.Empty(a.GetComponent<ContactRecorder>()!.Calls);

        // C brings the first body and overlaps both A and B, so it enters two contacts. Disabling
        // its collider without moving it must end both, giving two exits.
        var c = Make("C", "circle", false, true, new Vector3(0.2f, 0, 0), body: true);
        Step(2, 0.02f);
        c.GetComponent<CircleCollider2D>()!.enabled = false;
        Step(2, 0.02f);
        var calls = c.GetComponent<ContactRecorder>()!.Calls;
        Assert.Equal(2, calls.Count(s => s.StartsWith("TriggerEnter2D")));
        Assert.Equal(2, calls.Count(s => s.StartsWith("TriggerExit2D")));
    }

    /// <summary>
    /// Both orders are run because a match decided by the first collider met could wrongly hold for
    /// later ones of another type.
    /// </summary>
    [Theory]
    [InlineData("circle first")]
    [InlineData("box first")]
    public void A_handler_taking_a_narrower_collider_hears_only_those_whichever_touches_first(string order)
    {
        Time.fixedDeltaTime = 0.02f;
        var sensor = new GameObject("Sensor");
        sensor.AddComponent<BoxCollider2D>().isTrigger = true;
        sensor.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var recorder = sensor.AddComponent<BoxOnlyRecorder>();
        var box = new GameObject("Box");
        box.AddComponent<BoxCollider2D>();
        var circle = new GameObject("Circle");
        circle.AddComponent<CircleCollider2D>();
        // Parks both far from the sensor, so that the steps below bring them in one at a time.
        box.transform.position = circle.transform.position = new Vector3(50, 0, 0);
        Step(2, 0.02f);

        var (first, second) = order == "box first" ? (box, circle) : (circle, box);
        first.transform.position = Vector3.zero;
        Step(2, 0.02f);
        second.transform.position = Vector3.zero;
        Step(2, 0.02f);

        // The circle's arrival must neither reach the handler nor log an error for the argument
        // that does not fit.
        Assert.Equal(new[] { "box Box" }, recorder.Calls);
        Assert.DoesNotContain(Messages, m => m.Type is LogType.Exception or LogType.Error);
    }
}
