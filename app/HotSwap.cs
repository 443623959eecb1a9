using System.Diagnostics;
using System.Reflection;
using GameShell;
using PivraLua;

namespace Pivra;

/// <summary>
/// The hot swap of one module in the running VM (HotSwap.lua): for a script that opts in with a line
/// "-- reload: keep", a save replaces its functions and keeps its tables, locals and scene objects,
/// instead of starting the scripts again.
/// </summary>
public static class HotSwap
{
    public const string Marker = "-- reload: keep";

    private static readonly Lazy<byte[]> Source = new(() =>
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Pivra.HotSwap.lua")
            ?? throw new InvalidOperationException("HotSwap.lua is not embedded in the program");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    });

    /// <summary>True when the script has the line that opts it in.</summary>
    public static bool OptedIn(string text) =>
        text.Split('\n').Any(line => line.Trim() == Marker);

    /// <summary>The module name require knows the script by ("fish/Main.lua" under a search folder is
    /// "fish.Main"), or none when it lies in no search folder of the loader.</summary>
    public static string? ModuleName(string path)
    {
        var full = Path.GetFullPath(path);
        foreach (var folder in LuaLoader.inst.searchPaths)
        {
            var root = Path.GetFullPath(folder);
            if (!full.StartsWith(root, StringComparison.Ordinal)) continue;
            var relative = full[root.Length..];
            if (relative.EndsWith(".lua", StringComparison.Ordinal)) relative = relative[..^4];
            return relative.Replace(Path.DirectorySeparatorChar, '.').Replace('/', '.');
        }
        return null;
    }

    /// <summary>Swaps module <paramref name="module"/> of <paramref name="vm"/> for the code <paramref name="text"/>;
    /// what it did, or why it could not (the VM is then as it was, but for what the new chunk's own top level did).</summary>
    public static (bool Ok, string Text, long Milliseconds) Swap(LuaState vm, string module, string text)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            var swap = vm.DoBuffer(Source.Value, "=hotswap").FirstOrDefault() as LuaFunction
                ?? throw new InvalidOperationException("HotSwap.lua returned no function");
            using (swap)
            {
                var result = swap.Call(module, text);
                var ok = result.Length > 0 && result[0] is true;
                return (ok, result.Length > 1 ? result[1]?.ToString() ?? "" : "", clock.ElapsedMilliseconds);
            }
        }
        catch (LuaException e)
        {
            return (false, e.Message, clock.ElapsedMilliseconds);
        }
    }
}
