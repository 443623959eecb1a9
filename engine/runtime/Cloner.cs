/*
 * Copies an object in stages that must keep their order. CopyStructure first builds the whole tree
 * of copies, recording each original and its copy in a map. CloneHierarchy then walks that map to
 * copy the saved fields, and last attaches the result to the parent or moves it to the active
 * scene. Objects that are neither game objects nor components skip all this and get a renamed
 * memberwise copy.
 */
namespace PivraEngine;

/// <summary>Instantiate: copies a scene object or template with its children and components.
/// The copy is built without callbacks, its saved fields are copied (references into the copied
/// hierarchy point at the copies), and only then is it placed in the scene and awakened.</summary>
internal static class Cloner
{
    public static Object Instantiate(Object original, Transform? parent, bool worldPositionStays)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original._destroyed) throw new ArgumentException("The object to instantiate is destroyed", nameof(original));
        switch (original)
        {
            case GameObject go:
                return CloneHierarchy(go, parent, worldPositionStays);
            case Component c:
            {
                var clone = CloneHierarchy(c.gameObject, parent, worldPositionStays, out var map);
                // The whole game object is cloned even when one component is asked for; the map
                // then gives that component's counterpart.
                return map.TryGetValue(c, out var mapped) ? mapped : clone;
            }
            default:
            {
                var copy = original.MemberwiseCopy();
                copy.name = original.name + "(Clone)";
                return copy;
            }
        }
    }

    private static GameObject CloneHierarchy(GameObject original, Transform? parent, bool worldPositionStays) =>
        CloneHierarchy(original, parent, worldPositionStays, out _);

    private static GameObject CloneHierarchy(GameObject original, Transform? parent, bool worldPositionStays,
        out Dictionary<Object, Object> map)
    {
        // Keys compare by reference, so two originals never share an entry, whatever equality
        // Object defines.
        map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance);
        var clone = CopyStructure(original, map);
        clone.name = original.name + "(Clone)";
        // Runs only once the map is complete, because a field on the root may refer to a component
        // on a child; copied any earlier, that reference would find no counterpart yet.
        foreach (var (from, to) in map)
            if (from is Component source && source is not Transform) CopyFields(source, (Component)to, map);
            else if (from is Transform ft) CopyTransformFields(ft, (Transform)to, map);

        if (parent is not null)
        {
            // The pose is read from the original and put back after attaching; only position and
            // rotation are restored this way, not scale.
            var worldPosition = original.transform.position;
            var worldRotation = original.transform.rotation;
            parent.AttachChildQuiet(clone.transform);
            if (worldPositionStays)
            {
                clone.transform.position = worldPosition;
                clone.transform.rotation = worldRotation;
            }
            clone.RefreshActivation();
        }
        else
        {
            clone.MoveToScene(EngineHost.Current.Scenes.Active);
        }
        return clone;
    }

    private static GameObject CopyStructure(GameObject original, Dictionary<Object, Object> map)
    {
        var copy = GameObject.CreateDetached(original.name);
        copy._activeSelf = original._activeSelf;
        copy.layer = original.layer;
        copy.tag = original.tag;
        map[original] = copy;
        foreach (var c in original._components)
        {
            if (c._destroyed) continue;
            var cc = copy.AddComponentQuiet(c.GetType());
            if (cc is Transform t) t.CopyPlacement((Transform)c);
            // Written to the field, since the enabled property would call SyncLifecycle on a copy
            // that is still being built.
            if (c is Behaviour b) ((Behaviour)cc)._enabled = b._enabled;
            map[c] = cc;
        }
        foreach (var child in original.transform._children)
        {
            if (child._destroyed || child.gameObject._destroyed) continue;
            var childCopy = CopyStructure(child.gameObject, map);
            copy.transform.AttachChildQuiet(childCopy.transform);
        }
        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<Object, Object> map)
    {
        foreach (var f in SerializedFields.Of(from.GetType()))
            f.SetValue(to, SerializedFields.CopyValue(f.GetValue(from), map));
    }

    private static void CopyTransformFields(Transform from, Transform to, Dictionary<Object, Object> map)
    {
        // A plain Transform already got its placement in CopyStructure; only a derived type can
        // have further saved fields.
        if (from.GetType() != typeof(Transform)) CopyFields(from, to, map);
    }
}
