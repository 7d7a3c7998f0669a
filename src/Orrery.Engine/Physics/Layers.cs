namespace Orrery.Engine.Physics;

/// <summary>
/// Names of the 32 object layers. The built-in names are always there; a project adds its own
/// with <see cref="Define"/> before content that names them loads.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    private static readonly string?[] Names = new string?[32];

    static Layers() => Reset();

    /// <summary>Names a layer (replacing an earlier name of that index).</summary>
    public static void Define(int index, string name)
    {
        if (index < 0 || index > 31) throw new ArgumentOutOfRangeException(nameof(index), index, "layers are 0..31");
        ArgumentException.ThrowIfNullOrEmpty(name);
        for (var i = 0; i < Names.Length; i++)
            if (i != index && Names[i] == name) Names[i] = null;
        Names[index] = name;
    }

    /// <summary>The layer's name, or "" for an unnamed layer.</summary>
    public static string NameOf(int index) => index is >= 0 and <= 31 ? Names[index] ?? "" : "";

    /// <summary>The index of a named layer, or -1.</summary>
    public static int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (var i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>Back to the built-in names only.</summary>
    public static void Reset()
    {
        Array.Clear(Names);
        Names[Default] = "Default";
        Names[TransparentFX] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[Water] = "Water";
        Names[UI] = "UI";
    }
}
