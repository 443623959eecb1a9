-- The player's picture in the hall: a square under the top bar. A click on it opens the photo
-- album; the picture picked there is read with the engine's file loader, shown in the square
-- (cropped to the middle) and remembered for the next start.

local HallAvatar = {}

local PREF_KEY = "hall.avatar"
local SIZE = 110
local INSET = 6

local view = {}
local loading = nil

local function vector(x, y) return PivraEngine.Vector2.New(x, y) end

local function element(name, parent, kind)
    local go = PivraEngine.GameObject.New(name)
    local rt = go:AddComponent(PivraEngine.RectTransform)
    rt:SetParent(parent, false)
    return rt, go:AddComponent(kind)
end

local function cropToSquare(picture, texture)
    local w, h = texture.width, texture.height
    if w <= 0 or h <= 0 then return end
    if w > h then
        local f = h / w
        picture.uvRect = PivraEngine.Rect.New((1 - f) / 2, 0, f, 1)
    else
        local f = w / h
        picture.uvRect = PivraEngine.Rect.New(0, (1 - f) / 2, 1, f)
    end
end

local function finishLoading()
    local job = loading
    if job == nil or not job.request.isDone then return end
    loading = nil
    if job.request.result ~= PivraEngine.WebRequestResult.Success then
        PivraEngine.Debug.LogWarning("hall: cannot read the picture " .. job.path .. ": " .. tostring(job.request.error))
        return
    end
    local texture = PivraEngine.Texture2D.New(2, 2)
    if not texture:LoadImage(job.request.downloadHandler.data) then
        PivraEngine.Debug.LogWarning("hall: " .. job.path .. " is not a PNG or JPEG picture")
        PivraEngine.Object.Destroy(texture)
        return
    end
    if view.picture.texture ~= nil then PivraEngine.Object.Destroy(view.picture.texture) end
    view.picture.texture = texture
    view.picture.color = PivraEngine.Color.New(1, 1, 1, 1)
    cropToSquare(view.picture, texture)
    view.path = job.path
    if job.remember then
        PivraEngine.PlayerPrefs.SetString(PREF_KEY, job.path)
        PivraEngine.PlayerPrefs.Save()
    end
end

function HallAvatar.Show(path, remember)
    if view.picture == nil or path == nil or path == "" then return end
    local request = PivraEngine.WebRequest.Get("file://" .. path)
    request:SendWebRequest()
    loading = { request = request, path = path, remember = remember }
end

function HallAvatar.OnPicked(path) HallAvatar.Show(path, true) end

function HallAvatar.Choose()
    local ok, why = pcall(Client.OpenPhotoAlbum)
    if not ok then PivraEngine.Debug.LogWarning("hall: no photo album: " .. tostring(why)) end
end

-- Places the avatar on the hall's canvas; does nothing when the classes it needs are not there.
function HallAvatar.Start(canvas)
    if canvas == nil or Client == nil or PivraEngine.UI == nil or PivraEngine.UI.RawImage == nil then return end
    local frameRect, frame = element("Avatar", canvas, PivraEngine.UI.Image)
    frameRect.anchorMin = vector(0, 1)
    frameRect.anchorMax = vector(0, 1)
    frameRect.sizeDelta = vector(SIZE, SIZE)
    frameRect.anchoredPosition = vector(40 + SIZE / 2, -90 - SIZE / 2)
    frame.color = PivraEngine.Color.New(1, 1, 1, 0.35)
    local button = frameRect.gameObject:AddComponent(PivraEngine.UI.Button)
    button.onClick:AddListener(HallAvatar.Choose)
    -- under whatever covers the whole screen (the quit question)
    local dialog = canvas:Find("QuitDialog")
    if dialog ~= nil then frameRect:SetSiblingIndex(dialog:GetSiblingIndex()) end

    local pictureRect, picture = element("Picture", frameRect, PivraEngine.UI.RawImage)
    pictureRect.anchorMin = vector(0, 0)
    pictureRect.anchorMax = vector(1, 1)
    pictureRect.sizeDelta = vector(-2 * INSET, -2 * INSET)
    pictureRect.anchoredPosition = vector(0, 0)
    picture.raycastTarget = false
    -- a dim square until there is a picture
    picture.color = PivraEngine.Color.New(0, 0, 0, 0.35)
    view.picture = picture

    NotificationToLua.OnPickPhotoBack = HallAvatar.OnPicked
    UpdateBeat:Add(finishLoading)
    HallAvatar.Show(PivraEngine.PlayerPrefs.GetString(PREF_KEY, ""), false)
end

-- the picture shown, for whoever checks it
function HallAvatar.Path() return view.path end

return HallAvatar
