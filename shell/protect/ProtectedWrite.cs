namespace GameShell;

/// <summary>Replaces a file's content through a temporary file in the same folder, so the old
/// content survives a failed write.</summary>
internal static class ProtectedWrite
{
    public static void Replace(string path, byte[] content)
    {
        var temp = path + ".tmp" + Environment.ProcessId;
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(content);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
