using Fivefold.Engine.Logging;

namespace Fivefold.Engine.Physics;

/// <summary>
/// The project's 32 layer slots and their names. Names are the ones level data uses; an empty
/// slot has no name and cannot be looked up.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Ground = 8;
    public const int HandCore = 9;
    public const int Hand = 10;
    public const int Finger = 11;
    public const int Enemy = 12;
    public const int Ragdoll = 13;
    public const int Interactable = 14;
    public const int Collectable = 15;
    public const int Obstacle = 16;
    public const int Trigger = 17;

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>What queries search when no mask is given: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    static readonly string[] names = CreateNames();

    static string[] CreateNames()
    {
        var n = new string[Count];
        Array.Fill(n, "");
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water";
        n[UI] = "UI";
        n[Ground] = "Ground";
        n[HandCore] = "Hand/Core";
        n[Hand] = "Hand";
        n[Finger] = "Finger";
        n[Enemy] = "Enemy";
        n[Ragdoll] = "Ragdoll";
        n[Interactable] = "Interactable";
        n[Collectable] = "Collectable";
        n[Obstacle] = "Obstacle";
        n[Trigger] = "Trigger";
        return n;
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range slot.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? names[layer] : "";

    /// <summary>The number of the layer with exactly this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The mask of the named layers; an unknown name is logged and adds nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer < 0) Log.Warning($"Layer \"{name}\" does not exist; it is left out of the mask.");
            else mask |= 1 << layer;
        }
        return mask;
    }
}
