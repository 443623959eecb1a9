namespace PivraEngine;

/// <summary>Fonts made from TrueType data outside a bundle (a system font file, for example).</summary>
public static class FontLoader
{
    /// <summary>A font of a TTF or TTC file's bytes; none (and a log line) when the data is not a font.</summary>
    public static Font? FromBytes(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (UI.FontFile.TryRead(data, out var error) is null)
        {
            Debug.LogError($"Font '{name}' cannot be read: {error}");
            return null;
        }
        return new Font(name, data);
    }

    /// <summary>A font of the TTF or TTC file at <paramref name="path"/>, named after the file without its extension;
    /// nil, with an error in the engine log, when the file cannot be read or is not a font.</summary>
    public static Font? FromFile(string path)
    {
        try { return FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path)); }
        catch (IOException e) { Debug.LogError($"Font file {path} cannot be read: {e.Message}"); return null; }
        catch (UnauthorizedAccessException e) { Debug.LogError($"Font file {path} cannot be read: {e.Message}"); return null; }
    }
}
