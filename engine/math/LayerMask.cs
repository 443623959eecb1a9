/*
 * Packs layers into an int, bit n standing for layer n, and converts to and from int implicitly. A
 * static table of 32 names, shared by all masks and locked on each access, turns names into layers
 * and back.
 */
namespace PivraEngine;

/// <summary>A set of the 32 layers; layer names are engine-wide.</summary>
public struct LayerMask
{
    private static readonly string[] _names = CreateDefaultNames();

    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>
    /// The range check matters because C# takes an int's shift count modulo 32: without it, layer
    /// 32 would test bit 0.
    /// </summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        // Unnamed layers are skipped, so an empty name finds nothing; with duplicate names the
        // lowest layer wins.
        lock (_names)
            for (var i = 0; i < _names.Length; i++)
                if (_names[i].Length > 0 && _names[i] == layerName) return i;
        return -1;
    }

    public static string LayerToName(int layer)
    {
        if (layer is < 0 or >= 32) return "";
        lock (_names) return _names[layer];
    }

    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var layer = NameToLayer(n);
            // Unknown names add no bit; with the default names, "Water" and "UI" give 16 | 32 =
            // 48.
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Names a layer (the program's project settings do this at start).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer));
        lock (_names) _names[layer] = name ?? "";
    }

    private static string[] CreateDefaultNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }
}
