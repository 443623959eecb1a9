namespace PivraEngine;

/// <summary>
/// Holds a UI graphic's built mesh and its render colour and alpha: these multiply the mesh's own
/// vertex colours when it is drawn, so a fade changes them without rebuilding the mesh. Timed
/// cross-fades move them towards a target in scaled or unscaled time.
/// </summary>
public sealed class CanvasRenderer : MonoBehaviour
{
    private Color _color = Color.white;
    private float _alpha = 1f;
    private Fade _colorFade;
    private Fade _alphaFade;

    private struct Fade
    {
        public bool Active;
        public Color From;
        public Color To;
        public float Duration;
        public float Elapsed;
        public bool Unscaled;
        public bool UseRgb;
        public bool UseAlpha;
    }

    internal readonly UI.VertexHelper Mesh = new();

    [SerializeField] private bool _cull;
    /// <summary>While true the graphic is not drawn (false unless set); its mesh and pointer hits stay.</summary>
    public bool cull { get => _cull; set => _cull = value; }

    /// <summary>The graphic's place in its canvas's drawing order, from 0 as of the last canvas update; -1 until it has
    /// been drawn once.</summary>
    public int absoluteDepth { get; internal set; } = -1;

    /// <summary>The render colour the mesh's vertex colours are multiplied by (white unless set).</summary>
    public Color GetColor() => _color;

    /// <summary>Sets the render colour at once, stopping a colour cross-fade that runs; the mesh is not
    /// rebuilt.</summary>
    public void SetColor(Color color)
    {
        _color = color;
        _colorFade.Active = false;
    }

    /// <summary>The render alpha the mesh is multiplied by, besides the render colour's own alpha (1 unless
    /// set).</summary>
    public float GetAlpha() => _alpha;

    /// <summary>Sets the render alpha at once (0 invisible, 1 opaque), stopping an alpha cross-fade that runs; the mesh
    /// is not rebuilt.</summary>
    public void SetAlpha(float alpha)
    {
        _alpha = alpha;
        _alphaFade.Active = false;
    }

    /// <summary>The colour the mesh is drawn with: render colour times render alpha.</summary>
    internal Color RenderTint => new(_color.r, _color.g, _color.b, _color.a * _alpha);

    internal void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useRgb)
    {
        if (!useAlpha && !useRgb) return;
        if (!(duration > 0f)) { ApplyColor(target, useRgb, useAlpha, 1f, _color); _colorFade.Active = false; return; }
        _colorFade = new Fade
        {
            Active = true, From = _color, To = target, Duration = duration, Unscaled = ignoreTimeScale, UseRgb = useRgb, UseAlpha = useAlpha,
        };
    }

    internal void CrossFadeAlpha(float target, float duration, bool ignoreTimeScale)
    {
        if (!(duration > 0f)) { _alpha = target; _alphaFade.Active = false; return; }
        _alphaFade = new Fade
        {
            Active = true, From = new Color(0, 0, 0, _alpha), To = new Color(0, 0, 0, target), Duration = duration, Unscaled = ignoreTimeScale,
        };
    }

    internal bool IsFading => _colorFade.Active || _alphaFade.Active;

    /// <summary>Advances running fades by this frame's time.</summary>
    internal void AdvanceFades()
    {
        if (_colorFade.Active)
        {
            _colorFade.Elapsed += _colorFade.Unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
            var t = Math.Min(1f, _colorFade.Elapsed / _colorFade.Duration);
            ApplyColor(_colorFade.To, _colorFade.UseRgb, _colorFade.UseAlpha, t, _colorFade.From);
            if (t >= 1f) _colorFade.Active = false;
        }
        if (_alphaFade.Active)
        {
            _alphaFade.Elapsed += _alphaFade.Unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
            var t = Math.Min(1f, _alphaFade.Elapsed / _alphaFade.Duration);
            _alpha = Mathf.LerpUnclamped(_alphaFade.From.a, _alphaFade.To.a, t);
            if (t >= 1f) _alphaFade.Active = false;
        }
    }

    private void ApplyColor(Color target, bool useRgb, bool useAlpha, float t, Color from)
    {
        var c = Color.Lerp(from, target, t);
        _color = new Color(useRgb ? c.r : _color.r, useRgb ? c.g : _color.g, useRgb ? c.b : _color.b, useAlpha ? c.a : _color.a);
    }

    /// <summary>Empties the built mesh, so nothing is drawn until the graphic rebuilds it (on its next
    /// change).</summary>
    public void Clear() => Mesh.Clear();
}
