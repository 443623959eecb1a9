namespace PivraTween;

/// <summary>
/// Easing curves by number: 0 unset (the engine's fallback, out-quad), 1 linear, then for each family
/// (sine, quad, cubic, quart, quint, expo, circ, elastic, back, bounce) its in, out and in-out curve,
/// then the four flash curves.
/// </summary>
public enum Ease : byte
{
    Unset = 0,
    Linear = 1,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    Flash, InFlash, OutFlash, InOutFlash,
}

/// <summary>How a tween with several loops plays each loop after the first.</summary>
public enum LoopType : byte
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart = 0,
    /// <summary>Every other loop plays backwards.</summary>
    Yoyo = 1,
    /// <summary>Every loop continues from where the previous one ended.</summary>
    Incremental = 2,
}

/// <summary>In which part of the frame a tween advances.</summary>
public enum UpdateType : byte
{
    /// <summary>After every component's Update.</summary>
    Normal = 0,
    /// <summary>After every component's LateUpdate.</summary>
    Late = 1,
}

/// <summary>How a rotation tween reaches its end angles.</summary>
public enum RotateMode : byte
{
    /// <summary>The shortest way, never more than 360 degrees.</summary>
    Fast = 0,
    /// <summary>Exactly the angles asked, turning beyond 360 degrees when they say so.</summary>
    FastBeyond360 = 1,
    /// <summary>Adds the angles around the world axes.</summary>
    WorldAxisAdd = 2,
    /// <summary>Adds the angles around the object's own axes.</summary>
    LocalAxisAdd = 3,
}

/// <summary>How a path follower orients itself (exported for scripts; paths are not tweened here).</summary>
public enum PathMode { Ignore = 0, Full3D = 1, TopDown2D = 2, Sidescroller2D = 3 }

/// <summary>How the points of a path are joined (exported for scripts; paths are not tweened here).</summary>
public enum PathType { Linear = 0, CatmullRom = 1, CubicBezier = 2 }

/// <summary>A tween callback.</summary>
public delegate void TweenCallback();

/// <summary>A tween callback that receives a value.</summary>
public delegate void TweenCallback<in T>(T value);
