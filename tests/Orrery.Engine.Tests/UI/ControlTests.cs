/*
 * Checks the value, event, layout and pointer rules of Slider, Toggle and Button. SliderScene and
 * ToggleScene build the controls inside a UiScene, and the tests fetch them by object name.
 * Pointer handlers are called directly on the control, so hit testing and event routing play no
 * part. Positions are in screen pixels, with the canvas centre at (640, 360).
 */
using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Engine.UI;

namespace Orrery.Engine.Tests.UI;

/// <summary>Stands in for a designer-bound receiver such as an options window.</summary>
public class VolumeReceiver : Behaviour
{
    public List<float> volumes = [];
    /// <summary>
    /// The slider test binds this method by its name as a string, so a rename here must be repeated
    /// there.
    /// </summary>
    public void OnMusicSliderChanged(float v) => volumes.Add(v);
}

public class ControlTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    // A 200 x 20 slider from x = 540 to 740 at the screen's middle height, with a fill and a handle.
    private static UiScene SliderScene(Action<Slider>? configure = null) => new(b =>
    {
        var canvas = b.Canvas();
        var slider = b.Element("Slider", canvas, 0, 0, 200, 20);
        // The fill and handle areas stretch over the whole slider, so a value v falls at x = 540 +
        // 200 * v for both.
        var fillArea = b.Element("FillArea", slider, V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(0, 0));
        var fill = b.Element("Fill", fillArea, V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(0, 0));
        fill.AddComponent<Image>();
        var handleArea = b.Element("HandleArea", slider, V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(0, 0));
        var handle = b.Element("Handle", handleArea, V(0, 0), V(0, 1), V(0.5f, 0.5f), V(0, 0), V(10, 0));
        var s = slider.AddComponent<Slider>();
        s.fillRect = (RectTransform)fill.Transform;
        s.handleRect = (RectTransform)handle.Transform;
        // Configuration runs last, when the fill and handle are already wired to the slider.
        configure?.Invoke(s);
    });

    /// <summary>
    /// Whole-number sliders round halves to the even neighbour: 3.5 becomes 4 but 2.5 becomes 2.
    /// Values outside the range are clamped, so 12 gives 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -2f, 0f)]
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(0f, 10f, true, 2.5f, 2f)]
    [InlineData(0f, 10f, true, 12f, 10f)]
    [InlineData(-5f, 5f, true, -2.6f, -3f)]
    public void Slider_clamps_and_rounds_its_value(float min, float max, bool whole, float input, float expected)
    {
        using var ui = SliderScene(s =>
        {
            s.MinValue = min;
            s.MaxValue = max;
            s.WholeNumbers = whole;
        });
        var slider = ui.Get<Slider>("Slider");

        slider.Value = input;

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Slider_change_event_fires_for_code_and_range_changes_but_not_silent_or_equal_sets()
    {
        using var ui = SliderScene();
        var slider = ui.Get<Slider>("Slider");
        var seen = new List<(float Arg, float Stored)>();
        // The listener also reads the slider back, which shows whether the new value was already
        // stored when the event was raised.
        slider.onValueChanged.AddListener(v => seen.Add((v, slider.Value)));

        slider.Value = 0.75f;
        slider.Value = 0.75f;
        // Stores 0.2 without an event. The next set of 3 is clamped to 1 and reported as 1, and
        // setting 1 again is then an equal set and stays quiet.
        slider.SetValueWithoutNotify(0.2f);
        slider.Value = 3f;
        slider.Value = 1f;
        // The stored 1 no longer fits, so it drops to 0.5 and raises the third event.
        slider.MaxValue = 0.5f;

        // Raised after the value is stored; a new range clamps the value and reports it.
        Assert.Equal([(0.75f, 0.75f), (1f, 1f), (0.5f, 0.5f)], seen);
        Assert.Equal(0.5f, slider.Value);
    }

    [Fact]
    public void Slider_value_lays_out_fill_and_handle()
    {
        using var ui = SliderScene();
        var slider = ui.Get<Slider>("Slider");

        slider.Value = 0.25f;

        // The fill grows by moving its right anchor to the value, here a quarter of 200 pixels:
        // 540 + 50 = 590. The handle's pivot lands on the same point.
        Assert.Equal(V(0.25f, 1f), ui.Rect("Fill").AnchorMax);
        Assert.Equal(590f, ui.Rect("Fill").ScreenRect.xMax, 3);
        Assert.Equal(590f, ui.Rect("Handle").Position.x, 3);
    }

    /// <summary>
    /// Left to right, x = 590 gives (590 - 540) / 200 = 0.25, and right to left gives the
    /// complement 0.75. Pointers at 400 and 900 lie off the slider and clamp to its ends. The
    /// vertical case uses the 20-pixel height, from 350 to 370: (365 - 350) / 20 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 590f, 360f, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 590f, 360f, 0.75f)]
    [InlineData(SliderDirection.LeftToRight, 400f, 360f, 0f)]
    [InlineData(SliderDirection.LeftToRight, 900f, 360f, 1f)]
    [InlineData(SliderDirection.BottomToTop, 640f, 365f, 0.75f)]
    public void Pressing_and_dragging_map_the_pointer_onto_the_slide_area(SliderDirection direction, float x, float y, float expected)
    {
        using var ui = SliderScene(s => s.direction = direction);
        var slider = ui.Get<Slider>("Slider");

        slider.OnPointerDown(UiScene.Pointer(640, 360));
        slider.OnDrag(UiScene.Pointer(x, y));

        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void Dragging_reaches_designer_bound_calls_and_an_inert_slider_ignores_the_pointer()
    {
        using var ui = SliderScene(s => s.WholeNumbers = false);
        var slider = ui.Get<Slider>("Slider");
        var receiver = ui["Slider"].AddComponent<VolumeReceiver>();
        // Dynamic mode passes the event's own value to the method, which is why the receiver sees
        // the slider's numbers.
        slider.onValueChanged.AddPersistentCall(new PersistentCall { Target = receiver, MethodName = "OnMusicSliderChanged", Mode = EventArgumentMode.Dynamic });

        // The press alone moves the value to the middle, which accounts for the 0.5 at the head of
        // the list.
        slider.OnPointerDown(UiScene.Pointer(640, 360));
        slider.OnDrag(UiScene.Pointer(690, 360));
        // Switched off in mid-drag: the next drag would map to 0, but no further value arrives.
        slider.interactable = false;
        slider.OnDrag(UiScene.Pointer(540, 360));

        Assert.Equal([0.5f, 0.75f], receiver.volumes);
    }

    private static UiScene ToggleScene() => new(b =>
    {
        var canvas = b.Canvas();
        var toggle = b.Image("Toggle", canvas, 0, 0, 40, 40);
        var check = b.Image("Check", toggle.SceneObject, 0, 0, 30, 30);
        var t = toggle.SceneObject.AddComponent<Toggle>();
        // The check mark is the toggle's graphic, so its drawing follows the toggle's state.
        t.graphic = check;
    });

    [Fact]
    public void Toggle_change_event_fires_for_taps_and_code_but_not_silent_or_equal_sets()
    {
        using var ui = ToggleScene();
        var toggle = ui.Get<Toggle>("Toggle");
        var seen = new List<(bool Arg, bool Stored)>();
        toggle.onValueChanged.AddListener(v => seen.Add((v, toggle.IsOn)));

        // The toggle starts on, so the first tap turns it off and reports false. Setting false
        // again is quiet, and setting true gives the second event.
        toggle.OnPointerClick(UiScene.Pointer(640, 360));
        toggle.IsOn = false;
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(false);
        toggle.interactable = false;
        // The silent set left the toggle off; a tap that got through would turn it on and add a
        // third entry.
        toggle.OnPointerClick(UiScene.Pointer(640, 360));

        Assert.Equal([(false, false), (true, true)], seen);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void Toggle_shows_its_check_mark_only_while_on()
    {
        using var ui = ToggleScene();
        var toggle = ui.Get<Toggle>("Toggle");
        // Builds a new draw list per call, so it can be compared before and after a change.
        string[] Drawn() => UiDrawList.Build().Items.Select(i => i.Graphic.Name).ToArray();

        Assert.Equal(["Toggle", "Check"], Drawn());
        // The silent set skips the event but still hides the check mark.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(["Toggle"], Drawn());
    }

    [Theory]
    [InlineData("as built", 1)]
    [InlineData("not interactable", 0)]
    [InlineData("button off", 0)]
    [InlineData("object inactive", 0)]
    [InlineData("group not interactable", 0)]
    [InlineData("group not interactable, button's group ignores parents", 1)]
    public void Button_clicks_only_when_switched_on_and_interactable(string setup, int clicks)
    {
        using var ui = new UiScene(b =>
        {
            var panel = b.Element("Panel", b.Canvas(), 0, 0, 400, 400);
            // The panel's group is there for the cases that switch off interaction from above the
            // button.
            panel.AddComponent<CanvasGroup>();
            b.Image("Button", panel).SceneObject.AddComponent<Button>();
        });
        var button = ui.Get<Button>("Button");
        var count = 0;
        button.onClick.AddListener(() => count++);
        switch (setup)
        {
            case "as built": break;
            case "not interactable": button.interactable = false; break;
            case "button off": button.Enabled = false; break;
            case "object inactive": ui["Button"].SetActive(false); break;
            case "group not interactable": ui.Get<CanvasGroup>("Panel").interactable = false; break;
            case "group not interactable, button's group ignores parents":
                ui.Get<CanvasGroup>("Panel").interactable = false;
                // A group on the button itself that ignores its parents shields it from the
                // panel's flag, so the click counts again.
                ui["Button"].AddComponent<CanvasGroup>().ignoreParentGroups = true;
                break;
            // A setup name without a case throws, so a mistyped row cannot pass as the unchanged
            // scene.
            default: throw new ArgumentException(setup);
        }

        // The full sequence must give exactly one click, so press and release do not count by
        // themselves.
        button.OnPointerDown(UiScene.Pointer(640, 360));
        button.OnPointerUp(UiScene.Pointer(640, 360));
        button.OnPointerClick(UiScene.Pointer(640, 360));

        Assert.Equal(clicks, count);
    }

    [Fact]
    public void Button_tints_its_graphic_by_state()
    {
        using var ui = new UiScene(b => b.Image("Button", b.Canvas()).SceneObject.AddComponent<Button>());
        var button = ui.Get<Button>("Button");
        button.pressedColor = Color.red;
        button.highlightedColor = Color.green;
        button.disabledColor = Color.gray;
        var image = ui.Get<Image>("Button");
        ui.Step();

        button.OnPointerEnter(UiScene.Pointer(640, 360));
        // Pointer changes tint at once, with no step in between, and the pressed colour wins over
        // the highlight.
        Assert.Equal(Color.green, image.DrawColor);
        button.OnPointerDown(UiScene.Pointer(640, 360));
        Assert.Equal(Color.red, image.DrawColor);
        button.OnPointerUp(UiScene.Pointer(640, 360));
        // The release leaves the pointer hovering, so it must also exit before the normal colour
        // returns.
        button.OnPointerExit(UiScene.Pointer(0, 0));
        Assert.Equal(Color.white, image.DrawColor);

        button.interactable = false;
        // The disabled tint is read after a step, unlike the pointer-driven ones.
        ui.Step();
        Assert.Equal(Color.gray, image.DrawColor);
        // The designer's own colour is kept underneath the tint.
        Assert.Equal(Color.white, image.color);
    }
}
