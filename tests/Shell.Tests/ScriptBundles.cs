using PivraEngine;

namespace GameShell.Tests;

/// <summary>Real script bundles: scripts as text assets ending ".bytes" under a folder named like the bundle.</summary>
internal static class ScriptBundles
{
    public static AssetBundle Make(string folder, params (string Path, string Source)[] scripts)
    {
        var writer = new AssetBundleWriter();
        foreach (var (path, source) in scripts) writer.AddText(folder + path, source);
        return AssetBundle.LoadFromMemory(writer.ToArray()) ?? throw new InvalidOperationException("bundle did not load");
    }

    /// <summary>A hall script bundle "hall_lua" holding the given scripts and the binding layer's base script.</summary>
    public static AssetBundle Hall(params (string Path, string Source)[] scripts) =>
        Make("assets/lua/hall_lua/",
            [.. scripts, ("pivrabase.bytes", System.Text.Encoding.UTF8.GetString(PivraLua.LuaState.BaseScriptBytes()))]);
}
