using System.Diagnostics;
using System.Text;

namespace Pivra.Server.Tests;

/// <summary>
/// What a power loss would leave of a program's data folder. The program runs with a preloaded
/// library (native/writejournal.c) that journals every write, truncate and sync of the folder's
/// files with the written bytes; from that journal each file is rebuilt from nothing with only the
/// changes made before its last fsync/fdatasync: a disk that kept nothing it was not made to keep.
/// </summary>
public static class PowerLossImage
{
    /// <summary>The preload library, compiled with gcc into a folder of its own; the environment a program needs to journal <paramref name="dataFolder"/> into <paramref name="journal"/>.</summary>
    public static Dictionary<string, string> Environment(string dataFolder, string journal)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "native", "writejournal.c");
        var library = Path.Combine(Path.GetDirectoryName(journal)!, "writejournal.so");
        var info = new ProcessStartInfo("gcc", ["-shared", "-fPIC", "-O2", "-o", library, source, "-ldl", "-lpthread"]) { RedirectStandardError = true };
        using var gcc = Process.Start(info)!;
        var errors = gcc.StandardError.ReadToEnd();
        gcc.WaitForExit();
        Assert.True(gcc.ExitCode == 0, "gcc could not build the write journal: " + errors);
        return new() { ["LD_PRELOAD"] = library, ["WRITE_JOURNAL"] = journal, ["WRITE_JOURNAL_DIR"] = Path.GetFullPath(dataFolder) };
    }

    /// <summary>
    /// Writes into <paramref name="image"/> each journalled file that <paramref name="kept"/> picks
    /// (by name) as it stood at its last sync; returns the number of syncs seen per file name.
    /// </summary>
    public static Dictionary<string, int> Build(string journal, string image, Func<string, bool> kept)
    {
        var files = new Dictionary<int, string>();
        var changes = new Dictionary<string, List<(char Kind, long Where, byte[] Data)>>();
        using (var reader = new BinaryReader(File.OpenRead(journal)))
        {
            while (reader.BaseStream.Position < reader.BaseStream.Length)
            {
                var kind = (char)reader.ReadByte();
                var fd = reader.ReadInt32();
                var where = reader.ReadInt64();
                var data = reader.ReadBytes((int)reader.ReadInt64());
                if (kind == 'O')
                {
                    files[fd] = Path.GetFileName(Encoding.UTF8.GetString(data));
                    continue;
                }
                if (!files.TryGetValue(fd, out var file)) continue;
                if (!changes.TryGetValue(file, out var list)) changes[file] = list = new();
                list.Add((kind, where, data));
            }
        }

        Directory.CreateDirectory(image);
        var syncs = new Dictionary<string, int>();
        foreach (var (file, list) in changes)
        {
            syncs[file] = list.Count(c => c.Kind == 'S');
            var lastSync = list.FindLastIndex(c => c.Kind == 'S');
            var bytes = new MemoryStream();
            foreach (var (kind, where, data) in list.Take(lastSync + 1))
            {
                if (kind == 'T') bytes.SetLength(where);
                if (kind != 'W') continue;
                if (bytes.Length < where) bytes.SetLength(where);
                bytes.Position = where;
                bytes.Write(data);
            }
            if (lastSync >= 0 && kept(file)) File.WriteAllBytes(Path.Combine(image, file), bytes.ToArray());
        }
        return syncs;
    }
}
