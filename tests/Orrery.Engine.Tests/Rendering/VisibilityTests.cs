/*
 * Checks when a renderer's object is told that it has left the view. The constructor builds a
 * world with Ball at the origin and Far at x = 50, gives each an InvisibleCounter, installs the
 * VisibilityTracker and steps once to set the starting state. Tests then move or switch off the
 * ball, or change the view, and step again before reading the counter, since changes are noticed
 * during a step.
 */
using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Engine.Scenes;

namespace Orrery.Engine.Tests.Rendering;

public class InvisibleCounter : Behaviour, IBecameInvisible
{
    /// <summary>
    /// A count rather than a flag, so that a repeated notice shows up.
    /// </summary>
    public int count;
    public void OnBecameInvisible() => count++;
}

public class VisibilityTests : IDisposable
{
    private readonly World _world;
    /// <summary>
    /// The provider lambda reads this field when called, so a test can replace the view or set it
    /// to null without installing anything again.
    /// </summary>
    private Rect? _view = new Rect(-5, -5, 10, 10);

    public VisibilityTests()
    {
        _world = new World(new CodeSceneSource().Add("S", s =>
        {
            foreach (var (name, x) in new[] { ("Ball", 0f), ("Far", 50f) })
            {
                var o = s.CreateObject(name);
                o.Transform.LocalPosition = new Vector3(x, 0, 0);
                o.AddComponent<SpriteRenderer>().sprite = new Sprite("ball", "ball.png", 100, 100);
                o.AddComponent<InvisibleCounter>();
            }
        }));
        _world.Scenes.LoadScene("S");
        VisibilityTracker.EnsureInstalled(_world).ViewProvider = () => _view;
        // The ball must be seen once before it can leave; Far stays unseen and so has nothing to
        // report.
        _world.Step(1 / 60f);
    }

    public void Dispose() => _world.Dispose();

    private SceneObject Obj(string name) => SceneObject.Find(name)!;
    private int Count(string name) => Obj(name).GetComponent<InvisibleCounter>()!.count;

    [Fact]
    public void Leaving_the_view_is_reported_once_per_leave_and_never_for_unseen_renderers()
    {
        var ball = Obj("Ball").Transform;

        ball.Position = new Vector3(20, 0, 0);
        _world.RunFrames(3);
        Assert.Equal(1, Count("Ball"));

        // The ball is one unit wide, so its left edge is at 5.4 - 0.5 = 4.9, inside the view's
        // edge at 5. Being seen again arms the second report.
        ball.Position = new Vector3(5.4f, 0, 0); // overlaps the edge again
        _world.RunFrames(2);
        ball.Position = new Vector3(-20, 0, 0);
        _world.RunFrames(2);
        Assert.Equal(2, Count("Ball"));
        Assert.Equal(0, Count("Far"));
    }

    [Fact]
    public void A_switched_off_renderer_becomes_invisible_but_an_inactive_object_hears_nothing()
    {
        Obj("Ball").GetComponent<SpriteRenderer>()!.Enabled = false;
        _world.Step(1 / 60f);
        Assert.Equal(1, Count("Ball"));

        // Switching on again and stepping makes the ball visible, so the unchanged count below
        // comes from the object being inactive.
        Obj("Ball").GetComponent<SpriteRenderer>()!.Enabled = true;
        _world.Step(1 / 60f);
        var ball = Obj("Ball");
        ball.SetActive(false);
        _world.Step(1 / 60f);
        Assert.Equal(1, ball.GetComponent<InvisibleCounter>()!.count);
    }

    [Fact]
    public void The_main_camera_view_is_used_when_no_view_is_given()
    {
        VisibilityTracker.EnsureInstalled(_world).ViewProvider = null;
        var cam = new SceneObject("Cam") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().orthographicSize = 5f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        _world.Step(1 / 60f);

        // The view is 5 * 16/9 wide on each side: at x = 9 the ball's half-unit edge is still in it.
        Obj("Ball").Transform.Position = new Vector3(9, 0, 0);
        _world.Step(1 / 60f);
        Assert.Equal(0, Count("Ball"));

        // The view now ends at about -20 + 8.9 = -11.1, so the ball leaves it without moving.
        cam.Transform.Position = new Vector3(-20, 0, -10);
        _world.Step(1 / 60f);
        Assert.Equal(1, Count("Ball"));
    }

    [Fact]
    public void Without_a_view_nothing_changes()
    {
        // A missing view freezes the last known state. The ball still counts as seen, and its
        // leave is reported once a view returns.
        _view = null;
        Obj("Ball").Transform.Position = new Vector3(20, 0, 0);
        _world.RunFrames(2);
        Assert.Equal(0, Count("Ball"));

        _view = new Rect(-5, -5, 10, 10);
        _world.Step(1 / 60f);
        Assert.Equal(1, Count("Ball"));
    }
}
