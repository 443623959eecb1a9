---@meta
-- PivraEngine.EventSystems: written by `Pivra --write-api` from the program's export list; edit the exports, not this file.

PivraEngine = PivraEngine or {}
PivraEngine.EventSystems = PivraEngine.EventSystems or {}

--- What every event carries: whether a handler used it up.
---@class PivraEngine.EventSystems.BaseEventData
---@field eventSystem PivraEngine.EventSystems.EventSystem # read-only; The event system the event belongs to, or nil.
---@field selectedObject PivraEngine.GameObject # The event system's selected object; setting it selects another (nil for none). Nil without an event system.
---@field used boolean # read-only; True once a handler called `Use`.
PivraEngine.EventSystems.BaseEventData = {}

--- An unused event of `eventSystem` (may be nil).
---@param eventSystem PivraEngine.EventSystems.EventSystem
---@return PivraEngine.EventSystems.BaseEventData
function PivraEngine.EventSystems.BaseEventData.New(eventSystem) end

--- Marks the event as not used.
function PivraEngine.EventSystems.BaseEventData:Reset() end

--- Marks the event as used up.
function PivraEngine.EventSystems.BaseEventData:Use() end

--- Turns the frame's pointer input into pointer events, in its Update: the mouse (pointer id -1) and each touch. Under the pointer it finds the top hit (`RaycastAll`), sends exit and enter along the hierarchy, down to the nearest handler up the hierarchy, begin-drag once the pointer moved `pixelDragThreshold` pixels from the press, drag on each move, and on release up, click (when released over the object that took the press), drop and end-drag. It also holds the selected object.
---@class PivraEngine.EventSystems.EventSystem : PivraEngine.MonoBehaviour
---@field MouseLeftId integer # static, read-only; The pointer id of the left mouse button.
---@field current PivraEngine.EventSystems.EventSystem # static; The event system at work: the first one enabled, nil while none is.
---@field currentSelectedGameObject PivraEngine.GameObject # read-only; The selected object, or nil (also once it has been destroyed).
---@field pixelDragThreshold integer # Pixels a pressed pointer must move before a drag begins.
---@field sendNavigationEvents boolean # Kept for scripts that set it; this event system sends no navigation events.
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

--- Selects `selected` (nil for none): the old one hears deselect, the new one select.
--- With (selected, eventData): Selects `selected` with the given event record; a call made while a selection changes is logged and ignored.
---@overload fun(self: PivraEngine.EventSystems.EventSystem, selected: PivraEngine.GameObject, eventData: PivraEngine.EventSystems.BaseEventData)
---@param selected PivraEngine.GameObject
function PivraEngine.EventSystems.EventSystem:SetSelectedGameObject(selected) end

--- Lets a canvas's graphics be hit by pointers (every canvas is, unless this component is there and off).
---@class PivraEngine.EventSystems.GraphicRaycaster : PivraEngine.MonoBehaviour
---@field ignoreReversedGraphics boolean # Kept for scripts that set it (true); graphics facing away are hit all the same.
PivraEngine.EventSystems.GraphicRaycaster = {}

--- Makes a new object.
---@return PivraEngine.EventSystems.GraphicRaycaster
function PivraEngine.EventSystems.GraphicRaycaster.New() end

--- Lets pointers hit 2D colliders seen through the camera it sits on.
---@class PivraEngine.EventSystems.Physics2DRaycaster : PivraEngine.MonoBehaviour
---@field eventMask integer # Kept for scripts that set it (-1, every layer); the colliders of every layer are hit.
PivraEngine.EventSystems.Physics2DRaycaster = {}

--- Makes a new object.
---@return PivraEngine.EventSystems.Physics2DRaycaster
function PivraEngine.EventSystems.Physics2DRaycaster.New() end

--- A pointer's event record: where it is and was pressed, what it entered, pressed and drags.
---@class PivraEngine.EventSystems.PointerEventData : PivraEngine.EventSystems.BaseEventData
---@field button integer # The mouse button: 0 left, 1 right, 2 middle.
---@field clickCount integer # Presses on the same object each less than 0.3 seconds after the last: 1, 2 for a double click, and so on.
---@field clickTime number # When the last press came, in unscaled seconds since start.
---@field delta PivraEngine.Vector2 # How far it moved since the last frame, in screen pixels; zero on a press.
---@field dragging boolean # True while a drag is under way.
---@field eligibleForClick boolean # True from a press until the release or the start of a drag: a release then clicks.
---@field enterEventCamera PivraEngine.Camera # read-only; The camera of the object under the pointer (none over an overlay canvas).
---@field hovered userdata # read-only, System.Collections.Generic.List<PivraEngine.GameObject>; The objects the pointer is over, each up the hierarchy from the top hit.
---@field lastPress PivraEngine.GameObject # read-only; The object that took the last press, kept after the release.
---@field pointerCurrentRaycast PivraEngine.EventSystems.RaycastResult # The top hit under the pointer now.
---@field pointerDrag PivraEngine.GameObject # The object being dragged, or nil.
---@field pointerEnter PivraEngine.GameObject # The object the pointer is over, or nil.
---@field pointerId integer # -1 for the left mouse button, the finger id for touches.
---@field pointerPress PivraEngine.GameObject # The object that took the press (a down or click handler), or nil.
---@field pointerPressRaycast PivraEngine.EventSystems.RaycastResult # The top hit where the press began.
---@field position PivraEngine.Vector2 # Where the pointer is, in screen pixels.
---@field pressEventCamera PivraEngine.Camera # read-only; The camera of the object the press began on.
---@field pressPosition PivraEngine.Vector2 # Where the last press began, in screen pixels.
---@field rawPointerPress PivraEngine.GameObject # The object under the pointer when it was pressed, whether or not it handles it; nil after the release.
---@field scrollDelta PivraEngine.Vector2 # The mouse wheel's scroll of this frame.
---@field useDragThreshold boolean # Whether a drag waits for the pointer to move `pixelDragThreshold` pixels (true); a slider sets it false to drag at once.
PivraEngine.EventSystems.PointerEventData = {}

--- A fresh record of `eventSystem` (may be nil), nothing pressed or entered.
---@param eventSystem PivraEngine.EventSystems.EventSystem
---@return PivraEngine.EventSystems.PointerEventData
function PivraEngine.EventSystems.PointerEventData.New(eventSystem) end

--- True when the pointer moved this frame.
---@return boolean
function PivraEngine.EventSystems.PointerEventData:IsPointerMoving() end

--- True when the wheel scrolled this frame.
---@return boolean
function PivraEngine.EventSystems.PointerEventData:IsScrolling() end

--- The pointer, its position and movement and what it presses and drags, for logs.
---@return string
function PivraEngine.EventSystems.PointerEventData:ToString() end

--- One hit of a pointer raycast: the object, the camera it was seen through (none for an overlay canvas) and where.
---@class PivraEngine.EventSystems.RaycastResult
---@field depth integer # For a canvas graphic: its drawing order in its canvas, later drawn is higher.
---@field distance number # For a 2D collider: its distance from the camera along z, in world units; 0 for canvas graphics.
---@field eventCamera PivraEngine.Camera # The camera it was seen through; nil for an overlay canvas.
---@field gameObject PivraEngine.GameObject # The object hit.
---@field index integer # Its place among the hits of one raycast, 0 for the top one.
---@field isValid boolean # read-only; True when something was hit.
---@field screenPosition PivraEngine.Vector2 # The screen point raycast, in pixels.
---@field sortingLayer integer # For a 2D collider: the sorting layer id of its renderer (0 without one).
---@field sortingOrder integer # For a 2D collider: the sorting order of its renderer (0 without one).
---@field worldPosition PivraEngine.Vector3 # The point hit, in world space.
PivraEngine.EventSystems.RaycastResult = {}

--- The all-zero value.
---@return PivraEngine.EventSystems.RaycastResult
function PivraEngine.EventSystems.RaycastResult.New() end

--- Empties the hit: nothing, no camera, all zero.
function PivraEngine.EventSystems.RaycastResult:Clear() end

--- The object's name and its camera's name, for logs.
---@return string
function PivraEngine.EventSystems.RaycastResult:ToString() end
