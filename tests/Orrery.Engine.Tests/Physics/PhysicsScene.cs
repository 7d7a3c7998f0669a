/*
 * Gives physics tests a world, a one-scene source and ready-made objects that log their contacts.
 * A test calls Load with a build action, then Run or World.Step to advance time, and reads
 * transforms or ContactLog. The constructor and Dispose bracket each test, clearing the state that
 * outlives a world.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Scenes;

namespace Orrery.Engine.Tests.Physics;

/// <summary>A world stepped at 50 frames per second, one physics step (0.02 s) per frame.</summary>
public abstract class PhysicsScene : IDisposable
{
    protected const float Frame = 0.02f;
    private readonly CodeSceneSource _scenes = new();
    protected readonly World World;

    protected PhysicsScene()
    {
        // The lists are static, so entries from an earlier test would otherwise show up in this
        // one.
        ContactLog.Entries.Clear();
        ContactLog.Collisions.Clear();
        World = new World(_scenes);
    }

    public void Dispose()
    {
        // Layer names defined by a test are global and must not reach the next one.
        Layers.Reset();
        World.Dispose();
    }

    protected void Load(Action<Scene> build)
    {
        _scenes.Add("Lab", build);
        World.Scenes.LoadScene("Lab");
    }

    protected void Run(float seconds) => World.Run(seconds, Frame);

    protected static SceneObject Ground(Scene s, string name = "Ground", float y = 0f, float width = 20f)
    {
        var g = s.CreateObject(name);
        g.Transform.LocalPosition = new Vector3(0, y, 0);
        g.AddComponent<BoxCollider2D>().size = new Vector2(width, 1f);
        // Ground gets no Rigidbody2D, so it stays static and a collision with it reports a null
        // body.
        g.AddComponent<ContactLog>();
        return g;
    }

    protected static SceneObject Ball(Scene s, string name, float x, float y, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var b = s.CreateObject(name);
        b.Transform.LocalPosition = new Vector3(x, y, 0);
        b.AddComponent<CircleCollider2D>().radius = 0.5f;
        b.AddComponent<Rigidbody2D>().bodyType = type;
        b.AddComponent<ContactLog>();
        return b;
    }

    protected static SceneObject Zone(Scene s, string name, float x, float y, float side = 2f)
    {
        var z = s.CreateObject(name);
        z.Transform.LocalPosition = new Vector3(x, y, 0);
        var box = z.AddComponent<BoxCollider2D>();
        box.size = new Vector2(side, side);
        // Overlaps are reported through trigger callbacks, and bodies pass through without being
        // pushed.
        box.isTrigger = true;
        z.AddComponent<ContactLog>();
        return z;
    }
}
