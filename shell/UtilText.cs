using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace GameShell;

/// <summary>Conversions, encodings, hashes and display texts for the scripts.</summary>
public static partial class Util
{
    private static readonly Lazy<Encoding> Gb2312Encoding = new(() =>
    {
        // the runtime ships the code pages; they become visible to GetEncoding once registered
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        return Encoding.GetEncoding("GB2312");
    });

    /// <summary>The GB2312 code page (registered with the runtime on first use).</summary>
    public static Encoding GB2312 => Gb2312Encoding.Value;

    /// <summary>An encoding by name ("utf-8", "gb2312", ...); the code pages are registered first.</summary>
    internal static Encoding EncodingNamed(string name)
    {
        _ = GB2312;
        return Encoding.GetEncoding(name);
    }

    /// <summary>True when the text is nil or "".</summary>
    public static bool IsNullOrEmpty(string? str) => string.IsNullOrEmpty(str);

    /// <summary>A number rounded to the nearest integer (ties to even) or a numeric text parsed.</summary>
    public static int Int(object? o) => Convert.ToInt32(o, CultureInfo.InvariantCulture);

    /// <summary>A number rounded to the nearest integer (ties to even) or a numeric text parsed, as a 64-bit integer.</summary>
    /// <exception cref="FormatException">A text that is not a number.</exception>
    public static long Long(object? o) => Convert.ToInt64(o, CultureInfo.InvariantCulture);

    /// <summary>As a 32-bit float rounded to two decimals (ties to even).</summary>
    public static float Float(object? o) =>
        (float)Math.Round(Convert.ToSingle(o, CultureInfo.InvariantCulture), 2, MidpointRounding.ToEven);

    /// <summary>The value as text, numbers in the invariant form ("1.5"); "" for nil.</summary>
    public static string String(object? o) => Convert.ToString(o, CultureInfo.InvariantCulture) ?? "";

    /// <summary>The text's UTF-8 bytes, as a byte string.</summary>
    public static byte[] ToUTF8Bytes(string input) => Encoding.UTF8.GetBytes(input);

    /// <summary>UTF-8 bytes as text; invalid sequences become U+FFFD.</summary>
    public static string FromUTF8Bytes(byte[] input) => Encoding.UTF8.GetString(input);

    /// <summary>The text in the GB2312 code page.</summary>
    public static byte[] StrEncode(string str) => GB2312.GetBytes(str);

    /// <summary>Every UTF-16 unit above 127 as "\u" and four lower-case hex digits.</summary>
    public static string EncodeNonAsciiCharacters(string value)
    {
        var text = new StringBuilder(value.Length);
        foreach (var c in value)
        {
            if (c > 127) text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else text.Append(c);
        }
        return text.ToString();
    }

    /// <summary>Each "\u" with four hex digits back to its character. A "\u" followed by four
    /// letters or digits that are not all hex (a path such as "C:\users") stays as it is.</summary>
    public static string DecodeEncodedNonAsciiCharacters(string value) =>
        EscapedUnit().Replace(value, m =>
            int.TryParse(m.Groups["Value"].Value, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code)
                ? ((char)code).ToString()
                : m.Value);

    [GeneratedRegex(@"\\u(?<Value>[a-zA-Z0-9]{4})")]
    private static partial Regex EscapedUnit();

    /// <summary>Every byte of the text in the named encoding as "%" and two upper-case hex digits,
    /// letters and digits too: <c>UrlEncode("ab", "utf-8")</c> gives "%61%62".</summary>
    /// <param name="str">The text to encode.</param>
    /// <param name="mode">The name of the encoding its bytes are taken in, such as "utf-8" or "gb2312";
    /// it has no default, an empty name is an error.</param>
    /// <exception cref="ArgumentException"><paramref name="mode"/> is not the name of an encoding
    /// ("'' is not a supported encoding name" for "").</exception>
    public static string UrlEncode(string str, string mode)
    {
        var bytes = EncodingNamed(mode).GetBytes(str);
        var text = new StringBuilder(bytes.Length * 3);
        foreach (var b in bytes) text.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        return text.ToString();
    }

    /// <summary>The UTF-8 bytes of the text in Base64.</summary>
    public static string Base64(string input) => Convert.ToBase64String(Encoding.UTF8.GetBytes(input));

    /// <summary>The MD5 of the text's UTF-8 bytes, 32 lower-case hex digits.</summary>
    public static string Md5(string input) => Hex(MD5.HashData(Encoding.UTF8.GetBytes(input)));

    /// <summary>The MD5 of the text's GB2312 bytes, 32 lower-case hex digits.</summary>
    public static string Md5_GB(string input) => Hex(MD5.HashData(GB2312.GetBytes(input)));

    /// <summary>The MD5 of the file's bytes, 32 lower-case hex digits.</summary>
    /// <exception cref="FileNotFoundException">There is no file at <paramref name="file"/>.</exception>
    public static string md5file(string file)
    {
        using var stream = File.OpenRead(file);
        return Hex(MD5.HashData(stream));
    }

    private static string Hex(byte[] hash) => Convert.ToHexStringLower(hash);

    /// <summary>
    /// The lines of every block headed "[<paramref name="sections"/>]" in an INI-like text, each
    /// trimmed and followed by a line feed, blank lines left out; "" when there is none. A line
    /// with both '[' and ']' inside a block starts another section.
    /// </summary>
    public static string GetAllSectionsItems(string fileStrs, string sections)
    {
        var header = "[" + sections + "]";
        var result = new StringBuilder();
        var inside = false;
        // CR-LF texts, and texts saved with bare line feeds alike
        foreach (var piece in fileStrs.Split('\r', '\n'))
        {
            var trimmed = piece.Trim();
            var isHeader = inside && piece.Contains('[') && piece.Contains(']');
            if (inside && !isHeader && trimmed.Length > 0) result.Append(trimmed).Append('\n');
            inside = (inside && !isHeader) || trimmed == header;
        }
        return result.ToString();
    }

    /// <summary>
    /// A chip count as short display text, chosen by the length of its decimal text (the minus sign
    /// counts): up to 8 characters grouped by thousands, then millions ("M"), billions ("B") and
    /// trillions ("T") with two decimals, and "99999.99T" (with its sign) beyond 17 characters.
    /// </summary>
    public static string MergeChip(long value)
    {
        var n = value.ToString(CultureInfo.InvariantCulture).Length;
        if (n < 9) return value.ToString("N0", CultureInfo.InvariantCulture);
        if (n < 12) return Units(value, 1_000_000m, "M");
        if (n < 15) return Units(value, 1_000_000_000m, "B");
        if (n <= 17) return Units(value, 1_000_000_000_000m, "T");
        return value < 0 ? "-99999.99T" : "99999.99T";
    }

    private static string Units(long value, decimal unit, string suffix) =>
        (value / unit).ToString("0.00", CultureInfo.InvariantCulture) + suffix;
}
