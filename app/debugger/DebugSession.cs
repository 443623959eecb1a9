/*
 * Connects three parties on the main thread: the editor behind the DapConnection, the game's
 * frames, and a debugger script loaded into each Lua VM. Handle is the one entry for requests,
 * called by TakeRequests on a frame or by Wait during a stop. It either answers at once or returns
 * a ForScript that Wait passes into Lua, whose answer comes back through Reply. The _paused flag,
 * set by Stopped and cleared by Resumed, decides which route applies to requests and to changed
 * settings. Breakpoints and the break-on-error setting are kept here, so they outlive a VM and
 * Attach can give them to the next one.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using GameShell;
using PivraEngine;
using PivraLua;
using static PivraLua.Interop.LuaNative;

namespace Pivra.Debugger;

/// <summary>
/// The debugger an editor speaks to (<c>--debug PORT</c>): the Debug Adapter Protocol's requests,
/// answered on the main thread. While the scripts run, requests are taken at the start of each
/// frame. When the scripts stop (a breakpoint, a step, a pause, an error), the debugger script's
/// paused loop calls <see cref="Wait"/> from inside the line hook: it draws the frozen scene, takes
/// requests, and returns each one the script must answer; the game goes on once it returns a
/// resuming one. Breakpoints live here and are handed to every new VM.
/// </summary>
public sealed class DebugSession : IDisposable
{
    private const int FrozenFrameMs = 16;

    /// <summary>
    /// Read once, at the first Attach, and shared by later VMs. A missing resource throws there,
    /// and Lazy keeps that exception, so each later Attach logs the same failure and goes on
    /// without a debugger.
    /// </summary>
    private static readonly Lazy<byte[]> Script = new(() =>
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Pivra.Debugger.debugger.lua")
            ?? throw new InvalidOperationException("debugger.lua is not embedded in the program");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    });

    private readonly EngineHost _host;
    private readonly DapConnection _connection;
    /// <summary>
    /// Keyed by the path the editor sent, compared by ordinal, so two spellings of one path that
    /// differ in case are separate entries. SetBreakpoints replaces a path's whole list and drops
    /// the entry when the list is empty.
    /// </summary>
    private readonly Dictionary<string, List<(int Line, string Condition)>> _breakpoints = new(StringComparer.Ordinal);
    /// <summary>
    /// Requests already passed to the paused script, by their seq, until Reply answers them. LetGo
    /// empties it, and a reply whose seq is not here is ignored.
    /// </summary>
    private readonly Dictionary<int, JsonObject> _awaitingScript = new();
    /// <summary>
    /// Changes made while the scripts are stopped. Wait hands them out one at a time, ahead of any
    /// further request.
    /// </summary>
    private readonly Queue<(string Kind, object? Value)> _forScript = new();
    private readonly Stopwatch _frozenClock = Stopwatch.StartNew();
    private ScriptSide? _script;
    private bool _breakOnError;
    private bool _paused;
    private int _seq;
    /// <summary>
    /// Set on the connection's reading thread and read on the main thread, hence volatile. The
    /// clean-up itself waits for TakeRequests or Wait, because LetGo touches the VM and collections
    /// that only the main thread may use.
    /// </summary>
    private volatile bool _editorLeft;

    public DebugSession(EngineHost host, int port)
    {
        _host = host;
        _connection = new DapConnection(port);
        _connection.Disconnected += () => _editorLeft = true;
        host.InputPolling += TakeRequests;
        LuaState.ModulesOpened += Attach;
        Application.logMessageReceived += ForwardLog;
        // The port comes from the connection and not from the argument: with port 0 the system
        // picks a free one, and this line tells which.
        Util.Log($"debugger: serving the Debug Adapter Protocol on 127.0.0.1:{_connection.Port}");
    }

    /// <summary>
    /// Translates both ways between the editor's file paths and the names the VM knows: KeysOf when
    /// breakpoints go in, PathOf when stack frames come out.
    /// </summary>
    public SourceMap Sources { get; } = new();

    /// <summary>Drawn over the frozen scene while the scripts are stopped; the window sets it.</summary>
    public Action? DrawFrozenFrame { get; set; }

    /// <summary>True when the window was asked to close: a stop then lets the scripts go.</summary>
    public Func<bool>? ShouldQuit { get; set; }

    /// <summary>The scripts are stopped in the debugger now.</summary>
    public bool Paused => _paused;

    // ---- the VM side ----

    private sealed class ScriptSide(LuaState state, object?[] functions)
    {
        public readonly LuaState State = state;
        /// <summary>
        /// The order of these four must match the order in which the debugger script returns its
        /// functions. Too few results, or one that is not a function, throws here and is caught in
        /// Attach.
        /// </summary>
        private readonly LuaFunction _setBreakpoints = (LuaFunction)functions[0]!;
        private readonly LuaFunction _pause = (LuaFunction)functions[1]!;
        private readonly LuaFunction _breakOnError = (LuaFunction)functions[2]!;
        private readonly LuaFunction _request = (LuaFunction)functions[3]!;

        public bool Alive => !State.IsDisposed;
        public void SetBreakpoints(string spec) => _setBreakpoints.Call(spec);
        public void Pause() => _pause.Call();
        public void BreakOnError(bool on) => _breakOnError.Call(on);

        /// <summary>
        /// Asks the script directly, outside the paused loop. Only a first result of exactly true
        /// counts as success; with no results the answer is (false, "").
        /// </summary>
        public (bool Ok, string Text) Request(string kind, object? a, object? b)
        {
            var results = _request.Call(kind, a, b);
            return (results.Length > 0 && results[0] is true, results.Length > 1 ? results[1] as string ?? "" : "");
        }
    }

    private void Attach(LuaState state)
    {
        try
        {
            // The host functions are set before the chunk runs, so the script can find them from
            // its first line on.
            state.SetFunction("__pivra_debug_host.wait", Wait);
            state.SetFunction("__pivra_debug_host.reply", Reply);
            state.SetFunction("__pivra_debug_host.stopped", Stopped);
            state.SetFunction("__pivra_debug_host.output", Output);
            _script = new ScriptSide(state, state.DoBuffer(Script.Value, "=debugger"));
            // A new VM starts with no knowledge of earlier settings, so what the editor set before
            // this VM existed is handed over now.
            _script.SetBreakpoints(BreakpointSpec());
            _script.BreakOnError(_breakOnError);
        }
        catch (Exception e)
        {
            // With no script side, LiveScript gives null and the game runs on without stops;
            // requests are still served.
            _script = null;
            Util.LogError("debugger: the debugger could not be installed in the VM: " + e.Message);
        }
    }

    /// <summary>
    /// A VM that was closed counts as none, so nothing calls into a disposed state between the end
    /// of one run and the Attach of the next.
    /// </summary>
    private ScriptSide? LiveScript => _script is { Alive: true } s ? s : null;

    /// <summary>"key TAB line TAB condition" lines, one a breakpoint and key.</summary>
    private string BreakpointSpec()
    {
        // A path with two keys and breakpoints on three lines gives six records, for example
        // "key", 12 and "x > 3" separated by tabs. Tabs and newlines inside a condition become
        // spaces, since they would otherwise split the record. No breakpoints give an empty
        // string, which clears the script's own.
        var spec = new StringBuilder();
        foreach (var (path, lines) in _breakpoints)
            foreach (var key in Sources.KeysOf(path))
                foreach (var (line, condition) in lines)
                    spec.Append(key).Append('\t').Append(line).Append('\t').Append(condition.Replace('\n', ' ').Replace('\t', ' ')).Append('\n');
        return spec.ToString();
    }

    /// <summary>Hands a change to the script: now when it runs, or through the paused loop.</summary>
    private void ToScript(string kind, object? value)
    {
        if (_paused)
        {
            // The script is inside its paused loop, so the change waits until Wait returns it as
            // that loop's next item.
            _forScript.Enqueue((kind, value));
            return;
        }
        if (LiveScript is not { } script) return;
        try
        {
            // The kind decides the type of the value: a string for "breakpoints", a bool for
            // anything else. A new kind needs its own branch here.
            if (kind == "breakpoints") script.SetBreakpoints((string)value!);
            else script.BreakOnError((bool)value!);
        }
        catch (LuaException e)
        {
            Util.LogError("debugger: " + e.Message);
        }
    }

    // ---- callbacks from the debugger script (main thread, inside a call into Lua) ----

    private int Stopped(IntPtr L)
    {
        var reason = ToStr(L, 1) ?? "pause";
        var text = ToStr(L, 2) ?? "";
        // From here until Resumed, requests go by way of the paused loop. This only marks and
        // reports the stop; the waiting happens when the script calls Wait.
        _paused = true;
        Util.Log($"debugger: the scripts stopped ({reason})" + (text.Length > 0 ? ": " + text.Split('\n')[0] : ""));
        var body = new JsonObject { ["reason"] = reason, ["threadId"] = 1, ["allThreadsStopped"] = true };
        if (text.Length > 0)
        {
            // The full text goes along, and its first line alone as the description: "a\nb" gives
            // the description "a".
            body["text"] = text;
            body["description"] = text.Split('\n')[0];
        }
        SendEvent("stopped", body);
        return 0;
    }

    private int Output(IntPtr L)
    {
        SendEvent("output", new JsonObject { ["category"] = "console", ["output"] = ToStr(L, 1) ?? "" });
        return 0;
    }

    private int Reply(IntPtr L)
    {
        var seq = (int)lua_tonumber(L, 1);
        var ok = lua_toboolean(L, 2) != 0;
        var text = ToStr(L, 3) ?? "";
        // The seq pairs this answer with the request ToPausedScript stored. None is found once
        // LetGo has cleared the table, and the answer is dropped.
        if (!_awaitingScript.Remove(seq, out var request)) return 0;
        if (!ok)
        {
            Respond(request, false, message: text);
            return 0;
        }
        JsonNode? body;
        try
        {
            body = JsonNode.Parse(text);
        }
        catch (System.Text.Json.JsonException e)
        {
            Respond(request, false, message: "the debugger script's answer is not JSON: " + e.Message);
            return 0;
        }
        // The script names sources by chunk, so the frames need the editor's paths before they are
        // sent.
        if ((string?)request["command"] == "stackTrace") MapSources(body);
        Respond(request, true, body);
        return 0;
    }

    /// <summary>The next thing the paused loop does: a request to answer, a change, or the way it goes on.</summary>
    private int Wait(IntPtr L)
    {
        while (true)
        {
            // Changes go first, so a setBreakpoints followed by a continue reaches the script
            // before it resumes.
            if (_forScript.TryDequeue(out var change))
                return Push(L, change.Kind, 0, change.Value, null);
            if (_editorLeft || ShouldQuit?.Invoke() == true || _host.QuitRequested)
            {
                // LetGo must run while _paused is still true: it then leaves the script alone, and
                // the "disconnect" returned below does that part. Resumed clears the flag
                // afterwards.
                LetGo();
                Resumed();
                return Push(L, "disconnect", 0, null, null);
            }
            if (_connection.TryTake(out var request))
            {
                if (Handle(request) is { } forScript)
                {
                    // Resumed runs before the return, as the scripts go on once Lua has this item.
                    // Other kinds leave the stop in place, and the script calls Wait again.
                    if (forScript.Resumes) Resumed();
                    return Push(L, forScript.Kind, forScript.Seq, forScript.A, forScript.B);
                }
                // Handle answered this one itself. Going round again picks up any change it queued
                // before the next request is taken.
                continue;
            }
            if (_frozenClock.ElapsedMilliseconds >= FrozenFrameMs)
            {
                _frozenClock.Restart();
                DrawFrozenFrame?.Invoke();
            }
            // With a scene to draw the wait is at most 4 ms, so a frame due after 16 ms is only
            // slightly late; with nothing to draw, 50 ms spares the processor. An arriving request
            // ends the wait early.
            _connection.WaitForRequest(TimeSpan.FromMilliseconds(DrawFrozenFrame is null ? 50 : 4));
        }
    }

    private static int Push(IntPtr L, string kind, int seq, object? a, object? b)
    {
        // Pushes kind, seq and two arguments in that order; the 4 tells Lua how many results to
        // take. Changes and the forced disconnect use seq 0, as no reply is expected.
        PushString(L, kind);
        lua_pushnumber(L, seq);
        PushValue(L, a);
        PushValue(L, b);
        return 4;
    }

    private static void PushValue(IntPtr L, object? value)
    {
        switch (value)
        {
            case string s: PushString(L, s); break;
            case int n: lua_pushnumber(L, n); break;
            case bool b: lua_pushboolean(L, b ? 1 : 0); break;
            // Null becomes nil, and so does a value of any type not listed above.
            default: lua_pushnil(L); break;
        }
    }

    private void Resumed()
    {
        _paused = false;
        SendEvent("continued", new JsonObject { ["threadId"] = 1, ["allThreadsContinued"] = true });
    }

    /// <summary>The editor is gone: no breakpoints and no break on error are left behind. A stopped
    /// script is told by the "disconnect" its paused loop gets, which clears its own.</summary>
    private void LetGo()
    {
        // Reset so that the next editor to connect is not let go as well.
        _editorLeft = false;
        _breakpoints.Clear();
        _breakOnError = false;
        _forScript.Clear();
        _awaitingScript.Clear();
        if (_paused) return;
        ToScript("breakpoints", "");
        ToScript("breakOnError", false);
    }

    // ---- requests ----

    private void TakeRequests()
    {
        // Handle returns an item only while the scripts are paused, so on a running frame its
        // result is null and is not looked at.
        if (_editorLeft) LetGo();
        while (_connection.TryTake(out var request)) Handle(request);
    }

    /// <summary>
    /// One item for the paused loop. Resumes marks those after which the scripts run on, and Seq is
    /// what the script gives back to Reply.
    /// </summary>
    private sealed record ForScript(string Kind, int Seq, object? A, object? B, bool Resumes);

    /// <summary>Answers a request, or returns what the paused loop must do for it.</summary>
    private ForScript? Handle(JsonObject request)
    {
        var command = (string?)request["command"] ?? "";
        var args = request["arguments"] as JsonObject ?? new JsonObject();
        var seq = request["seq"]?.GetValue<int>() ?? 0;
        try
        {
            switch (command)
            {
                case "initialize":
                    Respond(request, true, Capabilities());
                    // The protocol wants this event after the response; it tells the editor to
                    // send its breakpoints and finish with configurationDone.
                    SendEvent("initialized", null);
                    return null;
                case "attach" or "launch":
                    if ((string?)args["content"] is { Length: > 0 } content) Sources.ContentFolder = content;
                    Respond(request, true);
                    return null;
                case "configurationDone":
                    Respond(request, true);
                    return null;
                case "setBreakpoints":
                    return SetBreakpoints(request, args);
                case "setExceptionBreakpoints":
                    _breakOnError = args["filters"] is JsonArray filters && filters.Any(f => (string?)f == "error");
                    Respond(request, true, new JsonObject { ["breakpoints"] = new JsonArray() });
                    ToScript("breakOnError", _breakOnError);
                    return null;
                case "threads":
                    Respond(request, true, new JsonObject
                    {
                        ["threads"] = new JsonArray(new JsonObject { ["id"] = 1, ["name"] = "Lua" }),
                    });
                    return null;
                case "pause":
                    if (!_paused) LiveScript?.Pause();
                    Respond(request, true);
                    return null;
                case "continue" or "next" or "stepIn" or "stepOut":
                    Respond(request, true, command == "continue" ? new JsonObject { ["allThreadsContinued"] = true } : null);
                    // The response is sent before Wait sends "continued". When the scripts already
                    // run, the answer alone is enough.
                    return _paused ? new ForScript(command, seq, null, null, true) : null;
                case "stackTrace":
                    return ToPausedScript(request, new ForScript(command, seq, Int(args, "startFrame"), Int(args, "levels"), false));
                case "scopes":
                    return ToPausedScript(request, new ForScript(command, seq, Int(args, "frameId"), null, false));
                case "variables":
                    return ToPausedScript(request, new ForScript(command, seq, Int(args, "variablesReference"), null, false));
                case "evaluate":
                    return Evaluate(request, args, seq);
                case "disconnect":
                    Respond(request, true);
                    var wasPaused = _paused;
                    LetGo();
                    return wasPaused ? new ForScript("disconnect", seq, null, null, true) : null;
                default:
                    Respond(request, false, message: $"'{command}' is not supported");
                    return null;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or LuaException)
        {
            Respond(request, false, message: e.Message);
            return null;
        }
    }

    /// <summary>
    /// A missing field, or one that is not an int, reads as 0.
    /// </summary>
    private static int Int(JsonObject args, string name) => args[name] is JsonValue v && v.TryGetValue<int>(out var n) ? n : 0;

    private ForScript? ToPausedScript(JsonObject request, ForScript forScript)
    {
        if (!_paused)
        {
            Respond(request, false, message: "the scripts are running; pause them first");
            return null;
        }
        // Stored without a response: the editor gets its answer when the script calls Reply with
        // this seq.
        _awaitingScript[forScript.Seq] = request;
        return forScript;
    }

    private ForScript? Evaluate(JsonObject request, JsonObject args, int seq)
    {
        var expression = (string?)args["expression"] ?? "";
        if (_paused) return ToPausedScript(request, new ForScript("evaluate", seq, Int(args, "frameId"), expression, false));
        if (LiveScript is not { } script)
        {
            Respond(request, false, message: "no scripts are running");
            return null;
        }
        // While the scripts run there is no frame to look in, so frame 0 is passed and the answer,
        // JSON text on success or a message on failure, comes back in the same call.
        var (ok, text) = script.Request("evaluate", 0, expression);
        if (ok) Respond(request, true, JsonNode.Parse(text));
        else Respond(request, false, message: text);
        return null;
    }

    private ForScript? SetBreakpoints(JsonObject request, JsonObject args)
    {
        var path = (string?)args["source"]?["path"];
        if (string.IsNullOrEmpty(path))
        {
            Respond(request, false, message: "setBreakpoints needs source.path");
            return null;
        }
        var lines = new List<(int Line, string Condition)>();
        var answer = new JsonArray();
        foreach (var bp in args["breakpoints"] as JsonArray ?? [])
        {
            var line = bp?["line"]?.GetValue<int>() ?? 0;
            // A null entry or a missing line reads as 0 and is skipped here, which is why bp can
            // be used below without a check.
            if (line <= 0) continue;
            lines.Add((line, ((string?)bp!["condition"] ?? "").Trim()));
            answer.Add(new JsonObject { ["verified"] = true, ["line"] = line, ["source"] = new JsonObject { ["path"] = path } });
        }
        if (lines.Count == 0) _breakpoints.Remove(path);
        else _breakpoints[path] = lines;
        Respond(request, true, new JsonObject { ["breakpoints"] = answer });
        // The script gets the full set for every path each time, not just the path that changed.
        ToScript("breakpoints", BreakpointSpec());
        return null;
    }

    private static JsonObject Capabilities() => new()
    {
        ["supportsConfigurationDoneRequest"] = true,
        ["supportsConditionalBreakpoints"] = true,
        ["supportsEvaluateForHovers"] = true,
        ["exceptionBreakpointFilters"] = new JsonArray(new JsonObject
        {
            ["filter"] = "error", ["label"] = "Script errors", ["default"] = false,
            ["description"] = "Stop where a script error is raised that no pcall in the scripts catches",
        }),
    };

    private void MapSources(JsonNode? body)
    {
        foreach (var frame in body?["stackFrames"] as JsonArray ?? [])
        {
            if (frame?["source"] is not JsonObject source) continue;
            var chunk = (string?)source["path"] ?? "";
            // A chunk with no known file loses its path, so the editor is not pointed at a file it
            // cannot open; the frame itself stays.
            if (Sources.PathOf(chunk) is { } path) source["path"] = path;
            else source.Remove("path");
        }
    }

    private void ForwardLog(string condition, string stackTrace, LogType type)
    {
        if (!_connection.Connected) return;
        SendEvent("output", new JsonObject
        {
            ["category"] = type is LogType.Error or LogType.Exception or LogType.Assert ? "stderr" : "stdout",
            ["output"] = condition + "\n",
        });
    }

    private void Respond(JsonObject request, bool success, JsonNode? body = null, string? message = null)
    {
        var response = new JsonObject
        {
            ["seq"] = Interlocked.Increment(ref _seq),
            ["type"] = "response",
            ["request_seq"] = request["seq"]?.GetValue<int>() ?? 0,
            ["success"] = success,
            ["command"] = (string?)request["command"],
        };
        if (message is not null) response["message"] = message;
        if (body is not null) response["body"] = body;
        _connection.Send(response);
    }

    private void SendEvent(string name, JsonNode? body)
    {
        var message = new JsonObject { ["seq"] = Interlocked.Increment(ref _seq), ["type"] = "event", ["event"] = name };
        if (body is not null) message["body"] = body;
        _connection.Send(message);
    }

    public void Dispose()
    {
        // Sent while the connection is still open. The handlers come off next, since the static
        // events would otherwise keep this session alive and call it for later VMs and log lines.
        SendEvent("terminated", null);
        _host.InputPolling -= TakeRequests;
        LuaState.ModulesOpened -= Attach;
        Application.logMessageReceived -= ForwardLog;
        _connection.Dispose();
    }
}
