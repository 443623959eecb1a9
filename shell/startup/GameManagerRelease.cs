using System.Collections;
using PivraEngine;

namespace GameShell;

public partial class GameManager
{
    private static string HallListName => AppConst.AssetsConfig + ".ablist";

    /// <summary>Where the packaged files are read from: a "file://" URL except on Android, where
    /// the packaged-files path is itself the URL.</summary>
    public static string PackageSource() =>
        Application.platform == RuntimePlatform.Android ? Util.wwwPath : "file://" + Util.wwwPath;

    /// <summary>Copies the channel file, the hall list and its bundles, then each in-package module's
    /// list and bundles into the data folder, then runs the extraction.</summary>
    public IEnumerator OnReleaseResource()
    {
        var source = PackageSource();
        // the channel file, the hall list and each module's list; the lists' entries join as they are read
        Progress.Begin(StartupProgress.ReleaseStep, 2 + AppInfo.InPackGameName.Length);
        yield return ReleaseFile(source, Util.dataPath, "ChannelId.txt", true);
        yield return ReleaseFile(source, Util.dataPath, HallListName, true);
        _hallListReleased = _lastCopyDone;

        var hallList = Util.dataPath + HallListName;
        if (ReadList(hallList) is { } hall)
        {
            Progress.AddToDo(hall.Count);
            foreach (var name in hall.Keys.ToArray())
                yield return ReleaseFile(source, Util.dataPath, name, false);
        }

        // a module the build names but this package does not hold (no folder of its own) is no fault
        // of the package: it is said once, and only a module folder without its list is warned about
        var absent = new List<string>();
        foreach (var module in AppInfo.InPackGameName)
        {
            if (!ModuleInPackage(module))
            {
                absent.Add(module);
                Progress.Done();
                yield return new WaitForEndOfFrame();
                continue;
            }
            var moduleSource = source + module + "/";
            var moduleData = Util.dataPath + module + "/";
            var listName = module + HallListName;
            yield return ReleaseFile(moduleSource, moduleData, listName, true);
            if (ReadList(moduleData + listName) is not { } list) continue;
            Progress.AddToDo(list.Count);
            foreach (var name in list.Keys.ToArray())
                yield return ReleaseFile(moduleSource, moduleData, name, false);
        }

        if (absent.Count > 0) Util.Log("modules not in this package: " + string.Join(", ", absent));
        StartupTimings.Mark("released");
        yield return OnExtractResource();
    }

    /// <summary>Whether the package has a folder for <paramref name="module"/>; an Android package cannot be listed, so there every named module counts.</summary>
    private static bool ModuleInPackage(string module) =>
        Application.platform == RuntimePlatform.Android || Directory.Exists(Path.Combine(Util.wwwPath, module));

    /// <summary>
    /// Copies one packaged file into <paramref name="writePath"/>: as text when
    /// <paramref name="isFiles"/>, else as raw bytes, and then only ".abdata" names. A packaged file
    /// that cannot be read leaves any earlier copy as it was. Costs at least one frame.
    /// </summary>
    public IEnumerator ReleaseFile(string localPath, string writePath, string name, bool isFiles)
    {
        if (!isFiles && !name.EndsWith(AppConst.ExtName, StringComparison.Ordinal))
        {
            Progress.Done();
            yield return new WaitForEndOfFrame();
            yield break;
        }
        if (!IsPlainFileName(name))
        {
            Util.LogError("ReleaseFile refused list entry \"" + name + "\": not a plain file name in " + writePath);
            Progress.Done();
            yield return new WaitForEndOfFrame();
            yield break;
        }

        Progress.Current = name;
        _lastCopyDone = false;
        if (!TryCreateFolder(writePath))
        {
            Progress.Done();
            yield return new WaitForEndOfFrame();
            yield break;
        }
        using (var request = WebRequest.Get(localPath + name))
        {
            yield return request.SendWebRequest();
            if (request.error is null)
            {
                _lastCopyDone = isFiles
                    ? WriteReplacing(writePath + name, path => File.WriteAllText(path, request.downloadHandler.text, Utf8))
                    : WriteReplacing(writePath + name, path => File.WriteAllBytes(path, request.downloadHandler.data));
            }
            else
            {
                Util.LogWarning((isFiles ? "本地ini不存在 " : "本地文件不存在 ") + localPath + name);
            }
        }
        Progress.Done();
        yield return new WaitForEndOfFrame();
    }

    /// <summary>The parsed list at <paramref name="path"/>, or none when it does not exist or cannot be read.</summary>
    private static OrderedDictionary<string, string>? ReadList(string path)
    {
        if (!File.Exists(path)) return null;
        try { return LoadFilesMap(File.ReadAllText(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Util.LogError("GameManager: cannot read the list " + path + ": " + e.Message);
            return null;
        }
    }

    private static bool TryCreateFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Util.LogError("ReleaseFile cannot create " + folder + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Writes beside the target first and then replaces it, so a failed write never leaves
    /// a cut-off copy where a good one was.</summary>
    private static bool WriteReplacing(string path, Action<string> write)
    {
        var temp = path + ".part";
        try
        {
            write(temp);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Util.LogError("ReleaseFile cannot write " + path + ": " + e.Message);
            try { File.Delete(temp); }
            catch (Exception) { }
            return false;
        }
    }
}
