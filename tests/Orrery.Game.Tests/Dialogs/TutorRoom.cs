using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Localization;
using Orrery.Engine.Maths;
using Orrery.Engine.Prefs;
using Orrery.Game.Dialogs;

namespace Orrery.Game.Tests.Dialogs;

/// <summary>
/// The rooms of Scenes/Tutorial on the game's real persistent interface: a content folder in a
/// temporary directory with the test's scenes and build list and the repository's resources,
/// sprites, sounds and texts. Real pointer events, one frame per step.
/// </summary>
internal sealed class TutorRoom : IDisposable
{
    private readonly LinkedContent _content = new("Tutorial", "orrery-tutor-");

    public TutorRoom(IPreferenceStore? store = null)
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        ContentTypes.Register(typeof(TutorSteps).Assembly);
        Library = new ContentLibrary(_content.Root);
        Game = new GameWorld(new ContentSceneSource(Library), null, store, new ContentResourceProvider(Library));
        Localization.Load(_content.Root, "en");
        Input = InputState.Of(Game.World);
        PointerSystem.Install(Game.World);
    }

    public GameWorld Game { get; }
    public ContentLibrary Library { get; }
    public InputState Input { get; }

    public TutorSteps Steps => TutorSteps.inst ?? throw new InvalidOperationException("no tutorial in the room");
    public SceneObject Question => SceneObject.Find("UI")!.Transform.Find("WindowCanvas/TutorAsk")!.SceneObject;
    public SceneObject Line => SceneObject.Find("UI")!.Transform.Find("Canvas/TutorLine")!.SceneObject;

    /// <summary>The marks of the room that are shown, in file order.</summary>
    public List<string> Shown() =>
        [.. Game.Find("Marks").Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name)];

    public void Load(string scene = "Lesson") => Game.Load(scene);

    /// <summary>Answers the question (as a tap on its button) and lets the frame pass.</summary>
    public void Answer(bool yes)
    {
        if (yes) TutorAsk.inst!.OnClickYes();
        else TutorAsk.inst!.OnClickNo();
        Game.Frames(1);
    }

    /// <summary>Presses and releases pointer 0 on a world point (the camera shows x 0..12.8, y 0..7.2).</summary>
    public void TapWorld(float x, float y)
    {
        var at = new Vector2(x * 100f, y * 100f);
        Input.PointerDown(InputState.MousePointerId, at);
        Game.Frames(1);
        Input.PointerUp(InputState.MousePointerId, at);
        Game.Frames(1);
    }

    public void Dispose()
    {
        Game.Dispose();
        _content.Dispose();
    }
}
