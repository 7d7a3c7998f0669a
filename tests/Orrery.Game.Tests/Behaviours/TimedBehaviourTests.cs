/*
 * Checks components that act after a delay, over a distance or on the speed of the game: hiding,
 * destroying, moving and slowing time. The constructor loads one room with an object for each, and
 * tests advance it with Run and compare moments in game time. Deadlines are bracketed by a check
 * shortly before and one shortly after, with two steps of tolerance where an exact moment is
 * recorded. Setting TimeScale to 0 partway through shows that a wait or a move counts game time.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Scenes;
using Orrery.Game.Behaviours;

namespace Orrery.Game.Tests.Behaviours;

/// <summary>Delays, moves and time control, stepped at 60 frames a second of game time.</summary>
public sealed class TimedBehaviourTests : IDisposable
{
    private readonly GameWorld _game;

    public TimedBehaviourTests()
    {
        var source = new CodeSceneSource().Add("Hall", s =>
        {
            // Toast and SlowMotion start switched off because their components act on being shown,
            // which the tests do at a moment of their own choosing.
            s.Object("Toast", active: false).AddComponent<DisableAfterTime>();
            s.Object("Dust").AddComponent<DestroyAfterTime>();
            s.Object("Cart").AddComponent<MoveTowards>();
            s.Object("SlowMotion", active: false).AddComponent<ContollTimeByActive>();
        });
        _game = new GameWorld(source, "Hall");
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_shown_object_hides_itself_after_five_seconds_and_says_so_once()
    {
        var toast = _game.Find("Toast");
        var hidden = new List<float>();
        // The listener is added before the toast is shown and notes the game time of each call, so
        // the list gives both the number of hides and their moment.
        toast.GetComponent<DisableAfterTime>()!.onHide.AddListener(() => hidden.Add(_game.World.GameTime));
        toast.SetActive(true);
        var shown = _game.World.GameTime;

        // 4.9 seconds is just short of the limit, and the 0.2 added below makes 5.1, just past it.
        _game.World.Run(4.9f);
        Assert.True(toast.ActiveSelf);
        _game.World.Run(0.2f);

        Assert.False(toast.ActiveSelf);
        var at = Assert.Single(hidden);
        Assert.InRange(at - shown, 5f, 5f + 2 * GameWorld.Step);
    }

    [Fact]
    public void Hiding_it_early_says_so_once_and_a_second_showing_waits_afresh()
    {
        var toast = _game.Find("Toast");
        var hides = 0;
        toast.GetComponent<DisableAfterTime>()!.onHide.AddListener(() => hides++);
        toast.SetActive(true);
        _game.World.Run(3f);
        toast.SetActive(false);
        // The event comes from within the SetActive call itself: no frame has been stepped since.
        Assert.Equal(1, hides);

        toast.SetActive(true);
        // Six seconds have now been run since the first showing. A wait left over from that one
        // would have ended at five and hidden the toast, so its being visible proves a fresh
        // start. The 2.1 below completes the second wait.
        _game.World.Run(3f);
        Assert.True(toast.ActiveSelf);
        _game.World.Run(2.1f);
        Assert.False(toast.ActiveSelf);
        Assert.Equal(2, hides);
    }

    [Fact]
    public void Destroy_after_time_removes_the_object_after_its_game_time()
    {
        var dust = _game.Find("Dust");
        dust.GetComponent<DestroyAfterTime>()!.Init(1f);
        _game.World.Run(0.9f);
        Assert.False(dust.IsDestroyed);
        _game.World.TimeScale = 0f;
        // Five seconds are run with game time stopped, far beyond the 0.1 that is left of the
        // object's one second. After the pause, 0.2 more brings it to 1.1.
        _game.World.Run(5f);
        Assert.False(dust.IsDestroyed);

        _game.World.TimeScale = 1f;
        _game.World.Run(0.2f);

        Assert.True(dust.IsDestroyed);
    }

    [Fact]
    public void A_move_of_sixty_units_takes_two_seconds_at_the_default_speed_and_stops_with_game_time()
    {
        var cart = _game.Find("Cart");
        var move = cart.GetComponent<MoveTowards>()!;
        var arrived = new List<float>();
        move.moveEnd = () => arrived.Add(_game.World.GameTime);
        var start = _game.World.GameTime;
        // Sixty units in two seconds is 30 a second, so after the first second the cart should be
        // near x = 30, and stay there during the pause.
        move.Move(new Vector3(60, 0, 0), destroyOnMoveEnd: true);

        _game.World.Run(1f);
        Assert.InRange(cart.Transform.Position.x, 29f, 31f);
        _game.World.TimeScale = 0f;
        _game.World.Run(1f);
        Assert.InRange(cart.Transform.Position.x, 29f, 31f);
        _game.World.TimeScale = 1f;
        _game.World.Run(1.1f);

        Assert.Equal(new Vector3(60, 0, 0), cart.Transform.Position);
        var at = Assert.Single(arrived);
        // Game time stood still during the pause, so the move took two seconds of it.
        Assert.InRange(at - start, 2f, 2f + 2 * GameWorld.Step);
        // The mover goes; the cart stays.
        Assert.True(move.IsDestroyed);
        Assert.False(cart.IsDestroyed);
    }

    [Fact]
    public void Stop_leaves_the_object_where_it_is_and_a_new_move_replaces_the_old_one()
    {
        var cart = _game.Find("Cart");
        var move = cart.GetComponent<MoveTowards>()!;
        move.Move(new Vector3(60, 0, 0), false);
        _game.World.Run(0.5f);
        move.Stop();
        // Half a second at 30 units a second has brought the cart to about x = 15. The position is
        // read after Stop and compared exactly, so a single further step would fail.
        var x = cart.Transform.Position.x;
        _game.World.Run(1f);
        Assert.Equal(x, cart.Transform.Position.x);

        // The same component takes a new target after being stopped. Ten units need about a third
        // of a second, and with the flag false the component outlives its arrival.
        move.Move(new Vector3(x, 10, 0), false);
        _game.World.Run(1f);

        Assert.Equal(new Vector3(x, 10, 0), cart.Transform.Position);
        Assert.False(move.IsMoving);
        Assert.False(move.IsDestroyed);
    }

    [Fact]
    public void Time_runs_slow_while_the_object_is_shown()
    {
        var slow = _game.Find("SlowMotion");
        slow.SetActive(true);
        Assert.Equal(0.5f, _game.World.TimeScale);
        // The two methods also work by hand while the object stays shown. Time is slowed again
        // before the object is hidden, so that the return to 1 at the end is the work of the
        // hiding.
        slow.GetComponent<ContollTimeByActive>()!.RestoreTimeScale();
        Assert.Equal(1f, _game.World.TimeScale);
        slow.GetComponent<ContollTimeByActive>()!.SetTimeScale();
        Assert.Equal(0.5f, _game.World.TimeScale);

        slow.SetActive(false);

        Assert.Equal(1f, _game.World.TimeScale);
    }
}
