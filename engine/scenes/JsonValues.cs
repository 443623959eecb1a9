/*
 * Maps a JSON node to a requested .NET type by testing the type case by case, from engine objects
 * through scalars, vectors and colours to lists and objects filled field by field. Arrays, lists
 * and objects call Convert again for their elements and pass the same references callback down, so
 * an engine object may sit at any depth. ConvertNumber does the numeric checks for scalars, enums,
 * layers and vector components alike.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PivraEngine;

/// <summary>Converts JSON values of templates and bundle metadata into field values.</summary>
internal static class JsonValues
{
    /// <summary>
    /// No references callback is passed, so a value of an engine object type throws.
    /// </summary>
    public static T Convert<T>(JsonNode node) => (T)Convert(node, typeof(T), null)!;

    /// <summary>Converts <paramref name="node"/> to <paramref name="type"/>; engine object references go
    /// through <paramref name="references"/>. Throws <see cref="FormatException"/> when the value does not fit.</summary>
    public static object? Convert(JsonNode? node, Type type, Func<JsonObject, Type, object?>? references)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // JSON null gives the type's default without asking references: 0 for int, but null for
        // int?, a class or an engine object.
        if (node is null) return type.IsValueType && underlying is null ? Activator.CreateInstance(type) : null;
        type = underlying ?? type;

        if (typeof(Object).IsAssignableFrom(type))
        {
            if (node is JsonObject reference && references is not null) return references(reference, type);
            throw new FormatException($"a {type.Name} is given as {{\"asset\": ...}} or {{\"ref\": ...}}");
        }
        // Other JSON is kept as its text: the number 12 becomes "12", and an object its JSON form.
        if (type == typeof(string)) return node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node.ToJsonString();
        if (type == typeof(bool)) return node.GetValue<bool>();
        if (type.IsEnum) return ConvertEnum(node, type);
        if (type.IsPrimitive || type == typeof(decimal)) return ConvertNumber(node, type);
        if (type == typeof(Vector2)) { var f = Floats(node, 2, 2); return new Vector2(f[0], f[1]); }
        // Two numbers are enough: [1, 2] gives z = 0.
        if (type == typeof(Vector3)) { var f = Floats(node, 2, 3); return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0f); }
        if (type == typeof(Vector4)) { var f = Floats(node, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Rect)) { var f = Floats(node, 4, 4); return new Rect(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion))
        {
            var f = Floats(node, 3, 4);
            // Three numbers are Euler angles; four are the quaternion's own components, scaled to
            // unit length.
            return f.Length == 3 ? Quaternion.Euler(f[0], f[1], f[2]) : new Quaternion(f[0], f[1], f[2], f[3]).normalized;
        }
        if (type == typeof(Color) || type == typeof(Color32))
        {
            Color c;
            if (node is JsonValue text && text.TryGetValue<string>(out var html))
            {
                if (!Color.TryParseHtmlString(html, out c)) throw new FormatException($"'{html}' is not a colour (#RRGGBB or #RRGGBBAA)");
            }
            else
            {
                var f = Floats(node, 3, 4);
                c = new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
            }
            return type == typeof(Color) ? c : (Color32)c;
        }
        if (type == typeof(LayerMask)) return new LayerMask(ConvertLayer(node));
        if (type.IsArray)
        {
            var items = node as JsonArray ?? throw new FormatException($"a list is expected for {type.Name}");
            var element = type.GetElementType()!;
            var array = Array.CreateInstance(element, items.Count);
            // An int array read from [1, null, 3] becomes 1, 0, 3, as a null element takes the
            // default.
            for (var i = 0; i < items.Count; i++) array.SetValue(Convert(items[i], element, references), i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = node as JsonArray ?? throw new FormatException($"a list is expected for {type.Name}");
            var element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(Convert(item, element, references));
            return list;
        }
        // A class must carry SerializableAttribute itself, since inherited ones are not looked at;
        // a struct needs none.
        if (node is JsonObject fields && (type.IsValueType || type.IsDefined(typeof(SerializableAttribute), false)))
        {
            // Kept as object so that SetValue fills one boxed struct; a struct-typed variable
            // would be boxed anew for each field and lose the values. Fields the JSON leaves out
            // keep what the constructor set.
            var value = Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var (key, child) in fields)
            {
                // Names are case-sensitive, and private fields declared in a base class are not
                // found.
                var field = type.GetField(key, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                    ?? throw new FormatException($"{type.Name} has no field '{key}'");
                field.SetValue(value, Convert(child, field.FieldType, references));
            }
            return value;
        }
        throw new FormatException($"values of type {type.Name} cannot be read from templates");
    }

    /// <summary>
    /// A string is looked up as a layer name, where a negative index means unknown; a number only
    /// has to fit an int.
    /// </summary>
    public static int ConvertLayer(JsonNode node)
    {
        if (node is JsonValue v && v.TryGetValue<string>(out var name))
        {
            var layer = LayerMask.NameToLayer(name);
            return layer >= 0 ? layer : throw new FormatException($"there is no layer named '{name}'");
        }
        return (int)ConvertNumber(node, typeof(int));
    }

    /// <summary>
    /// For TouchPhase, "Moved" gives 1, "moved" throws, and the number 9 passes although no member
    /// has it.
    /// </summary>
    private static object ConvertEnum(JsonNode node, Type type)
    {
        if (node is JsonValue v && v.TryGetValue<string>(out var name))
            return Enum.TryParse(type, name, ignoreCase: false, out var parsed) ? parsed! : throw new FormatException($"'{name}' is not a {type.Name}");
        return Enum.ToObject(type, ConvertNumber(node, Enum.GetUnderlyingType(type)));
    }

    private static object ConvertNumber(JsonNode node, Type type)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
            throw new FormatException($"a number is expected for {type.Name}, not {node.ToJsonString()}");
        var d = v.GetValue<double>();
        try
        {
            // Integers go through decimal and ChangeType, which rounds halves to even (2.5 gives
            // 2, 3.5 gives 4) and throws when out of range, as 300 does for byte; the catch turns
            // that into a FormatException. A value too large for float becomes infinity instead.
            return type == typeof(float) ? (float)d
                : type == typeof(double) ? d
                : System.Convert.ChangeType(checked((decimal)d), type, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException)
        {
            throw new FormatException($"{d} does not fit a {type.Name}");
        }
    }

    /// <summary>
    /// The bounds apply to the list's length, not its values, so callers may index below min freely
    /// and must test Length beyond that.
    /// </summary>
    private static float[] Floats(JsonNode node, int min, int max)
    {
        if (node is not JsonArray array || array.Count < min || array.Count > max)
            throw new FormatException($"a list of {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} to {max}")} numbers is expected, not {node.ToJsonString()}");
        return array.Select(n => (float)ConvertNumber(n!, typeof(float))).ToArray();
    }
}
