---@meta
-- PivraEngine.UI: written by `Pivra --write-api` from the program's export list; edit the exports, not this file.

PivraEngine = PivraEngine or {}
PivraEngine.UI = PivraEngine.UI or {}

--- A push button: clicking it while interactable calls `onClick`.
---@class PivraEngine.UI.Button : PivraEngine.UI.Selectable
---@field onClick PivraEngine.UI.Button.ButtonClickedEvent
PivraEngine.UI.Button = {}

--- Makes a new object.
---@return PivraEngine.UI.Button
function PivraEngine.UI.Button.New() end

---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Button:OnPointerClick(eventData) end

---@class PivraEngine.UI.Button.ButtonClickedEvent : PivraEngine.UI.EngineEvent
PivraEngine.UI.Button.ButtonClickedEvent = {}

--- Makes a new object.
---@return PivraEngine.UI.Button.ButtonClickedEvent
function PivraEngine.UI.Button.ButtonClickedEvent.New() end

--- Sets its canvas's scale factor: constant, or so the reference resolution (by default the 1280 × 720 design) fits the screen, matching width (0), height (1) or a blend.
---@class PivraEngine.UI.CanvasScaler : PivraEngine.MonoBehaviour
---@field matchWidthOrHeight number
---@field referencePixelsPerUnit number
---@field referenceResolution PivraEngine.Vector2
---@field scaleFactor number
---@field screenMatchMode integer
---@field uiScaleMode integer
PivraEngine.UI.CanvasScaler = {}

--- Makes a new object.
---@return PivraEngine.UI.CanvasScaler
function PivraEngine.UI.CanvasScaler.New() end

--- The scale factor for a screen of that size.
---@param width number
---@param height number
---@return number
function PivraEngine.UI.CanvasScaler:ScaleFor(width, height) end

--- The tints a selectable shows its state with (multiplied into its target graphic's render colour).
---@class PivraEngine.UI.ColorBlock
---@field colorMultiplier number
---@field defaultColorBlock PivraEngine.UI.ColorBlock # static, read-only
---@field disabledColor PivraEngine.Color
---@field fadeDuration number
---@field highlightedColor PivraEngine.Color
---@field normalColor PivraEngine.Color
---@field pressedColor PivraEngine.Color
---@field selectedColor PivraEngine.Color
PivraEngine.UI.ColorBlock = {}

--- The all-zero value.
---@return PivraEngine.UI.ColorBlock
function PivraEngine.UI.ColorBlock.New() end

--- Sizes its object to the preferred size of its layout group or text.
---@class PivraEngine.UI.ContentSizeFitter : PivraEngine.MonoBehaviour
---@field horizontalFit integer
---@field verticalFit integer
PivraEngine.UI.ContentSizeFitter = {}

--- Makes a new object.
---@return PivraEngine.UI.ContentSizeFitter
function PivraEngine.UI.ContentSizeFitter.New() end

function PivraEngine.UI.ContentSizeFitter:SetLayoutHorizontal() end

function PivraEngine.UI.ContentSizeFitter:SetLayoutVertical() end

--- A list of listeners called in the order added; a listener that throws is logged and the rest still run.
---@class PivraEngine.UI.EngineEvent
---@field listenerCount integer # read-only
PivraEngine.UI.EngineEvent = {}

--- Makes a new object.
---@return PivraEngine.UI.EngineEvent
function PivraEngine.UI.EngineEvent.New() end

---@param call fun()
function PivraEngine.UI.EngineEvent:AddListener(call) end

function PivraEngine.UI.EngineEvent:Invoke() end

function PivraEngine.UI.EngineEvent:RemoveAllListeners() end

---@param call fun()
function PivraEngine.UI.EngineEvent:RemoveListener(call) end

--- Base of everything drawn on a canvas. It builds a mesh (position, colour, uv0, uv1 per vertex) in its rectangle's units whenever its content or size changes, and is drawn with its material, tinted by its own `color` (baked into the vertices) times its canvas renderer's render colour and alpha (the cross-fades).
---@class PivraEngine.UI.Graphic : PivraEngine.MonoBehaviour
---@field canvas PivraEngine.Canvas # read-only
---@field canvasRenderer PivraEngine.CanvasRenderer # read-only
---@field color PivraEngine.Color
---@field defaultGraphicMaterial PivraEngine.Material # static, read-only; The material UI graphics draw with unless given one.
---@field defaultMaterial PivraEngine.Material # read-only
---@field depth integer # read-only; The position of this graphic in its canvas's drawing order (-1 when not drawn).
---@field mainTexture PivraEngine.Texture # read-only; The texture the mesh samples; none draws with plain white.
---@field material PivraEngine.Material
---@field raycastTarget boolean
---@field rectTransform PivraEngine.RectTransform # read-only
PivraEngine.UI.Graphic = {}

--- Fades the render alpha towards `alpha`.
---@param alpha number
---@param duration number
---@param ignoreTimeScale boolean
function PivraEngine.UI.Graphic:CrossFadeAlpha(alpha, duration, ignoreTimeScale) end

--- Fades the render colour towards `targetColor`.
---@overload fun(self: PivraEngine.UI.Graphic, targetColor: PivraEngine.Color, duration: number, ignoreTimeScale: boolean, useAlpha: boolean, useRGB: boolean)
---@param targetColor PivraEngine.Color
---@param duration number
---@param ignoreTimeScale boolean
---@param useAlpha boolean
function PivraEngine.UI.Graphic:CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha) end

---@return PivraEngine.Rect
function PivraEngine.UI.Graphic:GetPixelAdjustedRect() end

--- Whether a pointer at `sp` may hit this graphic, given its filters (masks, custom filters).
---@param sp PivraEngine.Vector2
---@param eventCamera PivraEngine.Camera
---@return boolean
function PivraEngine.UI.Graphic:Raycast(sp, eventCamera) end

--- Builds the mesh now.
function PivraEngine.UI.Graphic:Rebuild() end

function PivraEngine.UI.Graphic:SetAllDirty() end

function PivraEngine.UI.Graphic:SetLayoutDirty() end

function PivraEngine.UI.Graphic:SetMaterialDirty() end

function PivraEngine.UI.Graphic:SetVerticesDirty() end

---@class PivraEngine.UI.HorizontalLayoutGroup : PivraEngine.UI.HorizontalOrVerticalLayoutGroup
PivraEngine.UI.HorizontalLayoutGroup = {}

--- Makes a new object.
---@return PivraEngine.UI.HorizontalLayoutGroup
function PivraEngine.UI.HorizontalLayoutGroup.New() end

--- Places the active children of its object in a row (horizontal) or column (vertical): padding, spacing between children, and the block aligned by `childAlignment` (0 upper left … 8 lower right). Children keep their own size unless the group controls it (then they get their preferred size, stretched over free space when forced to expand).
---@class PivraEngine.UI.HorizontalOrVerticalLayoutGroup : PivraEngine.MonoBehaviour
---@field childAlignment PivraEngine.TextAnchor
---@field childControlHeight boolean
---@field childControlWidth boolean
---@field childForceExpandHeight boolean
---@field childForceExpandWidth boolean
---@field padding PivraEngine.UI.RectOffset
---@field preferredHeight number # read-only
---@field preferredWidth number # read-only
---@field rectTransform PivraEngine.RectTransform # read-only
---@field reverseArrangement boolean
---@field spacing number
PivraEngine.UI.HorizontalOrVerticalLayoutGroup = {}

function PivraEngine.UI.HorizontalOrVerticalLayoutGroup:SetLayoutHorizontal() end

function PivraEngine.UI.HorizontalOrVerticalLayoutGroup:SetLayoutVertical() end

--- Shows a sprite (or plain colour without one): stretched over the rectangle (simple), with its borders kept and the middle stretched (sliced), or partly filled horizontally, vertically or radially from an origin (filled).
---@class PivraEngine.UI.Image : PivraEngine.UI.MaskableGraphic
---@field fillAmount number
---@field fillCenter boolean
---@field fillClockwise boolean
---@field fillMethod integer
---@field fillOrigin integer
---@field hasBorder boolean # read-only
---@field overrideSprite PivraEngine.Sprite
---@field pixelsPerUnit number # read-only; Sprite pixels per canvas unit.
---@field preserveAspect boolean
---@field sprite PivraEngine.Sprite
---@field type integer
PivraEngine.UI.Image = {}

--- Makes a new object.
---@return PivraEngine.UI.Image
function PivraEngine.UI.Image.New() end

--- Sizes the rectangle to the sprite's pixel size.
function PivraEngine.UI.Image:SetNativeSize() end

--- A one-line or multi-line text box. Clicking it focuses it and puts the caret at the clicked character; dragging selects. While focused it takes typed text, Backspace, Delete, the arrow keys (Shift extends the selection), Home, End, Ctrl+A, and Return (ends editing of a one-line field) and Escape. Its text shows in `textComponent`, the `placeholder` while empty.
---@class PivraEngine.UI.InputField : PivraEngine.UI.Selectable
---@field asteriskChar integer
---@field caretBlinkRate number
---@field caretColor PivraEngine.Color
---@field caretPosition integer
---@field caretWidth integer
---@field characterLimit integer
---@field contentType integer
---@field isFocused boolean # read-only
---@field lineType integer
---@field multiLine boolean # read-only
---@field onEndEdit userdata # PivraEngine.UI.InputField.SubmitEvent
---@field onValueChanged userdata # PivraEngine.UI.InputField.OnChangeEvent
---@field placeholder PivraEngine.UI.Graphic
---@field readOnly boolean
---@field selectionAnchorPosition integer
---@field selectionColor PivraEngine.Color
---@field selectionFocusPosition integer
---@field text string
---@field textComponent PivraEngine.UI.Text
PivraEngine.UI.InputField = {}

--- Makes a new object.
---@return PivraEngine.UI.InputField
function PivraEngine.UI.InputField.New() end

function PivraEngine.UI.InputField:ActivateInputField() end

function PivraEngine.UI.InputField:DeactivateInputField() end

---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.InputField:OnBeginDrag(eventData) end

---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.InputField:OnDrag(eventData) end

---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.InputField:OnPointerClick(eventData) end

---@param eventData PivraEngine.EventSystems.BaseEventData
function PivraEngine.UI.InputField:OnUpdateSelected(eventData) end

---@param value string
function PivraEngine.UI.InputField:SetTextWithoutNotify(value) end

--- Overrides the sizes a layout group gives its object, or keeps it out of the layout.
---@class PivraEngine.UI.LayoutElement : PivraEngine.MonoBehaviour
---@field flexibleHeight number
---@field flexibleWidth number
---@field ignoreLayout boolean
---@field preferredHeight number
---@field preferredWidth number
PivraEngine.UI.LayoutElement = {}

--- Makes a new object.
---@return PivraEngine.UI.LayoutElement
function PivraEngine.UI.LayoutElement.New() end

--- A graphic that rectangular masks above it clip.
---@class PivraEngine.UI.MaskableGraphic : PivraEngine.UI.Graphic
---@field maskable boolean
PivraEngine.UI.MaskableGraphic = {}

--- Shows a texture (or a part of it given by `uvRect`) over the rectangle.
---@class PivraEngine.UI.RawImage : PivraEngine.UI.MaskableGraphic
---@field texture PivraEngine.Texture
---@field uvRect PivraEngine.Rect
PivraEngine.UI.RawImage = {}

--- Makes a new object.
---@return PivraEngine.UI.RawImage
function PivraEngine.UI.RawImage.New() end

--- Clips the UI graphics below it to its rectangle (drawing and pointer hits).
---@class PivraEngine.UI.RectMask2D : PivraEngine.MonoBehaviour
---@field rectTransform PivraEngine.RectTransform # read-only
PivraEngine.UI.RectMask2D = {}

--- Makes a new object.
---@return PivraEngine.UI.RectMask2D
function PivraEngine.UI.RectMask2D.New() end

--- Space kept free inside an element's edges.
---@class PivraEngine.UI.RectOffset
---@field bottom integer
---@field horizontal integer # read-only
---@field left integer
---@field right integer
---@field top integer
---@field vertical integer # read-only
PivraEngine.UI.RectOffset = {}

--- Makes a new object.
---@overload fun(left: integer, right: integer, top: integer, bottom: integer): PivraEngine.UI.RectOffset
---@return PivraEngine.UI.RectOffset
function PivraEngine.UI.RectOffset.New() end

--- A scroll view: its `content` moves inside the `viewport` (which clips it when it carries a `RectMask2D`) by dragging, by the mouse wheel and through linked scroll bars; clamped or elastic at the edges, with inertia after a drag. Normalized positions run from 0 (left, bottom) to 1 (right, top).
---@class PivraEngine.UI.ScrollRect : PivraEngine.MonoBehaviour
---@field content PivraEngine.RectTransform
---@field decelerationRate number
---@field elasticity number
---@field horizontal boolean
---@field horizontalNormalizedPosition number
---@field horizontalScrollbar PivraEngine.UI.Scrollbar
---@field inertia boolean
---@field movementType integer
---@field normalizedPosition PivraEngine.Vector2
---@field onValueChanged userdata # PivraEngine.UI.ScrollRect.ScrollRectEvent
---@field scrollSensitivity number
---@field velocity PivraEngine.Vector2
---@field vertical boolean
---@field verticalNormalizedPosition number
---@field verticalScrollbar PivraEngine.UI.Scrollbar
---@field viewport PivraEngine.RectTransform
PivraEngine.UI.ScrollRect = {}

--- Makes a new object.
---@return PivraEngine.UI.ScrollRect
function PivraEngine.UI.ScrollRect.New() end

---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.ScrollRect:OnBeginDrag(eventData) end

---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.ScrollRect:OnDrag(eventData) end

---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.ScrollRect:OnEndDrag(eventData) end

---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.ScrollRect:OnInitializePotentialDrag(eventData) end

---@param data PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.ScrollRect:OnScroll(data) end

function PivraEngine.UI.ScrollRect:StopMovement() end

--- A bar with a handle that is `size` of its length, placed by `value` (0 to 1); dragging the handle or pressing the bar moves it.
---@class PivraEngine.UI.Scrollbar : PivraEngine.UI.Selectable
---@field direction integer
---@field handleRect PivraEngine.RectTransform
---@field numberOfSteps integer
---@field onValueChanged userdata # PivraEngine.UI.Scrollbar.ScrollEvent
---@field size number
---@field value number
PivraEngine.UI.Scrollbar = {}

--- Makes a new object.
---@return PivraEngine.UI.Scrollbar
function PivraEngine.UI.Scrollbar.New() end

---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Scrollbar:OnBeginDrag(eventData) end

---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Scrollbar:OnDrag(eventData) end

---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Scrollbar:OnInitializePotentialDrag(eventData) end

---@param input number
function PivraEngine.UI.Scrollbar:SetValueWithoutNotify(input) end

--- Base of the controls a pointer works (button, toggle, slider, scroll bar, input field): it is normal, highlighted (pointer over it), pressed, selected or disabled (not interactable, or inside a canvas group that is not), and tints its target graphic to match.
---@class PivraEngine.UI.Selectable : PivraEngine.MonoBehaviour
---@field colors PivraEngine.UI.ColorBlock
---@field image PivraEngine.UI.Image
---@field interactable boolean
---@field targetGraphic PivraEngine.UI.Graphic
---@field transition integer
PivraEngine.UI.Selectable = {}

--- Makes a new object.
---@return PivraEngine.UI.Selectable
function PivraEngine.UI.Selectable.New() end

---@return boolean
function PivraEngine.UI.Selectable:IsActive() end

--- Interactable, and not inside a canvas group that switches interaction off.
---@return boolean
function PivraEngine.UI.Selectable:IsInteractable() end

---@param eventData PivraEngine.EventSystems.BaseEventData
function PivraEngine.UI.Selectable:OnDeselect(eventData) end

---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Selectable:OnPointerDown(eventData) end

---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Selectable:OnPointerEnter(eventData) end

---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Selectable:OnPointerExit(eventData) end

---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Selectable:OnPointerUp(eventData) end

---@param eventData PivraEngine.EventSystems.BaseEventData
function PivraEngine.UI.Selectable:OnSelect(eventData) end

function PivraEngine.UI.Selectable:Select() end

--- A value between `minValue` and `maxValue` set by pressing or dragging along it; its fill rectangle stretches to the value and its handle sits at it.
---@class PivraEngine.UI.Slider : PivraEngine.UI.Selectable
---@field direction integer
---@field fillRect PivraEngine.RectTransform
---@field handleRect PivraEngine.RectTransform
---@field maxValue number
---@field minValue number
---@field normalizedValue number
---@field onValueChanged userdata # PivraEngine.UI.Slider.SliderEvent
---@field value number
---@field wholeNumbers boolean
PivraEngine.UI.Slider = {}

--- Makes a new object.
---@return PivraEngine.UI.Slider
function PivraEngine.UI.Slider.New() end

---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Slider:OnDrag(eventData) end

---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Slider:OnInitializePotentialDrag(eventData) end

---@param input number
function PivraEngine.UI.Slider:SetValueWithoutNotify(input) end

--- A UI text: the generator lays out `text` in its rectangle at the canvas's pixel scale, and the mesh is the generator's character quads (the trailing quad left out).
---@class PivraEngine.UI.Text : PivraEngine.UI.MaskableGraphic
---@field alignByGeometry boolean
---@field alignment PivraEngine.TextAnchor
---@field cachedTextGenerator userdata # read-only, PivraEngine.TextGenerator
---@field cachedTextGeneratorForLayout userdata # read-only, PivraEngine.TextGenerator
---@field font PivraEngine.Font
---@field fontSize integer
---@field fontStyle PivraEngine.FontStyle
---@field horizontalOverflow PivraEngine.HorizontalWrapMode
---@field lineSpacing number
---@field pixelsPerUnit number # read-only; Pixels per unit the text is rasterised at: its canvas's scale factor.
---@field preferredHeight number # read-only
---@field preferredWidth number # read-only
---@field resizeTextForBestFit boolean
---@field resizeTextMaxSize integer
---@field resizeTextMinSize integer
---@field supportRichText boolean
---@field text string
---@field verticalOverflow PivraEngine.VerticalWrapMode
PivraEngine.UI.Text = {}

--- Makes a new object.
---@return PivraEngine.UI.Text
function PivraEngine.UI.Text.New() end

---@param extents PivraEngine.Vector2
---@return userdata # PivraEngine.TextGenerationSettings
function PivraEngine.UI.Text:GetGenerationSettings(extents) end

--- The point of a rectangle (as fractions) that an alignment lines text up against.
---@param anchor PivraEngine.TextAnchor
---@return PivraEngine.Vector2
function PivraEngine.UI.Text.GetTextAnchorPivot(anchor) end

--- An on/off switch: a click flips `isOn`; its `graphic` (the check mark) shows while on.
---@class PivraEngine.UI.Toggle : PivraEngine.UI.Selectable
---@field graphic PivraEngine.UI.Graphic
---@field group PivraEngine.UI.ToggleGroup
---@field isOn boolean
---@field onValueChanged userdata # PivraEngine.UI.Toggle.ToggleEvent
PivraEngine.UI.Toggle = {}

--- Makes a new object.
---@return PivraEngine.UI.Toggle
function PivraEngine.UI.Toggle.New() end

---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Toggle:OnPointerClick(eventData) end

---@param value boolean
function PivraEngine.UI.Toggle:SetIsOnWithoutNotify(value) end

--- Keeps at most one of its toggles on.
---@class PivraEngine.UI.ToggleGroup : PivraEngine.MonoBehaviour
---@field allowSwitchOff boolean
PivraEngine.UI.ToggleGroup = {}

--- Makes a new object.
---@return PivraEngine.UI.ToggleGroup
function PivraEngine.UI.ToggleGroup.New() end

---@return boolean
function PivraEngine.UI.ToggleGroup:AnyTogglesOn() end

---@class PivraEngine.UI.VerticalLayoutGroup : PivraEngine.UI.HorizontalOrVerticalLayoutGroup
PivraEngine.UI.VerticalLayoutGroup = {}

--- Makes a new object.
---@return PivraEngine.UI.VerticalLayoutGroup
function PivraEngine.UI.VerticalLayoutGroup.New() end
