/*
 * Shows developer panels over the running game and routes keys, typed text and clicks to the panel
 * on view. The window calls in through the IWindowOverlay members, the host's InputPolling event
 * marks each frame's start, and a static LuaState event hands over new VMs. Draw does the layout:
 * it stores the rectangles that PointerPressed tests later and the text lines that Save writes, so
 * input acts on what was drawn last. The constructor makes the event hooks and Dispose takes them
 * off again.
 */
using System.Globalization;
using GameShell;
using PivraEngine;
using PivraLua;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Pivra.Developer;

/// <summary>
/// The developer overlay over the running game: the backquote key (`) opens and closes it; Tab goes to the next
/// panel (the Lua console, the network inspector, the frame graph, the script profile); Page Up and Page Down scroll;
/// F5 saves the panel's text under the data root. While it has focus (it takes it when it
/// opens and at a click on it; Escape or a click beside it gives it back) the game gets no keys.
/// Closed, it only keeps the frame graph's figures, which allocates nothing (and the script profile's, once started).
/// </summary>
public sealed class DevOverlay : IWindowOverlay, IDisposable
{
    /// <summary>
    /// The values index PanelNames and _tabs, and loop indices are cast back to Panel, so the order
    /// here and in PanelNames has to stay the same.
    /// </summary>
    public enum Panel { Console, Network, Frames, Profile }

    private static readonly string[] PanelNames = ["Console", "Network", "Frames", "Profile"];
    private static readonly RlColor Backdrop = new(12, 14, 22, 225);
    private static readonly RlColor Edge = new(255, 214, 110, 255);

    private readonly EngineHost _host;
    private readonly LuaConsole _console = new();
    private readonly NetInspector _inspector = new();
    private readonly FrameGraph _graph = new();
    private readonly ScriptProfiler _profiler = new();
    private readonly ProfilePanel _profile;
    /// <summary>
    /// Refilled by Build on every Draw while the overlay is open. It holds whole lines before
    /// wrapping, so Save writes the full panel whatever the scroll position or window width.
    /// </summary>
    private readonly List<OverlayLine> _lines = new();
    /// <summary>
    /// Made by the first Draw with the overlay open. The drawing helpers use it with "!" because
    /// Draw calls them only after that point.
    /// </summary>
    private OverlayFont? _font;
    private Rectangle _area, _collectButton;
    private readonly Rectangle[] _tabs = new Rectangle[PanelNames.Length];
    /// <summary>
    /// An offset in wrapped lines: back from the newest line in the console, down from the first
    /// line in the other panels.
    /// </summary>
    private int _scroll;

    /// <summary>
    /// ModulesOpened and ObserveConnection are static, so they keep this overlay reachable until
    /// Dispose unhooks it. Setting ObserveConnection replaces whatever observer was there before.
    /// </summary>
    public DevOverlay(EngineHost host)
    {
        _host = host;
        _profile = new ProfilePanel(_profiler);
        host.InputPolling += FrameStarted;
        LuaState.ModulesOpened += OnVmCreated;
        IO.Launcher.ObserveConnection = _inspector.Watch;
    }

    public bool IsOpen { get; private set; }

    /// <summary>
    /// True only while IsOpen is: the toggle key sets both together, and a click can give focus
    /// back only to an open overlay.
    /// </summary>
    public bool HasFocus { get; private set; }

    public Panel Shown { get; private set; }

    private void OnVmCreated(LuaState state)
    {
        DevTools.Forget();
        _console.Attach(state);
        _profiler.Attach(state);
    }

    private void FrameStarted()
    {
        _graph.FrameStarted();
        // Comes after the graph's FrameStarted because it passes on LastFrameScriptMs as that call
        // leaves it.
        _profiler.FrameEnded(_graph.LastFrameScriptMs);
    }

    /// <summary>
    /// Opens and closes the overlay: the backquote, the usual console key. Not F12: the window
    /// toolkit saves a screenshot into the working folder on every F12 (overwriting the last run's).
    /// </summary>
    public const KeyCode ToggleKey = KeyCode.BackQuote;

    // the character the toggle key types: it arrives right after the key that opened (or will
    // close) the overlay and never belongs in the console line
    private const int ToggleCharacter = '`';

    /// <summary>
    /// Returns true when the overlay has used the key. The toggle key is tested before focus, so it
    /// also closes an overlay that lost focus to Escape or a click beside it.
    /// </summary>
    public bool KeyPressed(KeyCode key)
    {
        if (key == ToggleKey)
        {
            IsOpen = !IsOpen;
            HasFocus = IsOpen;
            Util.Log("devtools: the overlay is " + (IsOpen ? "open" : "closed"));
            return true;
        }
        if (!IsOpen || !HasFocus) return false;
        switch (key)
        {
            case KeyCode.Tab:
                // The modulo leads from the last panel back to the first: Profile is 3, and (3 +
                // 1) % 4 gives 0, the console.
                Show((Panel)(((int)Shown + 1) % PanelNames.Length));
                break;
            case KeyCode.Escape:
                HasFocus = false;
                break;
            case KeyCode.PageUp:
                // May run past the end of the text; the next DrawLines cuts it back to the largest
                // useful offset.
                _scroll += 10;
                break;
            case KeyCode.PageDown:
                _scroll = Math.Max(0, _scroll - 10);
                break;
            case KeyCode.F5:
                Save();
                break;
            default:
                // Other keys mean something to these two panels only, yet the method still returns
                // true for them, so a focused overlay swallows every key.
                if (Shown == Panel.Console) _console.Key(key);
                if (Shown == Panel.Profile) _profile.Key(key);
                break;
        }
        return true;
    }

    public void TextTyped(int codepoint)
    {
        if (codepoint == ToggleCharacter) return;
        // Characters typed with Control held are dropped here; such combinations reach the console
        // only as keys, through KeyPressed.
        if (IsOpen && Shown == Panel.Console && !ControlHeld()) _console.Type(codepoint);
    }

    /// <summary>
    /// Returns true for a click on the panel. A click beside it takes focus away and returns false,
    /// but leaves the overlay open.
    /// </summary>
    public bool PointerPressed(float x, float y)
    {
        if (!IsOpen) return false;
        var at = new System.Numerics.Vector2(x, y);
        if (!Raylib.CheckCollisionPointRec(at, _area))
        {
            HasFocus = false;
            return false;
        }
        HasFocus = true;
        for (var i = 0; i < _tabs.Length; i++)
            if (Raylib.CheckCollisionPointRec(at, _tabs[i])) Show((Panel)i);
        // The button rectangles keep their place from the last time their panel was drawn, so the
        // test of Shown is what stops a hidden panel's button from reacting.
        if (Shown == Panel.Console && Raylib.CheckCollisionPointRec(at, _collectButton)) _console.Collect();
        if (Shown == Panel.Profile && Raylib.CheckCollisionPointRec(at, _profile.Button)) _profile.Toggle();
        return true;
    }

    public void Draw(int width, int height, in WindowFrameStats last)
    {
        // Recorded before the check of IsOpen, so the graph already has a history when the overlay
        // opens.
        _graph.Record(last);
        if (!IsOpen) return;
        _font ??= new OverlayFont();
        _console.Pump();
        // Takes 55% of the window but at least 640 pixels, and no more than the window has: 1920
        // gives 1056, 1000 gives 640, 500 gives 500.
        var panelWidth = Math.Min(width, Math.Max(640, width * 0.55f));
        _area = new Rectangle(width - panelWidth, 0, panelWidth, height);
        Raylib.DrawRectangleRec(_area, Backdrop);
        Raylib.DrawRectangleLinesEx(_area, 1, HasFocus ? Edge : OverlayLine.Dim);

        var x = _area.X + 12;
        var y = 8f;
        DrawTabs(x, y);
        y += _font.LineHeight + 10;
        _lines.Clear();
        Build(_lines, last);
        // The lower limit for the text. Each footer below (input line, graph, bars) is placed
        // against it and then moves it up by its own height plus a gap, and DrawLines gets what
        // remains.
        var bottom = height - 8f;
        if (Shown == Panel.Console)
        {
            DrawInputLine(x, bottom - _font.LineHeight);
            bottom -= _font.LineHeight + 6;
        }
        if (Shown == Panel.Frames)
        {
            DrawGraph(new Rectangle(x, bottom - 160, panelWidth - 24, 150));
            bottom -= 170;
        }
        if (Shown == Panel.Profile)
        {
            var barsHeight = _profile.BarsHeight(_font, (bottom - y) * 0.6f);
            _profile.DrawBars(new Rectangle(x, bottom - barsHeight, panelWidth - 24, barsHeight), _font);
            bottom -= barsHeight + 10;
        }
        DrawLines(x, y, bottom, panelWidth - 24, Shown == Panel.Console);
    }

    /// <summary>The shown panel's lines, as drawn and saved.</summary>
    private void Build(List<OverlayLine> lines, in WindowFrameStats last)
    {
        switch (Shown)
        {
            case Panel.Console:
                var memory = _console.MemoryKb;
                // The invariant culture keeps a decimal point in the figures, on screen and in the
                // saved file, whatever the system's locale.
                lines.Add(new OverlayLine(string.Create(CultureInfo.InvariantCulture, $"Lua VM memory in use: {memory:0.0} KB"), OverlayLine.Title));
                lines.AddRange(_console.Output);
                break;
            case Panel.Network:
                _inspector.Build(lines, IO.Launcher.Connections, _console.Side);
                break;
            case Panel.Frames:
                var (scripts, update, draw, longest) = _graph.Summary();
                lines.Add(new OverlayLine(string.Create(CultureInfo.InvariantCulture,
                    $"last {_graph.Count} frames, average ms: scripts {scripts:0.00}, engine update {update:0.00}, drawing {draw:0.00}"),
                    OverlayLine.Plain));
                lines.Add(new OverlayLine(string.Create(CultureInfo.InvariantCulture, $"longest frame {longest:0.00} ms"), OverlayLine.Plain));
                lines.Add(new OverlayLine($"scene objects {PivraEngine.Object.FindObjectsOfType<GameObject>().Length}, draw calls {last.DrawCalls}, textures {last.Textures}",
                    OverlayLine.Plain));
                // These three lines are the graph's legend. Title is also what ScriptColor(0)
                // returns, so a change of the scripts' colour has to be made in both places.
                lines.Add(new OverlayLine("scripts", OverlayLine.Title));
                lines.Add(new OverlayLine("engine update", ScriptColor(1)));
                lines.Add(new OverlayLine("drawing", ScriptColor(2)));
                break;
            case Panel.Profile:
                _profile.Build(lines);
                break;
        }
    }

    private void DrawTabs(float x, float y)
    {
        for (var i = 0; i < PanelNames.Length; i++)
        {
            var label = PanelNames[i];
            var w = _font!.Width(label) + 16;
            // Kept for PointerPressed. Widths come from the font, so the tabs are measured anew on
            // each draw.
            _tabs[i] = new Rectangle(x, y - 2, w, _font.LineHeight + 4);
            Raylib.DrawRectangleRec(_tabs[i], i == (int)Shown ? new RlColor(70, 60, 30, 255) : new RlColor(34, 38, 52, 255));
            _font.Draw(label, x + 8, y, i == (int)Shown ? OverlayLine.Title : OverlayLine.Plain);
            x += w + 6;
        }
        _font!.Draw("` close  Tab next  PgUp/PgDn scroll  F5 save", x + 10, y, OverlayLine.Dim);
        if (Shown == Panel.Console) _collectButton = DrawButton("Full GC", y);
        if (Shown == Panel.Profile) _profile.Button = DrawButton(_profile.ButtonLabel, y);
    }

    /// <summary>A button at the panel's top right, below the tabs.</summary>
    private Rectangle DrawButton(string label, float tabsY)
    {
        var bw = _font!.Width(label) + 16;
        var button = new Rectangle(_area.X + _area.Width - bw - 12, tabsY + _font.LineHeight + 8, bw, _font.LineHeight + 4);
        Raylib.DrawRectangleRec(button, new RlColor(40, 70, 50, 255));
        _font.Draw(label, button.X + 8, button.Y + 2, OverlayLine.Good);
        return button;
    }

    private void DrawInputLine(float x, float y)
    {
        // Half-second blink: the time doubled and cut to a whole number is even from 0.0 to 0.5 s
        // (shown) and odd from 0.5 to 1.0 s (blank).
        var cursor = (int)(Raylib.GetTime() * 2) % 2 == 0 ? "_" : " ";
        _font!.Draw("> " + _console.Input + (HasFocus ? cursor : ""), x, y, HasFocus ? OverlayLine.Title : OverlayLine.Dim);
    }

    /// <summary>Draws the lines that fit above <paramref name="bottom"/>; the console keeps its newest lines in view.</summary>
    private void DrawLines(float x, float top, float bottom, float width, bool newestLast)
    {
        var wrapped = new List<OverlayLine>();
        // Estimates the characters per line by taking 0.55 of the font size as a glyph's width;
        // the text is not measured.
        var perLine = Math.Max(20, (int)(width / (OverlayFont.Size * 0.55f)));
        foreach (var line in _lines) Wrap(line, perLine, wrapped);
        var fits = Math.Max(1, (int)((bottom - top) / _font!.LineHeight));
        var maxScroll = Math.Max(0, wrapped.Count - fits);
        // Written back to the field, so paging past the end leaves no surplus to page back
        // through.
        _scroll = Math.Min(_scroll, maxScroll);
        var first = newestLast ? maxScroll - _scroll : _scroll;
        for (var i = 0; i < fits && first + i < wrapped.Count; i++)
        {
            var line = wrapped[first + i];
            _font.Draw(line.Text, x + line.Indent * 16, top + i * _font.LineHeight, line.Color);
        }
    }

    /// <summary>
    /// Cuts at a fixed number of characters, not at words, and each indent level costs three of
    /// them. With perLine 90 and indent 2 the room is 84, so 200 characters become pieces of 84, 84
    /// and 32, all with the line's colour and indent. Empty text stays one blank line.
    /// </summary>
    private static void Wrap(OverlayLine line, int perLine, List<OverlayLine> into)
    {
        var room = Math.Max(10, perLine - line.Indent * 3);
        var text = line.Text;
        if (text.Length <= room)
        {
            into.Add(line);
            return;
        }
        for (var at = 0; at < text.Length; at += room)
            into.Add(line with { Text = text.Substring(at, Math.Min(room, text.Length - at)) });
    }

    private void DrawGraph(Rectangle box)
    {
        Raylib.DrawRectangleRec(box, new RlColor(24, 26, 36, 255));
        const double scale = 33.3; // ms at the top of the box
        // The guide line for 16.7 ms, one frame at 60 per second, which falls about halfway up the
        // box.
        var target = (float)(box.Y + box.Height - box.Height * (16.7 / scale));
        Raylib.DrawLine((int)box.X, (int)target, (int)(box.X + box.Width), (int)target, OverlayLine.Dim);
        var barWidth = box.Width / FrameGraph.Frames;
        for (var age = 0; age < _graph.Count; age++)
        {
            var (scripts, update, draw) = _graph[age];
            // Age 0 stands at the right edge and higher ages step left, so the left side stays
            // empty until FrameGraph.Frames frames are recorded.
            var bx = box.X + box.Width - (age + 1) * barWidth;
            var floor = box.Y + box.Height;
            // Stacks the three times upwards, with floor as the top of the stack so far. In a box
            // 150 high, 4, 2 and 6 ms give parts of about 18, 9 and 27 pixels. Once the stack
            // reaches the top of the box, the remaining parts are skipped.
            foreach (var (ms, kind) in new[] { (scripts, 0), (update, 1), (draw, 2) })
            {
                var h = (float)Math.Min(box.Height, ms / scale * box.Height);
                if (h <= 0) continue;
                Raylib.DrawRectangleRec(new Rectangle(bx, Math.Max(box.Y, floor - h), Math.Max(1, barWidth - 1), h), ScriptColor(kind));
                floor -= h;
                if (floor <= box.Y) break;
            }
        }
        _font!.Draw("16.7 ms", box.X + 4, target - _font.LineHeight, OverlayLine.Dim);
    }

    private static RlColor ScriptColor(int kind) => kind switch
    {
        0 => OverlayLine.Title,
        1 => new RlColor(110, 160, 255, 255),
        _ => OverlayLine.Good,
    };

    private void Show(Panel panel)
    {
        Shown = panel;
        // The old offset belongs to another panel's text, and the console counts it from the other
        // end.
        _scroll = 0;
    }

    /// <summary>Writes the shown panel's text to devtools/PANEL.txt under the data root.</summary>
    private void Save()
    {
        var folder = Path.Combine(Application.persistentDataPath, "devtools");
        var file = Path.Combine(folder, PanelNames[(int)Shown].ToLowerInvariant() + ".txt");
        try
        {
            Directory.CreateDirectory(folder);
            var text = _lines.Select(l => new string(' ', l.Indent * 2) + l.Text);
            // The input line is drawn apart from _lines, so it has to be added here.
            if (Shown == Panel.Console) text = text.Append("> " + _console.Input);
            File.WriteAllLines(file, text);
            if (Shown == Panel.Profile) _profile.SaveFolded(Path.Combine(folder, "profile.folded"));
            Util.Log("devtools: the " + PanelNames[(int)Shown] + " panel was saved to " + file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write is only logged, so a full disk or a read-only folder does not stop
            // the game.
            Util.LogError("devtools: the panel could not be saved to " + file + ": " + e.Message);
        }
    }

    private static bool ControlHeld() => Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);

    public void Dispose()
    {
        _host.InputPolling -= FrameStarted;
        _profiler.Stop();
        LuaState.ModulesOpened -= OnVmCreated;
        // Clears the hook only if it is still this overlay's, so an observer set later survives.
        // Delegates compare by target and method, which makes the fresh _inspector.Watch equal to
        // the one stored.
        if (IO.Launcher.ObserveConnection == _inspector.Watch) IO.Launcher.ObserveConnection = null;
        _font?.Dispose();
    }
}
