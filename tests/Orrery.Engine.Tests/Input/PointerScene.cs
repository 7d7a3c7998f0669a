using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Scenes;

namespace Orrery.Engine.Tests.Input;

/// <summary>
/// A room with a main camera at (0, 0, -10), size 5, on the 1280×720 design screen: one world
/// unit is 72 pixels and the world origin is the screen centre. Pointer input is driven through
/// the real input state and pointer system, one frame per call.
/// </summary>
public abstract class PointerScene : IDisposable
{
    protected const float Frame = 1f / 60f;

    private readonly CodeSceneSource _scenes = new();
    protected readonly World World;
    protected readonly InputState Input;
    protected readonly PointerSystem Pointers;

    protected PointerScene()
    {
        PointerLog.Clear();
        World = new World(_scenes);
        Input = InputState.Of(World);
        Pointers = PointerSystem.Install(World);
    }

    public void Dispose() => World.Dispose();

    protected void Load(Action<Scene> build)
    {
        _scenes.Add("Room", s =>
        {
            var cam = s.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.LocalPosition = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            build(s);
        });
        World.Scenes.LoadScene("Room");
        World.Step(Frame);
        PointerLog.Clear();
    }

    /// <summary>The screen point of a world point.</summary>
    protected static Vector2 Px(float x, float y) => new(640 + 72 * x, 360 + 72 * y);

    /// <summary>A square collider object of the given side, optionally under a parent (local placement).</summary>
    protected static SceneObject Box(Scene s, string name, float x, float y, float side = 2f, SceneObject? parent = null, float z = 0f)
    {
        var o = s.CreateObject(name);
        if (parent is not null) o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = new Vector3(x, y, z);
        o.AddComponent<BoxCollider2D>().size = new Vector2(side, side);
        return o;
    }

    protected static SceneObject Probed(SceneObject o, string? label = null)
    {
        o.AddComponent<PointerProbe>().label = label ?? o.Name;
        return o;
    }

    protected void Down(Vector2 p, int id = 0) { Input.PointerDown(id, p); World.Step(Frame); }
    protected void Move(Vector2 p, int id = 0) { Input.PointerMove(id, p); World.Step(Frame); }
    protected void Up(Vector2 p, int id = 0) { Input.PointerUp(id, p); World.Step(Frame); }

    protected void Tap(Vector2 p, int id = 0)
    {
        Down(p, id);
        Up(p, id);
    }

    protected static string[] Only(string prefix) => PointerLog.Entries.Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).ToArray();
}
