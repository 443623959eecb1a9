using System.Globalization;

namespace IO;

/// <summary>Reads a connection text "host:port": the port follows the last ':' and the host is everything before it.</summary>
public static class ConnectionAddress
{
    /// <summary>
    /// False when there is no port part or it is not a decimal 32-bit integer; <paramref name="portText"/>
    /// is then the offending text (empty when the connection text has no part at all).
    /// </summary>
    public static bool TryParse(string? connectionStr, out string host, out int port, out string portText)
    {
        host = "";
        port = 0;
        var parts = (connectionStr ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        portText = parts.Length == 0 ? "" : parts[^1];
        if (parts.Length == 0 || !int.TryParse(portText, NumberStyles.Integer, CultureInfo.InvariantCulture, out port))
            return false;
        var colon = connectionStr!.LastIndexOf(':');
        host = colon < 0 ? "" : connectionStr[..colon];
        return true;
    }
}
