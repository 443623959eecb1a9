---@meta
-- PivraEngine.EventSystems: written by `Pivra --write-api` from the program's export list; edit the exports, not this file.

PivraEngine = PivraEngine or {}
PivraEngine.EventSystems = PivraEngine.EventSystems or {}

--- What every event carries: whether a handler used it up.
---@class PivraEngine.EventSystems.BaseEventData
---@field eventSystem PivraEngine.EventSystems.EventSystem # read-only
---@field selectedObject PivraEngine.GameObject
---@field used boolean # read-only
PivraEngine.EventSystems.BaseEventData = {}

---@param eventSystem PivraEngine.EventSystems.EventSystem
---@return PivraEngine.EventSystems.BaseEventData
function PivraEngine.EventSystems.BaseEventData.New(eventSystem) end

function PivraEngine.EventSystems.BaseEventData:Reset() end

function PivraEngine.EventSystems.BaseEventData:Use() end

--- Turns the frame's pointer input into pointer events, in its Update: the mouse (pointer id -1) and each touch. Under the pointer it finds the top hit (`RaycastAll`), sends exit and enter along the hierarchy, down to the nearest handler up the hierarchy, begin-drag once the pointer moved `pixelDragThreshold` pixels from the press, drag on each move, and on release up, click (when released over the object that took the press), drop and end-drag. It also holds the selected object.
---@class PivraEngine.EventSystems.EventSystem : PivraEngine.MonoBehaviour
---@field MouseLeftId integer # static, read-only
---@field current PivraEngine.EventSystems.EventSystem # static
---@field currentSelectedGameObject PivraEngine.GameObject # read-only
---@field pixelDragThreshold integer
---@field sendNavigationEvents boolean
PivraEngine.EventSystems.EventSystem = {}

--- Makes a new object.
---@return PivraEngine.EventSystems.EventSystem
function PivraEngine.EventSystems.EventSystem.New() end

--- Whether the mouse (or the pointer with that id) is over something that takes pointer events.
---@param pointerId? integer
---@return boolean
function PivraEngine.EventSystems.EventSystem:IsPointerOverGameObject(pointerId) end

--- Everything under the event's position, nearest first.
---@param eventData PivraEngine.EventSystems.PointerEventData
---@param raycastResults userdata # System.Collections.Generic.List<PivraEngine.EventSystems.RaycastResult>
function PivraEngine.EventSystems.EventSystem:RaycastAll(eventData, raycastResults) end

---@overload fun(self: PivraEngine.EventSystems.EventSystem, selected: PivraEngine.GameObject, eventData: PivraEngine.EventSystems.BaseEventData)
---@param selected PivraEngine.GameObject
function PivraEngine.EventSystems.EventSystem:SetSelectedGameObject(selected) end

--- Lets a canvas's graphics be hit by pointers (every canvas is, unless this component is there and off).
---@class PivraEngine.EventSystems.GraphicRaycaster : PivraEngine.MonoBehaviour
---@field ignoreReversedGraphics boolean
PivraEngine.EventSystems.GraphicRaycaster = {}

--- Makes a new object.
---@return PivraEngine.EventSystems.GraphicRaycaster
function PivraEngine.EventSystems.GraphicRaycaster.New() end

--- Lets pointers hit 2D colliders seen through the camera it sits on.
---@class PivraEngine.EventSystems.Physics2DRaycaster : PivraEngine.MonoBehaviour
---@field eventMask integer
PivraEngine.EventSystems.Physics2DRaycaster = {}

--- Makes a new object.
---@return PivraEngine.EventSystems.Physics2DRaycaster
function PivraEngine.EventSystems.Physics2DRaycaster.New() end

--- A pointer's event record: where it is and was pressed, what it entered, pressed and drags.
---@class PivraEngine.EventSystems.PointerEventData : PivraEngine.EventSystems.BaseEventData
---@field button integer
---@field clickCount integer
---@field clickTime number
---@field delta PivraEngine.Vector2
---@field dragging boolean
---@field eligibleForClick boolean
---@field enterEventCamera PivraEngine.Camera # read-only; The camera of the object under the pointer (none over an overlay canvas).
---@field hovered userdata # read-only, System.Collections.Generic.List<PivraEngine.GameObject>
---@field lastPress PivraEngine.GameObject # read-only
---@field pointerCurrentRaycast PivraEngine.EventSystems.RaycastResult
---@field pointerDrag PivraEngine.GameObject
---@field pointerEnter PivraEngine.GameObject
---@field pointerId integer # -1 for the left mouse button, the finger id for touches.
---@field pointerPress PivraEngine.GameObject
---@field pointerPressRaycast PivraEngine.EventSystems.RaycastResult
---@field position PivraEngine.Vector2
---@field pressEventCamera PivraEngine.Camera # read-only; The camera of the object the press began on.
---@field pressPosition PivraEngine.Vector2
---@field rawPointerPress PivraEngine.GameObject
---@field scrollDelta PivraEngine.Vector2
---@field useDragThreshold boolean
PivraEngine.EventSystems.PointerEventData = {}

---@param eventSystem PivraEngine.EventSystems.EventSystem
---@return PivraEngine.EventSystems.PointerEventData
function PivraEngine.EventSystems.PointerEventData.New(eventSystem) end

---@return boolean
function PivraEngine.EventSystems.PointerEventData:IsPointerMoving() end

---@return boolean
function PivraEngine.EventSystems.PointerEventData:IsScrolling() end

---@return string
function PivraEngine.EventSystems.PointerEventData:ToString() end

--- One hit of a pointer raycast: the object, the camera it was seen through (none for an overlay canvas) and where.
---@class PivraEngine.EventSystems.RaycastResult
---@field depth integer
---@field distance number
---@field eventCamera PivraEngine.Camera
---@field gameObject PivraEngine.GameObject
---@field index integer
---@field isValid boolean # read-only
---@field screenPosition PivraEngine.Vector2
---@field sortingLayer integer
---@field sortingOrder integer
---@field worldPosition PivraEngine.Vector3
PivraEngine.EventSystems.RaycastResult = {}

--- The all-zero value.
---@return PivraEngine.EventSystems.RaycastResult
function PivraEngine.EventSystems.RaycastResult.New() end

function PivraEngine.EventSystems.RaycastResult:Clear() end

---@return string
function PivraEngine.EventSystems.RaycastResult:ToString() end
