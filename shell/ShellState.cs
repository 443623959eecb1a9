namespace GameShell;

/// <summary>
/// Everything the shell keeps process-wide, in one place. The shell's statics belong to one run of
/// the engine; a new run in the same process (a test, a live reload of the scripts) starts from
/// <see cref="Reset"/>, never from what the last run left behind.
/// </summary>
public static class ShellState
{
    /// <summary>
    /// Sets every static of the shell back to how a fresh process starts on the current engine host:
    /// the build's configuration with the folders of that host, the cipher keys of their settings, no
    /// entry component, Lua host, loader, start-up or start-up screen, empty main-thread queues, bundle
    /// maps and script hooks. Call it once the old run's objects are gone and the new host exists
    /// (without a host the folders are empty). It forgets objects; it does not destroy them.
    /// </summary>
    public static void Reset()
    {
        // configuration, in the order its values depend on each other
        AppInfo.ResetState();
        AppConst.ResetState();
        Util.ResetState();
        Util.ResetWebState();
        EncryptionFile.ResetState();
        XXTeaFile.ResetState();

        // what one run creates
        Main.ResetState();
        LuaManager.ResetState();
        LuaLoader.ResetState();
        ResourceManager.ResetState();
        GameManager.ResetState();
        GameManager.ResetModuleState();
        SoundManager.ResetState();
        StartupScreen.ResetState();
        ErrorScreen.ResetState();
        ScriptErrorNotice.ResetState();
        NotificationToLua.ResetState();
        StartupTimings.ResetState();
    }
}
