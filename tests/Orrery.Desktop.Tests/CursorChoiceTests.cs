using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Prefs;
using Orrery.Engine.Rendering;
using Orrery.Engine.Scenes;
using Orrery.Engine.UI;

namespace Orrery.Desktop.Tests;

/// <summary>Answers a press and nothing else.</summary>
public sealed class DownOnly : Behaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData e) { }
}

/// <summary>Answers the start of a drag and nothing else.</summary>
public sealed class BeginDragOnly : Behaviour, IBeginDragHandler
{
    public void OnBeginDrag(PointerEventData e) { }
}

/// <summary>Answers drag moves and nothing else.</summary>
public sealed class DragOnly : Behaviour, IDragHandler
{
    public void OnDrag(PointerEventData e) { }
}

/// <summary>Answers a release and nothing else.</summary>
public sealed class UpOnly : Behaviour, IPointerUpHandler
{
    public void OnPointerUp(PointerEventData e) { }
}

/// <summary>Lights up under the pointer (a hover highlight): no tap does anything.</summary>
public sealed class HoverOnly : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public void OnPointerEnter(PointerEventData e) { }
    public void OnPointerExit(PointerEventData e) { }
}

/// <summary>
/// The cursor choice on a room built in code, checked against where the real pointer system
/// sends taps fed through the real input feed (stepped at 1/60 s).
/// </summary>
public sealed class CursorChoiceTests : IDisposable
{
    private const int Mouse = InputState.MousePointerId;

    private static readonly Vector2 PlayAt = new(640, 650);
    private static readonly Vector2 OffAt = new(1000, 650);

    private readonly World _world;
    private readonly InputFeed _feed;
    private readonly PointerSystem _pointer;
    private int _playClicks;

    public CursorChoiceTests()
    {
        PointerRecorder.Clear();
        Prefs.Store = new MemoryPreferenceStore();
        _world = new World(new CodeSceneSource().Add("Room", BuildRoom));
        _feed = new InputFeed(InputState.Of(_world));
        _pointer = PointerSystem.Install(_world);
        _world.Scenes.LoadScene("Room");
        Step();
        SceneObject.Find("Play")!.GetComponent<Button>()!.onClick.AddListener(() => _playClicks++);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A wall over the whole screen; in front of it a globe, a drawer hit through its knob, a lamp
    /// under a canvas panel and a switched-off handler; on the canvas a button and a button whose
    /// component is switched off.
    /// </summary>
    private static void BuildRoom(Scene s)
    {
        TestScenes.Camera(s);
        var wall = s.CreateObject("Wall");
        wall.AddComponent<SpriteRenderer>().sortingOrder = 0;
        wall.AddComponent<BoxCollider2D>().size = new Vector2(12.8f, 7.2f);

        Prop(s, "Globe", -3, 0).AddComponent<PointerRecorder>();
        var drawer = s.CreateObject("Drawer");
        drawer.AddComponent<PointerRecorder>();
        Prop(s, "Knob", 0, -2).Transform.SetParent(drawer.Transform, true);
        Prop(s, "Lamp", 3, 0).AddComponent<PointerRecorder>();
        Prop(s, "Painted", -3, 2).AddComponent<PointerRecorder>().Enabled = false;

        var canvas = TestScenes.Canvas(s);
        TestScenes.UiImage(s, canvas, "Blocker", TestScenes.ScreenOf(3, 0), new Vector2(200, 200));
        TestScenes.UiImage(s, canvas, "Play", PlayAt, new Vector2(200, 60)).AddComponent<Button>();
        TestScenes.UiImage(s, canvas, "Off", OffAt, new Vector2(200, 60)).AddComponent<Button>().Enabled = false;
    }

    /// <summary>A 1x1 unit collider drawn above the wall.</summary>
    private static SceneObject Prop(Scene s, string name, float x, float y)
    {
        var o = TestScenes.Box(s, name, x, y);
        o.AddComponent<SpriteRenderer>().sortingOrder = 5;
        return o;
    }

    private void Step()
    {
        _feed.BeforeFrame(1f / 60f);
        _world.Step(1f / 60f);
    }

    private static Vector2 At(string where) => where switch
    {
        "Globe" => TestScenes.ScreenOf(-3, 0),
        "Knob" => TestScenes.ScreenOf(0, -2),
        "Lamp" => TestScenes.ScreenOf(3, 0),
        "Painted" => TestScenes.ScreenOf(-3, 2),
        "Wall" => TestScenes.ScreenOf(-5, 3),
        "Play" => PlayAt,
        "Off" => OffAt,
        _ => throw new ArgumentOutOfRangeException(nameof(where), where),
    };

    /// <summary>Taps with the mouse at a point; whether any handler took the press or the click.</summary>
    private bool TapIsHandled(Vector2 point)
    {
        PointerRecorder.Clear();
        var clicksBefore = _playClicks;
        _feed.Pointer(Mouse, point, true);
        Step();
        _feed.Pointer(Mouse, point, false);
        Step();
        return PointerRecorder.Events.Count > 0 || _playClicks > clicksBefore;
    }

    [Theory]
    [InlineData("Globe", CursorShape.Hand)]      // a collider with a handler
    [InlineData("Knob", CursorShape.Hand)]       // the handler is on the hit collider's parent
    [InlineData("Wall", CursorShape.Arrow)]      // a plain background sprite
    [InlineData("Lamp", CursorShape.Arrow)]      // a canvas panel without handlers lies over it
    [InlineData("Painted", CursorShape.Arrow)]   // its handler is switched off
    [InlineData("Play", CursorShape.Hand)]       // a canvas button
    [InlineData("Off", CursorShape.Arrow)]       // a button whose component is switched off
    public void The_hand_shows_exactly_where_a_tap_is_handled(string where, CursorShape expected)
    {
        var point = At(where);

        Assert.Equal(expected, CursorChoice.ShapeAt(_pointer, _feed, point));
        Assert.Equal(expected == CursorShape.Hand, TapIsHandled(point));
    }

    [Fact]
    public void The_target_is_the_object_that_handles_the_tap_and_follows_what_covers_it()
    {
        Assert.Equal("Drawer", CursorChoice.TapTarget(_pointer, At("Knob"))?.Name);
        Assert.Null(CursorChoice.TapTarget(_pointer, At("Lamp")));

        SceneObject.Find("Blocker")!.SetActive(false);
        Step();
        Assert.Equal("Lamp", CursorChoice.TapTarget(_pointer, At("Lamp"))?.Name);

        SceneObject.Find("Globe")!.SetActive(false);
        Step();
        Assert.False(CursorChoice.IsTappable(_pointer, At("Globe")));
    }

    [Theory]
    [InlineData(typeof(ClickCounter), true)]
    [InlineData(typeof(DownOnly), true)]
    [InlineData(typeof(BeginDragOnly), true)]
    [InlineData(typeof(DragOnly), true)]
    [InlineData(typeof(UpOnly), false)]
    [InlineData(typeof(HoverOnly), false)]
    public void Press_click_and_drag_handlers_make_a_thing_tappable_hover_and_release_do_not(Type handler, bool tappable)
    {
        var thing = SceneObject.Find("Painted")!;
        thing.AddComponent(handler);
        Step();

        Assert.Equal(tappable, CursorChoice.IsTappable(_pointer, At("Painted")));
    }

    [Fact]
    public void A_button_switched_to_non_interactable_shows_the_arrow_until_it_is_interactable_again()
    {
        var play = SceneObject.Find("Play")!.GetComponent<Button>()!;
        play.interactable = false;
        Step();
        Assert.Equal(CursorShape.Arrow, CursorChoice.ShapeAt(_pointer, _feed, At("Play")));

        play.interactable = true;
        Step();
        Assert.Equal(CursorShape.Hand, CursorChoice.ShapeAt(_pointer, _feed, At("Play")));
    }

    [Fact]
    public void Nothing_is_tappable_while_the_pointer_system_is_off()
    {
        _pointer.Enabled = false;
        Assert.Equal(CursorShape.Arrow, CursorChoice.ShapeAt(_pointer, _feed, At("Globe")));
        Assert.Equal(CursorShape.Arrow, CursorChoice.ShapeAt(null, _feed, At("Globe")));
    }

    [Fact]
    public void Over_the_open_keypad_its_keys_decide_not_the_room_beneath()
    {
        var knob = At("Knob");
        Assert.True(OnScreenKeypad.Contains(knob));
        var keyboard = OnScreenKeyboard.Open();
        Step();
        var key = _feed.Keypad.Keys(keyboard.Options)[0].Area.center;

        // Between two keys, right over the knob of the drawer.
        var between = Enumerable.Range(-45, 91).SelectMany(dx => Enumerable.Range(-45, 91).Select(dy => knob + new Vector2(dx, dy)))
            .First(p => _feed.Keypad.KeyAt(p, keyboard.Options) is null);

        Assert.Equal(CursorShape.Hand, CursorChoice.ShapeAt(_pointer, _feed, key));
        Assert.Equal(CursorShape.Arrow, CursorChoice.ShapeAt(_pointer, _feed, between));
        Assert.Equal(CursorShape.Arrow, CursorChoice.ShapeAt(_pointer, _feed, OnScreenKeypad.Field.center));
        Assert.Equal(CursorShape.Hand, CursorChoice.ShapeAt(_pointer, _feed, At("Globe")));

        keyboard.Close();
        Step();
        Assert.Equal(CursorShape.Hand, CursorChoice.ShapeAt(_pointer, _feed, between));
    }
}
