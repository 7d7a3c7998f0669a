using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Rendering;

namespace Orrery.Game.Behaviours;

/// <summary>
/// Shows the highlighted variant of an object's sprite while the pointer is over its collider,
/// so the player sees what can be tapped (and, while dragging an item, where it would land).
/// </summary>
/// <remarks>
/// The normal sprite is taken at the moment the pointer enters, so an object whose sprite is
/// changed by something else between two hovers comes back to that newer sprite. An object
/// switched off under the pointer gets no exit event, so the highlight is also taken off when
/// the component is disabled; otherwise a door that opened while hovered would come back lit.
/// </remarks>
public class HoverHighlight : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The renderer whose sprite is swapped; none means the one on this object.</summary>
    public SpriteRenderer? spriteRenderer;

    /// <summary>The highlighted sprite, drawn to the same size and place as the normal one.</summary>
    public Sprite? hoverSprite;

    private Sprite? _normal;
    private bool _lit;

    /// <summary>True while the highlight is shown.</summary>
    public bool IsHighlighted => _lit;

    private SpriteRenderer? Target
    {
        get
        {
            if (IsNone(spriteRenderer)) spriteRenderer = GetComponent<SpriteRenderer>();
            return IsNone(spriteRenderer) ? null : spriteRenderer;
        }
    }

    public void OnPointerEnter(PointerEventData e) => Highlight();

    public void OnPointerExit(PointerEventData e) => Unhighlight();

    protected override void OnDisable() => Unhighlight();

    public void Highlight()
    {
        if (_lit || IsNone(hoverSprite) || Target is not { } target) return;
        _normal = target.sprite;
        target.sprite = hoverSprite;
        _lit = true;
    }

    /// <summary>
    /// Lights the object again when the pointer is still over it but something else (an
    /// animation's frames) has replaced the highlight meanwhile; the sprite shown now becomes the
    /// normal one. Bound to the end of such an animation.
    /// </summary>
    public void Reapply()
    {
        if (!_lit || IsNone(hoverSprite) || Target is not { } target || ReferenceEquals(target.sprite, hoverSprite)) return;
        _normal = target.sprite;
        target.sprite = hoverSprite;
    }

    /// <summary>Puts the normal sprite back, unless something else has replaced the highlight meanwhile.</summary>
    public void Unhighlight()
    {
        if (!_lit) return;
        _lit = false;
        if (Target is { } target && ReferenceEquals(target.sprite, hoverSprite)) target.sprite = _normal;
        _normal = null;
    }
}
