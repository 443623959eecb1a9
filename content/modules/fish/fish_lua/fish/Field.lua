-- Where things are on the table at a table time, computed the way the server computes them: fish
-- on their cubic curves, bullets in straight lines folded back at the edges. Pure numbers, no
-- allocation, so the frame can ask for every fish and bullet every frame.

local Field = {}

Field.WIDTH, Field.HEIGHT = 1280, 720

-- the point of the fish's path at table time `now`, and the direction it swims there (degrees);
-- u < 0 before it comes in, u > 1 after it left
function Field.FishAt(fish, now)
    local u = (now - fish.spawned_at) / fish.duration
    local cu = u
    if cu < 0 then cu = 0 elseif cu > 1 then cu = 1 end
    local v = 1 - cu
    local a, b, c, d = v * v * v, 3 * v * v * cu, 3 * v * cu * cu, cu * cu * cu
    local x = a * fish.x0 + b * fish.x1 + c * fish.x2 + d * fish.x3
    local y = a * fish.y0 + b * fish.y1 + c * fish.y2 + d * fish.y3
    -- the curve's derivative gives the heading
    local da, db, dc = 3 * v * v, 6 * v * cu, 3 * cu * cu
    local dx = da * (fish.x1 - fish.x0) + db * (fish.x2 - fish.x1) + dc * (fish.x3 - fish.x2)
    local dy = da * (fish.y1 - fish.y0) + db * (fish.y2 - fish.y1) + dc * (fish.y3 - fish.y2)
    return x, y, math.deg(math.atan2(dy, dx)), u
end

local function fold(value, size)
    local period = 2 * size
    local m = value % period
    if m < 0 then m = m + period end
    if m <= size then return m end
    return period - m
end

-- where a bullet is at table time `now` with the table's bullet speed (units per second)
function Field.BulletAt(bullet, now, speed)
    local t = now - bullet.fired_at
    if t < 0 then t = 0 end
    local distance = speed * t / 1000
    return fold(bullet.fx + distance * bullet.dx, Field.WIDTH), fold(bullet.fy + distance * bullet.dy, Field.HEIGHT)
end

-- a fish from the server's message, with its path flattened into numbers
function Field.NewFish(message)
    local p = message.path or {}
    local function px(i) return (p[i] and p[i].x) or message.x or 0 end
    local function py(i) return (p[i] and p[i].y) or message.y or 0 end
    return {
        id = message.id, kind = message.kind, radius = message.radius or 20, multiplier = message.multiplier or 0,
        boss = message.boss or false, group = message.group or 0,
        spawned_at = tonumber(message.spawned_at) or 0, duration = math.max(1, tonumber(message.duration) or 1),
        x0 = px(1), y0 = py(1), x1 = px(2), y1 = py(2), x2 = px(3), y2 = py(3), x3 = px(4), y3 = py(4),
    }
end

function Field.NewBullet(message)
    local from = message.from or {}
    local radians = math.rad(message.angle or 90)
    return {
        id = tonumber(message.id), seat = message.seat or 0, angle = message.angle or 90, cost = tonumber(message.cost) or 0,
        fx = from.x or 0, fy = from.y or 0, dx = math.cos(radians), dy = math.sin(radians),
        fired_at = tonumber(message.fired_at) or 0,
    }
end

-- bet levels within the game's range: 1, 2, 5 times the powers of ten, and both ends
function Field.BetLevels(min, max)
    min, max = math.max(1, tonumber(min) or 1), math.max(1, tonumber(max) or 1)
    local levels, seen = {}, {}
    local function add(v)
        if v >= min and v <= max and not seen[v] then
            seen[v] = true
            levels[#levels + 1] = v
        end
    end
    add(min)
    local power = 1
    while power <= max do
        add(power); add(2 * power); add(5 * power)
        power = power * 10
    end
    add(max)
    table.sort(levels)
    return levels
end

return Field
