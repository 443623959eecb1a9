using PivraEngine;
using PivraEngine.UI;

namespace GameShell;

/// <summary>How the start-up screen looks: a full-screen canvas at the design size with the
/// splash colour, the game's name, a bar of files done and a caption under it.</summary>
public partial class StartupScreen
{
    public const string Title = "Pivra";

    private static readonly Color Backdrop = new(0.05f, 0.16f, 0.12f, 1f);
    private static readonly Color TitleColor = new(1f, 0.91f, 0.66f, 1f);
    private static readonly Color TrackColor = new(0f, 0f, 0f, 0.45f);
    private static readonly Color FillColor = new(0.91f, 0.73f, 0.29f, 1f);
    private static readonly Color CaptionColor = new(0.9f, 0.95f, 0.92f, 1f);
    private static readonly Color MessageColor = new(1f, 0.55f, 0.45f, 1f);

    private Font? _font;

    /// <summary>The bar's filled part; its right anchor is the fraction done.</summary>
    public RectTransform? BarFill { get; private set; }

    public Text? CaptionText { get; private set; }

    /// <summary>
    /// The track object, parent of the fill, so switching it off hides both.
    /// </summary>
    private GameObject? _bar;

    partial void BuildView()
    {
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = 1000; // above whatever the scripts put up meanwhile
        var scaler = gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1280f, 720f);
        var root = gameObject.AddComponent<RectTransform>();
        Stretch(root);

        var font = LoadFont();
        // The Image is added before Stretch runs, because Stretch colours only an Image already on
        // the object.
        Stretch(Child(root, "Backdrop").gameObject.AddComponent<Image>().rectTransform, Backdrop);
        var title = Label(root, "Title", font, Title, 96, TitleColor);
        Place(title.rectTransform, new Vector2(0f, 120f), new Vector2(1000f, 140f));

        var track = Child(root, "Bar");
        _bar = track.gameObject;
        Place(track, new Vector2(0f, -150f), new Vector2(800f, 24f));
        track.gameObject.AddComponent<Image>().color = TrackColor;
        BarFill = Child(track, "Fill");
        BarFill.anchorMin = Vector2.zero;
        // With sizeDelta zero the fill is exactly as wide as its anchors span, so a right anchor
        // of 0 starts the bar empty.
        BarFill.anchorMax = new Vector2(0f, 1f);
        BarFill.sizeDelta = Vector2.zero;
        BarFill.anchoredPosition = Vector2.zero;
        BarFill.gameObject.AddComponent<Image>().color = FillColor;

        CaptionText = Label(root, "Caption", font, "", 28, CaptionColor);
        Place(CaptionText.rectTransform, new Vector2(0f, -210f), new Vector2(1200f, 90f));
    }

    partial void UpdateView(StartupProgress progress)
    {
        if (CaptionText is not null)
        {
            CaptionText.text = Caption;
            // Caption returns the message whenever there is one, so text and colour change
            // together.
            CaptionText.color = progress.Message is null ? CaptionColor : MessageColor;
        }
        // 30 of 120 files give a fraction of 0.25, which fills 200 of the track's 800 units.
        if (BarFill is not null) BarFill.anchorMax = new Vector2(progress.Fraction, 1f);
        // A message replaces the bar for good: nothing here switches it on again, even if the
        // message is cleared.
        if (_bar is not null && progress.Message is not null && _bar.activeSelf) _bar.SetActive(false);
    }

    partial void ReleaseView()
    {
        if (_font) DestroyImmediate(_font);
        _font = null;
    }

    internal static RectTransform Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.layer = parent.gameObject.layer;
        var rect = go.AddComponent<RectTransform>();
        // False keeps the local values as they are instead of recalculating them to hold a world
        // position.
        rect.SetParent(parent, false);
        return rect;
    }

    internal static Text Label(Transform parent, string name, Font? font, string text, int size, Color color)
    {
        var label = Child(parent, name).gameObject.AddComponent<Text>();
        label.font = font;
        label.fontSize = size;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        label.text = text;
        return label;
    }

    internal static void Stretch(RectTransform rect, Color? color = null)
    {
        rect.anchorMin = Vector2.zero;
        rect.anchorMax = Vector2.one;
        rect.sizeDelta = Vector2.zero;
        rect.anchoredPosition = Vector2.zero;
        if (color is { } c && rect.GetComponent<Image>() is { } image) image.color = c;
    }

    /// <summary>
    /// Position is the offset from the parent's centre, upwards positive. The bar at -150, 24 high,
    /// spans -162 to -138; the caption at -210, 90 high, starts at -165, just below it.
    /// </summary>
    internal static void Place(RectTransform rect, Vector2 position, Vector2 size)
    {
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }

    /// <summary>The screen shows before any bundle is loaded, so its font comes from the machine.</summary>
    private Font? LoadFont() => _font = LoadMachineFont("StartupScreen");

    /// <summary>The first font of <see cref="FontFiles"/> that loads, for the caller to destroy when
    /// it is done with it; <paramref name="who"/> names the caller in the log.</summary>
    internal static Font? LoadMachineFont(string who)
    {
        foreach (var path in FontFiles)
        {
            if (!File.Exists(path)) continue;
            if (FontLoader.FromFile(path) is { } font) return font;
            Util.LogWarning(who + ": cannot use the font " + path);
        }
        Util.LogWarning(who + ": no font found (" + string.Join(", ", FontFiles) + "); the screen shows no text");
        return null;
    }

    /// <summary>Font files the screen tries, in order: PIVRA_STARTUP_FONT, then the CJK font the
    /// program installs, then a common Latin one.</summary>
    public static IEnumerable<string> FontFiles
    {
        get
        {
            // An empty variable counts as unset. It is read anew on each enumeration, not once per
            // run.
            if (Environment.GetEnvironmentVariable("PIVRA_STARTUP_FONT") is { Length: > 0 } chosen) yield return chosen;
            yield return "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
            yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        }
    }
}
