namespace Fivefold.Engine.Physics;

/// <summary>
/// The names of the layer slots, fixed when the table is made: "Default" (0) and "Ignore Raycast" (2)
/// always, the rest as the game names them. Scene files name layers through it; an unnamed slot
/// cannot be looked up.
/// </summary>
public sealed class LayerTable
{
    readonly string[] names = new string[Layers.Count];

    /// <summary>The built-in names plus <paramref name="named"/>; a slot out of range, taken twice or a name used twice is refused.</summary>
    public LayerTable(params (int Layer, string Name)[] named)
    {
        Array.Fill(names, "");
        names[Layers.Default] = "Default";
        names[Layers.IgnoreRaycast] = "Ignore Raycast";
        foreach (var (layer, name) in named)
        {
            if ((uint)layer >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(named), $"Layer {layer} is outside the {Layers.Count} slots.");
            if (string.IsNullOrEmpty(name)) throw new ArgumentException($"Layer {layer} needs a name.", nameof(named));
            if (names[layer].Length > 0) throw new ArgumentException($"Layer {layer} is already named \"{names[layer]}\".", nameof(named));
            if (NameToLayer(name) >= 0) throw new ArgumentException($"The name \"{name}\" is already used.", nameof(named));
            names[layer] = name;
        }
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range slot.</summary>
    public string LayerToName(int layer) => (uint)layer < Layers.Count ? names[layer] : "";

    /// <summary>The number of the layer with exactly this name, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Layers.Count; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The mask of the named layers; an unknown name is a mistake in the calling code and throws.</summary>
    public LayerMask GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer < 0) throw new ArgumentException($"Layer \"{name}\" does not exist.", nameof(layerNames));
            mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }
}
