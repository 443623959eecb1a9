using System.Text;

namespace GameShell;

/// <summary>
/// Name-stamped files: a stamp derived from the file's own name, repeated <see cref="KeyDuplicated"/>
/// times, then the plain file. Readers only need the stamp's length, so they never check it.
/// </summary>
public static class EncryptionFile
{
    /// <summary>The stamp key: the PIVRA_ENCRYPTION_KEY setting, or the compiled key.</summary>
    public static string Key = "";

    static EncryptionFile() => ResetState();

    /// <summary>The key of the setting again. Part of the shell's reset (ShellState.Reset).</summary>
    internal static void ResetState() => Key = ProtectKeys.FromSetting(ProtectKeys.StampKeyVariable, ProtectKeys.DefaultStampKey);

    public static readonly int KeyDuplicated = 13;

    /// <summary>The payload of a name-stamped file; none when it does not exist or is shorter than its header.</summary>
    public static byte[]? LoadEncryption(string filepath)
    {
        if (!File.Exists(filepath))
        {
            ShellLog.Log("(EncryptionFile)文件不存在：" + filepath);
            return null;
        }
        try
        {
            var headLength = HeaderLength(Path.GetFileName(filepath));
            var file = File.ReadAllBytes(filepath);
            if (file.Length < headLength)
            {
                ShellLog.Error("(EncryptionFile)file shorter than its header (" + file.Length + " < " + headLength + " bytes): " + filepath);
                return null;
            }
            return file.AsSpan((int)headLength).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ShellLog.Error("(EncryptionFile)read " + filepath + " error:" + e.Message);
            return null;
        }
    }

    /// <summary>Stamps a plain file in place; a file that already starts with its stamp is left as it is.</summary>
    public static void SaveEncryption(string filepath)
    {
        if (!File.Exists(filepath))
        {
            ShellLog.Log("(EncryptionFile)文件不存在：" + filepath);
            return;
        }
        var stamp = Stamp(Path.GetFileName(filepath));
        var file = File.ReadAllBytes(filepath);
        if (file.Length > stamp.Length && file.AsSpan(0, stamp.Length).SequenceEqual(stamp))
        {
            ShellLog.Log("已经加过密：" + filepath);
            return;
        }
        var stamped = new byte[stamp.Length * KeyDuplicated + file.Length];
        for (int i = 0; i < KeyDuplicated; i++) stamp.CopyTo(stamped, i * stamp.Length);
        file.CopyTo(stamped, stamp.Length * KeyDuplicated);
        ProtectedWrite.Replace(filepath, stamped);
    }

    /// <summary>Character i of <paramref name="content"/> XOR character (i mod key length) of
    /// <paramref name="secretKey"/>; applying it twice gives the text back.</summary>
    public static string TextEncrypt(string content, string secretKey)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentException.ThrowIfNullOrEmpty(secretKey);
        var chars = new char[content.Length];
        for (int i = 0; i < content.Length; i++)
            chars[i] = (char)(content[i] ^ secretKey[i % secretKey.Length]);
        return new string(chars);
    }

    public static string TextDecrypt(string content, string secretKey) => TextEncrypt(content, secretKey);

    /// <summary>The stamp of a file name: the UTF-8 bytes of its <see cref="TextEncrypt"/> with <see cref="Key"/>.</summary>
    public static byte[] Stamp(string fileName) => Encoding.UTF8.GetBytes(TextEncrypt(fileName, Key));

    /// <summary>Bytes before the payload in a file of that name: <see cref="KeyDuplicated"/> stamps.</summary>
    public static long HeaderLength(string fileName) =>
        (long)Encoding.UTF8.GetByteCount(TextDecrypt(fileName, Key)) * KeyDuplicated;
}
