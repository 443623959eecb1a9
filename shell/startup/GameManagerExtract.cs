using System.Collections;
using PivraEngine;

namespace GameShell;

public partial class GameManager
{
    /// <summary>Loads every hall bundle of the data folder's hall list, then writes the stamps and
    /// starts the Lua host — also when there is no list or a bundle fails.</summary>
    public IEnumerator OnExtractResource()
    {
        Progress.Begin(StartupProgress.ExtractStep, 0);
        yield return HallExtractFile(Util.dataPath, HallListName, true, false);

        if (_filesContent is not null)
        {
            _filesMap = LoadFilesMap(_filesContent);
            var names = _filesMap.Keys.ToArray();
            Progress.Begin(StartupProgress.ExtractStep, names.Length);
            foreach (var name in names)
                yield return HallExtractFile(Util.dataPath, name, false, true);
        }
        else
        {
            Progress.Message = "No hall files: neither the package (" + Util.wwwPath + ") nor the data folder ("
                + Util.dataPath + ") holds " + HallListName + ".";
            Util.LogError("GameManager: " + Progress.Message);
        }

        OnExtractResourceFinish();
        _filesContent = null;
        _filesMap = null;
        yield return new WaitForEndOfFrame();
    }

    /// <summary>
    /// Loads one file of the data folder: a text file's whole text goes to the list being
    /// extracted; a ".abdata" or ".mp4" name is loaded as a bundle (from its name-stamped payload
    /// when <paramref name="isEncrypted"/>) and registered as a hall bundle. Costs at least one frame.
    /// </summary>
    public IEnumerator HallExtractFile(string writePath, string name, bool isFiles, bool isEncrypted)
    {
        if (!isFiles && !name.EndsWith(AppConst.ExtName, StringComparison.Ordinal) && !name.EndsWith(".mp4", StringComparison.Ordinal))
        {
            Progress.Done();
            yield return new WaitForEndOfFrame();
            yield break;
        }
        if (!IsPlainFileName(name))
        {
            Util.LogError("ExtractFile refused list entry \"" + name + "\": not a plain file name in " + writePath);
            Progress.Done();
            yield return new WaitForEndOfFrame();
            yield break;
        }

        Progress.Current = name;
        var path = writePath + name;
        if (isFiles)
        {
            if (File.Exists(path))
            {
                try { _filesContent = File.ReadAllText(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Util.LogError("ExtractFile cannot read " + path + ": " + e.Message);
                }
            }
        }
        else
        {
            AssetBundle? bundle = null;
            if (File.Exists(path) && OpenBundle(path, isEncrypted) is { } request)
            {
                yield return request;
                bundle = request.assetBundle;
            }
            if (bundle) ResourceManager.AddBundle(name, bundle!, false);
            else Util.LogError("ExtractFile no bundle " + name);
        }
        Progress.Done();
        yield return new WaitForEndOfFrame();
    }

    private static AssetBundleCreateRequest? OpenBundle(string path, bool isEncrypted)
    {
        // a name-stamped file holds the container after its stamps; the payloads stay in the file
        var offset = isEncrypted ? EncryptionFile.HeaderLength(Path.GetFileName(path)) : 0;
        return AssetBundle.LoadFromFileAsync(path, 0, (ulong)offset);
    }

    /// <summary>Writes the stamps, then starts the Lua host.</summary>
    public void OnExtractResourceFinish()
    {
        StartupTimings.Mark("bundles");
        Progress.Begin(StartupProgress.ScriptsStep, 0);
        if (_hallListReleased == false)
            Util.LogWarning("GameManager: the hall list was not released, so the build stamps are not written and the next start releases again");
        else
            WriteResourceBuildTime();
        StartLuaHost();
        Progress.Finish();
    }
}
