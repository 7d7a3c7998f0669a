using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Prefs;

namespace Orrery.Game.Flow;

/// <summary>The scene a saved game continues from, kept under "SavedScene".</summary>
public static class SavedScene
{
    public const string PrefName = "SavedScene";

    private static string? _name;
    private static bool _cached;

    /// <summary>The saved scene's name; read from the store on first use (empty when nothing is stored).</summary>
    public static string? name
    {
        get
        {
            if (!_cached)
            {
                _name = Prefs.GetString(PrefName, "");
                _cached = true;
            }
            return _name;
        }
        set
        {
            _name = value;
            _cached = true;
            Prefs.SetString(PrefName, value ?? "");
        }
    }

    public static bool isExists => !string.IsNullOrEmpty(name);

    /// <summary>Remembers the active scene as the one to continue from.</summary>
    public static void Save()
    {
        if (World.Current is { } world) name = world.Scenes.ActiveScene.Name;
    }

    /// <summary>Loads the saved scene at once, without the scene loader.</summary>
    public static void Load()
    {
        var target = name;
        if (string.IsNullOrEmpty(target))
        {
            Log.Warning("There is no saved scene to load");
            return;
        }
        World.Current?.Scenes.LoadScene(target);
    }

    internal static void ResetStatics()
    {
        _name = null;
        _cached = false;
    }
}
