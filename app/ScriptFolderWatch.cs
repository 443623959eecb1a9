namespace Pivra;

/// <summary>
/// Notices changes to the .lua files under a folder by comparing what it lists (each file's path,
/// size and time of last write) at every poll: an edit, a new file, a deleted or renamed one. An
/// editor's save can take several writes, so a change is reported once the listing has stayed the
/// same for one poll after it changed. Polling needs no file-system notification handles, which a
/// busy machine can run out of, and costs one listing of a small folder per poll.
/// </summary>
public sealed class ScriptFolderWatch
{
    private readonly string _folder;
    private Dictionary<string, (long Length, long WriteTicks)> _listed;
    private string? _changed;

    public ScriptFolderWatch(string folder)
    {
        _folder = folder;
        _listed = List();
    }

    /// <summary>Lists the folder again; returns the path (relative to the folder) of a changed file
    /// once the change has settled, else none.</summary>
    public string? Poll()
    {
        var now = List();
        var changed = FirstDifference(_listed, now);
        _listed = now;
        if (changed is not null)
        {
            _changed = changed;
            return null;
        }
        var settled = _changed;
        _changed = null;
        return settled;
    }

    private static string? FirstDifference(Dictionary<string, (long, long)> before, Dictionary<string, (long, long)> now)
    {
        foreach (var (path, stamp) in now)
            if (!before.TryGetValue(path, out var old) || old != stamp) return path;
        foreach (var path in before.Keys)
            if (!now.ContainsKey(path)) return path;
        return null;
    }

    private Dictionary<string, (long Length, long WriteTicks)> List()
    {
        var files = new Dictionary<string, (long, long)>(StringComparer.Ordinal);
        try
        {
            foreach (var info in new DirectoryInfo(_folder).EnumerateFiles("*.lua", SearchOption.AllDirectories))
            {
                try { files[Path.GetRelativePath(_folder, info.FullName)] = (info.Length, info.LastWriteTimeUtc.Ticks); }
                catch (FileNotFoundException) { } // removed while listing: the next poll sees it gone
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a folder that cannot be listed right now counts as unchanged
            return _listed ?? files;
        }
        return files;
    }
}
