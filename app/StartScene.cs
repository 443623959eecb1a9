using GameShell;
using IO;
using PivraEngine;
using PivraEngine.EventSystems;

namespace Pivra;

/// <summary>The start scene: the splash and the two start-up objects it switches on. The first
/// carries the entry component, the Lua host, the scripts' network pump, the native SDK managers and
/// the event system that delivers clicks and touches to every screen and game module (all kept
/// across scene changes with it), the second the resource start-up's object.</summary>
public static class StartScene
{
    public const string Name = "Start";

    /// <summary>Registers the start scene, and the toolkit's components by name for the templates and scripts of the hall and modules.</summary>
    public static void Register()
    {
        ComponentTypes.RegisterAssembly(typeof(PivraToolkit.EmojiText).Assembly);
        PivraEngine.SceneManager.RegisterScene(Name, _ => Build());
    }

    private static void Build()
    {
        var entry = Inactive("Main");
        entry.AddComponent<Main>();
        entry.AddComponent<LuaManager>();
        // answers and pushes reach the scripts in the frame after they arrive, not up to 0.2 s later
        entry.AddComponent<UiLoop>().DispatchInterval = 0f;
        // The native side answers to this object by its name; both managers are in place before the scripts start.
        entry.AddComponent<AndroidSDKManager>();
        entry.AddComponent<XcodeSDKManager>();
        entry.AddComponent<EventSystem>();

        var startUp = Inactive("GameManager");

        var splash = new GameObject("lanch").AddComponent<lanch>();
        splash.Main = entry;
        splash.GameManager = startUp;
    }

    private static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }
}
