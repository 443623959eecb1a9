namespace GameShell;

/// <summary>
/// The two cipher keys come from the environment so that a build can use its own; unset or empty
/// gives the compiled key, which every file written so far uses. Keys are never logged.
/// </summary>
public static class ProtectKeys
{
    /// <summary>Environment variable with the key of XXTEA-protected text files.</summary>
    public const string XXTeaKeyVariable = "PIVRA_XXTEA_KEY";

    /// <summary>Environment variable with the key of name-stamped bundle files.</summary>
    public const string StampKeyVariable = "PIVRA_ENCRYPTION_KEY";

    internal const string DefaultXXTeaKey = "Pivra.Hall/EncryptXX:7c41e09b3fa2d65810b4e9"; // 43 characters
    internal const string DefaultStampKey = "PivraStampKey2026"; // 17 characters

    /// <summary>The value of <paramref name="variable"/>, or <paramref name="fallback"/> when it is unset or empty.</summary>
    public static string FromSetting(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrEmpty(value) ? fallback : value;
    }
}
