using Orrery.Engine.Animation;
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Localization;
using Orrery.Engine.Maths;
using Orrery.Engine.Prefs;
using Orrery.Engine.UI;
using Orrery.Game.Hints;

namespace Orrery.Game.Tests.Hints;

/// <summary>
/// The test rooms of Scenes/Hints played with the game's real interface: a content folder in a
/// temporary directory whose scenes and build list are the test's own and whose resources,
/// sprites, sounds and texts are the repository's. Real pointer events, one frame per step.
/// </summary>
internal sealed class HintRoom : IDisposable
{
    public const string ButtonPath = "UI/Canvas/HintBar/HintButton";
    public const string PanelPath = "UI/WindowCanvas/HintAsk";

    private readonly LinkedContent _content = new("Hints", "orrery-hints-");

    public HintRoom(string firstScene = "PuzzleRoom", IPreferenceStore? store = null)
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        ContentTypes.Register(typeof(Hint).Assembly);
        ContentTypes.Register(typeof(TestLock).Assembly);
        Library = new ContentLibrary(_content.Root);
        Game = new GameWorld(new ContentSceneSource(Library), null, store, new ContentResourceProvider(Library));
        Localization.Load(_content.Root, "en");
        Input = InputState.Of(Game.World);
        PointerSystem.Install(Game.World);
        Game.Load(firstScene);
    }

    public GameWorld Game { get; }
    public World World => Game.World;
    public ContentLibrary Library { get; }
    public InputState Input { get; }

    public HintUi Button => SceneObject.Find(ButtonPath)!.GetComponent<HintUi>()!;
    public Animator ButtonAnimator => Button.anim!;
    public HintVideoAskUi Panel => HintVideoAskUi.inst ?? throw new InvalidOperationException("no ask panel");
    public bool PanelOpen => Panel.SceneObject.ActiveInHierarchy;

    /// <summary>The views of the ask panel that are shown.</summary>
    public List<string> ShownViews() =>
        [.. Panel.textViewsList.Where(v => v.gm!.ActiveSelf).Select(v => v.viewType.ToString())];

    public void Frames(int count = 1) => Game.Frames(count);

    /// <summary>Steps frames of 1/60 s, in which real and game time pass alike unless the game is stopped.</summary>
    public void Seconds(float seconds) => Game.Frames((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Taps the interface element at the path, at the centre of its rectangle.</summary>
    public void Click(string path)
    {
        var target = SceneObject.Find(path) ?? throw new InvalidOperationException($"no active object '{path}'");
        Tap(((RectTransform)target.Transform).ScreenRect.center);
    }

    /// <summary>Taps a world point (the camera shows x 0..12.8, y 0..7.2 on 1280x720).</summary>
    public void TapWorld(float x, float y) => Tap(new Vector2(x * 100f, y * 100f));

    public void Tap(Vector2 at)
    {
        Input.PointerDown(InputState.MousePointerId, at);
        Frames();
        Input.PointerUp(InputState.MousePointerId, at);
        Frames();
    }

    public void Dispose()
    {
        Game.Dispose();
        _content.Dispose();
    }
}
