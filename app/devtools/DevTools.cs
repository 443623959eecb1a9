namespace Pivra;

/// <summary>
/// What the scripts tell the developer tools. Exported to the scripts as <c>Pivra.DevTools</c> in
/// every run, so scripts call it without asking whether the tools are open; outside --dev it only
/// keeps the names.
/// </summary>
public static class DevTools
{
    private static readonly Dictionary<string, MessageTypeNames> _types = new(StringComparer.Ordinal);

    /// <summary>
    /// Names the "pb" message types of the connection <paramref name="tag"/>: what the scripts send
    /// (requests and pushes), what the server answers, and what it pushes. The network inspector
    /// shows those messages decoded. An empty or nil name leaves that kind undecoded.
    /// </summary>
    public static void MessageTypes(string tag, string? request, string? reply, string? push)
    {
        if (string.IsNullOrEmpty(tag)) return;
        _types[tag] = new MessageTypeNames(Blank(request), Blank(reply), Blank(push));
    }

    internal static MessageTypeNames? TypesOf(string tag) => _types.TryGetValue(tag, out var names) ? names : null;

    /// <summary>Forgets every name: a new VM names its tags again.</summary>
    internal static void Forget() => _types.Clear();

    private static string? Blank(string? name) => string.IsNullOrEmpty(name) ? null : name;
}

/// <summary>The message types of one connection's payloads.</summary>
internal sealed record MessageTypeNames(string? Request, string? Reply, string? Push);
