/*
 * Looks up the main menu and the button's caption once in Start; a click then has that menu reset
 * the progress before the configured room is loaded.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.UI;

namespace Orrery.Game.Flow;

/// <summary>A designers' button that starts a new game directly in the room <see cref="sceneName"/>.</summary>
public class StartNewProgressFrom : Behaviour
{
    public const string MainMenuPath = "CanvasForUi/MainMenu";
    public const string CaptionName = "txt";

    public bool overrideCaption = true;
    public string sceneName = "";

    [NonSerialized] public UiMainMenu? mainMenu;
    [NonSerialized] public Text? caption;

    protected override void Start()
    {
        mainMenu = SceneObject.Find(MainMenuPath)?.GetComponent<UiMainMenu>();
        caption = Transform.Find(CaptionName)?.SceneObject.GetComponent<Text>();
        if (overrideCaption && !IsNone(caption)) caption!.text = sceneName;
    }

    public void OnClick()
    {
        if (IsNone(mainMenu))
        {
            Log.Error($"There is no main menu at '{MainMenuPath}' to start a new game from '{sceneName}'", this);
            return;
        }
        // Must precede the load: it deletes stored progress, keeping options and coins, so the
        // room starts from cleared state.
        mainMenu!.PrepareToPlayNewGame();
        // Calls the engine directly, so SceneLoader's minimal delay and start event do not apply.
        World.Current?.Scenes.LoadScene(sceneName);
    }
}
