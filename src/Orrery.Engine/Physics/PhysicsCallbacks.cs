namespace Orrery.Engine.Physics;

// Contact callbacks of scene objects. They go to every enabled component on the collider's
// object that implements them, and also to those on the rigid body's object when the body sits
// on an ancestor. They are raised after the physics step that found the contact; of the two
// colliders, the one enabled first hears first.

/// <summary>Another collider started overlapping a trigger (this one or the other is the trigger).</summary>
public interface ITriggerEnter2D { void OnTriggerEnter2D(Collider2D other); }

/// <summary>A trigger overlap ended, or one of the two colliders was switched off.</summary>
public interface ITriggerExit2D { void OnTriggerExit2D(Collider2D other); }

/// <summary>Two solid colliders started touching.</summary>
public interface ICollisionEnter2D { void OnCollisionEnter2D(Collision2D collision); }

/// <summary>Two solid colliders stopped touching.</summary>
public interface ICollisionExit2D { void OnCollisionExit2D(Collision2D collision); }
