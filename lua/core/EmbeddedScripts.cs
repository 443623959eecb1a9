/*
 * Returns a Lua file embedded in this assembly as bytes, finding it by a fixed resource prefix
 * plus fileName and throwing FileNotFoundException when absent.
 */
namespace PivraLua;

/// <summary>The Lua files shipped inside this assembly.</summary>
public static class EmbeddedScripts
{
    public static byte[] Read(string fileName)
    {
        using var stream = typeof(EmbeddedScripts).Assembly.GetManifestResourceStream("PivraLua.scripts." + fileName)
            ?? throw new FileNotFoundException($"embedded script {fileName} is missing from Pivra.Lua");
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return ms.ToArray();
    }
}
