using System.Buffers.Binary;
using System.Text;

namespace GameShell;

/// <summary>
/// Text files the scripts keep for themselves, stored as "EncryptXX", 0x00, 0xCC, 0xCC, the
/// ciphertext length (int32, little-endian), then the XXTEA ciphertext of the UTF-8 text.
/// </summary>
public static class XXTeaFile
{
    public static readonly int s_nFileHeadLen = 16;

    /// <summary>The cipher key: the PIVRA_XXTEA_KEY setting, or the compiled key.</summary>
    public static string s_strKey = "";

    static XXTeaFile() => ResetState();

    /// <summary>The key of the setting again. Part of the shell's reset (ShellState.Reset).</summary>
    internal static void ResetState() => s_strKey = ProtectKeys.FromSetting(ProtectKeys.XXTeaKeyVariable, ProtectKeys.DefaultXXTeaKey);

    public static readonly string s_strFileType = "EncryptXX";

    /// <summary>The text of a protected file; "" when it does not exist or cannot be read (then with an error line).</summary>
    public static string LoadFileByXXTea(string strName)
    {
        if (!File.Exists(strName)) return "";
        try
        {
            byte[] file;
            using (var stream = new FileStream(strName, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                file = new byte[stream.Length];
                stream.ReadExactly(file);
            }
            if (file.Length < s_nFileHeadLen)
                throw new InvalidDataException($"the file is {file.Length} bytes, shorter than its {s_nFileHeadLen}-byte head");
            var cipher = file.AsSpan(s_nFileHeadLen).ToArray();
            var plain = XXTEA.Decrypt(cipher, Encoding.UTF8.GetBytes(s_strKey));
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            ShellLog.Error("read " + strName + " error:" + e.Message);
            return "";
        }
    }

    /// <summary>Writes <paramref name="pData"/> as a protected file, replacing any file of that name.
    /// The new file is written beside the old one and moved over it, so a failed write keeps the old text.</summary>
    public static void SaveFileByXXTea(string strName, string pData)
    {
        ArgumentNullException.ThrowIfNull(strName);
        try
        {
            var folder = Path.GetDirectoryName(strName);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var bytes = Encode(pData ?? "", Encoding.UTF8.GetBytes(s_strKey));
            ProtectedWrite.Replace(strName, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ShellLog.Error("write " + strName + " error:" + e.Message);
        }
    }

    /// <summary>The whole file content: head then ciphertext.</summary>
    internal static byte[] Encode(string text, byte[] key)
    {
        var cipher = XXTEA.Encrypt(Encoding.UTF8.GetBytes(text), key);
        var file = new byte[s_nFileHeadLen + cipher.Length];
        var tag = Encoding.UTF8.GetBytes(s_strFileType);
        tag.CopyTo(file, 0);
        file[9] = 0x00;
        file[10] = 0xCC;
        file[11] = 0xCC;
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(12), cipher.Length);
        cipher.CopyTo(file, s_nFileHeadLen);
        return file;
    }
}
