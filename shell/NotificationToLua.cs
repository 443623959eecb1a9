namespace GameShell;

/// <summary>Hooks the scripts set and the shell fires on application events. Each holds one
/// callable or nothing; callers skip an empty hook.</summary>
public class NotificationToLua
{
    /// <summary>The screen-rotation hook: 1 for portrait, else 0.</summary>
    public delegate void DelegateOnSupportScreenRotate(int rotateType);
    /// <summary>The pause hook.</summary>
    public delegate void DelegateOnPause();
    /// <summary>The resume hook.</summary>
    public delegate void DelegateOnResume();
    /// <summary>The back-key hook.</summary>
    public delegate void DelegateOnMenuBack();
    /// <summary>The picked-photo hook: the path of the photo's file.</summary>
    public delegate void DelegatePickPhotoBack(string str);
    /// <summary>The iOS picked-photo hook: the image's bytes and its type.</summary>
    public delegate void DelegatePickIOSPhotoBack(byte[] imageBytes, int imageType);

    /// <summary>Called once by the screen-rotation component when it starts: 1 for portrait, else 0.</summary>
    public static DelegateOnSupportScreenRotate? OnSupportScreenRotate;

    /// <summary>The application is paused (sent to the background).</summary>
    public static DelegateOnPause? OnPause;

    /// <summary>The application runs again after a pause.</summary>
    public static DelegateOnResume? OnResume;

    /// <summary>The back (escape) key was released; fired only once the scripts have started.</summary>
    public static DelegateOnMenuBack? OnMenuBack;

    /// <summary>A picked photo is available as a file at this path.</summary>
    public static DelegatePickPhotoBack? OnPickPhotoBack;

    /// <summary>For scripts only; the shell never calls it.</summary>
    public static DelegatePickIOSPhotoBack? OnPickIOSPhotoBack;

    /// <summary>Every hook empty. Part of <see cref="ShellState.Reset"/>.</summary>
    internal static void ResetState()
    {
        OnSupportScreenRotate = null;
        OnPause = null;
        OnResume = null;
        OnMenuBack = null;
        OnPickPhotoBack = null;
        OnPickIOSPhotoBack = null;
    }

    /// <summary>The callable types of the hooks, for exporting them to scripts.</summary>
    public static IReadOnlyList<Type> CallableTypes { get; } =
    [
        typeof(DelegateOnSupportScreenRotate), typeof(DelegateOnPause), typeof(DelegateOnResume),
        typeof(DelegateOnMenuBack), typeof(DelegatePickPhotoBack), typeof(DelegatePickIOSPhotoBack),
    ];
}
