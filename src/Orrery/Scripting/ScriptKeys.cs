using Orrery.Engine.Input;

namespace Orrery.Scripting;

/// <summary>The key names a <c>key</c> step accepts, case-insensitively: the game's keys, digits by themselves.</summary>
public static class ScriptKeys
{
    private static readonly Dictionary<string, Key> Names = Build();

    public static bool TryParse(string name, out Key key) => Names.TryGetValue(name, out key);

    /// <summary>The spelling a step stores for a key name or a chord of them (<c>Shift+Tab</c>), or false for an unknown name.</summary>
    public static bool TryNormalize(string name, out string normalized)
    {
        var parts = name.Split('+');
        var keys = new List<string>(parts.Length);
        foreach (var part in parts)
        {
            if (!Names.TryGetValue(part, out var key))
            {
                normalized = "";
                return false;
            }
            keys.Add(key.ToString());
        }
        normalized = string.Join('+', keys);
        return true;
    }

    /// <summary>The keys of a stored chord, in the order they go down.</summary>
    public static string[] Chord(string normalized) => normalized.Split('+');

    public const string Help = "A-Z, 0-9, Escape, Enter, Backspace, Tab, Space, Shift, Left, Right, Up, Down, F11, the gamepad's PadUp, PadDown, PadLeft, PadRight, PadA, PadB, PadX, PadY, PadLB, PadRB, PadRT, PadStart, and chords such as Shift+Tab";

    private static Dictionary<string, Key> Build()
    {
        var d = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) d[key.ToString()] = key;
        for (var i = 0; i <= 9; i++) d[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Key.Digit0 + i;
        d["Esc"] = Key.Escape;
        d["Back"] = Key.Escape;
        d["Return"] = Key.Enter;
        return d;
    }
}
