/*
 * Wraps an int in which bit n stands for layer n, and the implicit conversions let a mask go
 * wherever a plain int mask is taken. Names are looked up in Layers at the moment of the call, so
 * a mask built earlier does not follow later renames.
 */
using Orrery.Engine.Diagnostics;

namespace Orrery.Engine.Physics;

/// <summary>A set of layers, one bit per layer index. Converts to and from its integer value.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) { this.value = value; }

    public static LayerMask Everything => new(~0);
    public static LayerMask Nothing => new(0);

    /// <summary>
    /// The range check matters because C# uses only the low five bits of the shift count: layer 32
    /// would test bit 0.
    /// </summary>
    public readonly bool Contains(int layer) => layer is >= 0 and <= 31 && (value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; an unknown name is logged and left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var i = Layers.IndexOf(name);
            // An index of -1 must not reach the shift, where it would set bit 31.
            if (i < 0) Log.Warning($"Unknown layer '{name}'");
            else mask |= 1 << i;
        }
        return mask;
    }

    public static int NameToLayer(string name) => Layers.IndexOf(name);

    public static string LayerToName(int layer) => Layers.NameOf(layer);

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
