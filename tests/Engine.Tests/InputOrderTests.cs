/*
 * Feeds pointer and key reports to the host between frames and compares what each following frame
 * shows. Cases holds both sides in a short notation: Report turns one entry into an input call,
 * and Observe writes the state of the current frame in the same style as the expected text. The
 * table test sends all the reports first and only then steps, so the input code has to spread them
 * over frames by itself. A second test reads the clicks from a component's Update instead.
 */
namespace PivraEngine.Tests;

/// <summary>Changes reported between two frames, however many and however quick, reach the frames
/// in the order they happened and none is lost.</summary>
public class InputOrderTests : EngineTest
{
    // A report: "Space+" / "Space-" a key; "m+ 10,20" / "m- 10,20" / "m 10,20" the mouse pressed,
    // released or moved there; "t3+ 5,5" / "t3- 5,5" a touch of finger 3.
    // What a frame shows: each key's edges ("Space:D", "Space:DU", "Space:U", "Space:H" for held
    // without an edge), the mouse's ("m:D@10,20", "m:U@10,20", "m:DU@10,20") and each touch's phase.
    public static TheoryData<string, string[], string[]> Cases => new()
    {
        { "a key tapped twice between two frames", ["Space+", "Space-", "Space+", "Space-"], ["Space:DU", "Space:DU", ""] },
        { "a held key released and pressed again", ["Space-", "Space+"], ["Space:U", "Space:D", "Space:H"] },
        { "two keys tapped across each other", ["A+", "B+", "A-", "B-"], ["A:DU B:DU", ""] },
        { "what follows a waiting change waits too", ["Space+", "Space-", "Space+", "Escape+", "Escape-"], ["Space:DU", "Escape:DU Space:D", "Space:H"] },
        { "a quick click", ["m 10,20", "m+ 10,20", "m- 10,20"], ["m:DU@10,20", ""] },
        { "a double click inside one frame", ["m+ 10,20", "m- 10,20", "m+ 10,20", "m- 10,20"], ["m:DU@10,20", "m:DU@10,20", ""] },
        { "pressed, dragged and released inside one frame", ["m+ 10,20", "m 30,20", "m- 60,20"], ["m:D@10,20", "m:U@60,20", ""] },
        { "a moved mouse pressed where it went", ["m 5,5", "m 40,40", "m+ 40,40"], ["m:D@40,40", "m:H"] },
        { "a touch tapped inside one frame", ["t3+ 5,5", "t3- 5,5"], ["t3:Began", "t3:Ended", ""] },
        { "a touch and a key keep their order", ["t3+ 5,5", "t3- 5,5", "Space+"], ["t3:Began", "Space:D t3:Ended", "Space:H"] },
    };

    /// <summary>
    /// Only these keys are observed, and their order here is the order in the expected text, as in
    /// "Escape:DU Space:D".
    /// </summary>
    private static readonly KeyCode[] Watched = [KeyCode.A, KeyCode.B, KeyCode.Escape, KeyCode.Space];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reports_reach_the_frames_in_order_and_none_is_lost(string name, string[] reports, string[] frames)
    {
        // a held key to release, for the cases that start by releasing one
        if (reports[0] == "Space-")
        {
            // The press gets a frame of its own, so the release that follows is the only new edge
            // and the first compared frame shows "Space:U", not "Space:DU".
            Host.Input.ReportKey(KeyCode.Space, true);
            Step();
        }
        foreach (var report in reports) Report(report);
        var seen = new List<string>();
        // One step per expected entry. A press and release at one point share a frame, while a
        // second press, or a release at another position, waits for the next. The closing "" or
        // "H" entries show that nothing is repeated afterwards.
        for (var i = 0; i < frames.Length; i++)
        {
            Step();
            seen.Add(Observe());
        }
        // Compares the whole sequence at once, so that a failure prints all frames side by side.
        Assert.True(frames.SequenceEqual(seen), $"{name}: expected [{string.Join(" | ", frames)}], saw [{string.Join(" | ", seen)}]");
    }

    [Fact]
    public void A_click_reported_between_frames_reaches_a_component_reading_the_mouse_in_update()
    {
        var reader = new GameObject("reader").AddComponent<MouseReader>();
        Step();
        for (var i = 0; i < 3; i++)
        {
            // Press and release both arrive before the step, so the button is already up when
            // Update runs. Each click must still be counted once down and once up.
            Host.Input.ReportPointer(0, new Vector2(7, 9), true);
            Host.Input.ReportPointer(0, new Vector2(7, 9), false);
            Step();
        }
        Assert.Equal(3, reader.Downs);
        Assert.Equal(3, reader.Ups);
    }

    private sealed class MouseReader : MonoBehaviour
    {
        public int Downs, Ups;

        protected internal override void Update()
        {
            if (Input.GetMouseButtonDown(0)) Downs++;
            if (Input.GetMouseButtonUp(0)) Ups++;
        }
    }

    private void Report(string report)
    {
        var parts = report.Split(' ');
        var head = parts[0];
        // "t3+ 5,5" gives the head "t3+", the sign '+', the name "t3" and so finger 3. Without a
        // sign, pressed stays null and the report is a plain move.
        var sign = head[^1] is '+' or '-' ? head[^1] : ' ';
        var name = sign == ' ' ? head : head[..^1];
        bool? pressed = sign switch { '+' => true, '-' => false, _ => null };
        // The test for 't' is case-sensitive, so key names, which start with a capital, fall
        // through. Only pointer reports carry coordinates, so parts[1] must not be read for a key.
        if (name == "m" || name.StartsWith('t'))
        {
            var xy = parts[1].Split(',').Select(float.Parse).ToArray();
            // The mouse is pointer 0, so a touch in the table needs another number.
            var id = name == "m" ? 0 : int.Parse(name[1..]);
            Host.Input.ReportPointer(id, new Vector2(xy[0], xy[1]), pressed);
            return;
        }
        Host.Input.ReportKey(Enum.Parse<KeyCode>(name), pressed == true);
    }

    private static string Observe()
    {
        var parts = new List<string>();
        foreach (var key in Watched)
        {
            // D is written before U whatever the real order was, so "DU" says only that both edges
            // fell in this frame.
            var edges = (Input.GetKeyDown(key) ? "D" : "") + (Input.GetKeyUp(key) ? "U" : "");
            if (edges == "" && Input.GetKey(key)) edges = "H";
            if (edges != "") parts.Add($"{key}:{edges}");
        }
        var mouse = (Input.GetMouseButtonDown(0) ? "D" : "") + (Input.GetMouseButtonUp(0) ? "U" : "");
        var at = Input.mousePosition;
        if (mouse != "") parts.Add($"m:{mouse}@{at.x:0},{at.y:0}");
        else if (Input.GetMouseButton(0)) parts.Add("m:H");
        // Touches come after keys and mouse, which fixes the order in expected text such as
        // "Space:D t3:Ended".
        foreach (var touch in Input.touches) parts.Add($"t{touch.fingerId}:{touch.phase}");
        return string.Join(" ", parts);
    }
}
