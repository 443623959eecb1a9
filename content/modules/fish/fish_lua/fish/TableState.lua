-- What the table's parts share: `state` (what the table knows: seats, fish, bullets, the own bet
-- and aim, the connection) and `view` (the screen's nodes and art), each one table for the whole
-- run, emptied when the table is entered again; and the table's log line, "fish: …".

local TableState = {}

TableState.state = {}
TableState.view = {}
TableState.UI_BUNDLE = "ui"

local function empty(t)
    for key in pairs(t) do t[key] = nil end
    return t
end

-- a fresh table: `fields` become the state, the view is emptied
function TableState.Reset(fields)
    local state = empty(TableState.state)
    for key, value in pairs(fields) do state[key] = value end
    empty(TableState.view)
end

function TableState.log(text) PivraEngine.Debug.Log("fish: " .. text) end

-- what the player is told shows on the notice line for two seconds, and goes to the log
function TableState.told(text)
    local view, state = TableState.view, TableState.state
    if view.notice ~= nil then view.notice.text = text end
    state.noticeUntil = state.clock + 2
    TableState.log("notice: " .. text)
end

function TableState.find(path)
    local root = TableState.view.root
    return root and root:Find(path)
end

function TableState.component(path, kind)
    local node = TableState.find(path)
    return node and node.gameObject:GetComponent(kind)
end

function TableState.vec2(x, y) return PivraEngine.Vector2.New(x, y) end

return TableState
