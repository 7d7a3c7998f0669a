/*
 * Checks how HoverHighlight swaps a renderer's sprite as the mouse enters and leaves an object.
 * The room holds two props on the same spot, Closed switched on and Open switched off, so one can
 * take the other's place under a resting pointer. Tests move the mouse with MouseTo, which also
 * steps the game, and then compare the sprite by reference. Several of them change the sprite or
 * the active state during a hover, to pin down which picture is put back afterwards.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Game.Behaviours;
using Orrery.Game.Tests.Inventory;

namespace Orrery.Game.Tests.Behaviours;

/// <summary>The hover highlight under the real mouse pointer: the pointer system's enter and exit events on world colliders.</summary>
public sealed class HoverHighlightTests : IDisposable
{
    private static readonly Sprite Normal = new("door", "door.png", 100, 100);
    private static readonly Sprite Lit = new("door_hover", "door_hover.png", 100, 100);
    private static readonly Sprite OpenNormal = new("door_open", "door_open.png", 100, 100);
    private static readonly Sprite OpenLit = new("door_open_hover", "door_open_hover.png", 100, 100);

    private readonly PlayRoom _room = new();
    private HoverHighlight _closed = null!;
    private HoverHighlight _open = null!;

    public HoverHighlightTests()
    {
        _room.Room("Hall", s =>
        {
            _closed = Lamp(PlayRoom.Prop(s, "Closed", 0, 0), Normal, Lit);
            _open = Lamp(PlayRoom.Prop(s, "Open", 0, 0), OpenNormal, OpenLit);
            // Open shares its position with Closed and stays off until a test swaps the two, so at
            // first Closed is the one to answer the pointer.
            _open.SceneObject.SetActive(false);
        });
        _room.Load("Hall");
    }

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// The component is given just the lit sprite. The normal one is whatever the renderer shows
    /// when the highlight takes over.
    /// </summary>
    private static HoverHighlight Lamp(SceneObject obj, Sprite normal, Sprite lit)
    {
        obj.AddComponent<SpriteRenderer>().sprite = normal;
        var hover = obj.AddComponent<HoverHighlight>();
        hover.hoverSprite = lit;
        return hover;
    }

    /// <summary>
    /// Goes through the kept components instead of a search by name, so it also reaches an object
    /// that is switched off.
    /// </summary>
    private SpriteRenderer Renderer(string name) => (name == "Open" ? _open : _closed).SceneObject.GetComponent<SpriteRenderer>()!;

    private void MouseTo(Vector2 at)
    {
        _room.Input.PointerMove(InputState.MousePointerId, at);
        // The pointer system raises its enter and exit events as the game is stepped, so without
        // this the sprite would not yet have changed.
        _room.Frames();
    }

    [Fact]
    public void The_highlight_follows_the_mouse_onto_the_object_and_off_it_again()
    {
        MouseTo(PlayRoom.Px(5, 3));
        Assert.Same(Normal, Renderer("Closed").sprite);

        MouseTo(PlayRoom.Px(0.2f, 0.1f));
        Assert.Same(Lit, Renderer("Closed").sprite);
        Assert.True(_closed.IsHighlighted);

        MouseTo(PlayRoom.Px(0.5f, -0.3f));                      // still over it: no flicker
        Assert.Same(Lit, Renderer("Closed").sprite);

        MouseTo(PlayRoom.Px(-4, 2));
        Assert.Same(Normal, Renderer("Closed").sprite);
        Assert.False(_closed.IsHighlighted);
    }

    [Fact]
    public void An_object_switched_off_under_the_pointer_comes_back_unlit_and_its_replacement_lights_up()
    {
        MouseTo(PlayRoom.Px(0, 0));
        var closed = _closed.SceneObject;
        var open = _open.SceneObject;

        // A door that opens while hovered: its closed state goes, the open state takes its place.
        closed.SetActive(false);
        // The mouse does not move between the swap and the checks, so stepping the game has to be
        // enough for the new object under it to light up.
        open.SetActive(true);
        _room.Frames();

        Assert.Same(Normal, Renderer("Closed").sprite);
        Assert.Same(OpenLit, Renderer("Open").sprite);

        // Open is left before it is switched off, so its normal sprite comes back through an
        // ordinary exit. Closed then returns with the pointer elsewhere and has to stay unlit.
        MouseTo(PlayRoom.Px(-4, 2));
        open.SetActive(false);
        closed.SetActive(true);
        _room.Frames();
        Assert.Same(OpenNormal, Renderer("Open").sprite);
        Assert.Same(Normal, Renderer("Closed").sprite);
    }

    [Fact]
    public void A_sprite_replaced_while_lit_is_left_alone_when_the_pointer_leaves()
    {
        MouseTo(PlayRoom.Px(0, 0));
        var other = new Sprite("other", "other.png", 100, 100);
        // The renderer no longer shows the lit sprite when the mouse leaves, so the highlight must
        // not write the old normal one over it. The second hover then starts from the new sprite
        // and goes back to that.
        Renderer("Closed").sprite = other;

        MouseTo(PlayRoom.Px(-4, 2));

        Assert.Same(other, Renderer("Closed").sprite);
        MouseTo(PlayRoom.Px(0, 0));
        Assert.Same(Lit, Renderer("Closed").sprite);
        MouseTo(PlayRoom.Px(-4, 2));
        Assert.Same(other, Renderer("Closed").sprite);
    }

    [Fact]
    public void After_a_clip_replaced_the_highlight_under_the_mouse_reapply_lights_the_new_picture_and_leaving_keeps_it()
    {
        MouseTo(PlayRoom.Px(0.2f, 0.1f));
        // A clip's last frame puts the picture at rest back while the mouse is still over the object.
        Renderer("Closed").sprite = OpenNormal;

        // The mouse has not left, so no new enter event will light the object again. Reapply does
        // it, and takes the sprite it finds as the one to restore on leaving.
        _closed.Reapply();
        Assert.Same(Lit, Renderer("Closed").sprite);
        MouseTo(PlayRoom.Px(5, 3));
        Assert.Same(OpenNormal, Renderer("Closed").sprite);

        // Not under the mouse: nothing to put back.
        _closed.Reapply();
        Assert.Same(OpenNormal, Renderer("Closed").sprite);
    }
}
