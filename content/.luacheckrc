-- luacheck's settings for the scripts of content/ (the package builder runs it over them).
-- The globals are what the program gives every script: the roots of the export list's names
-- (app/ScriptExportList.cs, the alias lines the Lua host runs) and the base script's events.
std = "luajit"
max_line_length = false

read_globals = {
    "PivraEngine", "PivraLua", "System", "Pivra", "GameShell", "IO",
    "DoTween", "UIEvent", "CreateQRCode", "Client", "AppInfo", "FacebookUtil",
    "AndroidSDKManager", "XcodeSDKManager", "WebRequestCertificateHandler", "EmojiText", "LQ_ScreenWave",
    "TouchTriggerUtility", "CollisionTriggerUtility", "PointerEventListener",
    -- the base script's per-frame events and its event class
    "UpdateBeat", "LateUpdateBeat", "FixedUpdateBeat", "Event",
    -- and its routines beside the standard coroutine functions
    coroutine = { fields = { "create", "resume", "running", "status", "wrap", "yield", "isyieldable",
        "start", "wait", "step", "waitendofframe", "waitop", "www", "stop", "isrunning" } },
}

-- the scripts set the shell's hooks on it
globals = { "NotificationToLua" }
