/*
 * Lets balls fall through the fume hood scenes and checks which flask counts them, when the next
 * one follows and what a solved, closed or badly set up hood does. Start seeds the random numbers,
 * loads a scene and calls Listen, which writes the hood's and flasks' events into one ordered list
 * and the times of releases and losses into two others. Tests then drag bumpers between tray and
 * slots, run the game until an event or for a set time, and compare the list. Much of the timing
 * rests on the delays of the default scene, 3 s before a ball and 1 s for the bumpers to fly in.
 */
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Rendering;
using Orrery.Game.Puzzles;
using Orrery.Game.Puzzles.Mechanisms;

namespace Orrery.Game.Tests.Puzzles.FumeHood;

/// <summary>
/// The fume hood scenes (see the comments at the top of each file): balls fall from (0, 4.2);
/// with nothing in the way they drop into the middle flask FM, BumperL in slot S1 sends them into
/// FL, BumperR in S1 into FR, and BumperL in S3 onto the floor, which is a border.
/// </summary>
public sealed class FumehoodTests : IDisposable
{
    /// <summary>
    /// The puzzle key "p_FUMEHOOD_" with "solved" appended; it holds 1 once the hood is solved.
    /// </summary>
    private const string SolvedKey = "p_FUMEHOOD_solved";
    private LabRoom _room = null!;

    /// <summary>What happened, in order, without times: "FM=1", "lost", "overfill", "out", "solved", "new game" (after the first).</summary>
    private readonly List<string> _events = [];

    /// <summary>Game time of each release and each loss.</summary>
    private readonly List<float> _released = [];
    private readonly List<float> _lost = [];

    public void Dispose() => _room?.Dispose();

    private Fumehood Hood => _room.Get<Fumehood>("Hood");

    private Fumehood_Flask Flask(string name) => _room.Get<Fumehood_Flask>("Hood/Flasks/" + name);

    private Fumehood_Bumper Bumper(string name) => _room.Get<Fumehood_Bumper>("Hood/Tray/" + name);

    /// <summary>
    /// The three lists are cleared because a test may start several rooms in a row and compare
    /// them. The step is the length of a frame in seconds and the seed is set before the load, so
    /// both are fixed before the first ball.
    /// </summary>
    private void Start(string scene = "FumeHood", float step = 1f / 60f, int seed = 1)
    {
        _room?.Dispose();
        _events.Clear();
        _released.Clear();
        _lost.Clear();
        GameRandom.InitState(seed);
        _room = new LabRoom("FumeHood", step);
        _room.Load(scene);
        Listen();
    }

    /// <summary>
    /// Has to run after the load, since it subscribes to the loaded scene's own objects. The first
    /// new game has begun by then, which is why it is missing from the list.
    /// </summary>
    private void Listen()
    {
        var hood = Hood;
        foreach (var f in hood.flasks)
        {
            // The broken scene has an empty entry among its flasks.
            if (f is null) continue;
            var flask = f;
            flask.onBallCounted.AddListener(n => _events.Add($"{flask.Name}={n}"));
        }
        hood.onBallLost.AddListener(() =>
        {
            _events.Add("lost");
            _lost.Add(_room.World.GameTime);
        });
        hood.onBallReleased.AddListener(() => _released.Add(_room.World.GameTime));
        hood.onFlaskOverfilled.AddListener(() => _events.Add("overfill"));
        hood.onOutOfBalls.AddListener(() => _events.Add("out"));
        hood.onSolved.AddListener(() => _events.Add("solved"));
        // The counter comes back to its full number when a game begins, so that value stands for a
        // new game: 13 in the default scene.
        hood.onBallsCounterChanged.AddListener(n => { if (n == hood.ballsToSpawn) _events.Add("new game"); });
    }

    private float Now => _room.World.GameTime;

    /// <summary>Plays on until the condition holds (at most the given game seconds).</summary>
    private void RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        // The limit is in game time and is turned into frames, so 30 s is about 1800 frames at
        // 1/60 and about 4320 at 1/144. The condition is tested before each frame, and the loop
        // stops on the frame that meets it.
        var frames = (int)(maxSeconds / _room.StepTime);
        for (var i = 0; i < frames && !condition(); i++) _room.Frames();
        Assert.True(condition(), "it did not happen in time; events: " + string.Join(" ", _events));
    }

    /// <summary>
    /// Returns at once if the event is already in the list, so it cannot wait for a second event of
    /// the same name.
    /// </summary>
    private void RunUntilEvent(string e, float maxSeconds = 30f) => RunUntil(() => _events.Contains(e), maxSeconds);

    /// <summary>
    /// The drag starts from where the bumper is now, so it works from the tray as well as from
    /// another slot.
    /// </summary>
    private void Place(string bumper, string slot) =>
        _room.Drag(LabRoom.Px(Bumper(bumper).Transform.Position), LabRoom.Px(_room.Find("Hood/Slots/" + slot).Transform.Position));

    private void DropAt(string bumper, float x, float y) => _room.Drag(LabRoom.Px(Bumper(bumper).Transform.Position), LabRoom.Px(x, y));

    /// <summary>
    /// A bumper in a slot switches the slot's collider off, so an enabled collider means a free
    /// slot.
    /// </summary>
    private bool SlotFree(string slot) => _room.Get<Collider2D>("Hood/Slots/" + slot).Enabled;

    private int VisibleBalls => Hood.ballsPull.Count(b => b!.SceneObject.ActiveSelf);

    [Fact]
    public void A_new_game_shows_every_ball_and_releases_the_first_after_the_reset_delay()
    {
        Start();
        Assert.Empty(_room.Library.Diagnostics);
        Assert.Empty(_room.Lines(LogLevel.Error));
        Assert.Equal(13, Hood.BallsCounter);
        Assert.Equal(13, VisibleBalls);
        Assert.All(Hood.flasks, f => Assert.Equal(0, f!.counter));

        // The first ball is due at 3 s: none at 2.85, one at 3.15. A ball leaves the counter when
        // it is released and not when it lands, hence 12 while it is still falling.
        _room.Seconds(2.85f);
        Assert.Null(Hood.ActiveBall);
        _room.Seconds(0.3f);
        Assert.NotNull(Hood.ActiveBall);
        Assert.Equal(12, Hood.BallsCounter);
        Assert.Contains("drop", _room.Played);
        Assert.Equal((3f, 3f, 15f, 1f, 2f), (Hood.ballResetDelay, Hood.overfillDelay, Hood.ballMaxActivityTime, Hood.bumpersInitialAnimTime, Hood.shiftAnimSpeed));
    }

    [Fact]
    public void A_fourth_ball_overfills_its_flask_drains_them_all_and_the_game_starts_over_three_seconds_later()
    {
        Start();
        // Three balls fill a flask. With no bumper placed, every ball drops into FM, so the fourth
        // spills over.
        RunUntilEvent("overfill", 20f);
        Assert.Equal(["FM=1", "FM=2", "FM=3", "FM=4", "overfill"], _events);

        var effect = _room.Find("Hood/Overfill");
        Assert.True(effect.ActiveSelf);
        // The effect is moved to the flask that spilled, in x and y. The depth is left out of the
        // comparison.
        Assert.Equal(Flask("FM").Transform.Position.x, effect.Transform.Position.x);
        Assert.Equal(Flask("FM").Transform.Position.y, effect.Transform.Position.y);
        Assert.All(Hood.flasks, f => Assert.Equal(0, f!.counter));
        Assert.Null(Hood.ActiveBall);
        _room.Frames();
        var fluid = _room.Find("Hood/Flasks/FM/Fluid").Transform.Position.y;
        Assert.True(fluid > _room.Find("Hood/Flasks/FM/Levels/L0").Transform.Position.y, "the fluid runs down, it does not jump");

        // The counter stays at 13 − 4 = 9 for the three seconds of the overfill delay and then
        // jumps back to 13. The first ball of the new game follows about one second after that.
        _room.Seconds(2.8f);
        Assert.Equal(9, Hood.BallsCounter);
        _room.Seconds(0.3f);
        Assert.Equal(13, Hood.BallsCounter);
        Assert.False(effect.ActiveSelf);
        Assert.Equal(_room.Find("Hood/Flasks/FM/Levels/L0").Transform.Position, _room.Find("Hood/Flasks/FM/Fluid").Transform.Position);
        _room.Seconds(0.7f);
        Assert.Null(Hood.ActiveBall);
        _room.Seconds(0.4f);
        Assert.NotNull(Hood.ActiveBall);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void Bumpers_dragged_between_balls_fill_each_flask_with_its_three_and_solve_it_at_once_at_any_frame_rate(float step)
    {
        Start(step: step);
        RunUntilEvent("FM=3");
        // In S1 this bumper turns the balls to FL. It is placed as soon as FM has its third ball,
        // because one more straight drop would overfill FM and drain every flask.
        Place("BumperL", "S1");
        Assert.False(SlotFree("S1"));
        RunUntilEvent("FL=3");
        // There is no slot at this point, so the bumper goes back to its tray and leaves S1 free
        // for BumperR.
        DropAt("BumperL", -6, 3);
        Place("BumperR", "S1");
        RunUntilEvent("FR=3");

        // The exact list also proves that no ball was lost and no flask spilled while the bumpers
        // were changed.
        Assert.Equal(["FM=1", "FM=2", "FM=3", "FL=1", "FL=2", "FL=3", "FR=1", "FR=2", "FR=3"], _events);
        Assert.Equal(1, _room.Store.GetInt(SolvedKey));
        // Nine of the thirteen balls were used. The flag is stored with the ninth, while the
        // solved event and the Done object follow within the next three seconds.
        Assert.Equal(4, Hood.BallsCounter);
        Assert.False(_room.Find("Done").ActiveSelf);

        _room.Seconds(3.1f);
        Assert.Equal("solved", _events[^1]);
        Assert.True(_room.Find("Done").ActiveSelf);
        Assert.Equal(Bumper("BumperR").initialPosition, Bumper("BumperR").Transform.LocalPosition);
        Assert.True(SlotFree("S1"));
        _room.Seconds(5f);
        // Four balls are left, yet none is released once the hood is solved.
        Assert.Null(Hood.ActiveBall);
        Assert.Equal(3, Flask("FR").counter);
    }

    private const float PinsSeconds = 20f;

    [Fact]
    public void The_same_seed_drops_the_same_balls_into_the_same_flasks_at_every_frame_duration()
    {
        // Six-sided balls through a field of pins: each ball's way depends on the turn it was given.
        List<string> Play(float step, int seed)
        {
            Start("FumeHoodPins", step, seed);
            _room.Seconds(PinsSeconds);
            // Returns a copy, because the next Start clears the list and every earlier result
            // would be emptied with it.
            return [.. _events];
        }

        var at60 = Play(1f / 60f, seed: 1);
        // The two checks make sure the run holds a spill and a loss; equal lists with little in
        // them would prove little.
        Assert.Contains("overfill", at60);
        Assert.Contains("lost", at60);
        Assert.Equal(at60, Play(1f / 30f, seed: 1));
        Assert.Equal(at60, Play(1f / 144f, seed: 1));
        // A different seed must give a different run, otherwise the equal lists above might come
        // from a seed that has no effect.
        Assert.NotEqual(at60, Play(1f / 30f, seed: 2));
    }

    [Fact]
    public void A_ball_that_misses_every_flask_costs_one_ball_and_the_next_follows_three_and_one_seconds_later()
    {
        Start();
        // Bumpers cannot be taken while they fly in, which lasts 1 s, and the first ball comes at
        // 3 s. Placing one now is possible and still affects the first ball.
        _room.Seconds(1.2f);
        Place("BumperL", "S3");
        RunUntil(() => _lost.Count == 2, 20f);

        Assert.Equal(["lost", "lost"], _events);
        // From a loss to the next release it takes 3 s and then 1 s more, compared to one decimal.
        Assert.Equal(4f, _released[1] - _lost[0], 1);
        Assert.Equal(11, Hood.BallsCounter);
    }

    [Fact]
    public void A_ball_that_comes_to_rest_where_nothing_counts_it_is_lost_after_its_longest_life()
    {
        Start("FumeHoodShelf");
        RunUntilEvent("lost", 20f);

        // A ball's longest life is 15 s in the default scene; here the loss comes 5 s after the
        // release.
        Assert.Equal(5f, _lost[0] - _released[0], 1);
        Assert.Equal(["lost"], _events);
    }

    [Fact]
    public void When_the_last_ball_lands_without_solving_the_flasks_drain_a_second_later_and_no_ball_follows_until_a_new_game()
    {
        Start("FumeHoodShort");
        RunUntilEvent("FM=2", 20f);
        // The last ball leaves the flasks as they are for one second: still 2 after 0.9 s, drained
        // after 1.1 s. Then the restart object shows, and nothing falls until StartGame is called.
        _room.Seconds(0.9f);
        Assert.Equal(2, Flask("FM").counter);
        _room.Seconds(0.2f);

        Assert.Equal(["FM=1", "FM=2", "out"], _events);
        Assert.Equal(0, Flask("FM").counter);
        Assert.True(_room.Find("Hood/Restart").ActiveSelf);
        _room.Seconds(10f);
        Assert.Equal(2, _released.Count);

        Hood.StartGame();
        Assert.Equal(2, Hood.BallsCounter);
        _room.Seconds(1.1f);
        Assert.NotNull(Hood.ActiveBall);
    }

    [Fact]
    public void A_bumper_dropped_over_no_slot_returns_to_its_tray_and_one_over_two_free_slots_takes_the_nearer()
    {
        Start();
        _room.Seconds(1.2f);
        var bumper = Bumper("BumperL");
        var body = _room.Get<Collider2D>("Hood/Tray/BumperL/Body");
        var moves = new List<string>();
        bumper.onTaken.AddListener(() => moves.Add("taken"));
        bumper.onDropped.AddListener(inSlot => moves.Add(inSlot ? "in a slot" : "in the tray"));

        // No slot is within reach here, so the bumper returns to the tray. Its body stays switched
        // off there, and is switched on when it sits in a slot.
        DropAt("BumperL", -3, 3);
        Assert.Equal(bumper.initialPosition, bumper.Transform.LocalPosition);
        Assert.False(body.Enabled);

        // This point lies over S1 and S2 and is nearer to S2. S1 must stay free, or the bumper
        // would block a slot it does not stand in.
        DropAt("BumperL", 0.75f, 1.5f);
        Assert.Equal(_room.Find("Hood/Slots/S2").Transform.Position, bumper.Transform.Position);
        Assert.True(body.Enabled);
        Assert.False(SlotFree("S2"));
        Assert.True(SlotFree("S1"));
        Assert.False(_room.Find("Hood/Tray/BumperL/Glow").ActiveSelf);
        Assert.Equal(["taken", "in the tray", "taken", "in a slot"], moves);
    }

    [Fact]
    public void A_taken_slot_refuses_a_second_bumper_even_after_the_first_was_picked_up_from_the_tray()
    {
        Start();
        _room.Seconds(1.2f);
        Place("BumperL", "S1");
        DropAt("BumperL", -6, 3);
        Assert.True(SlotFree("S1"));
        Place("BumperR", "S1");
        Assert.False(SlotFree("S1"));

        // Picking the first bumper up again must not free the slot the second one holds.
        _room.Tap(LabRoom.Px(Bumper("BumperL").Transform.Position));
        Assert.False(SlotFree("S1"));
        // S1 belongs to BumperR, so this drop is refused: BumperL goes back to the tray and
        // BumperR keeps its place.
        Place("BumperL", "S1");

        Assert.Equal(Bumper("BumperL").initialPosition, Bumper("BumperL").Transform.LocalPosition);
        Assert.Equal(_room.Find("Hood/Slots/S1").Transform.Position, Bumper("BumperR").Transform.Position);
    }

    [Fact]
    public void Bumpers_fly_in_from_the_top_cannot_be_taken_meanwhile_and_chime_once_for_each_opening()
    {
        Start();
        // The flight takes 1 s, so at 0.4 s the bumper is still on its way, straight above or
        // below its tray place at x = −6.
        _room.Seconds(0.4f);
        var bumper = Bumper("BumperL");
        Assert.InRange(bumper.Transform.Position.y, -1f, 5f);
        Assert.Equal(-6f, bumper.Transform.Position.x, 4);
        _room.Input.PointerDown(0, LabRoom.Px(bumper.Transform.Position));
        _room.Frames();
        // The selected bumper is a static field shared by all bumpers, so null means that the
        // press took none of them.
        Assert.Null(Fumehood_Bumper.selected);
        _room.Input.PointerUp(0, LabRoom.Px(bumper.Transform.Position));
        _room.Seconds(0.8f);

        Assert.Equal(bumper.initialPosition, bumper.Transform.LocalPosition);
        Assert.Single(_room.Played, p => p == "whoosh");

        _room.Find("Hood").SetActive(false);
        _room.Find("Hood").SetActive(true);
        _room.Seconds(1.1f);
        // One sound from the first opening and one from the second, however many bumpers fly in.
        Assert.Equal(2, _room.Played.Count(p => p == "whoosh"));
    }

    [Fact]
    public void Closing_the_hood_mid_game_stops_the_balls_and_opening_it_starts_a_new_game_with_the_bumpers_in_the_tray()
    {
        Start();
        _room.Seconds(1.2f);
        Place("BumperL", "S1");
        RunUntilEvent("FL=1", 10f);

        // Closing must stop everything within the call: no ball in play, no delayed call waiting
        // and the slot free again. A delayed call left over would release a ball into the next
        // game.
        _room.Find("Hood").SetActive(false);
        Assert.Null(Hood.ActiveBall);
        Assert.False(Hood.HasPendingCall);
        Assert.True(SlotFree("S1"));
        _room.Find("Hood").SetActive(true);

        Assert.Equal(13, Hood.BallsCounter);
        Assert.Equal(0, Flask("FL").counter);
        _room.Seconds(1.1f);
        Assert.Equal(Bumper("BumperL").initialPosition, Bumper("BumperL").Transform.LocalPosition);
        Assert.False(_room.Get<Collider2D>("Hood/Tray/BumperL/Body").Enabled);
        // BumperL is back in the tray, so the next ball falls straight into FM and not into FL.
        RunUntilEvent("FM=1", 5f);
    }

    [Theory]
    [InlineData("FumeHoodRim", true)]
    [InlineData("FumeHoodRimQuiet", false)]
    public void A_ball_striking_a_flask_s_glass_before_it_enters_rings_unless_the_hood_has_no_contact_sounds(string scene, bool rings)
    {
        Start(scene);
        RunUntilEvent("FM=1", 10f);
        // Skips everything up to and including the first release sound, so that what is left was
        // played once a ball was in play.
        var afterRelease = _room.Played.SkipWhile(p => p != "drop").Skip(1).ToList();

        Assert.Equal(rings, afterRelease.Contains("glass"));
        if (!rings) Assert.DoesNotContain(afterRelease, p => p is "glass" or "clack" or "tick");
    }

    [Fact]
    public void The_hint_fills_every_flask_stores_the_flag_and_raises_the_event_at_once_and_no_ball_falls_after()
    {
        Start();
        // Waits for a ball in the air, so the hint also has to take away a ball that is still
        // falling.
        RunUntil(() => Hood.ActiveBall is not null, 5f);
        ISolvablePuzzle puzzle = Hood;
        Assert.True(puzzle.SolvableByHint);
        Assert.Equal("p_FUMEHOOD_", puzzle.PuzzleKey);

        puzzle.SolvePuzzle();

        Assert.Equal("solved", _events[^1]);
        Assert.Equal(1, _room.Store.GetInt(SolvedKey));
        Assert.All(Hood.flasks, f => Assert.Equal(3, f!.counter));
        Assert.False(_room.Get<ParticleEmitter>("Hood/Flasks/FM/Gas").IsEmitting);
        Assert.Null(Hood.ActiveBall);
        _room.Seconds(8f);
        // Eight seconds is longer than the delay before another ball. The single release is the
        // one from before the hint.
        Assert.Single(_released);
    }

    [Fact]
    public void A_hint_taken_before_the_hood_was_ever_shown_solves_it_and_the_hood_opens_solved()
    {
        Start("FumeHoodClosed");
        _room.Get<Fumehood>("Hood").Solve();
        Assert.Equal(1, _room.Store.GetInt(SolvedKey));
        Assert.True(_room.Find("Done").ActiveSelf);

        // Opening a hood solved while closed must show full flasks and no balls, and must not
        // begin a new game.
        _room.Find("Hood").SetActive(true);
        _room.Seconds(5f);
        Assert.Equal(0, VisibleBalls);
        Assert.All(Hood.flasks, f => Assert.Equal(3, f!.counter));
        Assert.Empty(_released);
        Assert.Empty(_room.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_solved_hood_opens_with_its_balls_hidden_its_flasks_full_and_its_bumpers_resting_out_of_reach()
    {
        Start();
        Hood.Solve();
        _room.Load("Elsewhere");
        _room.Load("FumeHood");
        // Checked before any time passes: after a solved hood is loaded again its bumpers are in
        // place at once, without flying in.
        Assert.Equal(Bumper("BumperL").initialPosition, Bumper("BumperL").Transform.LocalPosition);
        Assert.False(Bumper("BumperL").IsEntering);
        _room.PastFirstSecond();

        Assert.Equal(0, VisibleBalls);
        Assert.All(Hood.flasks, f => Assert.Equal(3, f!.counter));
        Assert.False(_room.Find("Hood/Flasks/FM/Gas").ActiveSelf);
        Assert.Equal(_room.Find("Hood/Flasks/FM/Levels/L3").Transform.Position, _room.Find("Hood/Flasks/FM/Fluid").Transform.Position);
        var tray = Bumper("BumperL").Transform.LocalPosition;
        // The drag starts on the bumper and ends on a free slot, so it would succeed in an
        // unsolved hood. The unchanged position shows that the bumper cannot be taken.
        Place("BumperL", "S1");
        Assert.Equal(tray, Bumper("BumperL").Transform.LocalPosition);
        _room.Seconds(5f);
        Assert.Empty(_released);
    }

    [Fact]
    public void The_balls_left_stay_between_none_and_all()
    {
        Start();
        var shown = new List<int>();
        Hood.onBallsCounterChanged.AddListener(shown.Add);
        // Values are held between 0 and the number of balls: 99 becomes 13 and −3 becomes 0. The
        // event is raised for 13 too, although the counter already stood there.
        Hood.BallsCounter = 99;
        Hood.BallsCounter = -3;
        Assert.Equal([13, 0], shown);
    }

    [Fact]
    public void A_wrongly_configured_hood_says_what_is_wrong_and_plays_on_without_failing()
    {
        Start("FumeHoodBroken");

        var errors = _room.Lines(LogLevel.Error);
        // The reference to a missing object is reported by the scene loading, in the library's
        // diagnostics; the messages checked next come from the hood's parts through the log.
        Assert.Contains(_room.Library.Diagnostics, d => d.Message.Contains("Hood/Missing"));
        Assert.Contains(errors, e => e.Contains("'ballsPull' entry 1 is empty"));
        Assert.Contains(errors, e => e.Contains("'flasks' entry 0 is empty"));
        Assert.Contains(errors, e => e.Contains("Fumehood_Flask 'FM' has no Trigger2DCallbacks"));
        Assert.Contains(errors, e => e.Contains("'fluidLevels' has 2 entries but needs 4"));
        Assert.Contains(errors, e => e.Contains("Fumehood_Bumper 'Bumper' has no Trigger2DCallbacks"));

        _room.Seconds(1.2f);
        // Drags by fixed points from the tray to a slot, so the badly set up bumper is handled too
        // before the balls get their 25 seconds.
        _room.Drag(LabRoom.Px(-6, -1.5f), LabRoom.Px(0, 1.5f));
        _room.Seconds(25f);
        Assert.Empty(_room.Exceptions());
        Assert.True(_released.Count >= 2, "the one ball keeps being released");
    }
}
