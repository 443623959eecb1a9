-- The four seats: their cannons turned to their aim and showing their bet, their cards with the
-- nickname and the chips (rolling up after a catch), and the mark of the own seat.

local TableState = require("fish.TableState")
local Field = require("fish.Field")
local Layout = require("fish.Layout")
local Lang = require("fish.Texts")

local state, view, vec2 = TableState.state, TableState.view, TableState.vec2

local Seats = {}

-- each seat's bullets (and its mark) in its own colour
local SEAT_COLORS = { { 0, 229, 255 }, { 124, 255, 58 }, { 255, 154, 31 }, { 255, 0, 220 } }
local EASE_OUT_QUAD = 6

function Seats.Color(index, alpha)
    local c = SEAT_COLORS[(index or 0) % #SEAT_COLORS + 1]
    return PivraEngine.Color.New(c[1] / 255, c[2] / 255, c[3] / 255, alpha or 1)
end

function Seats.Of(index) return state.seats and state.seats[index] end

function Seats.Own() return state.seat and Seats.Of(state.seat) end

local function chipsText(value) return Lang.T("chips", GameShell.Util.MergeChip(math.floor(value + 0.5))) end

function Seats.ShowChips(seat, value)
    if view.root == nil then return end
    seat.shown = value
    if seat.chipsText ~= nil then seat.chipsText.text = seat.taken and chipsText(value) or "" end
    if seat.index == state.seat and view.chips ~= nil then
        -- the own counter already leaves out the shots in flight to the server, shown dimmed
        local pending = state.pendingCost or 0
        view.chips.text = chipsText(value - pending)
        if view.chipsColor ~= nil then
            view.chips.color = pending > 0 and PivraEngine.Color.New(1, 1, 1, 0.55) or view.chipsColor
        end
    end
end

-- the seat's counter goes to `chips`, rolling up when it grows and `roll` asks for it
function Seats.SetChips(seat, chips, roll)
    seat.chips = chips
    if seat.roll ~= nil then seat.roll:Kill(false) end
    seat.roll = nil
    if roll and DoTween ~= nil and seat.shown ~= nil and chips > seat.shown then
        seat.roll = DoTween.To(nil, math.floor(seat.shown), chips, 0.8, function(v) Seats.ShowChips(seat, v) end):Ease(EASE_OUT_QUAD)
    else
        Seats.ShowChips(seat, chips)
    end
end

function Seats.StopRolls()
    for _, seat in pairs(state.seats or {}) do
        if seat.roll ~= nil then seat.roll:Kill(false) end
    end
end

function Seats.Turn(seat, angle)
    if seat.angle == angle or seat.cannon == nil then return end
    seat.angle = angle
    seat.cannon.localEulerAngles = PivraEngine.Vector3.New(0, 0, angle - 90)
end

-- one of three cannons by where the bet stands among the table's levels
local function betLook(cost)
    local levels = state.levels or { 1 }
    local at = 1
    for i, v in ipairs(levels) do if v <= cost then at = i end end
    return math.min(3, 1 + math.floor((at - 1) * 3 / #levels))
end

function Seats.ShowCannonLook(seat)
    local look = betLook(seat.cost or 1)
    if seat.look ~= look and seat.cannonImage ~= nil then
        seat.look = look
        seat.cannonImage.sprite = view.cannons[look]
    end
end

function Seats.ShowName(seat)
    if not seat.taken then seat.nameText.text = Lang.T("fish.freeSeat")
    elseif seat.bot then seat.nameText.text = Lang.T("fish.bot", seat.nickname)
    else seat.nameText.text = seat.nickname end
    seat.mineText.text = Lang.T("fish.mine")
end

-- every seat's texts again, in the language now chosen
function Seats.ShowTexts()
    for _, seat in pairs(state.seats or {}) do
        Seats.ShowName(seat)
        Seats.ShowChips(seat, seat.shown or seat.chips or 0)
    end
end

function Seats.Describe(info)
    local seat = Seats.Of(info.seat)
    if seat == nil then return end
    seat.taken = info.taken or false
    seat.nickname = info.nickname or ""
    seat.bot = info.bot or false
    seat.cost = tonumber(info.cost) or state.levels[1]
    seat.x, seat.y = info.cannon and info.cannon.x or seat.x, info.cannon and info.cannon.y or seat.y
    seat.top = seat.y > Field.HEIGHT / 2
    seat.node.x, seat.node.y = seat.x, seat.y
    Seats.ShowName(seat)
    seat.cannon.gameObject:SetActive(seat.taken)
    seat.mine.gameObject:SetActive(seat.index == state.seat)
    Seats.SetChips(seat, tonumber(info.chips) or 0, false)
    Seats.Turn(seat, info.angle or (seat.top and -90 or 90))
    Seats.ShowCannonLook(seat)
end

function Seats.Build(infos)
    for _, seat in pairs(state.seats or {}) do PivraEngine.Object.Destroy(seat.node.gameObject) end
    state.seats = {}
    for _, info in ipairs(infos) do
        local node = GameShell.ResourceManager.LoadPrefab(TableState.UI_BUNDLE, "SeatView", view.seats, "Seat" .. info.seat)
        local seat = {
            index = info.seat, node = node, cannon = node:Find("Cannon"),
            cannonImage = node:Find("Cannon").gameObject:GetComponent("Image"),
            nameText = node:Find("Card/Name").gameObject:GetComponent("Text"),
            chipsText = node:Find("Card/Chips").gameObject:GetComponent("Text"),
            mine = node:Find("Mine"), x = 0, y = 0,
        }
        state.seats[info.seat] = seat
        seat.card = node:Find("Card").gameObject:GetComponent("RectTransform")
        seat.mineRect = seat.mine.gameObject:GetComponent("RectTransform")
        seat.mine.gameObject:GetComponent("Image").color = Seats.Color(info.seat)
        seat.mineText = node:Find("Mine/Text").gameObject:GetComponent("Text")
        seat.mineText.color = PivraEngine.Color.New(0.05, 0.05, 0.1, 1)
        Seats.Describe(info)
    end
    Seats.PlaceCards()
end

-- where a seat's card and the own mark go, in screen terms: beside a cannon at the bottom (away
-- from the own panel), under one at the top, inward of one along a side
local function cardPlaces(edge, low)
    if edge == "top" then return 0, -120, 0, -160 end
    if edge == "bottom" then
        local side = low and -190 or 190
        return side, 40, side, 84
    end
    local inward = edge == "left" and 170 or -170
    return inward, 0, inward, 44
end

-- puts the cards where the field's turn shows them beside their cannons, upright
function Seats.PlaceCards()
    for _, seat in pairs(state.seats or {}) do
        local cardX, cardY, mineX, mineY = cardPlaces(Layout.EdgeOf(seat.x, seat.y))
        seat.card.anchoredPosition = vec2(Layout.ToFieldDirection(cardX, cardY))
        seat.mineRect.anchoredPosition = vec2(Layout.ToFieldDirection(mineX, mineY))
        Layout.Upright(seat.card)
        Layout.Upright(seat.mineRect)
    end
end

return Seats
