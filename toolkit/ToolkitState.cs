using PivraTween;

namespace PivraToolkit;

/// <summary>
/// Everything the toolkit keeps process-wide, in one place. The shell cannot see the toolkit, so the
/// program resets both for a new run in the same process (a live reload of the scripts, a test):
/// this beside <c>GameShell.ShellState.Reset()</c>.
/// </summary>
public static class ToolkitState
{
    /// <summary>Drops the running tweens without calling back into the old scripts, forgets the shared
    /// emoji table and the protected functions of the last VM, as a fresh process starts.</summary>
    public static void Reset()
    {
        TweenManager.Reset();
        EmojiText.ResetEmojiIndex();
        ManualWrap.ResetState();
    }
}
