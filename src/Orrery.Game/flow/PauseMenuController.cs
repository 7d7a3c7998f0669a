using Orrery.Engine.Core;

namespace Orrery.Game.Flow;

/// <summary>The pause menu's buttons.</summary>
public class PauseMenuController : Behaviour
{
    public const string MainMenuSceneName = "MainMenu";

    public SceneObject? menu;

    public void OpenMenu()
    {
        if (!IsNone(menu)) menu!.SetActive(true);
    }

    public void CloseMenu()
    {
        if (!IsNone(menu)) menu!.SetActive(false);
    }

    /// <summary>Straight to the main menu, without the scene loader's delay and fade.</summary>
    public void ExitToMenu() => World.Current?.Scenes.LoadScene(MainMenuSceneName);
}
