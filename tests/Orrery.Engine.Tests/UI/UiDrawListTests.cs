/*
 * Checks the list that UiDrawList.Build makes from the live UI: which graphics get an item, in
 * what order, and with which colour, fill and pixel geometry. The scenes are complete once UiScene
 * is constructed, so the tests build the list without running a frame. Group alpha and canvas
 * scale are expected to be worked into the items already, so that a reader of the list need not
 * walk the hierarchy again.
 */
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Engine.UI;

namespace Orrery.Engine.Tests.UI;

public class UiDrawListTests
{
    [Fact]
    public void Lists_visible_elements_with_group_alpha_and_leaves_out_what_draws_nothing()
    {
        using var ui = new UiScene(b =>
        {
            var canvas = b.Canvas();
            var panel = b.Element("Panel", canvas, 0, 0, 400, 400);
            panel.AddComponent<CanvasGroup>().alpha = 0.5f;
            var inner = b.Element("Inner", panel, 0, 0, 300, 300);
            inner.AddComponent<CanvasGroup>().alpha = 0.5f;
            // Both groups apply: 0.8 x 0.5 x 0.5 = 0.2. Halving a float is exact, so the colour
            // can be compared without a tolerance.
            b.Image("Faded", inner).color = new Color(1, 0, 0, 0.8f);
            b.Image("Off", inner).Enabled = false;
            b.Element("EmptyText", inner).AddComponent<Text>();
            var fill = b.Image("EmptyFill", inner);
            fill.type = ImageType.Filled;
            fill.FillAmount = 0f;
            var hidden = b.Image("Hidden", inner).SceneObject;
            hidden.SetActive(false);
            b.Image("Clear", inner).color = Color.clear;
            var label = b.Element("Label", inner).AddComponent<Text>();
            label.text = "Coins: 3";
            // This image is enabled and opaque, but no object above it has a canvas, so it must be
            // left out.
            b.Image("Free", b.Element("Loose", b.Object("NoCanvas")));
        });

        var items = UiDrawList.Build().Items;

        Assert.Equal(["Faded", "Label"], items.Select(i => i.Graphic.Name));
        Assert.Equal(new Color(1, 0, 0, 0.2f), items[0].Color);
        // An image without a sprite still draws, as a plain coloured rectangle, so a null sprite
        // is no reason to skip it.
        Assert.Null(items[0].Sprite);
        Assert.Equal(UiDrawKind.Text, items[1].Kind);
        Assert.Equal("Coins: 3", items[1].Text);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped(float input, float expected)
    {
        using var ui = new UiScene(b => b.Image("Bar", b.Canvas()));
        var bar = ui.Get<Image>("Bar");
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Radial360;

        // NaN needs its own case, because its comparisons with 0 and 1 are false and a clamp made
        // only of such comparisons would let it through.
        bar.FillAmount = input;

        Assert.Equal(expected, bar.FillAmount);
        var drawn = UiDrawList.Build().Items;
        // A fill of 0 draws nothing, so the item is missing from the list altogether; this also
        // covers the negative and NaN inputs.
        Assert.Equal(expected > 0f ? 1 : 0, drawn.Count);
        if (expected > 0f) Assert.Equal((FillMethod.Radial360, expected), (drawn[0].FillMethod, drawn[0].FillAmount));
    }

    [Fact]
    public void Geometry_is_reported_in_screen_pixels_with_aspect_kept_and_fonts_scaled()
    {
        var wide = new Sprite("wide", "ui/wide.png", 200, 100);
        using var ui = new UiScene(b =>
        {
            var canvas = b.Canvas();
            var scaler = canvas.AddComponent<CanvasScaler>();
            scaler.scaleFactor = 2f;
            var icon = b.Image("Icon", canvas, 0, 0, 100, 100);
            icon.sprite = wide;
            icon.preserveAspect = true;
            var text = b.Element("Caption", canvas, 0, -100, 200, 40).AddComponent<Text>();
            text.text = "Hello";
            text.fontSize = 20;
            text.alignment = TextAlignment.MiddleCenter;
            var turned = b.Image("Turned", canvas, 0, 0, 40, 10);
            turned.Transform.LocalEulerZ = 90;
        });

        var items = UiDrawList.Build().Items;
        var icon = items.Single(i => i.Graphic.Name == "Icon");
        var caption = items.Single(i => i.Graphic.Name == "Caption");
        var turned = items.Single(i => i.Graphic.Name == "Turned");

        // Canvas units are two pixels: a 100-unit square holding a 2:1 sprite draws 200 x 100 pixels at the centre.
        Assert.Same(wide, icon.Sprite);
        Assert.Equal(new Vector2(200, 100), icon.Size);
        Assert.Equal(new Vector2(640, 360), icon.Center);
        Assert.Equal(40f, caption.FontSize);
        Assert.Equal(TextAlignment.MiddleCenter, caption.Alignment);
        // The offset is scaled as well: 100 units below the centre are 200 pixels, and 360 - 200 =
        // 160.
        Assert.Equal(new Vector2(640, 160), caption.Center);
        Assert.Equal(90f, turned.Rotation);
        // Size is the scaled 40 x 10 before turning, with the angle given separately in Rotation.
        // Bounds is the box around the turned shape, so its width and height are swapped, and it
        // is compared with a tolerance because it depends on the rotation.
        Assert.Equal(new Vector2(80, 20), turned.Size);
        Assert.Equal(20f, turned.Bounds.width, 3);
        Assert.Equal(80f, turned.Bounds.height, 3);
    }
}
