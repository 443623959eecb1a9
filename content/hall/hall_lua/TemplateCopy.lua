-- Copies what the template loader set on a template's widgets onto an instance of it.
-- Instantiating a template keeps its objects, components and placement but loses the widgets'
-- own settings (rectangles, texts, fonts, colours, sprites); until the engine copies them itself,
-- the hall puts them back from the template right after each LoadPrefab.

local TemplateCopy = {}

local RECT = { "anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition" }
local TEXT = { "font", "fontSize", "alignment", "color", "text" }
local IMAGE = { "sprite", "color" }

local function copy(from, to, names)
    if from == nil or to == nil then return end
    for _, name in ipairs(names) do
        local value = from[name]
        if value ~= nil then to[name] = value end
    end
end

local function walk(source, target)
    local sourceObject, targetObject = source.gameObject, target.gameObject
    copy(sourceObject:GetComponent("RectTransform"), targetObject:GetComponent("RectTransform"), RECT)
    copy(sourceObject:GetComponent("Text"), targetObject:GetComponent("Text"), TEXT)
    copy(sourceObject:GetComponent("Image"), targetObject:GetComponent("Image"), IMAGE)
    local count = math.min(source.childCount, target.childCount)
    for i = 0, count - 1 do walk(source:GetChild(i), target:GetChild(i)) end
end

-- LoadPrefab, then the template's widget settings on the new instance
function TemplateCopy.LoadPrefab(bundle, name, parent, nodeName)
    local instance = GameShell.ResourceManager.LoadPrefab(bundle, name, parent, nodeName)
    if instance == nil then return nil end
    local template = GameShell.ResourceManager.LoadAsset(bundle, name)
    if template ~= nil then
        local ok, err = pcall(walk, template.transform, instance)
        if not ok then PivraEngine.Debug.LogWarning("hall: the settings of " .. name .. " were not copied: " .. tostring(err)) end
    end
    return instance
end

return TemplateCopy
