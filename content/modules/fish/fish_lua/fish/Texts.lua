-- The fish table's own texts, added to the hall's (Lang) in Chinese and English; the table shows
-- every text through Lang.T.

local Lang = require("Lang")

Lang.Add("zh", {
    ["fish.back"] = "返回大厅",
    ["fish.autoOn"] = "自动 开",
    ["fish.autoOff"] = "自动 关",
    ["fish.bot"] = "%s (机器人)",
    ["fish.freeSeat"] = "空座位",
    ["fish.mine"] = "我",
    ["fish.bet"] = "底注 %s",
    ["fish.guest"] = "游客",
    ["fish.noChips"] = "金币不足，无法发射",
    ["fish.cannotSit"] = "无法进入牌桌 (%s) %s",
    ["fish.wave"] = "第 %s 波鱼潮来袭",
})

Lang.Add("en", {
    ["fish.back"] = "Back to hall",
    ["fish.autoOn"] = "Auto on",
    ["fish.autoOff"] = "Auto off",
    ["fish.bot"] = "%s (bot)",
    ["fish.freeSeat"] = "Free seat",
    ["fish.mine"] = "Me",
    ["fish.bet"] = "Bet %s",
    ["fish.guest"] = "Guest",
    ["fish.noChips"] = "Not enough chips to fire",
    ["fish.cannotSit"] = "Cannot sit at the table (%s) %s",
    ["fish.wave"] = "Wave %s is coming",
})

return Lang
