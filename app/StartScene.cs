using GameShell;
using IO;
using PivraEngine;

namespace Pivra;

/// <summary>The start scene: the splash and the two start-up objects it switches on. The first
/// carries the entry component, the Lua host and the scripts' network pump (all kept across scene
/// changes with it), the second the resource start-up's object.</summary>
public static class StartScene
{
    public const string Name = "Start";

    public static void Register() => SceneManager.RegisterScene(Name, _ => Build());

    private static void Build()
    {
        var entry = Inactive("Main");
        entry.AddComponent<Main>();
        entry.AddComponent<LuaManager>();
        entry.AddComponent<UiLoop>();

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
