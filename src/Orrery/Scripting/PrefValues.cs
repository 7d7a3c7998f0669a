using System.Globalization;
using Orrery.Engine.Prefs;

namespace Orrery.Scripting;

/// <summary>Stored values written from outside play: the script's <c>set</c> step and <c>--set</c>.</summary>
public static class PrefValues
{
    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/> as the given type; without one, a
    /// whole number is an int, another number with a decimal point a float, and anything else text
    /// (checkpoint values are texts such as "Open", items and counters ints).
    /// </summary>
    public static void Store(IPreferenceStore store, string key, ScriptPrefType type, string value)
    {
        if (type == ScriptPrefType.Any) type = Guess(value);
        switch (type)
        {
            case ScriptPrefType.Int:
                store.SetInt(key, int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture));
                break;
            case ScriptPrefType.Float:
                store.SetFloat(key, float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture));
                break;
            default:
                store.SetString(key, value);
                break;
        }
    }

    public static ScriptPrefType Guess(string value)
    {
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) return ScriptPrefType.Int;
        if (value.Contains('.') && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _)) return ScriptPrefType.Float;
        return ScriptPrefType.String;
    }
}
