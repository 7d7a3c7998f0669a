/*
 * Plays the shipped EntranceHall scene with simulated finger taps and checks, frame by frame, the
 * motion they set off. Start builds a game from the real content folder and an in-memory store;
 * the constructor calls it, and a test that needs items in the bar calls it again, which replaces
 * _game and _library. Tests look objects up by path, tap through Tap or TapSlot, which both end in
 * Press, then step frames and read sprites, scales and alphas. An object found before a second
 * Start belongs to the disposed game, so that call has to come first.
 */
using Orrery.Engine.Animation;
using Orrery.Engine.Cameras;
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Prefs;
using Orrery.Engine.Rendering;
using Orrery.Engine.UI;
using Orrery.Game.Sound;

namespace Orrery.Game.Tests.Behaviours;

/// <summary>
/// The shipped Entrance Hall's motion, caused by real taps and stepped at 60 frames a second:
/// what moves, that it ends on the state's own picture, that it never holds up input, and that
/// it stands still with game time.
/// </summary>
public sealed class HallMotionTests : IDisposable
{
    private GameWorld _game = null!;
    private ContentLibrary _library = null!;

    public HallMotionTests() => Start();

    /// <summary>The hall as first entered, or with the matches and the old key already in the bar.</summary>
    private void Start(bool holdingMatchesAndKey = false)
    {
        // The constructor has already started a game when a test calls this again, so the old one
        // goes first. On the very first call the field is still null.
        _game?.Dispose();
        var store = new MemoryPreferenceStore();
        if (holdingMatchesAndKey)
        {
            // The items are stored before the world is built and the room loaded, so the hall
            // comes up with them already held.
            store.SetInt("s_ITEMS_matches", 1);
            store.SetInt("s_ITEMS_old_key", 1);
        }
        ContentTypes.Register(typeof(SoundManager).Assembly);
        var root = ContentRoot.FindFrom(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the test output");
        _library = new ContentLibrary(root);
        // The room's remarks are looked up as it loads; without the texts each one would warn.
        Orrery.Engine.Localization.Localization.Load(root, "en");
        _game = new GameWorld(new ContentSceneSource(_library), store: store, resources: new ContentResourceProvider(_library));
        PointerSystem.Install(_game.World);
        Physics2DSystem.Of(_game.World);
        _game.Load("EntranceHall");
        // Nothing takes a click in the game's first second.
        _game.World.Run(1.1f);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>An object by its name, or by "Parent/Child" below an object of that name; switched-off ones included.</summary>
    private SceneObject Find(string path)
    {
        // The first part is looked up in the whole game and the rest is joined again and searched
        // below it: "TableOpen/DrawerFront" finds TableOpen, then its child DrawerFront. A child
        // that is missing throws with the full path in the message.
        var parts = path.Split('/');
        var obj = _game.Find(parts[0]);
        return parts.Length == 1 ? obj : obj.Transform.Find(string.Join('/', parts[1..]))?.SceneObject ?? throw new InvalidOperationException($"no object '{path}'");
    }

    /// <summary>A finger's tap at the centre of a world object's collider.</summary>
    private void Tap(string path)
    {
        // The collider's offset is in the object's own space, so it is turned into a world point
        // first and then into a screen point by the main camera. The tap thus lands on the
        // collider's centre even where that is away from the object's origin.
        var collider = Find(path).GetComponent<BoxCollider2D>()!;
        var world = collider.Transform.TransformPoint(new Vector3(collider.offset.x, collider.offset.y, 0));
        var screen = Camera.Main!.WorldToScreenPoint(world);
        Press(new Vector2(screen.x, screen.y));
    }

    /// <summary>
    /// Down and up are followed by separate Frames calls, so the press and the release are not
    /// handled in one step. What a tap starts may therefore have moved on a little by the time this
    /// returns.
    /// </summary>
    private void Press(Vector2 at)
    {
        var input = InputState.Of(_game.World);
        input.PointerDown(0, at);
        _game.Frames();
        input.PointerUp(0, at);
        _game.Frames();
    }

    private void TapSlot(int index)
    {
        // The index counts active slots, in the order the tag search returns them, and ElementAt
        // throws if fewer are shown. The slot's rectangle is already in screen coordinates, so no
        // camera is involved.
        var slot = SceneObject.FindAllWithTag("InventorySlot").Where(s => s.ActiveInHierarchy).ElementAt(index);
        Press(((RectTransform)slot.Transform).ScreenRect.center);
    }

    /// <summary>
    /// Comparing bare file names keeps folders and extensions out of the expectations: a sprite
    /// stored as globe_01.png reads as "globe_01".
    /// </summary>
    private static string SpriteOf(SceneObject obj) => Path.GetFileNameWithoutExtension(obj.GetComponent<SpriteRenderer>()!.sprite!.Path);

    [Fact]
    public void The_room_loads_its_clips_without_a_report()
    {
        // Two separate records are checked: what the library noted while reading the content, and
        // what the world logged as warnings up to the end of the first 1.1 seconds.
        Assert.Empty(_library.Diagnostics);
        Assert.Empty(_game.Lines(LogLevel.Warning));
    }

    [Fact]
    public void The_globe_turns_through_thirty_six_different_frames_and_stops_on_its_picture_at_rest()
    {
        var globe = Find("Globe");
        Tap("Globe");
        var seen = new List<string> { SpriteOf(globe) };
        // 150 frames are 2.5 seconds, within which the clip has to finish, as the last check
        // shows. A sprite is noted when it differs from the one noted before it, so a picture held
        // for several frames counts once.
        for (var i = 0; i < 150; i++)
        {
            _game.Frames();
            if (SpriteOf(globe) != seen[^1]) seen.Add(SpriteOf(globe));
        }

        // The picture at rest stands at both ends of the list and Distinct counts it once, so 36
        // different pictures mean at least 37 entries.
        Assert.Equal(36, seen.Distinct().Count());
        Assert.Equal(["globe", "globe_01", "globe_02"], seen.Take(3));
        Assert.Equal("globe", seen[^1]);
        Assert.False(globe.GetComponent<ClipAnimation>()!.isPlaying);
    }

    [Fact]
    public void The_key_bow_can_be_taken_while_it_falls_and_the_globe_still_turns()
    {
        Tap("Globe");
        Assert.True(Find("KeyBow/Art").ActiveSelf);
        _game.Frames(20);

        // The tap aims at the collider on KeyBow itself, not at its Art child, and comes a third
        // of a second after the globe's tap, while the globe's clip is still running.
        Tap("KeyBow");

        Assert.Equal(1, _game.Store.GetInt("s_ITEMS_key_bow"));
        Assert.True(Find("Globe").GetComponent<ClipAnimation>()!.isPlaying);
    }

    [Fact]
    public void The_spin_stands_still_while_game_time_is_stopped()
    {
        var globe = Find("Globe");
        Tap("Globe");
        _game.Frames(10);
        var frame = SpriteOf(globe);
        _game.World.TimeScale = 0f;
        // Frames are still stepped at a time scale of 0; game time alone stands still. Sixty of
        // them would otherwise cover a second of the spin, so an unchanged sprite shows that the
        // clip does not count frames.
        _game.Frames(60);
        Assert.Equal(frame, SpriteOf(globe));

        _game.World.TimeScale = 1f;
        _game.Frames(3);
        Assert.NotEqual(frame, SpriteOf(globe));
    }

    [Fact]
    public void The_drawer_slides_out_with_the_key_bit_and_the_open_table_takes_over_at_the_end()
    {
        Tap("TableClosed");
        var open = Find("TableOpen");
        var front = Find("TableOpen/DrawerFront");
        var bit = Find("KeyBit/Art");
        Assert.True(open.ActiveSelf);
        // The open state is on as soon as the table is tapped, but shows just the table's body,
        // because the drawer's front and the key bit are separate objects that still have to
        // slide.
        Assert.Equal("console_table_body", SpriteOf(open));
        var y0 = front.Transform.LocalPosition.y;
        var bitY0 = bit.Transform.LocalPosition.y;
        _game.Frames(10);
        Assert.True(front.Transform.LocalPosition.y < y0);
        Assert.True(bit.Transform.LocalPosition.y < bitY0);

        // With the ten frames above this makes half a second, by which time the slide must be over
        // and its moving parts switched off.
        _game.Frames(20);

        Assert.Equal("console_table_open", SpriteOf(open));
        Assert.False(front.ActiveSelf);
        Assert.False(Find("TableOpen/DrawerBox").ActiveSelf);
        Assert.False(bit.ActiveSelf);
        // The moving Art has gone, so the key bit is now shown by its own renderer, which has to
        // be fully opaque for the bit to stay visible.
        Assert.Equal(1f, Find("KeyBit").GetComponent<SpriteRenderer>()!.color.a);
    }

    [Fact]
    public void The_door_swings_on_its_hinges_when_the_old_key_opens_it_and_ends_open()
    {
        // This replaces the game the constructor started, so it has to run before anything is
        // looked up.
        Start(holdingMatchesAndKey: true);
        TapSlot(0);   // the old key: the bar keeps the catalogue's order
        Tap("DoorClosed");
        // The new state is already stored right after the tap, before the swing has played: the
        // motion follows the change and does not delay it.
        Assert.Equal("Open", _game.Store.GetString("s_CHECKPOINT_EntranceHallhall_study_door"));
        var door = Find("DoorOpen");
        var leaf = Find("DoorOpen/Leaf");
        Assert.Equal("door_doorway", SpriteOf(door));
        var widths = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            // The width is read before the frame is stepped and only while the leaf is on, so the
            // last entry is the last width that was shown.
            if (leaf.ActiveSelf) widths.Add(leaf.Transform.LocalScale.x);
            _game.Frames();
        }

        // The leaf narrows steadily from shut towards edge-on, then the open door's picture shows.
        Assert.True(widths.Count >= 45, $"the leaf showed for {widths.Count} frames");
        // Pairs each width with the next one. Equal neighbours pass and the tolerance absorbs
        // rounding, so 1, 0.9, 0.9 is accepted while 0.9 followed by 1 fails.
        Assert.True(widths.Zip(widths.Skip(1)).All(p => p.Second <= p.First + 1e-4f));
        Assert.InRange(widths[^1], 0.17f, 0.3f);
        Assert.False(leaf.ActiveSelf);
        Assert.Equal("door_open", SpriteOf(door));
    }

    [Fact]
    public void The_lit_candle_flame_takes_hold_and_then_flickers_on_game_time()
    {
        Start(holdingMatchesAndKey: true);
        TapSlot(1);   // the matches
        Tap("CandleUnlit");
        Assert.Equal("Lit", _game.Store.GetString("s_CHECKPOINT_hall_candle"));
        var flame = Find("CandleLit/Flame");
        // The flame starts at a tenth to a half of its height, and after the second run below it
        // must stand at exactly full scale.
        Assert.InRange(flame.Transform.LocalScale.y, 0.1f, 0.5f);
        _game.World.Run(1f);
        Assert.Equal(new Vector3(1, 1, 1), flame.Transform.LocalScale);

        // The flame's shape is taken to be the most opaque of its active children. On equal alphas
        // the earlier child wins, since the sort keeps their order, and with no active child First
        // throws.
        string Brightest() => flame.Transform.Children.Where(c => c.SceneObject.ActiveSelf)
            .OrderByDescending(c => c.SceneObject.GetComponent<SpriteRenderer>()!.color.a).First().Name;
        var shapes = new HashSet<string>();
        // Two seconds of flicker have to bring at least three different children to the front.
        for (var i = 0; i < 120; i++)
        {
            _game.Frames();
            shapes.Add(Brightest());
        }
        Assert.True(shapes.Count >= 3, $"the flame showed only {string.Join(", ", shapes)}");

        _game.World.TimeScale = 0f;
        // Both values are taken after time has stopped and compared without a tolerance, because
        // nothing may move the alphas during these sixty frames.
        var still = Brightest();
        var glow = Find("CandleGlow").GetComponent<SpriteRenderer>()!.color.a;
        _game.Frames(60);
        Assert.Equal(still, Brightest());
        Assert.Equal(glow, Find("CandleGlow").GetComponent<SpriteRenderer>()!.color.a);
    }
}
