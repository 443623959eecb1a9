using PivraEngine;

namespace PivraLua;

/// <summary>
/// Drives the scripts from the engine's frame: the global script functions Update(deltaTime,
/// unscaledDeltaTime), LateUpdate() and FixedUpdate(fixedDeltaTime) of the base script, then the
/// release of script references that C# dropped. A failing event is logged and the next frame
/// runs as usual.
/// </summary>
public sealed class LuaLooper : MonoBehaviour
{
    private LuaState? _state;
    private LuaFunction? _update, _lateUpdate, _fixedUpdate;

    /// <summary>The VM this looper drives; setting it looks the event functions up once.</summary>
    public LuaState? luaState
    {
        get => _state;
        set
        {
            ReleaseFunctions();
            _state = value;
            if (value is null) return;
            _update = value.GetFunction("Update");
            _lateUpdate = value.GetFunction("LateUpdate");
            _fixedUpdate = value.GetFunction("FixedUpdate");
        }
    }

    protected override void Update()
    {
        if (!Alive()) return;
        if (_update is { } f)
        {
            try { f.Invoke(Time.deltaTime, Time.unscaledDeltaTime); }
            catch (LuaException e) { Report("Update", e); }
        }
    }

    protected override void LateUpdate()
    {
        if (!Alive()) return;
        if (_lateUpdate is { } f)
        {
            try { f.Invoke(); }
            catch (LuaException e) { Report("LateUpdate", e); }
        }
        _state!.ReleaseDeadReferences();
    }

    protected override void FixedUpdate()
    {
        if (!Alive()) return;
        if (_fixedUpdate is { } f)
        {
            try { f.Invoke(Time.fixedDeltaTime); }
            catch (LuaException e) { Report("FixedUpdate", e); }
        }
    }

    protected override void OnDestroy()
    {
        ReleaseFunctions();
        _state = null;
    }

    private bool Alive() => _state is { IsDisposed: false };

    private static void Report(string phase, LuaException e) => ScriptErrors.Report("Lua " + phase, e);

    private void ReleaseFunctions()
    {
        if (_state is { IsDisposed: false })
        {
            _update?.Dispose();
            _lateUpdate?.Dispose();
            _fixedUpdate?.Dispose();
        }
        _update = _lateUpdate = _fixedUpdate = null;
    }
}
