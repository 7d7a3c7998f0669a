/*
 * Plays the dynamo machine in a LabRoom by tapping its objects and letting frames pass, then
 * compares where the coils stand with an expected layout string. Start must run first in a test:
 * it seeds the random numbers and then loads the scene, so a given seed gives a known deal. Tap
 * waits for the turn or move to end, while tests that look at a half-finished one call the room's
 * own Tap and step the time themselves. Results are read from the machine, the preference store,
 * the log and the Power object.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Maths;
using Orrery.Game.Puzzles;
using Orrery.Game.Puzzles.Mechanisms;

namespace Orrery.Game.Tests.Puzzles.Dynamo;

/// <summary>
/// The dynamo scenes: holders Top (0, 3), Right (3, 0), Bottom (0, −3) and Left (−3, 0) of two
/// places each around a grabber of two places, the turn buttons at the bottom corners. Dynamo
/// has two coils of each holder, DynamoFour one, DynamoTwo two in all.
/// </summary>
public sealed class DynamoMachineTests : IDisposable
{
    /// <summary>
    /// The puzzle key "p_DYNAMOMACHINE_" with "solved" appended. The tests read it two ways: absent
    /// means not solved yet, 1 means solved.
    /// </summary>
    private const string SolvedKey = "p_DYNAMOMACHINE_solved";
    /// <summary>
    /// Null until Start has run, which is why Dispose and Start both reach it through a null check.
    /// </summary>
    private LabRoom _room = null!;

    public void Dispose() => _room?.Dispose();

    /// <summary>
    /// Looked up again at every read, so after a second scene load it gives the machine of the new
    /// scene and not the one from before.
    /// </summary>
    private DynamoMachine Machine => _room.Get<DynamoMachine>("Dynamo");

    /// <summary>
    /// The seed has to be set before the load, because the deal draws from GameRandom; seeding
    /// afterwards would leave the layout to chance. An earlier room is disposed first, so a test
    /// may call this in a loop.
    /// </summary>
    private void Start(string scene, int seed)
    {
        _room?.Dispose();
        GameRandom.InitState(seed);
        _room = new LabRoom("Dynamo");
        _room.Load(scene);
        _room.PastFirstSecond();
    }

    /// <summary>Where each holder's coils stand, bottom first: "Top=L1 Right=T1 …".</summary>
    private string Layout => string.Join(" ", Machine.slots.Select(s => s!.side + "=" + string.Join(",", s.coils.Select(c => c!.Name))))
        + " Grabber=" + string.Join(",", Machine.grabber!.coils.Select(c => c!.Name));

    private IEnumerable<Coil> Coils => Machine.coils.Select(c => c!);

    /// <summary>Taps and waits until the turn or move it started has ended.</summary>
    private void Tap(string path)
    {
        _room.Tap(path);
        // The limit of 600 rounds turns an animation that never ends into a failed assertion
        // instead of a hanging test. A tap that starts nothing leaves the loop at once.
        for (var i = 0; i < 600 && Machine.IsAnimating; i++) _room.Frames();
        Assert.False(Machine.IsAnimating);
    }

    [Fact]
    public void The_deal_puts_at_most_two_coils_in_a_holder_at_least_a_third_outside_their_own_and_turns_them_by_the_way_home()
    {
        Start("Dynamo", seed: 1);
        Assert.Empty(_room.Library.Diagnostics);
        Assert.Empty(_room.Lines(LogLevel.Error));

        Assert.All(Machine.slots, s => Assert.InRange(s!.coils.Count, 0, 2));
        // Integer division: 8 / 3 is 2, so two of the eight coils away from home are enough for a
        // deal to stand.
        Assert.True(Coils.Count(c => !c.InRightPlace) >= 8 / 3, Layout);
        foreach (var coil in Coils)
        {
            // The sides count Top 0, Right 1, Bottom 2, Left 3, and a coil is turned by a quarter
            // for each step from where it stands to its own side. A Top coil in the Right holder
            // gives (0 − 1) · 90 = −90, which wraps to 270.
            var expected = KestrelUtilsWrap(((int)coil.initialSide - (int)coil.slot!.side) * 90f);
            Assert.Equal(expected, coil.Transform.EulerZ, 3);
            // A coil's index in the holder's list is also the index of its stacking place, so list
            // order and visible order must agree.
            var place = coil.slot.positions[coil.slot.coils.IndexOf(coil)]!;
            Assert.Equal(place.Position, coil.Transform.Position);
        }
        Assert.Equal(0, Machine.currentSlotSide);
        Assert.Equal((90f, 3f), (Machine.rotationSpeed, Machine.moveSpeed));
    }

    private static float KestrelUtilsWrap(float degrees) => Orrery.Game.Util.KestrelUtils.RollValueF(degrees, 0, 360);

    /// <summary>
    /// The deal is asserted before the angle, so a change in how random numbers are drawn fails on
    /// the layout and does not look like a wrong rotation. The two angles are −90 and −270 after
    /// wrapping into 0 to 360.
    /// </summary>
    [Theory]
    [InlineData(3, "Top=L1 Right=T1 Bottom=R1 Left=B1 Grabber=", "Right/P0/T1", 270f)]  // −90°
    [InlineData(2, "Top=B1 Right=R1 Bottom= Left=T1,L1 Grabber=", "Left/P0/T1", 90f)]   // −270°
    public void A_coil_of_the_top_holder_shows_turned_by_minus_90_in_the_right_holder_and_by_minus_270_in_the_left(int seed, string deal, string coil, float angle)
    {
        Start("DynamoFour", seed);
        Assert.Equal(deal, Layout);
        Assert.Equal(angle, _room.Find("Dynamo/" + coil).Transform.EulerZ, 3);
    }

    [Fact]
    public void A_deal_with_too_few_coils_outside_their_holders_is_dealt_again()
    {
        // The first deal of seed 18 leaves fewer than two of the eight coils away from home.
        Start("Dynamo", seed: 18);
        // Exactly one warning: the first deal was rejected and the second one was accepted.
        Assert.Single(_room.Lines(LogLevel.Warning), w => w == "Reshuffle!");
        Assert.True(Coils.Count(c => !c.InRightPlace) >= 2, Layout);
    }

    [Fact]
    public void Two_coils_are_never_dealt_again_even_when_both_land_at_home()
    {
        // Counts the deals that leave both coils at home. Without at least one of them the loop
        // would never meet the case it is about, so the last assertion guards the test itself. A
        // third of two coils is 2 / 3 = 0 in integers, so no deal falls short.
        var bothHome = 0;
        for (var seed = 0; seed < 48; seed++)
        {
            Start("DynamoTwo", seed);
            Assert.DoesNotContain("Reshuffle!", _room.Lines(LogLevel.Warning));
            if (Coils.All(c => c.InRightPlace)) bothHome++;
        }
        Assert.True(bothHome > 0, "some deal left both coils at home");
    }

    /// <summary>
    /// From side 0 the left button steps up to 1 and the right button wraps round to 3. The angle
    /// runs against the side number: side 1 is at 270 degrees and side 3 at 90.
    /// </summary>
    [Theory]
    [InlineData("LeftButton", 1, 270f)]
    [InlineData("RightButton", 3, 90f)]
    public void The_buttons_turn_the_grabber_a_quarter_in_a_second(string button, int side, float angle)
    {
        Start("DynamoFour", seed: 3);
        var events = new List<string>();
        Machine.onAnimStart.AddListener(() => events.Add("start"));
        Machine.onAnimEnd.AddListener(() => events.Add("end"));

        _room.Tap("Dynamo/" + button);
        _room.Seconds(0.5f);
        var midway = Machine.grabber!.Transform.EulerZ;
        // Both taps fall into the running turn and must be ignored. Had either been accepted or
        // queued, the event list would hold more than one start and end, or the layout would
        // differ.
        _room.Tap("Dynamo/Top");
        _room.Tap("Dynamo/" + button);
        _room.Seconds(0.6f);

        // Half a second at 90 degrees a second is about 45 degrees, so about 45 remain; the margin
        // allows for the frames a tap takes. DeltaAngle measures across the jump from 360 to 0,
        // where a plain subtraction could be far off.
        Assert.InRange(Math.Abs(Mathx.DeltaAngle(midway, angle)), 40f, 50f);
        Assert.Equal(side, Machine.currentSlotSide);
        Assert.Equal(angle, Machine.grabber.Transform.EulerZ, 3);
        Assert.Equal(["start", "end"], events);
        Assert.Equal("Top=L1 Right=T1 Bottom=R1 Left=B1 Grabber=", Layout);
    }

    /// <summary>
    /// The grabber starts empty and points at Top, so Right and Left are out of its reach, and
    /// tapping the grabber itself has nothing to put down.
    /// </summary>
    [Fact]
    public void Tapping_a_holder_the_grabber_does_not_point_at_does_nothing()
    {
        Start("DynamoFour", seed: 3);
        Tap("Dynamo/Right");
        Tap("Dynamo/Left");
        Tap("Dynamo/Grabber");
        Assert.Equal("Top=L1 Right=T1 Bottom=R1 Left=B1 Grabber=", Layout);
    }

    [Fact]
    public void Carrying_every_coil_home_with_taps_solves_the_machine_and_only_a_put_can_solve_it()
    {
        Start("DynamoFour", seed: 3);
        var solved = 0;
        Machine.onSolved.AddListener(() => solved++);
        // Take L1, turn to Right and take T1, back to Top and put T1 down; then R1 and B1 the same way; L1 last.
        string[] road =
        [
            "Top", "LeftButton", "Right", "RightButton", "Grabber",
            "LeftButton", "LeftButton", "Bottom", "RightButton", "Grabber",
            "LeftButton", "LeftButton", "Left", "RightButton", "Grabber",
            "LeftButton",
        ];
        // The grabber gives back the coil it took last. With L1 below and T1 above, the first put
        // at Top lays down T1 and keeps L1, which rides along until its own holder is empty. The
        // key is checked after every step because a turn or a take must not count as solving.
        foreach (var step in road)
        {
            Tap("Dynamo/" + step);
            Assert.False(_room.Store.HasKey(SolvedKey), $"solved before the last put, at {step}: {Layout}");
        }
        // Three holders are right and the last coil is still in the grabber, which is not yet a
        // solution.
        Assert.Equal("Top=T1 Right=R1 Bottom=B1 Left= Grabber=L1", Layout);

        Tap("Dynamo/Grabber");

        Assert.Equal("Top=T1 Right=R1 Bottom=B1 Left=L1 Grabber=", Layout);
        Assert.Equal(1, _room.Store.GetInt(SolvedKey));
        Assert.Equal(1, solved);
        Assert.True(_room.Find("Power").ActiveSelf);
        Assert.Equal(_room.Find("Dynamo/Left/P0").Transform.Position, _room.Find("Dynamo/Left/P0/L1").Transform.Position);

        // The grabber points at Left, so this tap would take L1 from a live machine. Neither it
        // nor the button has an effect once the machine is solved.
        Tap("Dynamo/Left");
        Tap("Dynamo/LeftButton");
        Assert.Equal(3, Machine.currentSlotSide);
        Assert.Equal("Top=T1 Right=R1 Bottom=B1 Left=L1 Grabber=", Layout);
    }

    [Fact]
    public void A_coil_moves_at_its_speed_from_the_holder_to_the_grabber()
    {
        Start("DynamoFour", seed: 3);
        var from = _room.Find("Dynamo/Top/P0").Transform.Position;
        var to = _room.Find("Dynamo/Grabber/P0").Transform.Position;

        _room.Tap("Dynamo/Top");
        _room.Seconds(0.5f);
        // The coil is already found under the grabber's place while it is still on its way: the
        // hierarchy changes when the move starts, the position follows.
        var coil = _room.Find("Dynamo/Grabber/P0/L1").Transform.Position;

        Assert.True(Machine.IsAnimating);
        // Speed 3 for half a second is 1.5 units; the range leaves room for the frames of the tap.
        Assert.InRange(Vector3.Distance(from, coil), 1.3f, 1.65f);
        _room.Seconds(0.5f);
        Assert.Equal(to, _room.Find("Dynamo/Grabber/P0/L1").Transform.Position);
    }

    [Fact]
    public void Closing_the_machine_mid_move_lands_the_coil_and_still_checks_the_solution()
    {
        Start("DynamoFour", seed: 3);
        foreach (var step in new[] { "Top", "LeftButton", "Right", "RightButton", "Grabber", "LeftButton", "LeftButton", "Bottom", "RightButton", "Grabber", "LeftButton", "LeftButton", "Left", "RightButton", "Grabber", "LeftButton" })
            Tap("Dynamo/" + step);

        _room.Tap("Dynamo/Grabber");
        _room.Seconds(0.2f);
        // The last put has run for 0.2 s, about 0.6 units, when the machine is closed. No frame
        // passes before the assertions, so closing itself must land the coil, store the flag and
        // switch the power on.
        _room.Find("Dynamo").SetActive(false);

        Assert.Equal(_room.Find("Dynamo/Left/P0").Transform.Position, _room.Find("Dynamo/Left/P0/L1").Transform.Position);
        Assert.Equal(1, _room.Store.GetInt(SolvedKey));
        Assert.True(_room.Find("Power").ActiveSelf);
    }

    [Fact]
    public void Closing_the_machine_mid_turn_leaves_the_grabber_pointing_where_it_pointed()
    {
        Start("DynamoFour", seed: 3);
        Tap("Dynamo/LeftButton");
        _room.Tap("Dynamo/LeftButton");
        // The second turn is broken off after about 36 of its 90 degrees. The side must stay 1 and
        // the angle go back to 270, or a later tap on Right would be judged against a direction
        // the grabber does not show.
        _room.Seconds(0.4f);

        _room.Find("Dynamo").SetActive(false);
        _room.Find("Dynamo").SetActive(true);

        Assert.Equal(1, Machine.currentSlotSide);
        Assert.Equal(270f, Machine.grabber!.Transform.EulerZ, 3);
        Tap("Dynamo/Right");
        Assert.Equal("Top=L1 Right= Bottom=R1 Left=B1 Grabber=T1", Layout);
    }

    [Fact]
    public void The_hint_puts_every_coil_home_at_once_and_a_later_visit_neither_deals_nor_plays()
    {
        Start("Dynamo", seed: 1);
        ISolvablePuzzle puzzle = Machine;
        Assert.True(puzzle.SolvableByHint);
        Assert.Equal("p_DYNAMOMACHINE_", puzzle.PuzzleKey);

        // No frame passes between the hint and the checks, so the coils are put home without any
        // animation, in stacking order as well as in the right holders.
        puzzle.SolvePuzzle();

        Assert.Equal("Top=T1,T2 Right=R1,R2 Bottom=B1,B2 Left=L1,L2 Grabber=", Layout);
        Assert.All(Coils, c => Assert.Equal(0f, c.Transform.EulerZ, 3));
        Assert.Equal(1, _room.Store.GetInt(SolvedKey));
        Assert.True(_room.Find("Power").ActiveSelf);

        _room.Load("Elsewhere");
        _room.Load("Dynamo");
        _room.PastFirstSecond();
        Assert.Equal("Top=T1,T2 Right=R1,R2 Bottom=B1,B2 Left=L1,L2 Grabber=", Layout);
        // On an unsolved machine this button would turn the grabber to side 3; here it has to stay
        // at 0.
        Tap("Dynamo/RightButton");
        Tap("Dynamo/Top");
        Assert.Equal(0, Machine.currentSlotSide);
        Assert.Equal("Top=T1,T2 Right=R1,R2 Bottom=B1,B2 Left=L1,L2 Grabber=", Layout);
    }

    [Fact]
    public void A_hint_taken_before_the_machine_was_ever_shown_puts_its_coils_home()
    {
        Start("DynamoClosed", seed: 3);
        // The machine is still inactive here. The solution is stored and the power switched on
        // straight away, and opening the machine later must show the coils at home and not a fresh
        // deal.
        Machine.Solve();

        Assert.Equal(1, _room.Store.GetInt(SolvedKey));
        Assert.True(_room.Find("Power").ActiveSelf);
        _room.Find("Dynamo").SetActive(true);
        _room.Frames();
        Assert.Equal("Top=T1 Right=R1 Bottom=B1 Left=L1 Grabber=", Layout);
        Assert.Empty(_room.Lines(LogLevel.Error));
    }

    [Fact]
    public void An_unsolved_machine_deals_anew_and_points_at_the_top_on_every_visit()
    {
        Start("DynamoFour", seed: 3);
        Tap("Dynamo/LeftButton");
        // T1 is left in the grabber on leaving. The new visit must start with an empty grabber and
        // still have all four coils in holders. The seed is not set again, so the count is checked
        // and not the layout.
        Tap("Dynamo/Right");
        _room.Load("Elsewhere");
        _room.Load("DynamoFour");

        Assert.Equal(0, Machine.currentSlotSide);
        Assert.Equal(0f, Machine.grabber!.Transform.EulerZ);
        Assert.Empty(Machine.grabber.coils);
        Assert.Equal(4, Machine.slots.Sum(s => s!.coils.Count));
    }

    [Fact]
    public void Every_second_call_of_the_relay_is_swallowed_and_enabling_it_starts_the_count_again()
    {
        Start("DynamoTwo", seed: 0);
        var relay = new SceneObject("Relay").AddComponent<ElectroKostyl>();
        var passed = 0;
        relay.action.AddListener(() => passed++);

        for (var i = 0; i < 4; i++) relay.Invoke();
        Assert.Equal(2, passed);

        // The fifth call passes and makes three. Switching the object off and on restarts the
        // count, so the next call passes too and makes four; without the restart it would be
        // swallowed and the total would stay at three.
        relay.Invoke();
        relay.SceneObject.SetActive(false);
        relay.SceneObject.SetActive(true);
        relay.Invoke();
        Assert.Equal(4, passed);
    }

    [Fact]
    public void A_machine_whose_coils_cannot_be_dealt_says_why_keeps_them_home_and_stays_playable()
    {
        Start("DynamoCrowded", seed: 0);

        var errors = _room.Lines(LogLevel.Error);
        Assert.Contains(errors, e => e.Contains("9 coils cannot be dealt into holders with room for 4"));
        Assert.Contains(errors, e => e.Contains("the holder 'Top' owns 3 coils but has 1 'positions'"));
        Assert.Contains(errors, e => e.Contains("has no stacking place 1 for the coil 'T2'"));

        // These taps take, put and turn on the badly set up machine. What matters is that none of
        // them throws and that coils kept at home do not pass for a solution.
        Tap("Dynamo/Top");
        Tap("Dynamo/Grabber");
        Tap("Dynamo/LeftButton");
        Tap("Dynamo/Right");
        Assert.Empty(_room.Exceptions());
        Assert.False(_room.Store.HasKey(SolvedKey));
    }
}
