using Orrery.Engine.Core;
using Orrery.Engine.Physics;
using Orrery.Engine.Rendering;

namespace Orrery.Game.Util;

/// <summary>
/// A base for components that often need their own object's parts: each is looked up on first
/// read and kept, and looked up again once the kept one has been destroyed or was never found.
/// </summary>
public abstract class KestrelScript : Behaviour
{
    private Transform? thisTransform_;
    private SceneObject? thisSceneObject_;
    private Rigidbody2D? thisRb_;
    private SpriteRenderer? thisSpriteRenderer_;
    private BoxCollider? _thisBox;

    public Transform thisTransform => IsNone(thisTransform_) ? thisTransform_ = Transform : thisTransform_!;

    public SceneObject thisSceneObject => IsNone(thisSceneObject_) ? thisSceneObject_ = SceneObject : thisSceneObject_!;

    /// <summary>The rigid body on the same object, if any; the engine's bodies are planar.</summary>
    public Rigidbody2D? thisRb => IsNone(thisRb_) ? thisRb_ = GetComponent<Rigidbody2D>() : thisRb_;

    public SpriteRenderer? thisSpriteRenderer => IsNone(thisSpriteRenderer_) ? thisSpriteRenderer_ = GetComponent<SpriteRenderer>() : thisSpriteRenderer_;

    public BoxCollider? thisBox => IsNone(_thisBox) ? _thisBox = GetComponent<BoxCollider>() : _thisBox;
}
