using Orrery.Engine.Core;
using Orrery.Engine.Scenes;

namespace Orrery.Desktop;

/// <summary>
/// Draws each frame into the window at the world's render phase: the world through its cameras,
/// the canvas over it, the on-screen keypad over both, the mouse cursor over everything; then takes
/// requested screenshots (cursor included) and shows the frame. A scene about to be switched to
/// has its textures got ready ahead (see <see cref="TextureCache"/>); those of an unloaded scene
/// are kept as spares within the cache's budget.
/// </summary>
public sealed class RaylibPresenter : IFrameSystem, IDisposable
{
    private readonly DesktopWindow _window;
    private readonly InputFeed? _feed;
    private readonly WorldPainter _worldPainter;
    private readonly UiPainter _uiPainter;
    private readonly KeypadPainter _keypadPainter;
    private readonly CursorPainter _cursorPainter;

    public RaylibPresenter(DesktopWindow window, TextureCache textures, FontCache fonts, InputFeed? feed)
    {
        _window = window;
        _feed = feed;
        Textures = textures;
        _worldPainter = new WorldPainter(textures);
        _uiPainter = new UiPainter(textures, fonts);
        _keypadPainter = new KeypadPainter(fonts);
        _cursorPainter = new CursorPainter(textures.ContentRoot);
    }

    public TextureCache Textures { get; }

    /// <summary>Milliseconds a frame may spend handing prepared images to the graphics card.</summary>
    public double UploadBudgetMilliseconds { get; set; } = 4;

    /// <summary>Drawn over the game and under the cursor each frame (the designers' state inspector), with the window's size.</summary>
    public Action<float, float>? Overlay { get; set; }

    public int FramesDrawn { get; private set; }

    /// <summary>World items and canvas elements drawn in the last frame.</summary>
    public int ItemsDrawn => _worldPainter.ItemsDrawn + _uiPainter.ItemsDrawn;

    /// <summary>The game's cursor in the last frame, or none when the system cursor showed.</summary>
    public CursorShape? CursorDrawn => _cursorPainter.Drawn;

    void IFrameSystem.Render()
    {
        var world = World.Current;
        if (world is null || !_window.IsOpen) return;
        Textures.Pump(UploadBudgetMilliseconds);
        Draw(world);
    }

    void IFrameSystem.ScenePreparing(ScenePreparation preparation)
    {
        if (World.Current?.Scenes.Source is IScenePreview preview && preview.ImageScan(preparation.SceneName) is { } scan)
            Textures.Prepare(preparation, scan);
    }

    /// <summary>Draws and shows one frame of the world as it is now.</summary>
    public void Draw(World world)
    {
        var box = _window.Letterbox;
        _window.BeginFrame();
        QuadDrawer.Tap?.BeginFrame(_window.Width, _window.Height);
        if (box.Scale > 0f)
        {
            _worldPainter.Paint(world, box);
            _uiPainter.Paint(world, box);
            if (_feed is not null) _keypadPainter.Paint(_feed, box);
        }
        Overlay?.Invoke(box.WindowWidth, box.WindowHeight);
        _cursorPainter.Paint(world, _feed, box);
        QuadDrawer.Tap?.EndFrame();
        _window.EndFrame();
        FramesDrawn++;
    }

    void IFrameSystem.SceneUnloading(Scene scene) => Textures.ReleaseScene(scene);

    public void Dispose()
    {
        _worldPainter.Dispose();
        _cursorPainter.Dispose();
    }
}
