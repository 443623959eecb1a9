namespace PivraEngine;

/// <summary>
/// The engine's scenes. A scene is found by the name it was registered under (from code or JSON
/// text) or by name or path in a loaded bundle. Loading replaces the loaded scenes at the end of the
/// frame; objects kept with DontDestroyOnLoad survive.
/// </summary>
public static class SceneManager
{
    private static EngineHost Host => EngineHost.Current;

    /// <summary>How many scenes are loaded (at least 1; the scene of objects kept with DontDestroyOnLoad is not
    /// counted).</summary>
    public static int sceneCount => Host.Scenes.Loaded.Count;

    /// <summary>The active scene: the one new objects are put in.</summary>
    public static Scene GetActiveScene() => Host.Scenes.Active;

    /// <summary>The loaded scene at <paramref name="index"/>, from 0 in the order they were loaded.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is below 0 or not below <see
    /// cref="sceneCount"/>.</exception>
    public static Scene GetSceneAt(int index) => Host.Scenes.Loaded[index];

    /// <summary>The first loaded scene of exactly that name (case-sensitive), or nil.</summary>
    public static Scene? GetSceneByName(string name) =>
        Host.Scenes.Loaded.FirstOrDefault(s => string.Equals(s.name, name, StringComparison.Ordinal));

    /// <summary>Makes <paramref name="scene"/> the active one, where new objects go; false (and nothing changed) when
    /// it is no longer loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded) return false;
        Host.Scenes.Active = scene;
        return true;
    }

    /// <summary>Registers a scene that code builds: <paramref name="build"/> runs with the new scene active.</summary>
    public static void RegisterScene(string name, Action<Scene> build) => Host.SceneLoader.Register(name, build);

    /// <summary>Registers a scene given as JSON text (docs/template-format.md).</summary>
    public static void RegisterScene(string name, string json) => Host.SceneLoader.Register(name, json);

    /// <summary>Loads the scene at the end of the current frame; an unknown name is logged and changes nothing.</summary>
    public static void LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single) =>
        Host.SceneLoader.Load(sceneName, mode);

    /// <summary>Loads the scene in the background; the operation is done once the scene is in place
    /// (or, for an unknown or unreadable scene, after the error has been logged).</summary>
    public static AsyncOperation LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single) =>
        Host.SceneLoader.LoadAsync(sceneName, mode);

    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => Host.SceneLoader.Loaded += value;
        remove => Host.SceneLoader.Loaded -= value;
    }

    public static event Action<Scene>? sceneUnloaded
    {
        add => Host.SceneLoader.Unloaded += value;
        remove => Host.SceneLoader.Unloaded -= value;
    }

    public static event Action<Scene, Scene>? activeSceneChanged
    {
        add => Host.SceneLoader.ActiveChanged += value;
        remove => Host.SceneLoader.ActiveChanged -= value;
    }
}
