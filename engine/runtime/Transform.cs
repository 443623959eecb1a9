using System.Collections;

namespace PivraEngine;

/// <summary>Which axes a translation or rotation is given in: the world's (World) or the object's own (Self).</summary>
public enum Space { World = 0, Self = 1 }

/// <summary>Placement of a scene object: local position, rotation and scale under its parent.</summary>
public class Transform : Component, IEnumerable<Transform>
{
    internal Vector3 _localPosition;
    internal Quaternion _localRotation = Quaternion.identity;
    internal Vector3 _localScale = Vector3.one;
    internal Transform? _parent;
    /// <summary>
    /// List order is the sibling order that GetChild, Find and the sibling index methods use.
    /// </summary>
    internal readonly List<Transform> _children = new();

    protected Transform() { }

    /// <summary>Set whenever the placement or the parent changes; cleared by whoever reads it.</summary>
    public bool hasChanged { get; set; } = true;

    /// <summary>The position relative to the parent, in the parent's units (the world position for an object at the
    /// root). Reading gives a copy: <c>t.localPosition.x = 1</c> changes the copy only, so assign a whole vector.</summary>
    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(); }
    }

    /// <summary>The rotation relative to the parent; a value set is normalised first.</summary>
    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = value.normalized; Changed(); }
    }

    /// <summary>The scale relative to the parent, per axis (1, 1, 1 is none); 0 on an axis flattens the object and its
    /// children.</summary>
    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Changed(); }
    }

    /// <summary>The local rotation as Euler angles in degrees, each read back from 0 up to 360; setting it sets <see
    /// cref="localRotation"/> to <see cref="Quaternion.Euler(Vector3)"/> of the value.</summary>
    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    /// <summary>The position in world space; setting it sets the local position under the current parent so the object
    /// lands there. Reading gives a copy: assign a whole vector to move the object.</summary>
    public Vector3 position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>The rotation in world space (the parents' rotations combined with the local one); setting it sets the
    /// local rotation that gives it.</summary>
    public Quaternion rotation
    {
        get => _parent is null ? _localRotation : _parent.rotation * _localRotation;
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    /// <summary>The world rotation as Euler angles in degrees, each read back from 0 up to 360.</summary>
    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale: the local scales of this object and all its parents multiplied per axis (exact only
    /// without rotated parents). Read-only.</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : Vector3.Scale(_parent.lossyScale, _localScale);

    /// <summary>The object's right axis (local x) in world space, length 1.</summary>
    public Vector3 right => rotation * Vector3.right;
    /// <summary>The object's up axis (local y) in world space, length 1.</summary>
    public Vector3 up => rotation * Vector3.up;
    /// <summary>The object's forward axis (local z) in world space, length 1.</summary>
    public Vector3 forward => rotation * Vector3.forward;

    /// <summary>The world position of <paramref name="point"/> given in this object's local space (scale, rotation and
    /// position of it and its parents applied).</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        var v = _localRotation * Vector3.Scale(_localScale, point) + _localPosition;
        return _parent is null ? v : _parent.TransformPoint(v);
    }

    /// <summary>The position in this object's local space of the world position <paramref name="point"/>; an axis whose
    /// scale is 0 gives 0.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        // Ancestors are undone first, from the root down; then this level's move, rotation and
        // scale are undone in the reverse order of TransformPoint.
        var v = _parent is null ? point : _parent.InverseTransformPoint(point);
        return Divide(Quaternion.Inverse(_localRotation) * (v - _localPosition), _localScale);
    }

    /// <summary>The world direction of the local direction <paramref name="direction"/>: rotated only, its length
    /// kept.</summary>
    public Vector3 TransformDirection(Vector3 direction) => rotation * direction;
    /// <summary>The local direction of the world direction <paramref name="direction"/>: rotated only, its length
    /// kept.</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(rotation) * direction;
    /// <summary>The world vector of the local vector <paramref name="vector"/>: rotated and scaled, not
    /// moved.</summary>
    public Vector3 TransformVector(Vector3 vector) => TransformPoint(vector) - TransformPoint(Vector3.zero);

    /// <summary>Moves the object by <paramref name="translation"/>.</summary>
    /// <param name="relativeTo">Self (the default): the translation is along the object's own axes; World: along the
    /// world's axes.</param>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Moves the object by (x, y, z) along its own axes.</summary>
    public void Translate(float x, float y, float z) => Translate(new Vector3(x, y, z));

    /// <summary>Turns the object by the Euler angles <paramref name="eulers"/> in degrees.</summary>
    /// <param name="relativeTo">Self (the default): about the object's own axes; World: about the world's axes.</param>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        // Multiplying on the right turns about the object's own axes, on the left about the world
        // axes.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    /// <summary>Turns the object by these Euler angles in degrees about its own axes.</summary>
    public void Rotate(float xAngle, float yAngle, float zAngle) => Rotate(new Vector3(xAngle, yAngle, zAngle));

    /// <summary>
    /// An axis with zero scale gives 0 instead of infinity or NaN.
    /// </summary>
    private static Vector3 Divide(Vector3 v, Vector3 scale) => new(
        scale.x != 0f ? v.x / scale.x : 0f,
        scale.y != 0f ? v.y / scale.y : 0f,
        scale.z != 0f ? v.z / scale.z : 0f);

    private void Changed()
    {
        hasChanged = true;
    }

    // ---- hierarchy ----

    /// <summary>The parent transform, or nil at the root of a scene; setting it moves the object under the new parent
    /// keeping its world placement, as <see cref="SetParent(Transform?, bool)"/> with true.</summary>
    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost transform above this one (itself when it has no parent).</summary>
    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    /// <summary>How many direct children it has.</summary>
    public int childCount => _children.Count;

    /// <summary>The direct child at <paramref name="index"/>, counted from 0 in sibling order.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is below 0 or not below <see
    /// cref="childCount"/>.</exception>
    public Transform GetChild(int index) => _children[index];

    /// <summary>The direct children as they are at the call, in sibling order; children added or removed while
    /// iterating do not change it.</summary>
    public IEnumerator<Transform> GetEnumerator() => ((IEnumerable<Transform>)_children.ToArray()).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Whether this transform is <paramref name="parent"/> or lies anywhere below it (true for
    /// itself).</summary>
    public bool IsChildOf(Transform parent)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == parent) return true;
        return false;
    }

    /// <summary>A descendant by name or by path "a/b/c"; "." and "" stand for this transform, ".." for its parent.</summary>
    public Transform? Find(string n)
    {
        if (n is null) return null;
        Transform? current = this;
        foreach (var part in n.Split('/'))
        {
            if (current is null) return null;
            if (part.Length == 0 || part == ".") continue;
            // Going above the root makes current null, so the search ends with null.
            if (part == "..") { current = current._parent; continue; }
            Transform? next = null;
            // Takes the first child of that name in sibling order and does not come back to try a
            // later one of the same name.
            foreach (var child in current._children)
                if (child.gameObject.name == part) { next = child; break; }
            current = next;
        }
        return current;
    }

    /// <summary>The position among its parent's children (or among its scene's root objects), from 0.</summary>
    public int GetSiblingIndex() => _parent is not null
        ? _parent._children.IndexOf(this)
        : gameObject._scene?._roots.IndexOf(gameObject) ?? 0;

    /// <summary>Moves it to <paramref name="index"/> among its siblings (later siblings draw on top in UI); the index
    /// is clamped to the valid range, so a large one makes it the last.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is not null) Move(_parent._children, this, index);
        else if (gameObject._scene is { } s) Move(s._roots, gameObject, index);
        if (_parent is not null) _parent.NotifyChildrenChanged();
    }

    /// <summary>Moves it first among its siblings (drawn first, so under the others in UI).</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves it last among its siblings (drawn last, so on top in UI).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// The index counts positions after the item has been taken out: moving A to 2 in [A, B, C]
    /// leaves [B, C] and gives [B, C, A]. Clamping lets int.MaxValue mean the end.
    /// </summary>
    private static void Move<T>(List<T> list, T item, int index)
    {
        list.Remove(item);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    /// <summary>Moves the object under <paramref name="p"/> (nil: to the root of its scene) keeping its world
    /// placement, as <see cref="SetParent(Transform?, bool)"/> with true.</summary>
    public void SetParent(Transform? p) => SetParent(p, true);

    /// <summary>Moves this object under <paramref name="p"/> (or to the root of its scene), keeping its
    /// world placement when <paramref name="worldPositionStays"/> is true and its local values otherwise.</summary>
    public void SetParent(Transform? p, bool worldPositionStays)
    {
        if (_destroyed) return;
        // Setting the same parent again changes nothing: the sibling order stays and no callbacks
        // run.
        if (p == _parent) return;
        if (p is not null)
        {
            if (p._destroyed)
            {
                Debug.LogError($"SetParent: the new parent of '{name}' is destroyed");
                return;
            }
            // Such a link would close a loop, and every walk up the parents, as in root, would
            // then never end.
            if (p.IsChildOf(this))
            {
                Debug.LogError($"SetParent: '{p.name}' is '{name}' or one of its descendants");
                return;
            }
        }

        // World values are computed through _parent, so they must be read before the links change.
        var worldPosition = position;
        var worldRotation = rotation;
        var worldScale = lossyScale;

        var go = gameObject;
        var oldParent = _parent;
        // A child's own _scene is null, so the scene is taken from the root while this object is
        // still attached to it.
        var oldScene = root.gameObject._scene;
        if (oldParent is not null) oldParent._children.Remove(this);
        else go._scene?._roots.Remove(go);

        _parent = p;
        if (p is not null)
        {
            p._children.Add(this);
            go._scene = null;
        }
        else
        {
            var target = oldScene ?? EngineHost.Current.Scenes.Active;
            go._scene = target;
            target._roots.Add(go);
        }

        if (worldPositionStays)
        {
            // These setters convert against the new parent, which is already linked. For scale,
            // world 2 under a parent of 4 becomes local 0.5.
            position = worldPosition;
            rotation = worldRotation;
            var parentScale = p?.lossyScale ?? Vector3.one;
            localScale = Divide(worldScale, parentScale);
        }
        Changed();

        // Activation and callbacks come after all links and placement are final, so scripts see
        // the finished hierarchy. This object is told first, then the old parent, then the new
        // one.
        go.RefreshActivation();
        NotifyParentChanged();
        oldParent?.NotifyChildrenChanged();
        p?.NotifyChildrenChanged();
    }

    /// <summary>Moves every direct child to the root of the scene, each keeping its world placement.</summary>
    public void DetachChildren()
    {
        // Loops over a copy because each SetParent call removes the child from _children.
        foreach (var child in _children.ToArray()) child.SetParent(null, true);
    }

    private void NotifyParentChanged()
    {
        // The copy lets a callback add or remove components, and the _destroyed test, made as each
        // one is reached, skips those destroyed by an earlier callback.
        foreach (var c in gameObject._components.ToArray())
            if (c is MonoBehaviour { _awakened: true, _destroyed: false } mb) mb.Guard(mb.OnTransformParentChanged);
    }

    private void NotifyChildrenChanged()
    {
        if (_destroyed || _gameObject is null) return;
        foreach (var c in gameObject._components.ToArray())
            if (c is MonoBehaviour { _awakened: true, _destroyed: false } mb) mb.Guard(mb.OnTransformChildrenChanged);
    }

    /// <summary>Adopts the placement, parent and children of the transform it replaces.</summary>
    internal void TakePlaceOf(Transform old)
    {
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        _parent = old._parent;
        if (_parent is not null)
        {
            // Reuses the old transform's slot, which keeps the sibling order. A root needs no such
            // step, as _roots lists game objects rather than transforms.
            var i = _parent._children.IndexOf(old);
            _parent._children[i] = this;
        }
        foreach (var child in old._children)
        {
            child._parent = this;
            _children.Add(child);
        }
        // Emptied so that the children, which now point here, are not listed under two parents.
        old._children.Clear();
        old._parent = null;
    }

    /// <summary>Copies the local placement; cloning and templates use it.</summary>
    internal void CopyPlacement(Transform from)
    {
        _localPosition = from._localPosition;
        _localRotation = from._localRotation;
        _localScale = from._localScale;
    }

    /// <summary>Attaches a detached object under this transform without any placement change or callbacks.</summary>
    internal void AttachChildQuiet(Transform child)
    {
        // The child must have no parent and be in no scene's _roots when this is called, since
        // nothing here removes it from an earlier list.
        child._parent = this;
        _children.Add(child);
        child.gameObject._scene = null;
    }
}
