namespace PivraEngine;

/// <summary>How the screen is turned; Landscape is another name for LandscapeLeft. The desktop window never rotates: it
/// keeps the orientation last set.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
    Landscape = 3,
}

/// <summary>Values for <see cref="Screen.sleepTimeout"/>.</summary>
public static class SleepTimeout
{
    /// <summary>The screen never dims while the program runs.</summary>
    public const int NeverSleep = -1;
    /// <summary>The device's own setting decides when the screen dims.</summary>
    public const int SystemSetting = -2;
}

internal sealed class ScreenState
{
    public ScreenState(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width;
    public int Height;
    public ScreenOrientation Orientation = ScreenOrientation.LandscapeLeft;
    public bool AutorotateToPortrait = true;
    public bool AutorotateToPortraitUpsideDown = true;
    public bool AutorotateToLandscapeLeft = true;
    public bool AutorotateToLandscapeRight = true;
    public int SleepTimeout = PivraEngine.SleepTimeout.SystemSetting;
    public bool FullScreen;
    public float Dpi = 96f;
    public int TargetFrameRate = -1;
    /// <summary>Raised when a script asks for a new size or full screen; the window applies it.</summary>
    public Action? Changed;
}

/// <summary>The current host's screen: size in pixels, orientation and its allowed automatic rotations,
/// sleep time-out and full screen. The window reports its real size through <see cref="SetSize"/>.</summary>
public static class Screen
{
    private static ScreenState State => EngineHost.Current.Screen;

    /// <summary>The window's drawable width in pixels.</summary>
    public static int width => State.Width;
    /// <summary>The window's drawable height in pixels.</summary>
    public static int height => State.Height;
    /// <summary>Pixels per inch of the display (96 on the desktop).</summary>
    public static float dpi => State.Dpi;

    /// <summary>Setting automatic rotation leaves the current orientation as it is until the device turns.</summary>
    public static ScreenOrientation orientation
    {
        get => State.Orientation == ScreenOrientation.AutoRotation ? CurrentAutoOrientation() : State.Orientation;
        set => State.Orientation = value;
    }

    /// <summary>The orientation the application asked for (AutoRotation included).</summary>
    public static ScreenOrientation requestedOrientation => State.Orientation;

    private static ScreenOrientation CurrentAutoOrientation() =>
        State.Width >= State.Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    /// <summary>Whether automatic rotation may turn the screen to Portrait (true).</summary>
    public static bool autorotateToPortrait { get => State.AutorotateToPortrait; set => State.AutorotateToPortrait = value; }
    /// <summary>Whether automatic rotation may turn the screen to PortraitUpsideDown (true).</summary>
    public static bool autorotateToPortraitUpsideDown { get => State.AutorotateToPortraitUpsideDown; set => State.AutorotateToPortraitUpsideDown = value; }
    /// <summary>Whether automatic rotation may turn the screen to LandscapeLeft (true).</summary>
    public static bool autorotateToLandscapeLeft { get => State.AutorotateToLandscapeLeft; set => State.AutorotateToLandscapeLeft = value; }
    /// <summary>Whether automatic rotation may turn the screen to LandscapeRight (true).</summary>
    public static bool autorotateToLandscapeRight { get => State.AutorotateToLandscapeRight; set => State.AutorotateToLandscapeRight = value; }

    /// <summary>Seconds before the display dims, or <see cref="SleepTimeout.NeverSleep"/> / <see cref="SleepTimeout.SystemSetting"/>.</summary>
    public static int sleepTimeout { get => State.SleepTimeout; set => State.SleepTimeout = value; }

    /// <summary>Whether the window fills the screen; setting it asks the window to change.</summary>
    public static bool fullScreen
    {
        get => State.FullScreen;
        set
        {
            if (State.FullScreen == value) return;
            State.FullScreen = value;
            State.Changed?.Invoke();
        }
    }

    /// <summary>Asks the window for <paramref name="width"/> × <paramref name="height"/> pixels, full screen or not;
    /// a size of 0 or less is logged and ignored.</summary>
    public static void SetResolution(int width, int height, bool fullscreen)
    {
        if (width <= 0 || height <= 0)
        {
            Debug.LogError($"Screen.SetResolution: {width} x {height} is not a valid size");
            return;
        }
        State.Width = width;
        State.Height = height;
        State.FullScreen = fullscreen;
        State.Changed?.Invoke();
    }

    /// <summary>The window reports its drawable size here.</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        State.Width = width;
        State.Height = height;
    }

    /// <summary>Called when a script changes the size or full screen.</summary>
    public static event Action? changed
    {
        add => State.Changed += value;
        remove => State.Changed -= value;
    }
}
