namespace PivraEngine;

/// <summary>
/// A UI element's placement: a rectangle set by anchors (fractions of the parent's rectangle), a
/// size delta (added to the anchored span), a pivot (fraction of its own rectangle) and an anchored
/// position (of the pivot from the anchors' reference point). The anchored position is kept when the
/// parent's rectangle changes size.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);
    // The anchored position is the local position less the point the anchors give in the parent's
    // rectangle. That point is saved with the local position it was matched at, so a copy, or a
    // template's child, placed under its parent without its local position being touched keeps its
    // anchored position however large the parent is by then.
    [SerializeField] private Vector2 _anchorReference;
    [SerializeField] private Vector2 _matchedLocal;
    private Transform? _lastParent;
    private bool _matchedHere;

    private RectTransform() { }

    /// <summary>The lower left anchor as a fraction of the parent's rectangle ((0, 0) is its lower left corner, (1, 1)
    /// its upper right); setting it keeps the anchored position.</summary>
    public Vector2 anchorMin { get => _anchorMin; set { KeepAnchored(() => _anchorMin = value); } }
    /// <summary>The upper right anchor as a fraction of the parent's rectangle; when it differs from anchorMin on an
    /// axis, the element stretches with the parent on that axis. Setting it keeps the anchored position.</summary>
    public Vector2 anchorMax { get => _anchorMax; set { KeepAnchored(() => _anchorMax = value); } }
    /// <summary>The point the element is placed, turned and scaled around, as a fraction of its own rectangle ((0.5,
    /// 0.5) is its centre); setting it keeps the anchored position, so the rectangle moves.</summary>
    public Vector2 pivot { get => _pivot; set { KeepAnchored(() => _pivot = value); } }

    /// <summary>The size added to the span between the anchors, in the parent's units: with both anchors at one point
    /// it is the element's size; with stretched anchors it is how much larger (or, negative, smaller) than that span it
    /// is.</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { _sizeDelta = value; hasChanged = true; }
    }

    /// <summary>The pivot's position from the anchors' reference point.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            return new Vector2(_localPosition.x - _anchorReference.x, _localPosition.y - _anchorReference.y);
        }
        set
        {
            Sync();
            localPosition = new Vector3(_anchorReference.x + value.x, _anchorReference.y + value.y, _localPosition.z);
            Matched(_anchorReference);
        }
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a.x, a.y, _localPosition.z); }
        set { anchoredPosition = value; localPosition = new Vector3(_localPosition.x, _localPosition.y, value.z); }
    }

    /// <summary>This element's rectangle around its pivot, in its own units.</summary>
    public Rect rect
    {
        get
        {
            var size = RectSize();
            return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
        }
    }

    /// <summary>Offset of the lower left corner from the lower left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - Vector2.Scale(sizeDelta, pivot);
        set
        {
            var offset = value - (anchoredPosition - Vector2.Scale(sizeDelta, pivot));
            sizeDelta -= offset;
            anchoredPosition += Vector2.Scale(offset, Vector2.one - pivot);
        }
    }

    /// <summary>Offset of the upper right corner from the upper right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + Vector2.Scale(sizeDelta, Vector2.one - pivot);
        set
        {
            var offset = value - (anchoredPosition + Vector2.Scale(sizeDelta, Vector2.one - pivot));
            sizeDelta += offset;
            anchoredPosition += Vector2.Scale(offset, pivot);
        }
    }

    /// <summary>Sets the element's width (axis 0, Horizontal) or height (axis 1, Vertical) to <paramref name="size"/> in the parent's
    /// units, keeping the anchors, by changing sizeDelta on that axis.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().size;
        var d = _sizeDelta;
        var i = (int)axis;
        d[i] = size - parentSize[i] * (_anchorMax[i] - _anchorMin[i]);
        sizeDelta = d;
    }

    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) throw new ArgumentException("GetWorldCorners needs an array of four", nameof(corners));
        var r = rect;
        corners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0f));
        corners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0f));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0f));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0f));
    }

    /// <summary>Fills <paramref name="corners"/> with the rectangle's four corners in its own local space: bottom left,
    /// top left, top right, bottom right.</summary>
    /// <exception cref="ArgumentException"><paramref name="corners"/> is nil or has fewer than four places.</exception>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) throw new ArgumentException("GetLocalCorners needs an array of four", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Whether a screen point falls inside this rectangle, seen through <paramref name="camera"/>
    /// (none for an overlay canvas, whose units are screen pixels).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, Camera? camera)
    {
        var world = camera is null ? (Vector3)screenPoint : camera.ScreenToWorldPoint(new Vector3(screenPoint.x, screenPoint.y, 0f));
        if (!Affine2D.Of(this).TryInvert(world, out var local)) return false;
        return rect.Contains(local);
    }

    internal Vector2 RectSize()
    {
        if (_parent is not RectTransform) return _sizeDelta;
        var parentSize = ParentRect().size;
        return new Vector2(parentSize.x * (_anchorMax.x - _anchorMin.x) + _sizeDelta.x,
            parentSize.y * (_anchorMax.y - _anchorMin.y) + _sizeDelta.y);
    }

    private Rect ParentRect() => _parent is RectTransform p ? p.rect : Rect.zero;

    private Vector2 Reference()
    {
        if (_parent is not RectTransform) return Vector2.zero;
        var p = ParentRect();
        return new Vector2(p.xMin + Lerp(_anchorMin.x, _anchorMax.x, _pivot.x) * p.width,
            p.yMin + Lerp(_anchorMin.y, _anchorMax.y, _pivot.y) * p.height);
    }

    /// <summary>Moves the element so its anchored position stays the same after the parent's rectangle
    /// changed. Under a new parent (or seen for the first time) the local position stands if it was
    /// changed since it was last matched (the world position was kept, or it was set); otherwise the
    /// anchored position is kept.</summary>
    internal void Sync()
    {
        var reference = Reference();
        if (!_matchedHere || _lastParent != _parent)
        {
            _matchedHere = true;
            _lastParent = _parent;
            if (_localPosition.x != _matchedLocal.x || _localPosition.y != _matchedLocal.y)
            {
                Matched(reference);
                return;
            }
        }
        if (reference == _anchorReference)
        {
            Matched(reference);
            return;
        }
        _localPosition = new Vector3(_localPosition.x + reference.x - _anchorReference.x, _localPosition.y + reference.y - _anchorReference.y, _localPosition.z);
        Matched(reference);
        hasChanged = true;
    }

    private void Matched(Vector2 reference)
    {
        _anchorReference = reference;
        _matchedLocal = new Vector2(_localPosition.x, _localPosition.y);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private void KeepAnchored(Action change)
    {
        var anchored = anchoredPosition;
        change();
        anchoredPosition = anchored;
    }
}
