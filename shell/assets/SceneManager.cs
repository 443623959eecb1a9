using System.Collections;
using PivraEngine;

namespace GameShell;

/// <summary>
/// Lets scripts replace the current scene by name, at once or in the background, and hear back once
/// the new scene is in place. The entry object survives the change, so the routines carrying it go on.
/// The callback always runs in a later frame than the call, never during it.
/// </summary>
public class SceneManager
{
    /// <summary>Replaces every loaded scene by <paramref name="sceneName"/>, then calls
    /// <paramref name="callback"/> (may be none) one frame after the new scene is there.</summary>
    public static void ChangeScene(string sceneName, bool isAsync, Action? callback)
    {
        if (isAsync)
        {
            GameManager.RunCoroutine(ChangeSceneAsync(sceneName, callback));
            return;
        }
        PivraEngine.SceneManager.LoadScene(sceneName, LoadSceneMode.Single);
        GameManager.RunCoroutine(OnChangeScene(callback));
    }

    /// <summary>The name of the active scene.</summary>
    public static string GetCurSceneName() => PivraEngine.SceneManager.GetActiveScene().name;

    /// <summary>Loads the scene in the background, waits for it, then runs <see cref="OnChangeScene"/>.</summary>
    public static IEnumerator ChangeSceneAsync(string sceneName, Action? callback)
    {
        yield return PivraEngine.SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        yield return OnChangeScene(callback);
    }

    /// <summary>Waits one frame, then calls <paramref name="callback"/> if it is set.</summary>
    public static IEnumerator OnChangeScene(Action? callback)
    {
        yield return null;
        if (callback is null) yield break;
        try { callback(); }
        catch (Exception e) { Util.LogError("SceneManager.ChangeScene: the script callback failed: " + e.Message); }
    }
}
