---@meta
-- PivraEngine.UI: written by `Pivra --write-api` from the program's export list; edit the exports, not this file.

PivraEngine = PivraEngine or {}
PivraEngine.UI = PivraEngine.UI or {}

---@class PivraEngine.UI.Button : PivraEngine.UI.Selectable
---@field onClick PivraEngine.UI.Button.ButtonClickedEvent
PivraEngine.UI.Button = {}

---@return PivraEngine.UI.Button
function PivraEngine.UI.Button.New() end

---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Button:OnPointerClick(eventData) end

---@class PivraEngine.UI.Button.ButtonClickedEvent : PivraEngine.UI.EngineEvent
PivraEngine.UI.Button.ButtonClickedEvent = {}

---@return PivraEngine.UI.Button.ButtonClickedEvent
function PivraEngine.UI.Button.ButtonClickedEvent.New() end

---@class PivraEngine.UI.CanvasScaler : PivraEngine.MonoBehaviour
---@field matchWidthOrHeight number
---@field referencePixelsPerUnit number
---@field referenceResolution PivraEngine.Vector2
---@field scaleFactor number
---@field screenMatchMode integer
---@field uiScaleMode integer
PivraEngine.UI.CanvasScaler = {}

---@return PivraEngine.UI.CanvasScaler
function PivraEngine.UI.CanvasScaler.New() end

---@param width number
---@param height number
---@return number
function PivraEngine.UI.CanvasScaler:ScaleFor(width, height) end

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

---@return PivraEngine.UI.ColorBlock
function PivraEngine.UI.ColorBlock.New() end

---@class PivraEngine.UI.ContentSizeFitter : PivraEngine.MonoBehaviour
---@field horizontalFit integer
---@field verticalFit integer
PivraEngine.UI.ContentSizeFitter = {}

---@return PivraEngine.UI.ContentSizeFitter
function PivraEngine.UI.ContentSizeFitter.New() end

function PivraEngine.UI.ContentSizeFitter:SetLayoutHorizontal() end

function PivraEngine.UI.ContentSizeFitter:SetLayoutVertical() end

---@class PivraEngine.UI.EngineEvent
---@field listenerCount integer # read-only
PivraEngine.UI.EngineEvent = {}

---@return PivraEngine.UI.EngineEvent
function PivraEngine.UI.EngineEvent.New() end

---@param call fun()
function PivraEngine.UI.EngineEvent:AddListener(call) end

function PivraEngine.UI.EngineEvent:Invoke() end

function PivraEngine.UI.EngineEvent:RemoveAllListeners() end

---@param call fun()
function PivraEngine.UI.EngineEvent:RemoveListener(call) end

---@class PivraEngine.UI.Graphic : PivraEngine.MonoBehaviour
---@field canvas PivraEngine.Canvas # read-only
---@field canvasRenderer PivraEngine.CanvasRenderer # read-only
---@field color PivraEngine.Color
---@field defaultGraphicMaterial PivraEngine.Material # static, read-only
---@field defaultMaterial PivraEngine.Material # read-only
---@field depth integer # read-only
---@field mainTexture PivraEngine.Texture # read-only
---@field material PivraEngine.Material
---@field raycastTarget boolean
---@field rectTransform PivraEngine.RectTransform # read-only
PivraEngine.UI.Graphic = {}

---@param alpha number
---@param duration number
---@param ignoreTimeScale boolean
function PivraEngine.UI.Graphic:CrossFadeAlpha(alpha, duration, ignoreTimeScale) end

---@overload fun(self: PivraEngine.UI.Graphic, targetColor: PivraEngine.Color, duration: number, ignoreTimeScale: boolean, useAlpha: boolean, useRGB: boolean)
---@param targetColor PivraEngine.Color
---@param duration number
---@param ignoreTimeScale boolean
---@param useAlpha boolean
function PivraEngine.UI.Graphic:CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha) end

---@return PivraEngine.Rect
function PivraEngine.UI.Graphic:GetPixelAdjustedRect() end

---@param sp PivraEngine.Vector2
---@param eventCamera PivraEngine.Camera
---@return boolean
function PivraEngine.UI.Graphic:Raycast(sp, eventCamera) end

function PivraEngine.UI.Graphic:Rebuild() end

function PivraEngine.UI.Graphic:SetAllDirty() end

function PivraEngine.UI.Graphic:SetLayoutDirty() end

function PivraEngine.UI.Graphic:SetMaterialDirty() end

function PivraEngine.UI.Graphic:SetVerticesDirty() end

---@class PivraEngine.UI.HorizontalLayoutGroup : PivraEngine.UI.HorizontalOrVerticalLayoutGroup
PivraEngine.UI.HorizontalLayoutGroup = {}

---@return PivraEngine.UI.HorizontalLayoutGroup
function PivraEngine.UI.HorizontalLayoutGroup.New() end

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

---@class PivraEngine.UI.Image : PivraEngine.UI.MaskableGraphic
---@field fillAmount number
---@field fillCenter boolean
---@field fillClockwise boolean
---@field fillMethod integer
---@field fillOrigin integer
---@field hasBorder boolean # read-only
---@field overrideSprite PivraEngine.Sprite
---@field pixelsPerUnit number # read-only
---@field preserveAspect boolean
---@field sprite PivraEngine.Sprite
---@field type integer
PivraEngine.UI.Image = {}

---@return PivraEngine.UI.Image
function PivraEngine.UI.Image.New() end

function PivraEngine.UI.Image:SetNativeSize() end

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

---@class PivraEngine.UI.LayoutElement : PivraEngine.MonoBehaviour
---@field flexibleHeight number
---@field flexibleWidth number
---@field ignoreLayout boolean
---@field preferredHeight number
---@field preferredWidth number
PivraEngine.UI.LayoutElement = {}

---@return PivraEngine.UI.LayoutElement
function PivraEngine.UI.LayoutElement.New() end

---@class PivraEngine.UI.MaskableGraphic : PivraEngine.UI.Graphic
---@field maskable boolean
PivraEngine.UI.MaskableGraphic = {}

---@class PivraEngine.UI.RawImage : PivraEngine.UI.MaskableGraphic
---@field texture PivraEngine.Texture
---@field uvRect PivraEngine.Rect
PivraEngine.UI.RawImage = {}

---@return PivraEngine.UI.RawImage
function PivraEngine.UI.RawImage.New() end

---@class PivraEngine.UI.RectMask2D : PivraEngine.MonoBehaviour
---@field rectTransform PivraEngine.RectTransform # read-only
PivraEngine.UI.RectMask2D = {}

---@return PivraEngine.UI.RectMask2D
function PivraEngine.UI.RectMask2D.New() end

---@class PivraEngine.UI.RectOffset
---@field bottom integer
---@field horizontal integer # read-only
---@field left integer
---@field right integer
---@field top integer
---@field vertical integer # read-only
PivraEngine.UI.RectOffset = {}

---@overload fun(left: integer, right: integer, top: integer, bottom: integer): PivraEngine.UI.RectOffset
---@return PivraEngine.UI.RectOffset
function PivraEngine.UI.RectOffset.New() end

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

---@class PivraEngine.UI.Scrollbar : PivraEngine.UI.Selectable
---@field direction integer
---@field handleRect PivraEngine.RectTransform
---@field numberOfSteps integer
---@field onValueChanged userdata # PivraEngine.UI.Scrollbar.ScrollEvent
---@field size number
---@field value number
PivraEngine.UI.Scrollbar = {}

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

---@class PivraEngine.UI.Selectable : PivraEngine.MonoBehaviour
---@field colors PivraEngine.UI.ColorBlock
---@field image PivraEngine.UI.Image
---@field interactable boolean
---@field targetGraphic PivraEngine.UI.Graphic
---@field transition integer
PivraEngine.UI.Selectable = {}

---@return PivraEngine.UI.Selectable
function PivraEngine.UI.Selectable.New() end

---@return boolean
function PivraEngine.UI.Selectable:IsActive() end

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

---@return PivraEngine.UI.Slider
function PivraEngine.UI.Slider.New() end

---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Slider:OnDrag(eventData) end

---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Slider:OnInitializePotentialDrag(eventData) end

---@param input number
function PivraEngine.UI.Slider:SetValueWithoutNotify(input) end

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
---@field pixelsPerUnit number # read-only
---@field preferredHeight number # read-only
---@field preferredWidth number # read-only
---@field resizeTextForBestFit boolean
---@field resizeTextMaxSize integer
---@field resizeTextMinSize integer
---@field supportRichText boolean
---@field text string
---@field verticalOverflow PivraEngine.VerticalWrapMode
PivraEngine.UI.Text = {}

---@return PivraEngine.UI.Text
function PivraEngine.UI.Text.New() end

---@param extents PivraEngine.Vector2
---@return userdata # PivraEngine.TextGenerationSettings
function PivraEngine.UI.Text:GetGenerationSettings(extents) end

---@param anchor PivraEngine.TextAnchor
---@return PivraEngine.Vector2
function PivraEngine.UI.Text.GetTextAnchorPivot(anchor) end

---@class PivraEngine.UI.Toggle : PivraEngine.UI.Selectable
---@field graphic PivraEngine.UI.Graphic
---@field group PivraEngine.UI.ToggleGroup
---@field isOn boolean
---@field onValueChanged userdata # PivraEngine.UI.Toggle.ToggleEvent
PivraEngine.UI.Toggle = {}

---@return PivraEngine.UI.Toggle
function PivraEngine.UI.Toggle.New() end

---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Toggle:OnPointerClick(eventData) end

---@param value boolean
function PivraEngine.UI.Toggle:SetIsOnWithoutNotify(value) end

---@class PivraEngine.UI.ToggleGroup : PivraEngine.MonoBehaviour
---@field allowSwitchOff boolean
PivraEngine.UI.ToggleGroup = {}

---@return PivraEngine.UI.ToggleGroup
function PivraEngine.UI.ToggleGroup.New() end

---@return boolean
function PivraEngine.UI.ToggleGroup:AnyTogglesOn() end

---@class PivraEngine.UI.VerticalLayoutGroup : PivraEngine.UI.HorizontalOrVerticalLayoutGroup
PivraEngine.UI.VerticalLayoutGroup = {}

---@return PivraEngine.UI.VerticalLayoutGroup
function PivraEngine.UI.VerticalLayoutGroup.New() end
