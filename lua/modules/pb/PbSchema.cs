/*
 * Keeps message and enum types in dictionaries keyed by full name with a leading dot. Load works
 * in two passes: AddEnum and AddMessage first register the types of the whole set, then Resolve
 * links each new field to its message or enum, since a field may name a type that is declared
 * later. Message and Enum look names up for callers, and DefaultValue derives the value of an
 * absent field from the linked descriptor.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using FieldLabel = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;

namespace PivraLua.Modules.Pb;

internal sealed class PbField
{
    public required string Name;
    public required int Number;
    public required FieldType Type;
    public string? TypeName;          // full name with leading dot, for messages and enums
    public required bool Repeated;
    public required bool Required;
    public required bool Packed;
    public string? DefaultText;
    public string? Oneof;
    /// <summary>
    /// False for a proto3 field declared optional, because such a field has explicit presence like
    /// a proto2 one.
    /// </summary>
    public required bool Proto3;
    public PbMessage? Message;        // resolved
    public PbEnum? Enum;              // resolved

    /// <summary>
    /// Protobuf describes a map as a repeated field of a generated entry message. The answer
    /// depends on Message, so it is false until Resolve has run.
    /// </summary>
    public bool IsMap => Message is { IsMapEntry: true } && Repeated;
    /// <summary>
    /// Tells whether the type allows packing, whatever Packed says. Length-delimited types and
    /// groups cannot be packed.
    /// </summary>
    public bool IsPackable => Repeated && Type is not (FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group);

    /// <summary>
    /// Named types show their type name; scalars show the lower-cased enum member, so
    /// FieldType.Sint32 gives "sint32".
    /// </summary>
    public string TypeLabel => Type switch
    {
        FieldType.Message or FieldType.Group or FieldType.Enum => TypeName ?? "?",
        _ => Type.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// The order of the tests matters: a map field is also repeated, and a packed one is too, so
    /// the narrower label is tested first.
    /// </summary>
    public string Label => IsMap ? "map" : Repeated ? (Packed ? "packed" : "repeated") : Required ? "required" : "optional";
}

/// <summary>
/// The list and both dictionaries share the same PbField objects, so a link set by Resolve shows
/// through all three. Fields is sorted by number once the message is built.
/// </summary>
internal sealed class PbMessage
{
    public required string FullName;
    public required string BaseName;
    public bool IsMapEntry;
    public readonly List<PbField> Fields = new();
    public readonly Dictionary<int, PbField> ByNumber = new();
    public readonly Dictionary<string, PbField> ByName = new();
}

internal sealed class PbEnum
{
    public required string FullName;
    public required string BaseName;
    public readonly List<(string Name, int Number)> Values = new();
    public readonly Dictionary<string, int> ByName = new();
    public readonly Dictionary<int, string> ByNumber = new();
}

/// <summary>The message and enum types loaded from binary FileDescriptorSets, by full name.</summary>
internal sealed class PbSchema
{
    public readonly Dictionary<string, PbMessage> Messages = new();
    public readonly Dictionary<string, PbEnum> Enums = new();
    /// <summary>
    /// Full names in the order they were first registered. A name that is loaded again keeps its
    /// place, while one that was cleared and loaded again goes to the end.
    /// </summary>
    public readonly List<string> Order = new();

    public void Load(byte[] data)
    {
        var set = FileDescriptorSet.Parser.ParseFrom(data);
        var added = new List<PbMessage>();
        foreach (var file in set.File)
        {
            // A proto2 file usually leaves the syntax empty, so everything except "proto3" gets
            // proto2 rules.
            bool proto3 = file.Syntax == "proto3";
            // Package a.b gives the scope ".a.b" and no package gives an empty one, so a message M
            // becomes ".a.b.M" or ".M".
            string scope = file.Package.Length > 0 ? "." + file.Package : "";
            foreach (var e in file.EnumType) AddEnum(scope, e);
            foreach (var m in file.MessageType) AddMessage(scope, m, proto3, added);
        }
        // This must wait until all files are registered, or references to later types would stay
        // unlinked.
        foreach (var m in added)
            foreach (var f in m.Fields) Resolve(m, f);
    }

    private void AddEnum(string scope, EnumDescriptorProto e)
    {
        var en = new PbEnum { FullName = scope + "." + e.Name, BaseName = e.Name };
        foreach (var v in e.Value)
        {
            en.Values.Add((v.Name, v.Number));
            en.ByName[v.Name] = v.Number;
            // With aliases A = 1 and B = 1, both names map to 1, but TryAdd keeps A as the name
            // for 1.
            en.ByNumber.TryAdd(v.Number, v.Name);
        }
        // The check has to come before the assignment below, which would make the name look
        // already known.
        if (!Enums.ContainsKey(en.FullName) && !Messages.ContainsKey(en.FullName)) Order.Add(en.FullName);
        Enums[en.FullName] = en;
    }

    /// <summary>
    /// Registers one message, then its nested enums and messages with this message's full name as
    /// their scope, and collects each message in added for the linking pass.
    /// </summary>
    private void AddMessage(string scope, DescriptorProto d, bool proto3, List<PbMessage> added)
    {
        var m = new PbMessage { FullName = scope + "." + d.Name, BaseName = d.Name, IsMapEntry = d.Options?.MapEntry ?? false };
        foreach (var f in d.Field)
        {
            bool repeated = f.Label == FieldLabel.Repeated;
            bool packable = repeated && f.Type is not (FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group);
            // An explicit packed option wins, even when it is false; without one, proto3 packs by
            // default and proto2 does not.
            bool packed = packable && (f.Options is { HasPacked: true } o ? o.Packed : proto3);
            // The compiler wraps a proto3 optional field in a synthetic oneof, which is left out
            // here so that scripts do not see it.
            string? oneof = f.HasOneofIndex && !f.Proto3Optional ? d.OneofDecl[f.OneofIndex].Name : null;
            var field = new PbField
            {
                Name = f.Name, Number = f.Number, Type = f.Type, TypeName = f.HasTypeName ? f.TypeName : null,
                Repeated = repeated, Required = f.Label == FieldLabel.Required, Packed = packed,
                DefaultText = f.HasDefaultValue ? f.DefaultValue : null, Oneof = oneof,
                Proto3 = proto3 && !f.Proto3Optional,
            };
            m.Fields.Add(field);
            m.ByNumber[field.Number] = field;
            m.ByName[field.Name] = field;
        }
        m.Fields.Sort((a, b) => a.Number.CompareTo(b.Number));
        if (!Messages.ContainsKey(m.FullName) && !Enums.ContainsKey(m.FullName)) Order.Add(m.FullName);
        Messages[m.FullName] = m;
        added.Add(m);
        foreach (var e in d.EnumType) AddEnum(m.FullName, e);
        foreach (var n in d.NestedType) AddMessage(m.FullName, n, proto3, added);
    }

    /// <summary>
    /// Replaces a relative type name with its full name and links the field. A name with a leading
    /// dot is taken as full without a search; a relative name that is not found leaves the field
    /// unlinked.
    /// </summary>
    private void Resolve(PbMessage owner, PbField f)
    {
        if (f.TypeName is null) return;
        string? full = null;
        if (f.TypeName.StartsWith('.')) full = f.TypeName;
        else
        {
            // relative name: search the enclosing scopes outwards
            for (string scope = owner.FullName; ; scope = scope[..Math.Max(0, scope.LastIndexOf('.'))])
            {
                // For owner ".a.B" and type C, the candidates are ".a.B.C", ".a.C" and ".C", and
                // the innermost match wins.
                var candidate = scope + "." + f.TypeName;
                if (Messages.ContainsKey(candidate) || Enums.ContainsKey(candidate)) { full = candidate; break; }
                // Tested after the lookup so that the root scope is searched too; without this
                // exit the loop would stay on the empty scope.
                if (scope.Length == 0) break;
            }
        }
        if (full is null) return;
        f.TypeName = full;
        // The link stays null when the named type is not loaded.
        if (f.Type == FieldType.Enum) f.Enum = Enums.GetValueOrDefault(full);
        else f.Message = Messages.GetValueOrDefault(full);
    }

    public static string Normalize(string name) => name.StartsWith('.') ? name : "." + name;

    public PbMessage? Message(string name) => Messages.GetValueOrDefault(Normalize(name));
    public PbEnum? Enum(string name) => Enums.GetValueOrDefault(Normalize(name));

    /// <summary>
    /// Null empties the schema; otherwise only the one name goes. Nested types have entries of
    /// their own and stay, and an unknown name is ignored.
    /// </summary>
    public void Clear(string? name)
    {
        if (name is null) { Messages.Clear(); Enums.Clear(); Order.Clear(); return; }
        var n = Normalize(name);
        Messages.Remove(n);
        Enums.Remove(n);
        Order.Remove(n);
    }

    /// <summary>The default a decoded message shows for an absent singular field.</summary>
    public static object? DefaultValue(PbField f)
    {
        // Null means that there is no default to show, in contrast to the empty string or zero of
        // the scalar types.
        if (f.Type is FieldType.Message or FieldType.Group) return null;
        var text = f.DefaultText;
        switch (f.Type)
        {
            case FieldType.Bool: return text == "true";
            case FieldType.String: return text ?? "";
            case FieldType.Bytes: return text is null ? "" : UnescapeBytes(text);
            case FieldType.Enum:
                if (text is not null) return text;
                // The default of an enum without explicit text is its first declared value, by
                // name. The number 0 is used when the enum is not linked or has no values.
                return f.Enum is { Values.Count: > 0 } en ? en.Values[0].Name : 0.0;
            case FieldType.Double or FieldType.Float:
                // Descriptors spell the special values as inf, -inf and nan, so they are mapped by
                // hand. The rest is parsed with the invariant culture, so the decimal point does
                // not depend on the host's locale.
                return text switch
                {
                    null => 0.0, "inf" => double.PositiveInfinity, "-inf" => double.NegativeInfinity, "nan" => double.NaN,
                    _ => double.Parse(text, System.Globalization.CultureInfo.InvariantCulture),
                };
            default:
                return text is null ? 0.0 : double.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>proto2 bytes defaults are C-escaped text.</summary>
    private static string UnescapeBytes(string s) => System.Text.RegularExpressions.Regex.Unescape(s);
}
