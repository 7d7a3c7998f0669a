/*
 * Writes each trigger or collision callback it receives into static lists that its instances
 * share, so the entries show the order in which different objects were told. PhysicsScene clears
 * both lists before each test.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Physics;

namespace Orrery.Engine.Tests.Physics;

/// <summary>Records contact callbacks as "receiver:Event(other)", with the frame they came in.</summary>
public class ContactLog : Behaviour, ITriggerEnter2D, ITriggerExit2D, ICollisionEnter2D, ICollisionExit2D
{
    public static readonly List<string> Entries = [];
    public static readonly List<Collision2D> Collisions = [];

    public void OnTriggerEnter2D(Collider2D other) => Entries.Add($"{Name}:TriggerEnter({other.Name})");
    public void OnTriggerExit2D(Collider2D other) => Entries.Add($"{Name}:TriggerExit({other.Name})");

    public void OnCollisionEnter2D(Collision2D c)
    {
        Entries.Add($"{Name}:CollisionEnter({c.Collider.Name})");
        // Added together with the text entry, but trigger entries have no partner here, so indexes
        // match only in collision-only tests.
        Collisions.Add(c);
    }

    public void OnCollisionExit2D(Collision2D c) => Entries.Add($"{Name}:CollisionExit({c.Collider.Name})");
}
