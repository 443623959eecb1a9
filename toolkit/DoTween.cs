using PivraEngine;
using PivraEngine.UI;
using PivraLua;
using PivraTween;

namespace PivraToolkit;

/// <summary>
/// What the scripts animate with: every creator makes one tween (or a sequence) in the tween engine
/// and returns a new wrapper; every other operation acts on the wrapped tween and returns the same
/// wrapper, so scripts chain calls. Units at this boundary: opacities and colour components 0–255,
/// seconds, and screen positions for <see cref="MoveTo"/>/<see cref="MoveBy"/>. Durations get
/// <see cref="DurationPad"/> added (except shakes), so a tween of 0 seconds still runs one step. Script
/// callbacks are called protected, with the wrapper they were set on; their errors are logged.
/// </summary>
public sealed class DoTween
{
    /// <summary>Added to every duration except the shakes'.</summary>
    public const float DurationPad = 0.00001f;

    /// <summary>The single tween wrapped, or nil for a sequence.</summary>
    public readonly Tween? tweener;
    /// <summary>The sequence wrapped, or nil for a single tween.</summary>
    public readonly Sequence? sequence;
    /// <summary>Whichever of the two is wrapped.</summary>
    public readonly Tween? current;
    private readonly int _id;

    private DoTween(Tween? single, Sequence? timeline)
    {
        tweener = single;
        sequence = timeline;
        current = (Tween?)single ?? timeline;
        _id = current?.Id ?? 0;
    }

    private static TweenManager Engine => TweenManager.Current;

    /// <summary>The wrapped tween while it is alive; a killed or reused one answers nothing.</summary>
    private Tween? Live => current is { IsActive: true } t && t.Id == _id ? t : null;

    // ---- creators ----

    /// <summary>A new empty sequence to append and insert tweens into.</summary>
    public static DoTween Sequence() => new(null, Engine.Sequence());

    /// <summary>A timer: an integer tween from 0 to 0 whose value goes nowhere.</summary>
    public static DoTween NoneTo(PivraEngine.Object? target, float duration) => Single(NewTimer(duration));

    /// <summary>Counts from <paramref name="startValue"/> to <paramref name="endValue"/>; <paramref name="setter"/> hears each new whole value.</summary>
    public static DoTween To(PivraEngine.Object? target, int startValue, int endValue, float duration, LuaFunction setter)
    {
        if (setter is null) throw new LuaScriptError("DoTween.To: the setter function is missing");
        var counter = new Counter(startValue, setter);
        return Single(Engine.To(counter.Get, counter.Set, endValue, Pad(duration)));
    }

    /// <summary>Moves the target to the world point under screen position <paramref name="pos"/> (pixels) of <paramref name="camera"/> in <paramref name="duration"/> seconds.</summary>
    /// <exception cref="LuaScriptError">The target is nil, destroyed, or not a scene object or component.</exception>
    /// <exception cref="LuaScriptError">The camera is nil or destroyed.</exception>
    public static DoTween MoveTo(PivraEngine.Object? target, Vector3 pos, float duration, Camera? camera)
    {
        var cam = NeedCamera(camera, nameof(MoveTo));
        return Single(Engine.Move(TransformOf(target, nameof(MoveTo)), cam.ScreenToWorldPoint(pos), Pad(duration)));
    }

    /// <summary>Moves the target by the world distance of screen offset <paramref name="pos"/> (pixels) of <paramref name="camera"/> in <paramref name="duration"/> seconds; blends with other "By" moves.</summary>
    /// <exception cref="LuaScriptError">The target is nil, destroyed, or not a scene object or component.</exception>
    /// <exception cref="LuaScriptError">The camera is nil or destroyed.</exception>
    public static DoTween MoveBy(PivraEngine.Object? target, Vector3 pos, float duration, Camera? camera)
    {
        var cam = NeedCamera(camera, nameof(MoveBy));
        var offset = cam.ScreenToWorldPoint(pos) - cam.ScreenToWorldPoint(Vector3.zero);
        return Single(Engine.BlendableMoveBy(TransformOf(target, nameof(MoveBy)), offset, Pad(duration)));
    }

    /// <summary>Moves the target to <paramref name="pos"/> in its parent's space in <paramref name="duration"/> seconds.</summary>
    /// <exception cref="LuaScriptError">The target is nil, destroyed, or not a scene object or component.</exception>
    public static DoTween LocalMoveTo(PivraEngine.Object? target, Vector3 pos, float duration) =>
        Single(Engine.LocalMove(TransformOf(target, nameof(LocalMoveTo)), pos, Pad(duration)));

    /// <summary>Moves the target by <paramref name="pos"/> in its parent's space in <paramref name="duration"/> seconds; blends with other "By" moves.</summary>
    /// <exception cref="LuaScriptError">The target is nil, destroyed, or not a scene object or component.</exception>
    public static DoTween LocalMoveBy(PivraEngine.Object? target, Vector3 pos, float duration) =>
        Single(Engine.BlendableLocalMoveBy(TransformOf(target, nameof(LocalMoveBy)), pos, Pad(duration)));

    /// <summary>Rotates the target to the world Euler angles <paramref name="angle"/> (degrees) in <paramref name="duration"/> seconds, the whole way (beyond 360 too).</summary>
    /// <exception cref="LuaScriptError">The target is nil, destroyed, or not a scene object or component.</exception>
    public static DoTween RotateTo(PivraEngine.Object? target, Vector3 angle, float duration) =>
        Single(Engine.Rotate(TransformOf(target, nameof(RotateTo)), angle, Pad(duration), RotateMode.FastBeyond360));

    /// <summary>Rotates the target by <paramref name="angle"/> (degrees) in <paramref name="duration"/> seconds; blends with other "By" rotations.</summary>
    /// <exception cref="LuaScriptError">The target is nil, destroyed, or not a scene object or component.</exception>
    public static DoTween RotateBy(PivraEngine.Object? target, Vector3 angle, float duration) =>
        Single(Engine.BlendableRotateBy(TransformOf(target, nameof(RotateBy)), angle, Pad(duration)));

    /// <summary>Rotates the target to the local Euler angles <paramref name="angle"/> (degrees) in <paramref name="duration"/> seconds, the shortest way.</summary>
    /// <exception cref="LuaScriptError">The target is nil, destroyed, or not a scene object or component.</exception>
    public static DoTween LocalRotateTo(PivraEngine.Object? target, Vector3 angle, float duration) =>
        Single(Engine.LocalRotate(TransformOf(target, nameof(LocalRotateTo)), angle, Pad(duration), RotateMode.Fast));

    /// <summary>Scales the target to the local scale <paramref name="scale"/> in <paramref name="duration"/> seconds.</summary>
    /// <exception cref="LuaScriptError">The target is nil, destroyed, or not a scene object or component.</exception>
    public static DoTween ScaleTo(PivraEngine.Object? target, Vector3 scale, float duration) =>
        Single(Engine.Scale(TransformOf(target, nameof(ScaleTo)), scale, Pad(duration)));

    /// <summary>Scales the target by adding <paramref name="scale"/> to its local scale in <paramref name="duration"/> seconds; blends with other "By" scalings.</summary>
    /// <exception cref="LuaScriptError">The target is nil, destroyed, or not a scene object or component.</exception>
    public static DoTween ScaleBy(PivraEngine.Object? target, Vector3 scale, float duration) =>
        Single(Engine.BlendableScaleBy(TransformOf(target, nameof(ScaleBy)), scale, Pad(duration)));

    /// <summary>Alpha of the target's UI graphic to <paramref name="opacity"/> / 255; a timer when it has none.</summary>
    public static DoTween FadeTo(PivraEngine.Object? target, int opacity, float duration)
    {
        var graphic = TransformOf(target, nameof(FadeTo)).GetComponent<Graphic>();
        return graphic is null ? NoneTo(target, duration) : Single(Engine.Fade(graphic, opacity / 255f, Pad(duration)));
    }

    /// <summary><see cref="FadeTo"/>, and when it starts every active graphic below cross-fades its render alpha too.</summary>
    public static DoTween FadeToAll(PivraEngine.Object? target, int opacity, float duration)
    {
        var root = TransformOf(target, nameof(FadeToAll));
        var result = FadeTo(root, opacity, duration);
        var alpha = opacity / 255f;
        result.current!.OnStart(() =>
        {
            if (root.IsDestroyed) return;
            foreach (var g in root.GetComponentsInChildren<Graphic>())
                if (g.isActiveAndEnabled) g.CrossFadeAlpha(alpha, duration, false);
        });
        return result;
    }

    /// <summary>Colour of the target's UI graphic to (r, g, b, a), each 0–255, in <paramref name="duration"/> seconds; a timer when it has none.</summary>
    /// <exception cref="LuaScriptError">The target is nil, destroyed, or not a scene object or component.</exception>
    public static DoTween ColorTo(PivraEngine.Object? target, float r, float g, float b, float a, float duration)
    {
        var graphic = TransformOf(target, nameof(ColorTo)).GetComponent<Graphic>();
        return graphic is null ? NoneTo(target, duration) : Single(Engine.Color(graphic, Rgba(r, g, b, a), Pad(duration)));
    }

    /// <summary><see cref="ColorTo"/>, and when it starts every active graphic below cross-fades its render colour too.</summary>
    public static DoTween ColorToAll(PivraEngine.Object? target, float r, float g, float b, float a, float duration)
    {
        var root = TransformOf(target, nameof(ColorToAll));
        var result = ColorTo(root, r, g, b, a, duration);
        var color = Rgba(r, g, b, a);
        result.current!.OnStart(() =>
        {
            if (root.IsDestroyed) return;
            foreach (var graphic in root.GetComponentsInChildren<Graphic>())
                if (graphic.isActiveAndEnabled) graphic.CrossFadeColor(color, duration, false, true);
        });
        return result;
    }

    /// <summary>The "_TintColor" of the target renderer's material to (r, g, b, a) / 255; a timer without either.</summary>
    public static DoTween FadeParticleColor(PivraEngine.Object? target, float r, float g, float b, float a, float duration)
    {
        var renderer = TransformOf(target, nameof(FadeParticleColor)).GetComponent<Renderer>();
        var material = renderer?.material;
        return renderer is null || material is null
            ? NoneTo(target, duration)
            : Single(Engine.MaterialColor(renderer, material, "_TintColor", Rgba(r, g, b, a), Pad(duration)));
    }

    /// <summary>Shakes the target's position for <paramref name="duration"/> seconds by up to <paramref name="strength"/> on each axis, <paramref name="vibrato"/> shakes, <paramref name="randomness"/> 0–180 degrees; <paramref name="snapping"/> keeps whole values.</summary>
    /// <exception cref="LuaScriptError">The target is nil, destroyed, or not a scene object or component.</exception>
    public static DoTween ShakePosition(PivraEngine.Object? target, float duration, float strength, int vibrato, float randomness, bool snapping) =>
        ShakePosition(target, duration, new Vector3(strength, strength, strength), vibrato, randomness, snapping);

    /// <summary>Shakes the target's position with a strength per axis; otherwise as the other form.</summary>
    /// <exception cref="LuaScriptError">The target is nil, destroyed, or not a scene object or component.</exception>
    public static DoTween ShakePosition(PivraEngine.Object? target, float duration, Vector3 strength, int vibrato, float randomness, bool snapping) =>
        Single(Engine.ShakePosition(TransformOf(target, nameof(ShakePosition)), duration, strength, vibrato, randomness, snapping));

    /// <summary>Shakes the target's scale for <paramref name="duration"/> seconds by up to <paramref name="strength"/>, <paramref name="vibrato"/> shakes, <paramref name="randomness"/> 0–180 degrees.</summary>
    /// <exception cref="LuaScriptError">The target is nil, destroyed, or not a scene object or component.</exception>
    public static DoTween ShakeScale(PivraEngine.Object? target, float duration, float strength, int vibrato, float randomness) =>
        Single(Engine.ShakeScale(TransformOf(target, nameof(ShakeScale)), duration, new Vector3(strength, strength, strength), vibrato, randomness));

    /// <summary>Shakes the target's rotation for <paramref name="duration"/> seconds by up to <paramref name="strength"/> degrees, <paramref name="vibrato"/> shakes, <paramref name="randomness"/> 0–180 degrees.</summary>
    /// <exception cref="LuaScriptError">The target is nil, destroyed, or not a scene object or component.</exception>
    public static DoTween ShakeRotation(PivraEngine.Object? target, float duration, float strength, int vibrato, float randomness) =>
        Single(Engine.ShakeRotation(TransformOf(target, nameof(ShakeRotation)), duration, new Vector3(strength, strength, strength), vibrato, randomness));

    /// <summary>Tweens made from now on run on unscaled time, in the late phase of the frame.</summary>
    public static void Init()
    {
        Engine.DefaultUnscaled = true;
        Engine.DefaultUpdateType = UpdateType.Late;
    }

    // ---- sequence building ----

    /// <summary>Adds <paramref name="tween"/> at the end of this sequence.</summary>
    /// <exception cref="LuaScriptError">This wrapper is not a sequence, or the sequence or <paramref name="tween"/> has been killed.</exception>
    public DoTween Append(DoTween tween)
    {
        NeedSequence(nameof(Append)).Append(NeedTween(tween, nameof(Append)));
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start of this sequence, beside what is there.</summary>
    /// <exception cref="LuaScriptError">This wrapper is not a sequence, or the sequence or <paramref name="tween"/> has been killed.</exception>
    public DoTween Insert(DoTween tween)
    {
        NeedSequence(nameof(Insert)).Insert(0f, NeedTween(tween, nameof(Insert)));
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to this sequence at <paramref name="time"/> seconds from its start.</summary>
    /// <exception cref="LuaScriptError">This wrapper is not a sequence, or the sequence or <paramref name="tween"/> has been killed.</exception>
    public DoTween InsertTime(float time, DoTween tween)
    {
        NeedSequence(nameof(InsertTime)).Insert(time, NeedTween(tween, nameof(InsertTime)));
        return this;
    }

    /// <summary>Adds <paramref name="time"/> seconds of waiting at the end of this sequence.</summary>
    /// <exception cref="LuaScriptError">This wrapper is not a sequence, or it has been killed.</exception>
    public DoTween AppendInterval(float time)
    {
        NeedSequence(nameof(AppendInterval)).AppendInterval(time);
        return this;
    }

    // ---- callbacks ----

    /// <summary>Sets the function called on every step, with this wrapper; replaces the last one, nil removes it.</summary>
    public DoTween OnUpdate(LuaFunction func) { Live?.OnUpdate(Callback(func)); return this; }
    /// <summary>Sets the function called when the tween completes, with this wrapper; replaces the last one, nil removes it.</summary>
    public DoTween OnComplete(LuaFunction func) { Live?.OnComplete(Callback(func)); return this; }
    /// <summary>Sets the function called when each loop completes, with this wrapper; replaces the last one, nil removes it.</summary>
    public DoTween OnStepComplete(LuaFunction func) { Live?.OnStepComplete(Callback(func)); return this; }
    /// <summary>Sets the function called when the tween first starts, with this wrapper; replaces the last one, nil removes it.</summary>
    public DoTween OnStart(LuaFunction func) { Live?.OnStart(Callback(func)); return this; }
    /// <summary>Sets the function called when the tween is killed, with this wrapper; replaces the last one, nil removes it.</summary>
    public DoTween OnKill(LuaFunction func) { Live?.OnKill(Callback(func)); return this; }
    /// <summary>Sets the function called when the tween pauses, with this wrapper; replaces the last one, nil removes it.</summary>
    public DoTween OnPause(LuaFunction func) { Live?.OnPause(Callback(func)); return this; }
    /// <summary>Sets the function called when the tween plays, with this wrapper; replaces the last one, nil removes it.</summary>
    public DoTween OnPlay(LuaFunction func) { Live?.OnPlay(Callback(func)); return this; }
    /// <summary>Sets the function called when the tween is rewound, with this wrapper; replaces the last one, nil removes it.</summary>
    public DoTween OnRewind(LuaFunction func) { Live?.OnRewind(Callback(func)); return this; }

    private TweenCallback? Callback(LuaFunction? func) => func is null ? null : new ScriptCallback(func, this).Invoke;

    // ---- control ----

    /// <summary>Plays the tween; nothing once it has been killed.</summary>
    public DoTween Play() { Live?.Play(); return this; }
    /// <summary>Pauses the tween; nothing once it has been killed.</summary>
    public DoTween Pause() { Live?.Pause(); return this; }
    /// <summary>Kills the tween, sent to its end first when <paramref name="complete"/>; the wrapper does nothing afterwards.</summary>
    public DoTween Kill(bool complete = false) { Live?.Kill(complete); return this; }
    /// <summary>Sends the tween to its end; nothing for one that loops for ever or has been killed.</summary>
    public DoTween Complete() { Live?.Complete(); return this; }
    /// <summary>Sends the tween back to its start and pauses it; nothing once it has been killed.</summary>
    public DoTween Rewind() { Live?.Rewind(); return this; }
    /// <summary>Plays the tween again from its start; nothing once it has been killed.</summary>
    public DoTween Restart() { Live?.Restart(); return this; }
    /// <summary>Sends the tween to <paramref name="f"/> seconds from its start, and plays it from there when <paramref name="andPlay"/>.</summary>
    public DoTween Goto(float f, bool andPlay) { Live?.Goto(f, andPlay); return this; }

    /// <summary>Loops <paramref name="loops"/> times (-1 for ever), each loop from the start.</summary>
    public DoTween Loop(int loops) => Loop(loops, 0);

    /// <summary>A sequence always loops with the restart type; a single tween with <paramref name="type"/>.</summary>
    public DoTween Loop(int loops, int type)
    {
        if (type is < 0 or > 2) throw new LuaScriptError($"DoTween.Loop: {type} is not a loop type (0 restart, 1 yoyo, 2 incremental)");
        Live?.SetLoops(loops, sequence is not null ? LoopType.Restart : (LoopType)type);
        return this;
    }

    /// <summary>Sets the ease curve by its number in <c>PivraTween.Ease</c>, 0 to 35.</summary>
    /// <exception cref="LuaScriptError"><paramref name="ease"/> is outside 0 to 35.</exception>
    public DoTween Ease(int ease)
    {
        if (ease is < (int)PivraTween.Ease.Unset or > (int)PivraTween.Ease.InOutFlash)
            throw new LuaScriptError($"DoTween.Ease: {ease} is not an ease number (0 to 35)");
        Live?.SetEase((Ease)ease);
        return this;
    }

    /// <summary>Waits <paramref name="delay"/> seconds before the tween starts.</summary>
    public DoTween Delay(float delay) { Live?.SetDelay(delay); return this; }

    /// <summary>Turns a single tween into a "from" tween; no effect on a sequence.</summary>
    public DoTween From()
    {
        switch (Live)
        {
            case FloatTweener f: f.From(); break;
            case IntTweener i: i.From(); break;
            case ColorTweener c: c.From(); break;
            case Vector3Tweener v: v.From(); break;
        }
        return this;
    }

    /// <summary>Whether the tween is killed when it completes (true by default); false keeps it for replaying.</summary>
    public DoTween SetAutoKill(bool bAuto) { Live?.SetAutoKill(bAuto); return this; }

    /// <summary>True when the tween has completed; false once it has been killed.</summary>
    public bool IsComplete() => Live?.IsComplete ?? false;

    /// <summary>True while the tween plays; false once it has been killed.</summary>
    public bool IsPlaying() => Live?.IsPlaying ?? false;

    // ---- helpers ----

    private static DoTween Single(Tween t)
    {
        t.SetEase(PivraTween.Ease.Linear);
        return new DoTween(t, null);
    }

    private static float Pad(float duration) => duration + DurationPad;

    private static readonly Func<int> TimerGetter = () => 0;
    private static readonly Action<int> TimerSetter = _ => { };

    private static Tween NewTimer(float duration) => Engine.To(TimerGetter, TimerSetter, 0, Pad(duration));

    private static Color Rgba(float r, float g, float b, float a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    private static Transform TransformOf(PivraEngine.Object? target, string operation) => target switch
    {
        GameObject { IsDestroyed: false } go => go.transform,
        Component { IsDestroyed: false } c => c.transform,
        null => throw new LuaScriptError($"DoTween.{operation}: the target is missing"),
        _ => throw new LuaScriptError($"DoTween.{operation}: the target must be a live scene object or component, not {target.GetType().Name}"),
    };

    private static Camera NeedCamera(Camera? camera, string operation) =>
        camera is { IsDestroyed: false } c ? c : throw new LuaScriptError($"DoTween.{operation}: the camera is missing");

    private Sequence NeedSequence(string operation) =>
        sequence is null
            ? throw new LuaScriptError($"DoTween.{operation}: the object is not a sequence")
            : Live as Sequence ?? throw new LuaScriptError($"DoTween.{operation}: the sequence has been killed");

    private static Tween NeedTween(DoTween? tween, string operation) =>
        tween?.Live ?? throw new LuaScriptError($"DoTween.{operation}: the tween is missing or has been killed");

    /// <summary>The integer counter behind <see cref="To"/>: the setter hears a value only when it changes.</summary>
    private sealed class Counter(int startValue, LuaFunction setter)
    {
        private readonly int _startValue = startValue;
        private int _currValue = startValue;

        public int Get() => _startValue;

        public void Set(int v)
        {
            if (v == _currValue) return;
            _currValue = v;
            try { setter.Invoke(v); }
            catch (LuaException e) { ScriptCallback.Report("setter", e); }
            catch (ObjectDisposedException) { }
        }
    }

    /// <summary>A script function set as a tween callback, called with the wrapper it was set on.</summary>
    private sealed class ScriptCallback(LuaFunction func, DoTween owner)
    {
        public void Invoke()
        {
            try { func.Invoke(owner); }
            catch (LuaException e) { Report("callback", e); }
            catch (ObjectDisposedException) { }
        }

        public static void Report(string what, LuaException e) => ScriptErrors.Report("DoTween " + what, e);
    }
}
