using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;

namespace Orrery.Game.Flow;

/// <summary>
/// Continues the saved game: asks the scene loader for the scene under "SavedScene", or for
/// <see cref="SceneLoadByName.sceneName"/> (the first location) when nothing is saved. Bound to the
/// menu's play button.
/// </summary>
/// <remarks>
/// A saved scene that can no longer be loaded (removed, renamed, or a file that does not parse)
/// keeps the player in the main menu with a notice rather than dropping them into an empty room;
/// pressing play again then starts from the first location, the progress kept.
/// </remarks>
public class SceneLoadSaved : SceneLoadByName
{
    public const string BrokenSaveTerm = "Notice/SavedSceneBroken";
    public const string BrokenSaveText = "The room you were in cannot be opened. Press Play to continue from the first room; your progress is kept.";

    /// <summary>The broken saved scene the player was told about in this run; the next press starts from the first location.</summary>
    private static string? _toldAbout;

    public override void Load()
    {
        var saved = SavedScene.name;
        var fallback = sceneName;
        if (SavedScene.isExists && saved != fallback)
        {
            if (SceneLoader.CanLoad(saved)) sceneName = saved!;
            else if (_toldAbout != saved)
            {
                var problem = SceneLoader.LoadProblem(saved);
                Log.Warning($"The saved scene '{saved}' cannot be loaded ({problem}); staying in the main menu", this);
                _toldAbout = saved;
                PlayerNotice.Post(BrokenSaveTerm, BrokenSaveText, problem);
                NoticeBanner.ShowPendingNotices();
                return;
            }
            else Log.Warning($"The saved scene '{saved}' cannot be loaded; starting from '{fallback}'", this);
        }
        try { base.Load(); }
        finally { sceneName = fallback; }
    }

    internal static void ResetStatics() => _toldAbout = null;
}
