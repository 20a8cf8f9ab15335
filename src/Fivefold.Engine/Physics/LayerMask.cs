/*
 * Wraps an int whose bit n stands for layer n, so testing a layer is one shift and one AND, and
 * equality and hashing rest on that int alone.
 */
namespace Fivefold.Engine.Physics;

/// <summary>A set of layers as a 32-bit mask; converts to and from int freely.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) => Value = value;

    public int Value { get; }

    /// <summary>
    /// The uint cast makes a negative layer huge, so one comparison rejects both ends; unguarded,
    /// C# would wrap the shift count and layer -1 would test bit 31.
    /// </summary>
    public bool Contains(int layer) => (uint)layer < Layers.Count && (Value & (1 << layer)) != 0;

    /// <summary>The mask of one layer.</summary>
    public static LayerMask Of(int layer) => new((uint)layer < Layers.Count ? 1 << layer : 0);

    /// <summary>
    /// Lets masks combine through int operators: layers 1 and 3 give 2 | 8 = 10, which converts
    /// back implicitly.
    /// </summary>
    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
