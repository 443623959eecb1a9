/*
 * Builds the whole picker from engine UI objects at run time. Open sets the fields, lists the
 * folder once, lays out the fixed panel with Build and fills it with ShowPage. Build has to come
 * first, because ShowPage writes into the grid and buttons that Build makes. Turning a page calls
 * ShowPage again, which discards the old cells and textures before making new ones. Choosing and
 * cancelling both end in Close, which destroys the object and passes the path, or null, to the
 * caller's callback.
 */
using PivraEngine;
using PivraEngine.EventSystems;
using PivraEngine.UI;

namespace PivraPlatform;

/// <summary>
/// The desktop's photo album: a screen over the game showing the PNG and JPEG files of one folder,
/// a page of thumbnails at a time, with buttons to turn pages and to cancel. Clicking a picture
/// closes the picker and hands back its full path; cancelling hands back nothing.
/// </summary>
public sealed class PhotoPicker : MonoBehaviour
{
    public const int Columns = 4;
    public const int Rows = 2;
    public const int PageSize = Columns * Rows;
    public const string Title = "选择图片";
    public const string CancelCaption = "取消";
    public const string PreviousCaption = "上一页";
    public const string NextCaption = "下一页";
    public const string EmptyCaption = "这个文件夹里没有 PNG 或 JPEG 图片";

    /// <summary>
    /// Entries keep the leading dot that Path.GetExtension returns; the comparison ignores case, so
    /// "A.JPG" is listed too.
    /// </summary>
    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];
    private static readonly Color PanelColor = new(0.12f, 0.14f, 0.22f, 1f);
    private static readonly Color CellColor = new(0.24f, 0.27f, 0.38f, 1f);
    private static readonly Color ButtonColor = new(0.3f, 0.55f, 0.95f, 1f);

    private readonly List<GameObject> _cells = new();
    private readonly List<Texture2D> _thumbnails = new();
    /// <summary>
    /// Set by Open and emptied by Close, so null means that the result has already been given.
    /// </summary>
    private Action<string?>? _done;
    private Font? _font;
    /// <summary>
    /// The grid and the page buttons are null until Build has run.
    /// </summary>
    private RectTransform _grid = null!;
    private Text? _pageLabel;
    private Button _previous = null!;
    private Button _next = null!;

    /// <summary>The pictures of the folder, by name.</summary>
    public IReadOnlyList<string> Files { get; private set; } = [];

    public string Folder { get; private set; } = "";

    /// <summary>
    /// Counts from zero; the label on screen shows Page + 1.
    /// </summary>
    public int Page { get; private set; }

    /// <summary>
    /// Rounds up: 8 files give 15 / 8 = 1 page and 9 give 16 / 8 = 2. An empty folder still counts
    /// as one page, which keeps the clamp in ShowPage valid and the label at 1/1.
    /// </summary>
    public int PageCount => Math.Max(1, (Files.Count + PageSize - 1) / PageSize);

    /// <summary>The picture buttons of the page shown, in the order of <see cref="Files"/>.</summary>
    public IReadOnlyList<GameObject> Cells => _cells;

    public Button CancelButton { get; private set; } = null!;

    public Button PreviousButton => _previous;

    public Button NextButton => _next;

    /// <summary>Opens the picker over the folder; <paramref name="done"/> hears the chosen path, or none.</summary>
    public static PhotoPicker Open(string folder, string? fontPath, Action<string?> done)
    {
        var root = new GameObject("PhotoPicker");
        var picker = root.AddComponent<PhotoPicker>();
        // These must be set before the two calls below: Build reads the font and folder for its
        // labels, and ShowPage reads Files.
        picker._done = done;
        picker._font = LoadFont(fontPath);
        picker.Folder = folder;
        picker.Files = ListPictures(folder);
        picker.Build();
        picker.ShowPage(0);
        return picker;
    }

    /// <summary>The PNG and JPEG files directly in the folder, sorted by name; none for a missing folder.</summary>
    public static IReadOnlyList<string> ListPictures(string folder)
    {
        try
        {
            // The enumeration is lazy, so ToArray has to stay inside the try for errors met while
            // walking the folder to be caught as well.
            return Directory.EnumerateFiles(folder)
                .Where(f => Extensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
                .Order(StringComparer.OrdinalIgnoreCase)
                .ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogWarning($"photo picker: cannot list '{folder}': {e.Message}");
            return [];
        }
    }

    /// <summary>
    /// Returns null for no path, silently, or for a missing or unloadable font, with a warning. The
    /// labels then get no font, but the pictures and buttons are still built.
    /// </summary>
    private static Font? LoadFont(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var font = File.Exists(path) ? FontLoader.FromFile(path) : null;
        if (font is null) Debug.LogWarning($"photo picker: no font at '{path}', the captions stay empty");
        return font;
    }

    public void Choose(string path) => Close(path);

    public void Cancel() => Close(null);

    private void Close(string? path)
    {
        // The callback is taken out of the field before it runs, so a second Choose or Cancel
        // finds null and the caller hears one result at most.
        var done = _done;
        _done = null;
        Destroy(gameObject);
        done?.Invoke(path);
    }

    /// <summary>
    /// The textures are created here and are not children of this object, so they are released
    /// separately.
    /// </summary>
    protected override void OnDestroy()
    {
        foreach (var t in _thumbnails) Destroy(t);
        _thumbnails.Clear();
    }

    private void Build()
    {
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = short.MaxValue;
        gameObject.AddComponent<CanvasScaler>();
        // The second test catches an event system that has been destroyed but is still referenced.
        // Clicks need one; if it is added here, it sits on the picker's own object and goes away
        // with it.
        if (EventSystem.current is null || !EventSystem.current) gameObject.AddComponent<EventSystem>();
        var root = (RectTransform)transform;

        // Covers the game so that clicks beside the panel reach nothing under it.
        var shade = Element<Image>(root, "Shade");
        shade.color = new Color(0f, 0f, 0f, 0.6f);
        Stretch(shade.rectTransform);

        var panel = Element<Image>(root, "Panel");
        panel.color = PanelColor;
        Place(panel.rectTransform, Vector2.zero, new Vector2(1000f, 620f));

        Label(panel.rectTransform, "Title", Title, 34, new Vector2(0f, 270f), new Vector2(900f, 50f));
        Label(panel.rectTransform, "Folder", Folder, 18, new Vector2(0f, 230f), new Vector2(900f, 28f));

        _grid = Element<RectTransform>(panel.rectTransform, "Grid");
        Place(_grid, new Vector2(0f, 10f), new Vector2(920f, 400f));

        // The lambda reads Page when clicked, not when built, so one listener serves all pages.
        _previous = MakeButton(panel.rectTransform, "Previous", PreviousCaption, new Vector2(-330f, -255f), () => ShowPage(Page - 1));
        _pageLabel = Label(panel.rectTransform, "PageNumber", "", 22, new Vector2(-165f, -255f), new Vector2(120f, 56f));
        _next = MakeButton(panel.rectTransform, "Next", NextCaption, new Vector2(0f, -255f), () => ShowPage(Page + 1));
        CancelButton = MakeButton(panel.rectTransform, "Cancel", CancelCaption, new Vector2(330f, -255f), Cancel);
    }

    private void ShowPage(int page)
    {
        // Out-of-range requests land on the nearest page.
        Page = Math.Clamp(page, 0, PageCount - 1);
        foreach (var cell in _cells) Destroy(cell);
        _cells.Clear();
        foreach (var t in _thumbnails) Destroy(t);
        _thumbnails.Clear();

        // This label is not tracked in _cells. With no files both page buttons end up disabled, so
        // no page turn can add a second one.
        if (Files.Count == 0)
            Label(_grid, "Empty", EmptyCaption, 26, Vector2.zero, new Vector2(900f, 60f));
        // With 10 files, page 1 covers indexes 8 and 9, which take slots 0 and 1.
        for (var i = Page * PageSize; i < Math.Min(Files.Count, (Page + 1) * PageSize); i++)
            _cells.Add(MakeCell(Files[i], i - Page * PageSize));

        if (_pageLabel is not null) _pageLabel.text = $"{Page + 1}/{PageCount}";
        _previous.interactable = Page > 0;
        _next.interactable = Page < PageCount - 1;
    }

    private const float CellWidth = 215f;
    private const float CellHeight = 190f;

    private GameObject MakeCell(string path, int slot)
    {
        var column = slot % Columns;
        var row = slot / Columns;
        // Centres the cells around the grid's middle with gaps of 15. Columns fall at x = -345,
        // -115, 115 and 345, rows at y = 102.5 and -102.5, so slot 5 (column 1, row 1) is at
        // (-115, -102.5).
        var center = new Vector2((column - (Columns - 1) / 2f) * (CellWidth + 15f), ((Rows - 1) / 2f - row) * (CellHeight + 15f));
        var background = Element<Image>(_grid, "Picture " + Path.GetFileName(path));
        background.color = CellColor;
        Place(background.rectTransform, center, new Vector2(CellWidth, CellHeight));
        var button = background.gameObject.AddComponent<Button>();

        var thumbnail = LoadThumbnail(path);
        // An unreadable picture keeps its slot but gets no listener, so it cannot be chosen.
        if (thumbnail is null)
        {
            button.interactable = false;
            Label(background.rectTransform, "Broken", "无法读取", 22, new Vector2(0f, 15f), new Vector2(CellWidth - 20f, 40f));
        }
        else
        {
            var image = Element<RawImage>(background.rectTransform, "Thumbnail");
            image.texture = thumbnail;
            // Lets clicks pass to the background, which carries the button.
            image.raycastTarget = false;
            Place(image.rectTransform, new Vector2(0f, 15f), Fit(thumbnail.width, thumbnail.height, CellWidth - 16f, CellHeight - 50f));
            button.onClick.AddListener(() => Choose(path));
        }
        Label(background.rectTransform, "Name", Path.GetFileName(path), 16, new Vector2(0f, -CellHeight / 2f + 18f), new Vector2(CellWidth - 10f, 26f));
        return background.gameObject;
    }

    private Texture2D? LoadThumbnail(string path)
    {
        try
        {
            var texture = new Texture2D(2, 2) { name = Path.GetFileName(path) };
            if (texture.LoadImage(File.ReadAllBytes(path)))
            {
                // Registered so that the next ShowPage or OnDestroy releases it.
                _thumbnails.Add(texture);
                return texture;
            }
            Destroy(texture);
            Debug.LogWarning($"photo picker: '{path}' is not a picture it can read");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"photo picker: cannot read '{path}': {e.Message}");
        }
        return null;
    }

    /// <summary>The largest size with the picture's proportions inside the box.</summary>
    internal static Vector2 Fit(float width, float height, float boxWidth, float boxHeight)
    {
        // Avoids dividing by zero. Otherwise the tighter side sets the scale: 4000 x 3000 in a 199
        // x 140 box becomes about 187 x 140, and smaller pictures are enlarged.
        if (width <= 0f || height <= 0f) return new Vector2(boxWidth, boxHeight);
        var scale = Math.Min(boxWidth / width, boxHeight / height);
        return new Vector2(width * scale, height * scale);
    }

    private Button MakeButton(RectTransform parent, string name, string caption, Vector2 center, Action onClick)
    {
        var image = Element<Image>(parent, name);
        image.color = ButtonColor;
        Place(image.rectTransform, center, new Vector2(180f, 56f));
        var button = image.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        Label(image.rectTransform, "Text", caption, 24, Vector2.zero, new Vector2(180f, 56f));
        return button;
    }

    private Text Label(RectTransform parent, string name, string text, int size, Vector2 center, Vector2 box)
    {
        var label = Element<Text>(parent, name);
        label.font = _font;
        label.text = text;
        label.fontSize = size;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
        // Keeps a caption from catching clicks meant for the button under it.
        label.raycastTarget = false;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        Place(label.rectTransform, center, box);
        return label;
    }

    private static T Element<T>(RectTransform parent, string name) where T : Component
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        // The RectTransform is already on the object, so it is returned instead of being added
        // twice.
        return typeof(T) == typeof(RectTransform) ? (T)(Component)rt : go.AddComponent<T>();
    }

    private static void Place(RectTransform rt, Vector2 center, Vector2 size)
    {
        // With both anchors at the parent's centre, sizeDelta is the element's actual size and the
        // position is an offset from that centre.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = center;
    }

    private static void Stretch(RectTransform rt)
    {
        // With anchors at opposite corners, a zero sizeDelta makes the element exactly as large as
        // its parent, whatever size that has.
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        rt.anchoredPosition = Vector2.zero;
    }
}
