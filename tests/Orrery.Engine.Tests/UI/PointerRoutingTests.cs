/*
 * Drives a pointer through whole frames and checks which element receives it: a button under a
 * cover, a slider dragged past its end and a slot dropped on another. A test builds a UiScene,
 * installs PointerSystem in its world, puts pointer changes into that world's InputState and runs
 * a frame after each one so that it is handled before the next. Positions are screen pixels with y
 * growing upwards, so the canvas centre is (640, 360).
 */
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.UI;

namespace Orrery.Engine.Tests.UI;

/// <summary>A slot that follows the pointer while dragged and lets rays through to what lies under it.</summary>
public class DragSlot : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public List<string> dropped = [];
    private Vector3 _start;

    /// <summary>
    /// The position is saved before OnDrag first moves the slot. Raycasts go off because the slot
    /// then sits right under the pointer and would catch the drop itself. The object must carry a
    /// CanvasGroup.
    /// </summary>
    public void OnBeginDrag(PointerEventData e)
    {
        _start = Transform.LocalPosition;
        GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        Transform.SetAsLastSibling();
    }

    public void OnDrag(PointerEventData e) => Transform.Position = new Vector3(e.Position.x, e.Position.y, Transform.Position.z);

    /// <summary>
    /// Restores the position and the raycasts but not the sibling order: the slot stays last under
    /// its parent.
    /// </summary>
    public void OnEndDrag(PointerEventData e)
    {
        Transform.LocalPosition = _start;
        GetComponent<CanvasGroup>()!.blocksRaycasts = true;
    }

    public void OnDrop(PointerEventData e) => dropped.Add(e.PointerDrag?.Name ?? "?");
}

public class PointerRoutingTests
{
    private static void Tap(UiScene ui, float x, float y)
    {
        var input = InputState.Of(ui.World);
        input.PointerDown(0, new Vector2(x, y));
        ui.Step();
        input.PointerUp(0, new Vector2(x, y));
        ui.Step();
    }

    [Fact]
    public void A_panel_on_top_swallows_taps_until_its_group_lets_rays_through()
    {
        using var ui = new UiScene(b =>
        {
            var canvas = b.Canvas();
            b.Image("Button", canvas, 0, 0, 200, 80).SceneObject.AddComponent<Button>();
            var cover = b.Image("Cover", canvas, 0, 0, 400, 400);
            cover.SceneObject.AddComponent<CanvasGroup>();
        });
        PointerSystem.Install(ui.World);
        var clicks = 0;
        ui.Get<Button>("Button").onClick.AddListener(() => clicks++);

        Tap(ui, 640, 360);
        Assert.Equal(0, clicks);

        ui.Get<CanvasGroup>("Cover").blocksRaycasts = false;
        Tap(ui, 640, 360);
        Assert.Equal(1, clicks);

        // Behind the button the cover may block rays again, because the button is now hit first.
        ui["Cover"].Transform.SetAsFirstSibling();
        ui.Get<CanvasGroup>("Cover").blocksRaycasts = true;
        Tap(ui, 640, 360);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer()
    {
        using var ui = new UiScene(b => b.Image("Slider", b.Canvas(), 0, 0, 200, 20).SceneObject.AddComponent<Slider>());
        PointerSystem.Install(ui.World);
        var input = InputState.Of(ui.World);
        var slider = ui.Get<Slider>("Slider");
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        // The slider spans x 540 to 740, so 590 gives (590 - 540) / 200 = 0.25 and 690 gives 0.75.
        // At 900 the result of 1.8 is limited to 1. The drag goes on at y 400, above the
        // 20-pixel-high slider, and the release adds no fourth value.
        input.PointerDown(0, new Vector2(590, 360));
        ui.Step();
        input.PointerMove(0, new Vector2(690, 400));
        ui.Step();
        input.PointerMove(0, new Vector2(900, 400));
        ui.Step();
        input.PointerUp(0, new Vector2(900, 400));
        ui.Step();

        Assert.Equal([0.25f, 0.75f, 1f], values);
    }

    [Fact]
    public void A_dragged_slot_moved_by_its_transform_lets_the_drop_reach_the_slot_under_it()
    {
        using var ui = new UiScene(b =>
        {
            var bar = b.Element("Bar", b.Canvas(), 0, -300, 600, 100);
            foreach (var (name, x) in new[] { ("A", -100f), ("B", 100f) })
            {
                var slot = b.Image(name, bar, x, 0, 80, 80).SceneObject;
                slot.AddComponent<CanvasGroup>();
                slot.AddComponent<DragSlot>();
            }
        });
        PointerSystem.Install(ui.World);
        var input = InputState.Of(ui.World);
        var a = ui.Rect("A");
        var home = a.AnchoredPosition;

        input.PointerDown(0, new Vector2(540, 60));
        ui.Step();
        // The bar's centre is (640, 60) and B covers x 700 to 780, so this point lies on B, at
        // (105, 10) from the bar's centre.
        input.PointerMove(0, new Vector2(745, 70));
        ui.Step();
        Assert.Equal(new Vector2(745, 70), (Vector2)a.Position);
        Assert.Equal(new Vector2(105, 10), a.AnchoredPosition);
        Assert.True(ui.Get<Image>("A").DrawOrder > ui.Get<Image>("B").DrawOrder);

        input.PointerUp(0, new Vector2(745, 70));
        ui.Step();

        Assert.Equal(["A"], ui.Get<DragSlot>("B").dropped);
        Assert.Empty(ui.Get<DragSlot>("A").dropped);
        Assert.Equal(home, a.AnchoredPosition);
    }
}
