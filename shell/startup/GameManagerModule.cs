using System.Collections;
using PivraEngine;

namespace GameShell;

/// <summary>
/// Entering a game module and reloading hall bundles. A module lives in the data folder under its
/// own name: its list (name + "Manifeast.ablist") and its name-stamped bundles. At most one module is
/// loaded; entering one unloads the bundles of the one before.
/// </summary>
public partial class GameManager
{
    /// <summary>The completion function of the last <see cref="LoadGameModule"/>.</summary>
    private static Action<string>? _startCllback;

    /// <summary>What <see cref="LoadGameModule"/> answers when the module's bundles are loaded.</summary>
    public const string ModuleLoaded = "ok";
    /// <summary>What <see cref="LoadGameModule"/> answers when the module or its bundle list is not there.</summary>
    public const string ModuleMissing = "nofile";

    /// <summary>The module the scripts are in: the last one loaded ("ok" answered) until its bundles are
    /// unloaded, or none. A reload of the scripts under --scripts enters it again.</summary>
    public static string? EnteredModule { get; private set; }

    /// <summary>Forgets the last completion function and the module entered. Part of <see cref="ShellState.Reset"/>.</summary>
    internal static void ResetModuleState()
    {
        _startCllback = null;
        EnteredModule = null;
    }

    /// <summary>
    /// Enters module <paramref name="gameName"/>: unloads the previous module's bundles, then loads the
    /// module's list and bundles from the data folder in a routine on the entry component, and answers
    /// <paramref name="callback"/> with "ok", or "nofile" when the module's list is not there. The
    /// routine's first step runs now, so a missing or empty list answers before this returns.
    /// </summary>
    public static void LoadGameModule(string gameName, Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(gameName);
        ArgumentNullException.ThrowIfNull(callback);
        AppInfo.moduleName = gameName;
        AppConst.Reset();
        LuaManager.inst?.InitGameLuaPath();
        _startCllback = callback;
        if (AppConst.UseResourcesLoad)
        {
            EnteredModule = gameName;
            Answer(callback, ModuleLoaded);
            return;
        }
        UnloadGameAssetBundles();
        if (RunCoroutine(LoadModule(gameName, callback)) is null) Answer(callback, ModuleMissing);
    }

    // Each load answers the function it was started with: two loads running at once each get their own
    // answer, never the other's.
    private static IEnumerator LoadModule(string gameName, Action<string> callback)
    {
        var listPath = Util.dataPath + gameName + "/" + gameName + AppConst.AssetsConfig + ".ablist";
        var list = File.Exists(listPath) ? ReadList(listPath) : null;
        if (list is null)
        {
            Util.LogError("!!游戏目录不存在：" + gameName);
            Answer(callback, ModuleMissing);
            yield break;
        }
        foreach (var name in list.Keys.ToArray())
        {
            if (!name.EndsWith(AppConst.ExtName, StringComparison.Ordinal)) continue; // costs no frame
            yield return ModuleExtractFile(gameName, name, true);
        }
        EnteredModule = gameName;
        Answer(callback, ModuleLoaded);
        yield return null;
    }

    /// <summary>Loads one bundle of a module's data folder and registers it as a module bundle; a
    /// module script bundle replaces the module scripts registered before. Names other than ".abdata"
    /// are skipped at once.</summary>
    public static IEnumerator ModuleExtractFile(string gameName, string fileName, bool isEncrypted)
    {
        if (!fileName.EndsWith(AppConst.ExtName, StringComparison.Ordinal)) yield break;
        if (!IsPlainFileName(fileName))
        {
            Util.LogError("ModuleExtractFile refused list entry \"" + fileName + "\": not a plain file name in module " + gameName);
            yield break;
        }
        var path = Util.dataPath + gameName + "/" + fileName;
        if (!File.Exists(path))
        {
            Util.LogError("--游戏文件不存在:" + fileName);
            yield break;
        }
        AssetBundle? bundle = null;
        if (OpenBundle(path, isEncrypted) is { } request)
        {
            yield return request;
            bundle = request.assetBundle;
        }
        if (!bundle) Util.LogError("--游戏资源bundle is null:" + fileName);
        else ResourceManager.AddBundle(fileName, bundle!, true);
    }

    /// <summary>Leaves the module: unloads its bundles and takes away the screen of its failed start, if shown.</summary>
    public static void UnloadGameAssetBundles()
    {
        EnteredModule = null;
        ErrorScreen.HideModuleError();
        ResourceManager.UnloadGameAssetBundles();
    }

    /// <summary>Shows the error screen for module <paramref name="gameName"/>, whose entry script failed with
    /// <paramref name="error"/> (its traceback): the player goes back to the hall with Escape, which
    /// leaves the module (<see cref="UnloadGameAssetBundles"/>) and so takes the screen away.</summary>
    public static void ShowModuleError(string gameName, string error)
    {
        // the traceback goes to the log as a plain line: the screen shows it, so no corner notice repeats it
        var firstLine = error.Split('\n', 2)[0];
        Util.LogError("GameManager: the module " + gameName + " did not start: " + firstLine);
        Util.Log("GameManager: the error screen shows the module " + gameName + "'s error:\n" + error);
        ErrorScreen.ShowModuleError(gameName, error);
    }

    /// <summary>
    /// Unloads every hall bundle and loads the data folder's hall list again, then calls
    /// <paramref name="completeCallback"/>. Without a hall list nothing is unloaded and nothing called.
    /// </summary>
    public void ReloadHallAssetBundles(Action? completeCallback)
    {
        RunCoroutine(ReloadHall(completeCallback));
    }

    private IEnumerator ReloadHall(Action? completeCallback)
    {
        var listPath = Util.dataPath + HallListName;
        if (!File.Exists(listPath) || ReadList(listPath) is not { } list)
        {
            Util.LogError("GameManager: the hall cannot be reloaded without its list " + listPath);
            yield break;
        }
        _filesMap = list;
        ResourceManager.UnloadHallAssetBundles();
        foreach (var name in list.Keys.ToArray())
            yield return HallExtractFile(Util.dataPath, name, false, true);
        if (completeCallback is null) yield break;
        Call(completeCallback, "ReloadHallAssetBundles");
        _filesContent = null;
        _filesMap = null;
    }

    /// <summary>The same as <see cref="ResourceManager.UnloadSomeHallAssetBundles"/>.</summary>
    public void UnloadSomeHallAssetBundles(string[] assetNameList) => ResourceManager.UnloadSomeHallAssetBundles(assetNameList);

    /// <summary>Loads the named hall bundles (names without ".abdata") again, then calls
    /// <paramref name="callback"/>. Unloading them first is the caller's part.</summary>
    public void ReloadSomeHallAssetBundles(string[] assetNameList, Action? callback)
    {
        if (AppConst.UseResourcesLoad)
        {
            if (callback is not null) Call(callback, "ReloadSomeHallAssetBundles");
            return;
        }
        RunCoroutine(ReloadSome(assetNameList ?? [], callback));
    }

    private IEnumerator ReloadSome(string[] names, Action? callback)
    {
        foreach (var name in names)
            yield return HallExtractFile(Util.dataPath, name + AppConst.ExtName, false, true);
        if (callback is not null) Call(callback, "ReloadSomeHallAssetBundles");
    }

    private static void Answer(Action<string> callback, string answer) =>
        Call(() => callback(answer), "LoadGameModule");

    // A failing script callback is logged; the routine that called it goes on.
    private static void Call(Action callback, string operation)
    {
        try { callback(); }
        catch (Exception e) { Util.LogError("GameManager." + operation + ": the script callback failed: " + e.Message); }
    }
}
