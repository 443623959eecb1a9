namespace PivraEngine;

/// <summary>The frame clock of the current engine host.</summary>
public static class Time
{
    private static FrameClock Clock => EngineHost.Current.Clock;

    /// <summary>Scaled seconds since the last frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : (float)Clock.DeltaTime;
    /// <summary>Real seconds since the last frame, not scaled and not cut to <see cref="maximumDeltaTime"/>.</summary>
    public static float unscaledDeltaTime => (float)Clock.UnscaledDeltaTime;
    /// <summary>Scaled seconds since start (the fixed clock inside FixedUpdate).</summary>
    public static float time => Clock.InFixedStep ? (float)Clock.FixedTime : (float)Clock.Time;
    /// <summary>Scaled seconds since start, as a double.</summary>
    public static double timeAsDouble => Clock.Time;
    /// <summary>Real seconds since start, not scaled.</summary>
    public static float unscaledTime => (float)Clock.UnscaledTime;
    /// <summary>Real seconds since start, not scaled; the same clock as <see cref="unscaledTime"/>.</summary>
    public static float realtimeSinceStartup => (float)Clock.UnscaledTime;
    /// <summary>Real seconds since start, as a double.</summary>
    public static double realtimeSinceStartupAsDouble => Clock.UnscaledTime;
    /// <summary>Scaled seconds since the last scene was loaded.</summary>
    public static float timeSinceLevelLoad => (float)(Clock.Time - Clock.LevelLoadTime);
    /// <summary>Scaled seconds since start on the fixed clock, which advances by <see cref="fixedDeltaTime"/> steps.</summary>
    public static float fixedTime => (float)Clock.FixedTime;
    /// <summary>True while FixedUpdate runs.</summary>
    public static bool inFixedTimeStep => Clock.InFixedStep;
    /// <summary>Frames run since start.</summary>
    public static int frameCount => (int)EngineHost.Current.FrameCount;

    /// <summary>How fast scaled time runs: 1 normal, 0 stopped, 0.5 half speed. A negative or infinite value is logged and ignored.</summary>
    public static float timeScale
    {
        get => Clock.TimeScale;
        set
        {
            // Written as a negated comparison so that NaN, which fails every comparison, is
            // rejected too. Zero is allowed and stops scaled time, while unscaled time runs on.
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                Debug.LogError($"Time.timeScale must be a finite number of 0 or more (was {value})");
                return;
            }
            Clock.TimeScale = value;
        }
    }

    /// <summary>Seconds of scaled time per fixed step (0.02); less than 0.0001 is logged and ignored.</summary>
    public static float fixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set
        {
            if (!(value >= 0.0001f)) { Debug.LogError($"Time.fixedDeltaTime must be at least 0.0001 (was {value})"); return; }
            Clock.FixedDeltaTime = value;
        }
    }

    /// <summary>The longest scaled frame step; longer frames are cut to it.</summary>
    public static float maximumDeltaTime
    {
        get => Clock.MaximumDeltaTime;
        // Never stored below the fixed step: with a fixed step of 0.02, asking for 0.01 stores
        // 0.02.
        set => Clock.MaximumDeltaTime = Math.Max(value, Clock.FixedDeltaTime);
    }
}

internal sealed class FrameClock
{
    public double DeltaTime;
    public double UnscaledDeltaTime;
    public double Time;
    public double UnscaledTime;
    public double FixedTime;
    public double LevelLoadTime;
    public double FixedAccumulator;
    public float TimeScale = 1f;
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 1f / 3f;
    public bool InFixedStep;

    public void Advance(double unscaledStep)
    {
        UnscaledDeltaTime = unscaledStep;
        UnscaledTime += unscaledStep;
        // The cut comes before the scaling. A frame of 0.5 s at scale 2 with the default limit
        // gives 1/3 * 2, about 0.667 scaled seconds, while UnscaledTime still grows by the full
        // 0.5.
        DeltaTime = Math.Min(unscaledStep, MaximumDeltaTime) * TimeScale;
        Time += DeltaTime;
    }
}
