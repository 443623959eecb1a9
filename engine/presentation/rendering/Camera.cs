namespace PivraEngine;

/// <summary>What a camera clears its part of the screen to before drawing: SolidColor (its background colour; Skybox
/// does the same here), or Depth and Nothing (it draws over what earlier cameras drew).</summary>
public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// An orthographic camera: it shows <see cref="orthographicSize"/> world units above and below its
/// position, across the part of the screen given by <see cref="rect"/>. Cameras draw in order of
/// <see cref="depth"/>; screen points are pixels from the bottom left, with z the distance in front
/// of the camera.
/// </summary>
public class Camera : MonoBehaviour
{
    [SerializeField] private float _orthographicSize = 5f;
    /// <summary>Half the height of what the camera shows, in world units (5 unless set); the width follows from the
    /// aspect.</summary>
    public float orthographicSize { get => _orthographicSize; set => _orthographicSize = value; }
    /// <summary>Always true: every camera is orthographic; setting it does nothing.</summary>
    public bool orthographic { get => true; set { } }
    [SerializeField] private float _depth;
    /// <summary>The drawing order among cameras: lower depths draw first, higher ones on top.</summary>
    public float depth { get => _depth; set => _depth = value; }
    [SerializeField] private Color _backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>The colour the camera clears to with SolidColor or Skybox (a dark blue unless set).</summary>
    public Color backgroundColor { get => _backgroundColor; set => _backgroundColor = value; }
    [SerializeField] private CameraClearFlags _clearFlags = CameraClearFlags.SolidColor;
    /// <summary>What the camera clears before drawing (SolidColor unless set).</summary>
    public CameraClearFlags clearFlags { get => _clearFlags; set => _clearFlags = value; }
    [SerializeField] private int _cullingMask = -1;
    /// <summary>The layers the camera draws and its pointer raycasts see, as a bit mask (bit n is layer n; -1, the
    /// default, is all).</summary>
    public int cullingMask { get => _cullingMask; set => _cullingMask = value; }
    [SerializeField] private float _nearClipPlane = 0.3f;
    /// <summary>Kept from templates and for scripts (0.3 unless set); an orthographic camera here clips nothing by
    /// distance.</summary>
    public float nearClipPlane { get => _nearClipPlane; set => _nearClipPlane = value; }
    [SerializeField] private float _farClipPlane = 1000f;
    /// <summary>Kept from templates and for scripts (1000 unless set); an orthographic camera here clips nothing by
    /// distance.</summary>
    public float farClipPlane { get => _farClipPlane; set => _farClipPlane = value; }

    [SerializeField] private Rect _rect = new(0f, 0f, 1f, 1f);
    /// <summary>The part of the screen it draws into, in fractions of the screen from the bottom left
    /// ((0, 0, 1, 1), the whole screen, unless set).</summary>
    public Rect rect { get => _rect; set => _rect = value; }

    /// <summary><see cref="rect"/> in screen pixels from the bottom left.</summary>
    public Rect pixelRect => new(rect.x * Screen.width, rect.y * Screen.height, rect.width * Screen.width, rect.height * Screen.height);
    /// <summary>The width of its part of the screen in whole pixels.</summary>
    public int pixelWidth => (int)pixelRect.width;
    /// <summary>The height of its part of the screen in whole pixels.</summary>
    public int pixelHeight => (int)pixelRect.height;
    /// <summary>Its pixel width divided by its pixel height; 1 when the height is 0.</summary>
    public float aspect => pixelRect.height > 0 ? pixelRect.width / pixelRect.height : 1f;

    /// <summary>The enabled camera tagged "MainCamera" (the first one enabled), or none.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in PresentationWorld.Current.Cameras)
                if (c.isActiveAndEnabled && c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>The camera being drawn right now (inside drawing), otherwise none.</summary>
    public static Camera? current { get; internal set; }

    /// <summary>Every camera enabled on an active object, in the order they were enabled.</summary>
    public static Camera[] allCameras => PresentationWorld.Current.Cameras.Where(c => c.isActiveAndEnabled).ToArray();

    /// <summary>How many cameras <see cref="allCameras"/> holds.</summary>
    public static int allCamerasCount => allCameras.Length;

    protected internal override void OnEnable() => PresentationWorld.Add(PresentationWorld.Of(Host).Cameras, this);

    protected internal override void OnDisable() => PresentationWorld.Of(Host).Cameras.Remove(this);

    /// <summary>World units per screen pixel.</summary>
    public float unitsPerPixel => pixelRect.height > 0 ? 2f * orthographicSize / pixelRect.height : 0f;

    /// <summary>The world point under the screen point <paramref name="position"/> (pixels from the bottom left); its z
    /// is taken as the distance in front of the camera, so z = 0 gives a point at the camera's own depth.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position)
    {
        var r = pixelRect;
        var upp = unitsPerPixel;
        var cam = transform.position;
        var offset = new Vector3((position.x - r.x - r.width * 0.5f) * upp, (position.y - r.y - r.height * 0.5f) * upp, position.z);
        return cam + transform.rotation * offset;
    }

    /// <summary>The screen point in pixels from the bottom left where the world point <paramref name="position"/>
    /// shows; z is its distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var r = pixelRect;
        var upp = unitsPerPixel;
        var local = Quaternion.Inverse(transform.rotation) * (position - transform.position);
        if (upp <= 0f) return new Vector3(r.x, r.y, local.z);
        return new Vector3(r.x + r.width * 0.5f + local.x / upp, r.y + r.height * 0.5f + local.y / upp, local.z);
    }

    /// <summary>The world point at the viewport point <paramref name="position"/>: x and y as fractions of the camera's
    /// part of the screen (0 to 1 from the bottom left), z the distance in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position) =>
        ScreenToWorldPoint(new Vector3(pixelRect.x + position.x * pixelRect.width, pixelRect.y + position.y * pixelRect.height, position.z));

    /// <summary>The viewport point (x and y as fractions of the camera's part of the screen, 0 to 1 inside it) where
    /// the world point shows; z is its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var s = WorldToScreenPoint(position);
        var r = pixelRect;
        return new Vector3(r.width > 0 ? (s.x - r.x) / r.width : 0f, r.height > 0 ? (s.y - r.y) / r.height : 0f, s.z);
    }

    /// <summary>The screen point in pixels as fractions of the camera's part of the screen (0 to 1 inside it); z is
    /// kept.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(r.width > 0 ? (position.x - r.x) / r.width : 0f, r.height > 0 ? (position.y - r.y) / r.height : 0f, position.z);
    }

    /// <summary>The world rectangle this camera shows.</summary>
    public Rect worldRect
    {
        get
        {
            var min = ScreenToWorldPoint(new Vector3(pixelRect.xMin, pixelRect.yMin, 0f));
            var max = ScreenToWorldPoint(new Vector3(pixelRect.xMax, pixelRect.yMax, 0f));
            return Rect.MinMaxRect(Math.Min(min.x, max.x), Math.Min(min.y, max.y), Math.Max(min.x, max.x), Math.Max(min.y, max.y));
        }
    }
}
