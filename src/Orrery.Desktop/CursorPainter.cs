using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Input;
using Raylib_cs;
using EngineVector2 = Orrery.Engine.Maths.Vector2;

namespace Orrery.Desktop;

/// <summary>
/// The game's own mouse cursor, drawn over everything at the mouse pointer's place as the feed
/// has it (the real mouse, or a script's pointer): the hand over what a tap would reach, the
/// arrow elsewhere (see <see cref="CursorChoice"/>). It scales with the letterbox like the rest
/// of the picture. The system cursor is hidden while ours is drawn; it is back when the mouse
/// leaves the window, and whenever ours cannot be drawn (no pointer yet, art missing).
/// </summary>
internal sealed class CursorPainter : IDisposable
{
    public const string ArrowPath = "sprites/ui/cursor_arrow.png";
    public const string HandPath = "sprites/ui/cursor_hand.png";

    /// <summary>Width and height of the drawn cursor in design pixels.</summary>
    public const float DesignSize = 48f;

    // The hot spots, in pixels of the 48x48 art from its top-left corner: the tip of the arrow
    // and the tip of the pointing finger. Art drawn at another resolution keeps the same layout.
    private const float ArtLayoutSize = 48f;
    private static readonly EngineVector2 ArrowHotSpot = new(3f, 2f);
    private static readonly EngineVector2 HandHotSpot = new(17f, 2f);

    private readonly string _contentRoot;
    private Texture2D? _arrow;
    private Texture2D? _hand;
    private bool _loaded;
    private World? _pointerWorld;
    private PointerSystem? _pointer;

    public CursorPainter(string contentRoot) => _contentRoot = contentRoot;

    /// <summary>The cursor drawn in the last frame, or none when the system cursor showed instead.</summary>
    public CursorShape? Drawn { get; private set; }

    public void Paint(World world, InputFeed? feed, Letterbox box)
    {
        Drawn = null;
        if (feed is null || box.Scale <= 0f || !feed.TryGetPosition(InputState.MousePointerId, out var point))
        {
            ShowSystemCursor(true);
            return;
        }
        Load();
        if (_arrow is not { } arrow || _hand is not { } hand)
        {
            ShowSystemCursor(true);
            return;
        }

        var shape = CursorChoice.ShapeAt(PointerOf(world), feed, point);
        var (texture, hotSpot) = shape == CursorShape.Hand ? (hand, HandHotSpot) : (arrow, ArrowHotSpot);
        var at = box.DesignToWindow(point);
        var size = DesignSize * box.Scale;
        var perArtPixel = size / ArtLayoutSize;
        var dest = new Rectangle(at.x - hotSpot.x * perArtPixel, at.y - hotSpot.y * perArtPixel, size, size);
        Raylib.DrawTexturePro(texture, new Rectangle(0f, 0f, texture.Width, texture.Height), dest, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (QuadDrawer.Tap is { } tap)
        {
            tap.BeginShape(texture.Id, DrawMode.Quads, Raylib_cs.Color.White);
            tap.Vertex(dest.X, dest.Y, 0f, 0f);
            tap.Vertex(dest.X, dest.Y + dest.Height, 0f, 1f);
            tap.Vertex(dest.X + dest.Width, dest.Y + dest.Height, 1f, 1f);
            tap.Vertex(dest.X + dest.Width, dest.Y, 1f, 0f);
            tap.EndShape();
        }
        ShowSystemCursor(false);
        Drawn = shape;
    }

    /// <summary>The world's pointer system, looked up once per world rather than by a walk of its systems every frame.</summary>
    private PointerSystem? PointerOf(World world)
    {
        if (!ReferenceEquals(_pointerWorld, world) || _pointer is null)
        {
            _pointerWorld = world;
            _pointer = world.GetSystem<PointerSystem>();
        }
        return _pointer;
    }

    private static void ShowSystemCursor(bool show)
    {
        // The window system hides a hidden cursor only over the window, so it comes back by
        // itself when the mouse leaves; it is shown here when ours is not drawn at all.
        if (show == !Raylib.IsCursorHidden()) return;
        if (show) Raylib.ShowCursor();
        else Raylib.HideCursor();
    }

    private void Load()
    {
        if (_loaded) return;
        _loaded = true;
        _arrow = LoadArt(ArrowPath);
        _hand = LoadArt(HandPath);
        if (_arrow is null || _hand is null) Log.Warning("The game's cursor cannot be drawn; the system cursor is shown instead");
    }

    private Texture2D? LoadArt(string path)
    {
        var full = Path.Combine(_contentRoot, path);
        if (!File.Exists(full))
        {
            Log.Warning($"Cursor image '{path}' not found under '{_contentRoot}'");
            return null;
        }
        // Smooth, because in a small window the cursor is drawn below its art size.
        var texture = TextureCache.LoadSmooth(full);
        if (texture is null) Log.Warning($"Cursor image '{path}' could not be loaded");
        else QuadDrawer.Tap?.TextureLoaded(texture.Value, path, TextureCache.SmoothFilter(texture.Value));
        return texture;
    }

    public void Dispose()
    {
        if (_arrow is { } a) Raylib.UnloadTexture(a);
        if (_hand is { } h) Raylib.UnloadTexture(h);
        _arrow = _hand = null;
    }
}
