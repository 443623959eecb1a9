-- The texts the hall and its game modules show, by key, in Chinese (the default) and English.
-- A module adds its own with Lang.Add; a screen that shows texts watches for a change of language
-- (Lang.Watch, one callback per name) and shows them again. The chosen language is a setting
-- (HallSettings); Lang only holds it.

local Lang = {}

Lang.LANGUAGES = { "zh", "en" }

local texts = {
    zh = {
        ["hall.title"] = "Pivra 游戏大厅",
        ["hall.greeting"] = "欢迎来到 Pivra 游戏大厅",
        ["hall.askLeave"] = "再按一次返回键退出游戏",
        ["hall.newAccount"] = "服务器没有认出保存的登录，已为你创建新账号",
        ["hall.refresh"] = "刷新列表",
        ["hall.refreshed"] = "游戏列表已刷新 (%d)",
        ["hall.soonOpen"] = "登录与游戏列表即将开放 (%d)",
        ["hall.afterLogin"] = "登录后即可进入游戏 (%d)",
        ["hall.quitQuestion"] = "确定要退出游戏吗？",
        ["hall.quit"] = "退出",
        ["hall.cancel"] = "取消",
        ["hall.replacedMessage"] = "你的账号已在别处打开，这里已下线",
        ["hall.playHere"] = "在这里继续游戏",
        ["hall.invite"] = "扫码邀请好友",
        ["hall.firstNotice"] = "[party] 欢迎来到 Pivra 游戏大厅 [gift] 新人礼包已送达 [coin]",
        ["hall.channel"] = "渠道 %s",
        ["hall.gameInfo"] = "底注 %d-%d   在线 %d/%d",
        ["hall.moduleMissing"] = "%s：游戏文件不在本机，暂时无法进入",
        ["hall.moduleFailed"] = "%s：游戏无法启动",
        ["state.connecting"] = "正在连接服务器…",
        ["state.loggingIn"] = "正在登录…",
        ["state.online"] = "已连接",
        ["state.reconnecting"] = "与服务器的连接已断开，正在重新连接…",
        ["state.failed"] = "无法登录",
        ["state.loginFailed"] = "登录失败 (%s) %s",
        ["state.offline"] = "网络不可用",
        ["state.replaced"] = "你的账号已在别处打开",
        ["player"] = "玩家 %s",
        ["chips"] = "金币 %s",
        ["lag"] = "延迟 %d ms",
        ["lagNone"] = "延迟 --",
        ["settings"] = "设置",
        ["settings.music"] = "音乐音量",
        ["settings.effects"] = "音效音量",
        ["settings.fullScreen"] = "全屏",
        ["settings.on"] = "开",
        ["settings.off"] = "关",
        ["settings.language"] = "语言",
        ["settings.close"] = "关闭",
    },
    en = {
        ["hall.title"] = "Pivra Game Hall",
        ["hall.greeting"] = "Welcome to the Pivra game hall",
        ["hall.askLeave"] = "Press back again to leave the game",
        ["hall.newAccount"] = "The server did not know the saved login; a new account was made for you",
        ["hall.refresh"] = "Refresh",
        ["hall.refreshed"] = "Game list refreshed (%d)",
        ["hall.soonOpen"] = "Login and the game list open soon (%d)",
        ["hall.afterLogin"] = "Log in to enter a game (%d)",
        ["hall.quitQuestion"] = "Leave the game?",
        ["hall.quit"] = "Leave",
        ["hall.cancel"] = "Cancel",
        ["hall.replacedMessage"] = "Your account was opened elsewhere; this window is offline",
        ["hall.playHere"] = "Play here",
        ["hall.invite"] = "Scan to invite friends",
        ["hall.firstNotice"] = "[party] Welcome to the Pivra hall [gift] Your starter gift is here [coin]",
        ["hall.channel"] = "Channel %s",
        ["hall.gameInfo"] = "Bet %d-%d   Online %d/%d",
        ["hall.moduleMissing"] = "%s: the game's files are not on this machine",
        ["hall.moduleFailed"] = "%s: the game could not start",
        ["state.connecting"] = "Connecting to the server…",
        ["state.loggingIn"] = "Logging in…",
        ["state.online"] = "Connected",
        ["state.reconnecting"] = "Connection lost, reconnecting…",
        ["state.failed"] = "Cannot log in",
        ["state.loginFailed"] = "Login failed (%s) %s",
        ["state.offline"] = "No network",
        ["state.replaced"] = "Your account was opened elsewhere",
        ["player"] = "Player %s",
        ["chips"] = "Chips %s",
        ["lag"] = "Lag %d ms",
        ["lagNone"] = "Lag --",
        ["settings"] = "Settings",
        ["settings.music"] = "Music",
        ["settings.effects"] = "Effects",
        ["settings.fullScreen"] = "Full screen",
        ["settings.on"] = "On",
        ["settings.off"] = "Off",
        ["settings.language"] = "Language",
        ["settings.close"] = "Close",
        -- the server names its games in Chinese; these are their English names, by game id
        ["game.1"] = "Fish Hunter",
        ["game.2"] = "Deep Sea Fishing",
    },
}

local current = "zh"
local watchers = {}

-- adds (or replaces) texts of a language: { key = text }
function Lang.Add(language, entries)
    texts[language] = texts[language] or {}
    for key, text in pairs(entries) do texts[language][key] = text end
end

-- the text of `key` in the current language (Chinese where it has none), formatted with the arguments
function Lang.T(key, ...)
    local text = (texts[current] or {})[key] or texts.zh[key] or key
    if select("#", ...) > 0 then return string.format(text, ...) end
    return text
end

function Lang.Current() return current end

-- a game's name from the server's list, or the language's own name for it when it has one
function Lang.GameName(game)
    local own = current ~= "zh" and (texts[current] or {})["game." .. tostring(game.id)]
    return own or game.name
end

function Lang.Known(language) return texts[language] ~= nil end

-- switches the language and tells every watcher; false for a language without texts
function Lang.Set(language)
    if not Lang.Known(language) then return false end
    if language == current then return true end
    current = language
    PivraEngine.Debug.Log("lang: " .. language)
    for name, fn in pairs(watchers) do
        local ok, why = xpcall(fn, debug.traceback)
        if not ok then PivraEngine.Debug.LogError("lang: " .. name .. " failed to show the new language: " .. tostring(why)) end
    end
    return true
end

-- `fn` runs after every change of language; nil stops it
function Lang.Watch(name, fn) watchers[name] = fn end

-- sets the texts of a screen: { ["Canvas/Back/Text"] = "key", … } under `root`
function Lang.Apply(root, paths)
    if root == nil then return end
    for path, key in pairs(paths) do
        local node = root:Find(path)
        local text = node and node.gameObject:GetComponent("Text")
        if text ~= nil then text.text = Lang.T(key) end
    end
end

return Lang
