namespace PivraEngine;

/// <summary>A set of the 32 layers; layer names are engine-wide.</summary>
public struct LayerMask
{
    private static readonly string[] _names = CreateDefaultNames();

    /// <summary>The mask as bits, bit n standing for layer n (layer 0 is 1, layer 5 is 32).</summary>
    public int value;

    /// <summary>The mask with these bits.</summary>
    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>Whether the mask holds layer <paramref name="layer"/> (0 to 31); false for any number outside that
    /// range.</summary>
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

    /// <summary>The name of layer <paramref name="layer"/>: "Default" (0), "TransparentFX" (1), "Ignore Raycast" (2),
    /// "Water" (4), "UI" (5) unless renamed; "" for an unnamed layer and for a number outside 0 to 31.</summary>
    public static string LayerToName(int layer)
    {
        if (layer is < 0 or >= 32) return "";
        lock (_names) return _names[layer];
    }

    /// <summary>The mask of the named layers, as an integer; names that are no layer's are skipped, so a mistyped name
    /// silently drops out (all unknown gives 0).</summary>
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
