using Orrery.Engine.Core;
using Orrery.Engine.Physics;

namespace Orrery.Game.Util;

/// <summary>
/// Relays the 2D trigger contacts of its own object to whoever subscribed in code: a flask counting
/// the balls that fall into it, a diploma noticing the frame it was dropped on. The relay sits on a
/// child object, so the parent's own colliders (its tap area) stay apart from the contact area.
/// </summary>
public class Trigger2DCallbacks : Component, ITriggerEnter2D, ITriggerExit2D
{
    /// <summary>Contacts are passed on only while this is true.</summary>
    public bool fireEvents = true;

    /// <summary>Another collider started overlapping this object's trigger.</summary>
    public event Action<Collider2D>? onContactEnter2D;

    /// <summary>The overlap with another collider ended.</summary>
    public event Action<Collider2D>? onContactExit2D;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (fireEvents) onContactEnter2D?.Invoke(other);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (fireEvents) onContactExit2D?.Invoke(other);
    }
}
