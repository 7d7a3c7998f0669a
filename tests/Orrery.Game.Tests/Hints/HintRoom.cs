using Orrery.Engine.Animation;
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Localization;
using Orrery.Engine.Maths;
using Orrery.Engine.Prefs;
using Orrery.Engine.Resources;
using Orrery.Engine.UI;
using Orrery.Game.Hints;
using Orrery.Game.Tests.Inventory;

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

    private readonly string _root = Path.Combine(Path.GetTempPath(), "orrery-hints-" + Guid.NewGuid().ToString("N"));

    public HintRoom(string firstScene = "PuzzleRoom", IPreferenceStore? store = null)
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var fixture = Path.Combine(AppContext.BaseDirectory, "Scenes", "Hints");
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.Copy(Path.Combine(fixture, "build.json"), Path.Combine(_root, "build.json"));
        foreach (var file in Directory.GetFiles(Path.Combine(fixture, "scenes")))
            File.Copy(file, Path.Combine(_root, "scenes", Path.GetFileName(file)));
        foreach (var shared in new[] { "resources", "sprites", "sounds", "lang" })
            Directory.CreateSymbolicLink(Path.Combine(_root, shared), Path.Combine(PlayRoom.ContentFolder, shared));
        ContentTypes.Register(typeof(Hint).Assembly);
        ContentTypes.Register(typeof(TestLock).Assembly);
        Library = new ContentLibrary(_root);
        Game = new GameWorld(new ContentSceneSource(Library), null, store, new ContentResourceProvider(Library));
        Localization.Load(_root, "en");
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
        // The links first, one by one, so that nothing below them is touched.
        foreach (var shared in new[] { "resources", "sprites", "sounds", "lang" })
        {
            var link = Path.Combine(_root, shared);
            if (Directory.Exists(link)) Directory.Delete(link);
        }
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }
}
