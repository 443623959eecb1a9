namespace GameShell;

public static partial class Util
{
    /// <summary>The text of an XXTEA-protected file, "" when it is missing or unreadable.</summary>
    public static string LoadFileByXXTea(string path) => XXTeaFile.LoadFileByXXTea(path);

    /// <summary>Writes <paramref name="content"/> as an XXTEA-protected file.</summary>
    public static void SaveFileByXXTea(string path, string content) => XXTeaFile.SaveFileByXXTea(path, content);
}
