-- How the table fits the window. The canvas keeps the whole 1280 × 720 design in view and grows
-- along the window's longer side; the field (the pool in table units) sits in its middle, as large
-- as fits, turned so that the seats line the window's long sides and the own seat shows at the
-- bottom: by 180 degrees for a top seat in a landscape window, by a quarter turn either way in a
-- portrait one (the own seat then at the lower end of its side). The rest of the canvas is the deck,
-- where the controls sit along the window's edges (a portrait window keeps a band for them).

local Field = require("fish.Field")

local Layout = {}

local DESIGN_W, DESIGN_H = 1280, 720
local CONTROL_BAND = 110

-- the field now: its turn (degrees), its scale, the canvas (design units) and the window (pixels)
local shape = { turn = 0, scale = 1, width = DESIGN_W, height = DESIGN_H, factor = 1, pixelsW = 0, pixelsH = 0 }

local function canvasSize(pixelsW, pixelsH)
    local factor = math.min(pixelsW / DESIGN_W, pixelsH / DESIGN_H)
    return pixelsW / factor, pixelsH / factor, factor
end

-- the turn that puts a seat at (x, y) of the field at the bottom of a landscape or portrait window
function Layout.TurnFor(x, y, portrait)
    if x == nil then return 0 end
    if portrait then return x < Field.WIDTH / 2 and 90 or -90 end
    return y > Field.HEIGHT / 2 and 180 or 0
end

local function rotate(x, y, degrees)
    local r = math.rad(degrees)
    local c, s = math.cos(r), math.sin(r)
    return x * c - y * s, x * s + y * c
end

-- Fits the field node to the window for the own seat at (seatX, seatY) (nil before sitting down);
-- true when anything changed.
function Layout.Apply(fieldNode, seatX, seatY)
    local pixelsW, pixelsH = math.max(1, PivraEngine.Screen.width), math.max(1, PivraEngine.Screen.height)
    local width, height, factor = canvasSize(pixelsW, pixelsH)
    local turn = Layout.TurnFor(seatX, seatY, height > width)
    if turn == shape.turn and pixelsW == shape.pixelsW and pixelsH == shape.pixelsH then return false end
    local fieldW, fieldH = Field.WIDTH, Field.HEIGHT
    if turn == 90 or turn == -90 then fieldW, fieldH = fieldH, fieldW end
    local scale = math.min(width / fieldW, height / fieldH)
    -- a portrait window leaves a band above and below the pool for the controls
    if height > width then scale = math.min(width / fieldW, (height - 2 * CONTROL_BAND) / fieldH) end
    shape = { turn = turn, scale = scale, width = width, height = height, factor = factor, pixelsW = pixelsW, pixelsH = pixelsH }
    fieldNode.localScale = PivraEngine.Vector3.New(scale, scale, 1)
    fieldNode.localEulerAngles = PivraEngine.Vector3.New(0, 0, turn)
    return true
end

-- forgets the last fit, so the next Apply sets the field node again
function Layout.Reset() shape = { turn = 0, scale = 1, width = DESIGN_W, height = DESIGN_H, factor = 1, pixelsW = 0, pixelsH = 0 } end

function Layout.Turn() return shape.turn end

-- the canvas in design units
function Layout.CanvasSize() return shape.width, shape.height end

-- the point of the field under a window pixel (origin bottom left)
function Layout.ToField(px, py)
    local x = (px / shape.factor - shape.width / 2) / shape.scale
    local y = (py / shape.factor - shape.height / 2) / shape.scale
    x, y = rotate(x, y, -shape.turn)
    return x + Field.WIDTH / 2, y + Field.HEIGHT / 2
end

-- a direction on the screen as a direction of the field
function Layout.ToFieldDirection(dx, dy) return rotate(dx, dy, -shape.turn) end

-- the window edge a point of the field is shown along: "bottom", "top", "left" or "right",
-- and whether it lies left of (or, along a side, below) the middle of that edge
function Layout.EdgeOf(x, y)
    local sx, sy = rotate(x - Field.WIDTH / 2, y - Field.HEIGHT / 2, shape.turn)
    if shape.turn == 90 or shape.turn == -90 then return sx < 0 and "left" or "right", sy < 0 end
    return sy < 0 and "bottom" or "top", sx < 0
end

-- keeps a node of the field upright on the screen
function Layout.Upright(node) node.localEulerAngles = PivraEngine.Vector3.New(0, 0, -shape.turn) end

return Layout
