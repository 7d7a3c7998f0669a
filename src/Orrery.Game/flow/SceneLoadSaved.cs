using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;

namespace Orrery.Game.Flow;

/// <summary>
/// Continues the saved game: asks the scene loader for the scene under "SavedScene", or for
/// <see cref="SceneLoadByName.sceneName"/> (the first location) when nothing is saved. The main
/// menu's Continue goes the same way (<see cref="SceneToContinue"/>).
/// </summary>
/// <remarks>
/// A saved scene that can no longer be loaded (removed, renamed, or a file that does not parse)
/// keeps the player in the main menu with a notice rather than dropping them into an empty room;
/// pressing Continue again then starts from the first location, the progress kept.
/// </remarks>
public class SceneLoadSaved : SceneLoadByName
{
    public const string BrokenSaveTerm = "Notice/SavedSceneBroken";
    public const string BrokenSaveText = "The room you were in cannot be opened. Press Continue to go on from the first room; your progress is kept.";

    /// <summary>The broken saved scene the player was told about in this run; the next press starts from the first location.</summary>
    private static string? _toldAbout;

    public override void Load()
    {
        var fallback = sceneName;
        var target = SceneToContinue(fallback, this);
        if (target is null) return;
        sceneName = target;
        try { base.Load(); }
        finally { sceneName = fallback; }
    }

    /// <summary>
    /// The scene a continued game goes to: the saved one, else <paramref name="fallback"/>. A saved
    /// scene that cannot be loaded gives none the first time (the player is told and stays in the
    /// menu) and <paramref name="fallback"/> from then on.
    /// </summary>
    public static string? SceneToContinue(string fallback, object? context)
    {
        var saved = SavedScene.name;
        if (!SavedScene.isExists || saved == fallback) return fallback;
        if (SceneLoader.CanLoad(saved)) return saved;
        if (_toldAbout != saved)
        {
            var problem = SceneLoader.LoadProblem(saved);
            Log.Warning($"The saved scene '{saved}' cannot be loaded ({problem}); staying in the main menu", context);
            _toldAbout = saved;
            PlayerNotice.Post(BrokenSaveTerm, BrokenSaveText, problem);
            NoticeBanner.ShowPendingNotices();
            return null;
        }
        Log.Warning($"The saved scene '{saved}' cannot be loaded; starting from '{fallback}'", context);
        return fallback;
    }

    internal static void ResetStatics() => _toldAbout = null;
}
