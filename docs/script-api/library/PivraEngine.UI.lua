---@meta
-- PivraEngine.UI: written by `Pivra --write-api` from the program's export list; edit the exports, not this file.

PivraEngine = PivraEngine or {}
PivraEngine.UI = PivraEngine.UI or {}

--- A push button: clicking it while interactable calls `onClick`.
---@class PivraEngine.UI.Button : PivraEngine.UI.Selectable
---@field onClick PivraEngine.UI.Button.ButtonClickedEvent # Raised on every left click while the button is active and interactable; its listeners run in the order they were added.
PivraEngine.UI.Button = {}

--- Makes a new object.
---@return PivraEngine.UI.Button
function PivraEngine.UI.Button.New() end

--- Handles a click: raises `onClick` for the left button while the button is active and interactable. The event system calls it; calling it from a script clicks the button.
---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Button:OnPointerClick(eventData) end

--- The event a button raises on a click; add script functions with AddListener.
---@class PivraEngine.UI.Button.ButtonClickedEvent : PivraEngine.UI.EngineEvent
PivraEngine.UI.Button.ButtonClickedEvent = {}

--- Makes a new object.
---@return PivraEngine.UI.Button.ButtonClickedEvent
function PivraEngine.UI.Button.ButtonClickedEvent.New() end

--- Sets its canvas's scale factor: constant, or so the reference resolution (by default the 1280 × 720 design) fits the screen, matching width (0), height (1) or a blend.
---@class PivraEngine.UI.CanvasScaler : PivraEngine.MonoBehaviour
---@field matchWidthOrHeight number # With MatchWidthOrHeight: 0 fits the width, 1 the height, values between blend the two logarithmically (clamped to 0..1; 0 unless set).
---@field referencePixelsPerUnit number # Sprite pixels per canvas unit for images at their native size, handed to the canvas every frame (100 unless set).
---@field referenceResolution PivraEngine.Vector2 # The design resolution in canvas units that is fitted to the screen ((1280, 720) unless set); a 0 side counts as a ratio of 1 on that side.
---@field scaleFactor number # The scale factor used with ConstantPixelSize and ConstantPhysicalSize (1 unless set).
---@field screenMatchMode integer # How the width and height ratios are combined: MatchWidthOrHeight (the default) blends them by matchWidthOrHeight; Expand takes the smaller ratio (all of the design shows); Shrink the larger (the design fills the screen, its edges may be cut).
---@field uiScaleMode integer # How the scale factor is chosen: ScaleWithScreenSize (the default) fits the reference resolution to the screen; ConstantPixelSize and ConstantPhysicalSize both use `scaleFactor` as it is.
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
---@field colorMultiplier number # The factor every tint is multiplied by (1 by default; values above 1 brighten).
---@field defaultColorBlock PivraEngine.UI.ColorBlock # static, read-only; The tints every selectable starts with: normal white, highlighted and selected 96 % grey, pressed 78 % grey, disabled 78 % grey at half alpha, multiplier 1, fade 0.1 s.
---@field disabledColor PivraEngine.Color # The tint while it is not interactable (half transparent grey by default).
---@field fadeDuration number # Seconds of unscaled time a change of tint takes (0.1 by default; 0 changes at once).
---@field highlightedColor PivraEngine.Color # The tint while the pointer is over it.
---@field normalColor PivraEngine.Color # The tint while nothing happens to it (white unless set).
---@field pressedColor PivraEngine.Color # The tint while it is held down.
---@field selectedColor PivraEngine.Color # The tint while it is the selected object (after a press, until something else is selected).
PivraEngine.UI.ColorBlock = {}

--- The all-zero value.
---@return PivraEngine.UI.ColorBlock
function PivraEngine.UI.ColorBlock.New() end

--- Sizes its object to the preferred size of its layout group or text.
---@class PivraEngine.UI.ContentSizeFitter : PivraEngine.MonoBehaviour
---@field horizontalFit integer # Unconstrained (the default) leaves the width; MinSize and PreferredSize both set it to the preferred width of the layout group or text on the object.
---@field verticalFit integer # Unconstrained (the default) leaves the height; MinSize and PreferredSize both set it to the preferred height of the layout group or text on the object.
PivraEngine.UI.ContentSizeFitter = {}

--- Makes a new object.
---@return PivraEngine.UI.ContentSizeFitter
function PivraEngine.UI.ContentSizeFitter.New() end

--- Fits the width now; the canvas update does this every frame, before the object's layout group runs.
function PivraEngine.UI.ContentSizeFitter:SetLayoutHorizontal() end

--- Fits the height now; the canvas update does this every frame.
function PivraEngine.UI.ContentSizeFitter:SetLayoutVertical() end

--- A list of listeners called in the order added; a listener that throws is logged and the rest still run.
---@class PivraEngine.UI.EngineEvent
---@field listenerCount integer # read-only; How many listeners are added.
PivraEngine.UI.EngineEvent = {}

--- Makes a new object.
---@return PivraEngine.UI.EngineEvent
function PivraEngine.UI.EngineEvent.New() end

--- Adds a function to call on `Invoke`, after those already added; the same function can be added twice and then runs twice.
--- Error (ArgumentNullException): `call` is nil.
---@param call fun()
function PivraEngine.UI.EngineEvent:AddListener(call) end

--- Calls every listener in the order added; one that fails is logged and the rest still run. Listeners added or removed meanwhile take effect on the next Invoke.
function PivraEngine.UI.EngineEvent:Invoke() end

--- Removes every listener.
function PivraEngine.UI.EngineEvent:RemoveAllListeners() end

--- Removes the first listener equal to `call` (the same callable value that was added; a callable made anew from the same script function is another value); nothing when there is none.
---@param call fun()
function PivraEngine.UI.EngineEvent:RemoveListener(call) end

--- Base of everything drawn on a canvas. It builds a mesh (position, colour, uv0, uv1 per vertex) in its rectangle's units whenever its content or size changes, and is drawn with its material, tinted by its own `color` (baked into the vertices) times its canvas renderer's render colour and alpha (the cross-fades).
---@class PivraEngine.UI.Graphic : PivraEngine.MonoBehaviour
---@field canvas PivraEngine.Canvas # read-only; The nearest Canvas on its object or above it; nil when it is not under a canvas (then it is not drawn).
---@field canvasRenderer PivraEngine.CanvasRenderer # read-only; The CanvasRenderer on its object holding its mesh and render colour, added when missing.
---@field color PivraEngine.Color # The graphic's own colour, baked into its mesh's vertices (setting a different value rebuilds the mesh); the canvas renderer's render colour and alpha multiply it.
---@field defaultGraphicMaterial PivraEngine.Material # static, read-only; The material UI graphics draw with unless given one.
---@field defaultMaterial PivraEngine.Material # read-only; The material it draws with when none is set: the shared "Default UI Material" of the "UI/Default" shader.
---@field depth integer # read-only; The position of this graphic in its canvas's drawing order (-1 when not drawn).
---@field mainTexture PivraEngine.Texture # read-only; The texture the mesh samples; none draws with plain white.
---@field material PivraEngine.Material # The material it draws with; `defaultMaterial` unless set (nil goes back to it).
---@field raycastTarget boolean # Whether pointer raycasts can hit this graphic.
---@field rectTransform PivraEngine.RectTransform # read-only; Its RectTransform, put in place of a plain Transform when the object has none.
PivraEngine.UI.Graphic = {}

--- Fades the render alpha towards `alpha`.
---@param alpha number
---@param duration number
---@param ignoreTimeScale boolean
function PivraEngine.UI.Graphic:CrossFadeAlpha(alpha, duration, ignoreTimeScale) end

--- Fades the render colour towards `targetColor`.
--- With (targetColor, duration, ignoreTimeScale, useAlpha, useRGB): Fades the render colour (not `color`) towards `targetColor`, without rebuilding the mesh; a later fade replaces a running one.
---@overload fun(self: PivraEngine.UI.Graphic, targetColor: PivraEngine.Color, duration: number, ignoreTimeScale: boolean, useAlpha: boolean, useRGB: boolean)
---@param targetColor PivraEngine.Color
---@param duration number
---@param ignoreTimeScale boolean
---@param useAlpha boolean
function PivraEngine.UI.Graphic:CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha) end

--- Its rectangle in its own units, as rectTransform.rect (no snapping to pixels here).
---@return PivraEngine.Rect
function PivraEngine.UI.Graphic:GetPixelAdjustedRect() end

--- Whether a pointer at `sp` may hit this graphic, given its filters (masks, custom filters).
---@param sp PivraEngine.Vector2
---@param eventCamera PivraEngine.Camera
---@return boolean
function PivraEngine.UI.Graphic:Raycast(sp, eventCamera) end

--- Builds the mesh now.
function PivraEngine.UI.Graphic:Rebuild() end

--- Marks the mesh and the layout for rebuilding at the next canvas update.
function PivraEngine.UI.Graphic:SetAllDirty() end

--- Marks the layout for recomputing; layouts are recomputed every canvas update anyway, so the base graphic does nothing.
function PivraEngine.UI.Graphic:SetLayoutDirty() end

--- Does nothing: a graphic's material is read every time it is drawn.
function PivraEngine.UI.Graphic:SetMaterialDirty() end

--- Marks the mesh for rebuilding at the next canvas update.
function PivraEngine.UI.Graphic:SetVerticesDirty() end

--- Places the active children of its object side by side from the left, in sibling order.
---@class PivraEngine.UI.HorizontalLayoutGroup : PivraEngine.UI.HorizontalOrVerticalLayoutGroup
PivraEngine.UI.HorizontalLayoutGroup = {}

--- Makes a new object.
---@return PivraEngine.UI.HorizontalLayoutGroup
function PivraEngine.UI.HorizontalLayoutGroup.New() end

--- Places the active children of its object in a row (horizontal) or column (vertical): padding, spacing between children, and the block aligned by `childAlignment` (0 upper left … 8 lower right). Children keep their own size unless the group controls it (then they get their preferred size, stretched over free space when forced to expand).
---@class PivraEngine.UI.HorizontalOrVerticalLayoutGroup : PivraEngine.MonoBehaviour
---@field childAlignment PivraEngine.TextAnchor # Where the block of children sits in the free space (UpperLeft unless set).
---@field childControlHeight boolean # Whether the group sets its children's heights to their preferred heights (false unless set: children keep their own).
---@field childControlWidth boolean # Whether the group sets its children's widths to their preferred widths (false unless set: children keep their own).
---@field childForceExpandHeight boolean # Whether children share the free height (true unless set): controlled children grow into it, others are spread over it.
---@field childForceExpandWidth boolean # Whether children share the free width (true unless set): controlled children grow into it, others are spread over it.
---@field padding PivraEngine.UI.RectOffset # Space kept free inside the group's edges; a RectOffset shared with the group, so changing its fields changes the layout.
---@field preferredHeight number # read-only; The height the group would like: its children's heights (with spacing along a column) plus its padding.
---@field preferredWidth number # read-only; The width the group would like: its children's widths (with spacing along a row) plus its padding; a ContentSizeFitter on the group uses it.
---@field rectTransform PivraEngine.RectTransform # read-only; The group's RectTransform, whose rectangle the children are placed in.
---@field reverseArrangement boolean # Whether the children are placed in the reverse of their sibling order (false unless set).
---@field spacing number # Space between neighbouring children along the row or column, in canvas units (0 unless set; negative overlaps them).
PivraEngine.UI.HorizontalOrVerticalLayoutGroup = {}

--- Places its children horizontally now; the canvas update does this every frame, call it only to read positions at once.
function PivraEngine.UI.HorizontalOrVerticalLayoutGroup:SetLayoutHorizontal() end

--- Places its children vertically now; the canvas update does this every frame.
function PivraEngine.UI.HorizontalOrVerticalLayoutGroup:SetLayoutVertical() end

--- Shows a sprite (or plain colour without one): stretched over the rectangle (simple), with its borders kept and the middle stretched (sliced), or partly filled horizontally, vertically or radially from an origin (filled).
---@class PivraEngine.UI.Image : PivraEngine.UI.MaskableGraphic
---@field fillAmount number # With type Filled: how much shows, from 0 (nothing) to 1 (all, the default); values outside are clamped.
---@field fillCenter boolean # With type Sliced: whether the middle part is drawn (true unless set); false leaves a frame.
---@field fillClockwise boolean # With a radial fill: whether the sweep goes clockwise (true unless set).
---@field fillMethod integer # With type Filled: Horizontal, Vertical, or a radial sweep of 90, 180 or 360 degrees (Radial360 unless set).
---@field fillOrigin integer # With type Filled, where the fill starts: Horizontal 0 left, 1 right; Vertical 0 bottom, 1 top; Radial90 the corner it turns about, 0 bottom left, 1 top left, 2 top right, 3 bottom right; Radial180 the edge it turns about, 0 bottom, 1 left, 2 top, 3 right; Radial360 the side it starts at, 0 bottom, 1 right, 2 top, 3 left (0 unless set).
---@field hasBorder boolean # read-only; Whether the shown sprite has borders for sliced drawing.
---@field overrideSprite PivraEngine.Sprite # A sprite shown instead of `sprite` while set; reading it gives the sprite shown (the override, or else the sprite). Set nil to show the sprite again.
---@field pixelsPerUnit number # read-only; Sprite pixels per canvas unit.
---@field preserveAspect boolean # With type Simple and a sprite: whether the sprite keeps its width-to-height ratio, centred in the rectangle (false unless set).
---@field sprite PivraEngine.Sprite # The sprite shown; nil shows a plain rectangle of the image's colour.
---@field type integer # How the sprite covers the rectangle: Simple (stretched, the default), Sliced (borders kept, middle stretched; Tiled draws as Sliced), Filled (partly, by fillMethod and fillAmount). A sprite without borders draws Sliced as Simple.
PivraEngine.UI.Image = {}

--- Makes a new object.
---@return PivraEngine.UI.Image
function PivraEngine.UI.Image.New() end

--- Sizes the rectangle to the sprite's pixel size.
function PivraEngine.UI.Image:SetNativeSize() end

--- A one-line or multi-line text box. Clicking it focuses it and puts the caret at the clicked character; dragging selects. While focused it takes typed text, Backspace, Delete, the arrow keys (Shift extends the selection), Home, End, Ctrl+A, and Return (ends editing of a one-line field) and Escape. Its text shows in `textComponent`, the `placeholder` while empty.
---@class PivraEngine.UI.InputField : PivraEngine.UI.Selectable
---@field asteriskChar integer # The character a Password field shows for each character ('*' unless set).
---@field caretBlinkRate number # Caret blinks per second (0.85 unless set); 0 or less keeps it lit.
---@field caretColor PivraEngine.Color # The caret's colour (dark grey unless set).
---@field caretPosition integer # The caret's place as a character index from 0 (UTF-16 units, not the bytes of a Lua string); setting it clamps to the text and clears the selection.
---@field caretWidth integer # The caret's width in canvas units (1 unless set).
---@field characterLimit integer # The most characters the text may have (0, the default, is no limit); typing stops there and a longer text set is cut. Characters are counted as UTF-16 units, so a character outside the basic plane counts 2.
---@field contentType integer # What typing may enter: Standard (anything), IntegerNumber (digits, and a leading '-' in an empty field), DecimalNumber (digits, '.', that '-'), Alphanumeric (letters and digits), Password (anything, shown as asteriskChar). Only typing is filtered, not text set from a script.
---@field isFocused boolean # read-only; Whether the field is taking typed text now.
---@field lineType integer # SingleLine (the default) and MultiLineSubmit end editing on Return; MultiLineNewline puts a line break there instead.
---@field multiLine boolean # read-only; Whether the line type is one of the multi-line ones.
---@field onEndEdit userdata # PivraEngine.UI.InputField.SubmitEvent; Raised with the text when editing ends: Return in a one-line or MultiLineSubmit field, Escape, a click elsewhere, or DeactivateInputField.
---@field onValueChanged userdata # PivraEngine.UI.InputField.OnChangeEvent; Raised with the whole new text after every change, typed or set through `text` (not by SetTextWithoutNotify).
---@field placeholder PivraEngine.UI.Graphic # The graphic (usually a Text with a hint) enabled while the field is empty and disabled otherwise.
---@field readOnly boolean # Whether the text can only be read, not focused or typed into (false unless set); setting text from a script still works.
---@field selectionAnchorPosition integer # The selection's fixed end, a character index from 0 (clamped to the text); the selection runs from it to selectionFocusPosition.
---@field selectionColor PivraEngine.Color # The colour behind selected text (a half transparent light blue unless set).
---@field selectionFocusPosition integer # The selection's moving end, where the caret is, a character index from 0 (clamped to the text).
---@field text string # The text; setting it (nil gives "") cuts it to characterLimit, keeps the caret inside it and raises onValueChanged when it changed. Typing filters by contentType; setting does not.
---@field textComponent PivraEngine.UI.Text # The Text that shows the field's text (rich text is switched off on it while the field is enabled).
PivraEngine.UI.InputField = {}

--- Makes a new object.
---@return PivraEngine.UI.InputField
function PivraEngine.UI.InputField.New() end

--- Focuses the field for typing, unless it is read-only or not interactable.
function PivraEngine.UI.InputField:ActivateInputField() end

--- Ends editing when focused: clears the selection and raises onEndEdit with the text.
function PivraEngine.UI.InputField:DeactivateInputField() end

--- Does nothing: a drag only moves the selection's end (OnDrag).
---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.InputField:OnBeginDrag(eventData) end

--- Handles a drag over a focused field: moves the selection's end to the character under the pointer. The event system calls it.
---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.InputField:OnDrag(eventData) end

--- Does nothing: the press already focused the field and placed the caret.
---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.InputField:OnPointerClick(eventData) end

--- Handles the frame's keys and typed text while the field is selected and focused. The event system calls it once a frame.
---@param eventData PivraEngine.EventSystems.BaseEventData
function PivraEngine.UI.InputField:OnUpdateSelected(eventData) end

--- Sets `text` without raising onValueChanged.
---@param value string
function PivraEngine.UI.InputField:SetTextWithoutNotify(value) end

--- Overrides the sizes a layout group gives its object, or keeps it out of the layout.
---@class PivraEngine.UI.LayoutElement : PivraEngine.MonoBehaviour
---@field flexibleHeight number # Kept from templates and for scripts (-1 unless set); the layout groups here share free space evenly and do not read it.
---@field flexibleWidth number # Kept from templates and for scripts (-1 unless set); the layout groups here share free space evenly and do not read it.
---@field ignoreLayout boolean # Whether layout groups leave this object out, neither placing nor counting it (false unless set).
---@field preferredHeight number # The height a controlling layout group gives this object, in canvas units; negative (-1, the default) leaves the object's own preferred size.
---@field preferredWidth number # The width a controlling layout group gives this object, in canvas units; negative (-1, the default) leaves the object's own preferred size (its text's, or its rectangle's width).
PivraEngine.UI.LayoutElement = {}

--- Makes a new object.
---@return PivraEngine.UI.LayoutElement
function PivraEngine.UI.LayoutElement.New() end

--- A graphic that rectangular masks above it clip.
---@class PivraEngine.UI.MaskableGraphic : PivraEngine.UI.Graphic
---@field maskable boolean # Whether rectangular masks (RectMask2D) above it clip it (true unless set).
PivraEngine.UI.MaskableGraphic = {}

--- Shows a texture (or a part of it given by `uvRect`) over the rectangle.
---@class PivraEngine.UI.RawImage : PivraEngine.UI.MaskableGraphic
---@field texture PivraEngine.Texture # The texture shown; nil shows a plain rectangle of the image's colour.
---@field uvRect PivraEngine.Rect # The part of the texture shown, in texture fractions from the bottom left ((0, 0, 1, 1), all of it, unless set); values outside 0..1 repeat the texture only when its wrapMode is Repeat.
PivraEngine.UI.RawImage = {}

--- Makes a new object.
---@return PivraEngine.UI.RawImage
function PivraEngine.UI.RawImage.New() end

--- Clips the UI graphics below it to its rectangle (drawing and pointer hits).
---@class PivraEngine.UI.RectMask2D : PivraEngine.MonoBehaviour
---@field rectTransform PivraEngine.RectTransform # read-only; The mask's RectTransform, whose rectangle clips the graphics below it.
PivraEngine.UI.RectMask2D = {}

--- Makes a new object.
---@return PivraEngine.UI.RectMask2D
function PivraEngine.UI.RectMask2D.New() end

--- Space kept free inside an element's edges.
---@class PivraEngine.UI.RectOffset
---@field bottom integer # Space inside the bottom edge, in canvas units.
---@field horizontal integer # read-only; left + right.
---@field left integer # Space inside the left edge, in canvas units.
---@field right integer # Space inside the right edge, in canvas units.
---@field top integer # Space inside the top edge, in canvas units.
---@field vertical integer # read-only; top + bottom.
PivraEngine.UI.RectOffset = {}

--- Makes a new object.
--- With (left, right, top, bottom): Space of these sizes, in canvas units, inside the left, right, top and bottom edges.
---@overload fun(left: integer, right: integer, top: integer, bottom: integer): PivraEngine.UI.RectOffset
---@return PivraEngine.UI.RectOffset
function PivraEngine.UI.RectOffset.New() end

--- A scroll view: its `content` moves inside the `viewport` (which clips it when it carries a `RectMask2D`) by dragging, by the mouse wheel and through linked scroll bars; clamped or elastic at the edges, with inertia after a drag. Normalized positions run from 0 (left, bottom) to 1 (right, top).
---@class PivraEngine.UI.ScrollRect : PivraEngine.MonoBehaviour
---@field content PivraEngine.RectTransform # The element that moves; its rectangle is what scrolls (nil: nothing scrolls).
---@field decelerationRate number # With inertia: the share of the speed kept after one second (0.135 unless set; 0 stops at once, 1 never slows).
---@field elasticity number # With Elastic: about how many seconds the content takes to spring back (0.1 unless set; at least 0.01 is used).
---@field horizontal boolean # Whether the content can move left and right (true unless set).
---@field horizontalNormalizedPosition number # Where the content is, from 0 (its left edge at the viewport's left) to 1 (its right edge at the viewport's right); setting it moves the content at once (values outside 0..1 go past the edge). Computed from the content's size as of the last layout: right after adding items, call PivraEngine.Canvas.ForceUpdateCanvases first.
---@field horizontalScrollbar PivraEngine.UI.Scrollbar # A scroll bar kept in step with the horizontal position both ways; nil for none.
---@field inertia boolean # Whether the content keeps moving after a drag is let go, slowing down (true unless set).
---@field movementType integer # What happens at the content's edges: Elastic (the default) lets it be pulled past and springs back, Clamped stops it there, Unrestricted lets it go anywhere.
---@field normalizedPosition PivraEngine.Vector2 # Both normalized positions, (horizontal, vertical).
---@field onValueChanged userdata # PivraEngine.UI.ScrollRect.ScrollRectEvent; Raised with normalizedPosition once a frame (after the updates) in which the content moved, by dragging, inertia, the wheel, a bar or a script.
---@field scrollSensitivity number # Canvas units moved per mouse-wheel notch, divided by 20 (1 unless set, so a notch moves 20 units).
---@field velocity PivraEngine.Vector2 # The content's speed in viewport units per second, from a drag's inertia; set it to fling the content, StopMovement to stop it.
---@field vertical boolean # Whether the content can move up and down (true unless set).
---@field verticalNormalizedPosition number # Where the content is, from 0 (its bottom at the viewport's bottom, the end of a list that grows down) to 1 (its top at the viewport's top, the start); setting it moves the content at once. Computed from the content's size as of the last layout: right after adding items, call PivraEngine.Canvas.ForceUpdateCanvases first.
---@field verticalScrollbar PivraEngine.UI.Scrollbar # A scroll bar kept in step with the vertical position both ways; nil for none.
---@field viewport PivraEngine.RectTransform # The element the content is seen through; nil uses the scroll view's own rectangle. Give it a RectMask2D to clip the content.
PivraEngine.UI.ScrollRect = {}

--- Makes a new object.
---@return PivraEngine.UI.ScrollRect
function PivraEngine.UI.ScrollRect.New() end

--- Handles the start of a left-button drag. The event system calls it.
---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.ScrollRect:OnBeginDrag(eventData) end

--- Handles a drag: moves the content with the pointer, held or stretched at the edges by movementType. The event system calls it.
---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.ScrollRect:OnDrag(eventData) end

--- Handles the end of a drag; inertia carries the content on. The event system calls it.
---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.ScrollRect:OnEndDrag(eventData) end

--- Handles a press that may start a drag: stops the content's movement. The event system calls it.
---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.ScrollRect:OnInitializePotentialDrag(eventData) end

--- Handles the mouse wheel: 20 units times scrollSensitivity a notch, wheel up shows what is above; a wheel on a view that scrolls on one axis only scrolls that one. The event system calls it.
---@param data PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.ScrollRect:OnScroll(data) end

--- Stops the content's inertia at once.
function PivraEngine.UI.ScrollRect:StopMovement() end

--- A bar with a handle that is `size` of its length, placed by `value` (0 to 1); dragging the handle or pressing the bar moves it.
---@class PivraEngine.UI.Scrollbar : PivraEngine.UI.Selectable
---@field direction integer # Which way the value grows along the bar: LeftToRight (the default), RightToLeft, BottomToTop or TopToBottom. A vertical scroll view's bar is usually BottomToTop.
---@field handleRect PivraEngine.RectTransform # The handle's rectangle, anchored to cover `size` of the track at the value; the track is its parent.
---@field numberOfSteps integer # With 2 or more, the value read snaps to that many evenly spaced steps from 0 to 1 (0 unless set: no steps).
---@field onValueChanged userdata # PivraEngine.UI.Scrollbar.ScrollEvent; Raised with the new value each time it changes, by the pointer, by setting value or by a linked scroll view (not by SetValueWithoutNotify).
---@field size number # The handle's length as a fraction of the track, 0 to 1 (0.2 unless set; values outside are clamped); a linked scroll view sets it to the visible share of its content.
---@field value number # The handle's place from 0 to 1 (values outside are clamped), snapped by numberOfSteps when read; onValueChanged is raised when it changed.
PivraEngine.UI.Scrollbar = {}

--- Makes a new object.
---@return PivraEngine.UI.Scrollbar
function PivraEngine.UI.Scrollbar.New() end

--- Handles the start of a drag, keeping where on the handle it was grabbed. The event system calls it.
---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Scrollbar:OnBeginDrag(eventData) end

--- Handles a drag: moves the handle with the pointer. The event system calls it.
---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Scrollbar:OnDrag(eventData) end

--- Turns off the drag threshold for this press, so the handle follows the pointer at once. The event system calls it.
---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Scrollbar:OnInitializePotentialDrag(eventData) end

--- Sets the value (clamped to 0..1) without raising onValueChanged.
---@param input number
function PivraEngine.UI.Scrollbar:SetValueWithoutNotify(input) end

--- Base of the controls a pointer works (button, toggle, slider, scroll bar, input field): it is normal, highlighted (pointer over it), pressed, selected or disabled (not interactable, or inside a canvas group that is not), and tints its target graphic to match.
---@class PivraEngine.UI.Selectable : PivraEngine.MonoBehaviour
---@field colors PivraEngine.UI.ColorBlock # The tints of each state; a value type, so change a copy and assign it back (the tint is applied at once).
---@field image PivraEngine.UI.Image # The target graphic when it is an Image, otherwise nil; setting it sets the target graphic.
---@field interactable boolean # Whether it reacts to the pointer (true unless set); false shows the disabled tint and deselects it if it was selected. A canvas group above can switch interaction off too.
---@field targetGraphic PivraEngine.UI.Graphic # The graphic tinted to show the state; the first graphic on its own object unless set.
---@field transition integer # How it shows its state: ColorTint (the default) tints its target graphic, None shows nothing.
PivraEngine.UI.Selectable = {}

--- Makes a new object.
---@return PivraEngine.UI.Selectable
function PivraEngine.UI.Selectable.New() end

--- Whether it is enabled on an object active in the hierarchy.
---@return boolean
function PivraEngine.UI.Selectable:IsActive() end

--- Interactable, and not inside a canvas group that switches interaction off.
---@return boolean
function PivraEngine.UI.Selectable:IsInteractable() end

--- Handles losing the selection. The event system calls it.
---@param eventData PivraEngine.EventSystems.BaseEventData
function PivraEngine.UI.Selectable:OnDeselect(eventData) end

--- Handles a press (left button only): selects it when interactable and shows the pressed tint. The event system calls it; scripts rarely do.
---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Selectable:OnPointerDown(eventData) end

--- Handles the pointer coming over it: shows the highlighted tint. The event system calls it.
---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Selectable:OnPointerEnter(eventData) end

--- Handles the pointer leaving it: ends the highlighted tint. The event system calls it.
---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Selectable:OnPointerExit(eventData) end

--- Handles a release (left button only): ends the pressed tint. The event system calls it.
---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Selectable:OnPointerUp(eventData) end

--- Handles becoming the selected object: shows the selected tint. The event system calls it.
---@param eventData PivraEngine.EventSystems.BaseEventData
function PivraEngine.UI.Selectable:OnSelect(eventData) end

--- Makes it the event system's selected object, when it is interactable and there is an event system.
function PivraEngine.UI.Selectable:Select() end

--- A value between `minValue` and `maxValue` set by pressing or dragging along it; its fill rectangle stretches to the value and its handle sits at it.
---@class PivraEngine.UI.Slider : PivraEngine.UI.Selectable
---@field direction integer # Which way the value grows along the slider: LeftToRight (the default), RightToLeft, BottomToTop or TopToBottom.
---@field fillRect PivraEngine.RectTransform # The rectangle stretched from the start to the value (its anchors are set); nil for none.
---@field handleRect PivraEngine.RectTransform # The rectangle anchored at the value; nil for none. Pointer positions are read along its parent (or the fill's parent, or the slider).
---@field maxValue number # The value at the end (1 unless set); setting it clamps the value into the new range, raising onValueChanged when that moves it. A max below the min is allowed and the range runs between the two.
---@field minValue number # The value at the start (0 unless set); setting it clamps the value into the new range, raising onValueChanged when that moves it.
---@field normalizedValue number # The value as a fraction of its range, 0 at minValue and 1 at maxValue (0 when they are equal); setting it sets the value.
---@field onValueChanged userdata # PivraEngine.UI.Slider.SliderEvent; Raised with the new value each time it changes: by the pointer, by setting value, or by a change of minValue, maxValue or wholeNumbers that moves it (not by SetValueWithoutNotify).
---@field value number # The value, between minValue and maxValue; a value set outside the range is clamped (and rounded with wholeNumbers), and onValueChanged is raised when it changed.
---@field wholeNumbers boolean # Whether the value is rounded to whole numbers (halves to even) (false unless set).
PivraEngine.UI.Slider = {}

--- Makes a new object.
---@return PivraEngine.UI.Slider
function PivraEngine.UI.Slider.New() end

--- Handles a left-button drag: sets the value from the pointer's place along the slider. The event system calls it.
---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Slider:OnDrag(eventData) end

--- Turns off the drag threshold for this press, so the value follows the pointer at once. The event system calls it.
---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Slider:OnInitializePotentialDrag(eventData) end

--- Sets the value (clamped and rounded as `value`) without raising onValueChanged.
---@param input number
function PivraEngine.UI.Slider:SetValueWithoutNotify(input) end

--- A UI text: the generator lays out `text` in its rectangle at the canvas's pixel scale, and the mesh is the generator's character quads (the trailing quad left out).
---@class PivraEngine.UI.Text : PivraEngine.UI.MaskableGraphic
---@field alignByGeometry boolean # Kept from templates and for scripts (false unless set); lines are always aligned by their advance widths here.
---@field alignment PivraEngine.TextAnchor # Where the lines sit in the rectangle, vertically and horizontally (UpperLeft unless set).
---@field cachedTextGenerator userdata # read-only, PivraEngine.TextGenerator; The generator holding the layout of the text as it is drawn (its characters, lines and vertices after the last build).
---@field cachedTextGeneratorForLayout userdata # read-only, PivraEngine.TextGenerator; A separate generator used to measure the preferred sizes, so measuring leaves the drawn layout alone.
---@field font PivraEngine.Font # The font the text is drawn in; with none nothing is drawn. Any Unicode character the font has is drawn (its glyphs are added to the font's atlas on demand).
---@field fontSize integer # The size in canvas units (14 unless set); drawn at the canvas's pixel scale, so it stays sharp when scaled.
---@field fontStyle PivraEngine.FontStyle # Normal (the default), Bold, Italic or BoldAndItalic, for all of the text; rich-text tags add to it.
---@field horizontalOverflow PivraEngine.HorizontalWrapMode # Wrap (the default) breaks lines at the rectangle's width; Overflow lets them run on.
---@field lineSpacing number # The distance between lines as a factor of the line height (1 unless set; 0.5 packs them, 2 doubles it).
---@field pixelsPerUnit number # read-only; Pixels per unit the text is rasterised at: its canvas's scale factor.
---@field preferredHeight number # read-only; The height the text needs when wrapped at the rectangle's present width, in canvas units.
---@field preferredWidth number # read-only; The width the whole text needs on one line per paragraph (no wrapping), in canvas units; a ContentSizeFitter or layout group uses it.
---@field resizeTextForBestFit boolean # Kept from templates and for scripts (false unless set); the text here is always drawn at fontSize, never shrunk to fit.
---@field resizeTextMaxSize integer # Kept with resizeTextForBestFit (40 unless set); not used.
---@field resizeTextMinSize integer # Kept with resizeTextForBestFit (10 unless set); not used.
---@field supportRichText boolean # Whether <b>, <i>, <color> and <size> tags are read as styles (true unless set) rather than shown; an InputField turns it off on its text.
---@field text string # The text shown (nil sets ""); with supportRichText, the tags <b>, <i>, <color=#rrggbb[aa] or name> and <size=n> style it, and a malformed tag shows as plain text. Setting it rebuilds the mesh at the next canvas update.
---@field verticalOverflow PivraEngine.VerticalWrapMode # Truncate (the default) leaves out the lines that do not fit the rectangle's height (the first always shows); Overflow draws them below it.
PivraEngine.UI.Text = {}

--- Makes a new object.
---@return PivraEngine.UI.Text
function PivraEngine.UI.Text.New() end

--- The settings the text is laid out with: its font, colour, size, style, spacing, alignment and overflow modes, at its canvas's pixel scale.
---@param extents PivraEngine.Vector2 # The rectangle's size in canvas units to lay out in; (0, 0) for no bounds.
---@return userdata # PivraEngine.TextGenerationSettings
function PivraEngine.UI.Text:GetGenerationSettings(extents) end

--- The point of a rectangle (as fractions) that an alignment lines text up against.
---@param anchor PivraEngine.TextAnchor
---@return PivraEngine.Vector2
function PivraEngine.UI.Text.GetTextAnchorPivot(anchor) end

--- An on/off switch: a click flips `isOn`; its `graphic` (the check mark) shows while on.
---@class PivraEngine.UI.Toggle : PivraEngine.UI.Selectable
---@field graphic PivraEngine.UI.Graphic # The check mark: faded in while on and out while off.
---@field group PivraEngine.UI.ToggleGroup # The group that keeps at most one of its toggles on; setting it joins that group (turning the others off when this one is on) and leaves the old one.
---@field isOn boolean # Whether it is on; setting a new value shows it on the graphic and raises onValueChanged. In a group that does not allow switching off, the only toggle on cannot be set off (the set is ignored).
---@field onValueChanged userdata # PivraEngine.UI.Toggle.ToggleEvent; Raised with the new value each time isOn changes (not by SetIsOnWithoutNotify).
PivraEngine.UI.Toggle = {}

--- Makes a new object.
---@return PivraEngine.UI.Toggle
function PivraEngine.UI.Toggle.New() end

--- Handles a click: flips isOn for the left button while the toggle is active and interactable. The event system calls it.
---@param eventData PivraEngine.EventSystems.PointerEventData
function PivraEngine.UI.Toggle:OnPointerClick(eventData) end

--- Sets isOn as the property does, without raising onValueChanged.
---@param value boolean
function PivraEngine.UI.Toggle:SetIsOnWithoutNotify(value) end

--- Keeps at most one of its toggles on.
---@class PivraEngine.UI.ToggleGroup : PivraEngine.MonoBehaviour
---@field allowSwitchOff boolean # Whether all its toggles may be off at once (false unless set); when false, the toggle that is on stays on until another is turned on.
PivraEngine.UI.ToggleGroup = {}

--- Makes a new object.
---@return PivraEngine.UI.ToggleGroup
function PivraEngine.UI.ToggleGroup.New() end

--- Whether any of its toggles is on.
---@return boolean
function PivraEngine.UI.ToggleGroup:AnyTogglesOn() end

--- Places the active children of its object one below the other from the top, in sibling order.
---@class PivraEngine.UI.VerticalLayoutGroup : PivraEngine.UI.HorizontalOrVerticalLayoutGroup
PivraEngine.UI.VerticalLayoutGroup = {}

--- Makes a new object.
---@return PivraEngine.UI.VerticalLayoutGroup
function PivraEngine.UI.VerticalLayoutGroup.New() end
