/*
 * Reads JSON into detached object trees in two passes. Build creates an object, its components and
 * its children recursively, and SetMember fills fields on the way, but puts each "ref" to another
 * object on a pending list. Once the tree is complete, ResolveReferences looks the listed paths up
 * from its root and assigns them. The class keeps no state: the pending list is passed down
 * through the calls and belongs to one root object.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PivraEngine;

/// <summary>
/// Builds scene objects from template and scene JSON (docs/template-format.md). Objects are built
/// detached, without callbacks: components are created, their fields set, references inside the
/// template resolved; placing the result in a scene awakens it. Bad parts are logged and skipped.
/// </summary>
internal static class TemplateReader
{
    /// <summary>
    /// A reference put off until its tree is complete, because its target may be a child or sibling
    /// that has not been built yet.
    /// </summary>
    private sealed class Pending
    {
        public required Component Component;
        public required MemberInfo Member;
        public required JsonObject Reference;
    }

    /// <summary>A template: one object with its children, kept outside every scene.</summary>
    public static GameObject ReadTemplate(JsonObject json, IAssetResolver assets, string defaultName)
    {
        var pending = new List<Pending>();
        var root = Build(json, assets, pending, defaultName, "");
        ResolveReferences(root, pending);
        return root;
    }

    /// <summary>The root objects of a scene file: {"name": ..., "objects": [...]}.</summary>
    public static List<GameObject> ReadSceneObjects(JsonObject json, IAssetResolver assets)
    {
        var roots = new List<GameObject>();
        // A file without an "objects" array gives an empty scene, not an error.
        if (json["objects"] is not JsonArray objects) return roots;
        foreach (var node in objects)
        {
            if (node is not JsonObject obj)
            {
                Debug.LogError("Scene: an entry of \"objects\" is not a JSON object; skipped");
                continue;
            }
            // A fresh list for each root means that a "ref" is looked up only inside its own root
            // object, not across the scene.
            var pending = new List<Pending>();
            var root = Build(obj, assets, pending, "GameObject", "");
            ResolveReferences(root, pending);
            roots.Add(root);
        }
        return roots;
    }

    /// <summary>
    /// Comments and trailing commas are accepted. Bad syntax throws JsonException and a valid
    /// non-object, such as an array, throws FormatException; SceneLoader catches both kinds and
    /// logs them.
    /// </summary>
    public static JsonObject Parse(string text) =>
        JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
            as JsonObject ?? throw new FormatException("the text does not hold a JSON object");

    private static GameObject Build(JsonObject json, IAssetResolver assets, List<Pending> pending, string defaultName, string where)
    {
        var name = (string?)json["name"] ?? defaultName;
        // This path serves the log messages only: a child "Turret" of "Tank" is reported as
        // "Tank/Turret", and its component "Health" as "Tank/Turret:Health".
        var path = where.Length == 0 ? name : where + "/" + name;
        var go = GameObject.CreateDetached(name);
        // A missing or null entry does not match the pattern, so the object keeps its default. The
        // same holds for the entries below.
        if (json["active"] is { } active) go._activeSelf = Try(path, "active", () => active.GetValue<bool>(), true);
        if (json["layer"] is { } layer) go.layer = Try(path, "layer", () => JsonValues.ConvertLayer(layer), 0);
        if (json["tag"] is { } tag) go.tag = (string?)tag ?? "Untagged";

        if (json["components"] is JsonArray components)
            foreach (var node in components)
                AddComponent(go, node as JsonObject, assets, pending, path);

        var t = go.transform;
        // The backing fields are written directly. An unreadable value falls back to the current
        // one, so one bad entry does not spoil the other two.
        if (json["position"] is { } p) t._localPosition = Try(path, "position", () => JsonValues.Convert<Vector3>(p), t._localPosition);
        if (json["rotation"] is { } r) t._localRotation = Try(path, "rotation", () => JsonValues.Convert<Quaternion>(r), t._localRotation);
        if (json["scale"] is { } s) t._localScale = Try(path, "scale", () => JsonValues.Convert<Vector3>(s), t._localScale);

        if (json["children"] is JsonArray children)
            foreach (var node in children)
            {
                if (node is not JsonObject childJson)
                {
                    Debug.LogError($"Template '{path}': a child is not a JSON object; skipped");
                    continue;
                }
                var child = Build(childJson, assets, pending, "GameObject", path);
                // The child comes back complete with its own subtree. Its references are still on
                // the shared pending list, since their paths start at the root and not at this
                // child.
                go.transform.AttachChildQuiet(child.transform);
            }
        return go;
    }

    private static void AddComponent(GameObject go, JsonObject? json, IAssetResolver assets, List<Pending> pending, string path)
    {
        var typeName = (string?)json?["type"];
        if (json is null || typeName is null)
        {
            Debug.LogError($"Template '{path}': a component without \"type\"; skipped");
            return;
        }
        var type = ComponentTypes.Find(typeName);
        if (type is null)
        {
            Debug.LogError($"Template '{path}': no component type is registered as '{typeName}'; skipped");
            return;
        }
        Component component;
        try
        {
            component = go.AddComponentQuiet(type);
        }
        catch (Exception e) when (e is TargetInvocationException or MissingMethodException)
        {
            Debug.LogError($"Template '{path}': component '{typeName}' cannot be created: {(e.InnerException ?? e).Message}");
            return;
        }
        // "enabled" has a meaning only for a Behaviour; on other components the entry is ignored.
        if (component is Behaviour behaviour && json["enabled"] is { } enabled)
            behaviour._enabled = Try(path, "enabled", () => enabled.GetValue<bool>(), true);
        if (json["fields"] is not JsonObject fields) return;
        foreach (var (fieldName, value) in fields)
            SetMember(component, fieldName, value, assets, pending, path + ":" + typeName);
    }

    private static void SetMember(Component component, string memberName, JsonNode? value, IAssetResolver assets,
        List<Pending> pending, string where)
    {
        var type = component.GetType();
        MemberInfo? member = SerializedFields.Find(type, memberName);
        // If no saved field matches, a public instance property is accepted, but only with a
        // public setter. A read-only property ends in the warning below.
        member ??= type.GetProperty(memberName, BindingFlags.Instance | BindingFlags.Public) is { CanWrite: true, SetMethod.IsPublic: true } p ? p : null;
        if (member is null)
        {
            Debug.LogWarning($"Template '{where}': no saved field '{memberName}'; skipped");
            return;
        }
        var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        // Only a "ref" for a member of an engine object type is put off. Other values, including
        // {"asset": ...} objects, are converted at once.
        if (value is JsonObject reference && reference.ContainsKey("ref") && typeof(Object).IsAssignableFrom(memberType))
        {
            pending.Add(new Pending { Component = component, Member = member, Reference = reference });
            return;
        }
        try
        {
            // The converter calls back into ResolveAsset when it meets an object reference, also
            // for one nested in a list.
            var converted = JsonValues.Convert(value, memberType, (obj, t) => ResolveAsset(obj, t, assets, where));
            Assign(component, member, converted);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or JsonException or ArgumentException or TargetInvocationException)
        {
            Debug.LogWarning($"Template '{where}': field '{memberName}' cannot be set: {(e.InnerException ?? e).Message}");
        }
    }

    private static object? ResolveAsset(JsonObject reference, Type type, IAssetResolver assets, string where)
    {
        // A "ref" gets here only from inside a larger value, as SetMember has already taken those
        // that fill a whole member. The exception is caught there and becomes a warning.
        if (reference.ContainsKey("ref"))
            throw new FormatException("object references inside lists are not supported; use a field of its own");
        var path = (string?)reference["asset"] ?? throw new FormatException("an object reference needs \"asset\" or \"ref\"");
        var bundle = (string?)reference["bundle"];
        // An asset that is not found gives a warning and null, and not an exception, so the
        // conversion carries on with null.
        var found = assets.Resolve(bundle, path, type);
        if (found is null)
            Debug.LogWarning($"Template '{where}': asset '{path}'{(bundle is null ? "" : " in bundle '" + bundle + "'")} of type {type.Name} was not found");
        return found;
    }

    private static void ResolveReferences(GameObject root, List<Pending> pending)
    {
        foreach (var p in pending)
        {
            var path = (string?)p.Reference["ref"] ?? "";
            var target = root.transform.Find(path);
            var memberType = p.Member is FieldInfo f ? f.FieldType : ((PropertyInfo)p.Member).PropertyType;
            // The member's type decides what is taken from the target. With "Turret/Barrel", a
            // GameObject member gets the Barrel object, while a component member gets the
            // component of that type on Barrel, or null if it has none.
            Object? value = target is null ? null
                : memberType == typeof(GameObject) ? target.gameObject
                : typeof(Component).IsAssignableFrom(memberType) ? target.gameObject.GetComponent(memberType)
                : null;
            if (value is null)
            {
                Debug.LogWarning($"Template '{root.name}': reference '{path}' to a {memberType.Name} was not found");
                // The member is left as it was, not set to null, so a default given by the
                // constructor stays.
                continue;
            }
            Assign(p.Component, p.Member, value);
        }
    }

    private static void Assign(Component component, MemberInfo member, object? value)
    {
        if (member is FieldInfo field) field.SetValue(component, value);
        else ((PropertyInfo)member).SetValue(component, value);
    }

    /// <summary>
    /// Runs one read and returns the fallback, with a warning, for the exceptions that a value of
    /// the wrong kind raises. Other exceptions pass through to the caller.
    /// </summary>
    private static T Try<T>(string path, string what, Func<T> read, T fallback)
    {
        try { return read(); }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
        {
            Debug.LogWarning($"Template '{path}': \"{what}\" cannot be read: {e.Message}");
            return fallback;
        }
    }
}
