using Orrery.CommandLine;
using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Rendering;
using Orrery.Engine.UI;
using Orrery.Hosting;

namespace Orrery.Desktop.Tests;

/// <summary>
/// The shipped Entrance Hall, run headless as the game runs it: once the room has settled, a frame
/// (the world's step and the draw and interface lists a window rebuilds) allocates nothing on the
/// game thread, whether the room stands idle, the mouse rests on an object, or the globe turns.
/// </summary>
public sealed class SteadyFrameAllocationTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly GameHost _host;
    private readonly RenderList _drawList = new();
    private readonly UiDrawList _interfaceList = new();

    public SteadyFrameAllocationTests()
    {
        var options = new GameOptions { Headless = true, DataDirectory = _temp.Path, StartScene = "EntranceHall" };
        var content = Engine.Content.ContentRoot.Find(null) ?? throw new InvalidOperationException("no shipped content");
        _host = new GameHost(options, content, new HeadlessBackend());
        Assert.Null(_host.Start());
    }

    public void Dispose()
    {
        _host.Dispose();
        _temp.Dispose();
    }

    [Theory]
    [InlineData("idle")]
    [InlineData("mouse resting on the globe")]
    [InlineData("globe turning")]
    public void A_settled_frame_allocates_nothing(string situation)
    {
        // The room's first seconds: it fades in, the opening remark appears, taps are held back.
        Frames(300);
        if (situation != "idle")
        {
            var at = ScreenPointOf("Globe");
            _host.Feed.Pointer(InputState.MousePointerId, at, pressed: false);
            Frames(30);
            if (situation == "globe turning")
            {
                _host.Feed.Pointer(InputState.MousePointerId, at, pressed: true);
                Frames(1);
                _host.Feed.Pointer(InputState.MousePointerId, at, pressed: false);
                Frames(5);
                Assert.Equal("Spun", _host.Store.GetString("s_CHECKPOINT_EntranceHallhall_globe", ""));
            }
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(60);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 60.0;

        Assert.Equal(0.0, perFrame);
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _host.Step(GameRun.FixedStep);
            _drawList.Rebuild(_host.World);
            _interfaceList.Rebuild(_host.World);
        }
    }

    private static Vector2 ScreenPointOf(string name)
    {
        var collider = (SceneObject.Find(name) ?? throw new InvalidOperationException($"no '{name}'")).GetComponent<BoxCollider2D>()!;
        var world = collider.Transform.TransformPoint(new Vector3(collider.offset.x, collider.offset.y, 0f));
        var screen = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(screen.x, screen.y);
    }
}
