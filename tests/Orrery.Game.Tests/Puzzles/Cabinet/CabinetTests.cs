/*
 * Drives a cabinet of turning discs through taps, hints, closing and reloading, and checks the
 * angles, the glows, the stored solved flag and the opened door. The constructor loads the scene
 * and moves past its first second, so a test begins with the scrambled discs at rest. Turn taps
 * one disc and waits for it to stop; Angles and Glows then read the scene in the order A, B, C, D,
 * where 0° is home. Tests that load a scene again rely on the room keeping its store between
 * loads.
 */
using Orrery.Engine.Diagnostics;
using Orrery.Game.Puzzles;
using CabinetPuzzle = Orrery.Game.Puzzles.Mechanisms.Cabinet;

namespace Orrery.Game.Tests.Puzzles.Cabinet;

/// <summary>
/// The cabinet of Cabinet.scene.json: discs A B C D, A turning B the other way, B turning C, C
/// turning D the other way. Its scramble (taps A B C D C B) leaves A at 90°, B at 90°, C at 0°
/// and D at 270°.
/// </summary>
public sealed class CabinetTests : IDisposable
{
    private const string SolvedKey = "p_CABINET_solved";
    private readonly LabRoom _room;

    public CabinetTests()
    {
        _room = new LabRoom("Cabinet");
        _room.Load("Cabinet");
        _room.PastFirstSecond();
    }

    public void Dispose() => _room.Dispose();

    private CabinetPuzzle Cabinet => _room.Get<CabinetPuzzle>("Cabinet");

    /// <summary>
    /// Rolls the angle into a single turn, so a disc that has come round to 360° compares equal to
    /// one at 0°.
    /// </summary>
    private float Angle(string disc) => Orrery.Game.Util.KestrelUtils.RollValueF(_room.Find("Cabinet/" + disc).Transform.LocalEulerZ, 0, 360);

    private float[] Angles => [.. "ABCD".Select(d => Angle(d.ToString()))];

    private bool[] Glows => [.. "ABCD".Select(d => _room.Find($"Cabinet/{d}/Glow").ActiveSelf)];

    /// <summary>Taps a disc and lets its quarter turn finish.</summary>
    private void Turn(string disc)
    {
        _room.Tap("Cabinet/" + disc);
        // A quarter turn lasts 90 / 180 = 0.5 s; the extra 0.05 s lets the turn end, which is when
        // the glow changes.
        _room.Seconds(0.55f);
    }

    [Fact]
    public void The_scramble_is_the_fixed_sequence_of_taps_and_only_the_discs_in_place_glow()
    {
        Assert.Empty(_room.Library.Diagnostics);
        Assert.Empty(_room.Lines(LogLevel.Error));
        // Traced from 0°: tap A gives A 90, B 270; B gives B 0, C 90; C gives C 180, D 270; D
        // gives D 0; C gives C 270, D 270; B gives B 90, C 0.
        Assert.Equal([90f, 90f, 0f, 270f], Angles);
        Assert.Equal([false, false, true, false], Glows);
        Assert.Equal(180f, Cabinet.rotationSpeed);
    }

    [Theory]
    [InlineData("A", new[] { 180f, 0f, 0f, 270f })]   // A turns B the other way
    [InlineData("B", new[] { 90f, 180f, 90f, 270f })]  // B turns C the same way
    [InlineData("C", new[] { 90f, 90f, 90f, 180f })]   // C turns D the other way
    [InlineData("D", new[] { 90f, 90f, 0f, 0f })]      // 270° goes forward through 360° to 0°
    public void A_tap_turns_the_disc_a_quarter_forward_and_its_pairs_by_their_direction(string disc, float[] expected)
    {
        Turn(disc);

        Assert.Equal(expected, Angles);
        Assert.Equal(expected.Select(a => a == 0f), Glows);
    }

    [Fact]
    public void A_turn_takes_half_a_second_moves_the_short_way_and_announces_its_start_and_end()
    {
        var events = new List<string>();
        Cabinet.onAnimStart.AddListener(() => events.Add("start"));
        Cabinet.onAnimEnd.AddListener(() => events.Add("end"));

        _room.Tap("Cabinet/D");
        _room.Seconds(0.25f);
        var midway = Angle("D");
        var glowMidway = _room.Find("Cabinet/D/Glow").ActiveSelf;
        // D is still turning, so this tap must be dropped: A stays at 90° and no second pair of
        // events is raised.
        _room.Tap("Cabinet/A");
        _room.Seconds(0.3f);

        // From 270°, a quarter second at 180° a second leads to about 315°.
        Assert.InRange(midway, 300f, 330f);
        Assert.False(glowMidway, "the glow changes when the turn ends");
        Assert.True(_room.Find("Cabinet/D/Glow").ActiveSelf);
        Assert.Equal(0f, Angle("D"));
        Assert.Equal(90f, Angle("A"));
        Assert.Equal(["start", "end"], events);
    }

    [Fact]
    public void Turning_every_disc_home_by_taps_solves_the_cabinet_and_opens_its_door()
    {
        // Three taps on A bring it home and take B back to 180°; two on B bring it home and move C
        // to 180°; two on C bring it home and turn D back to 90°; three on D finish. The flag must
        // be missing before each tap, so it can come only from the last one.
        foreach (var d in "AAABBCCDDD")
        {
            Assert.False(_room.Store.HasKey(SolvedKey));
            Turn(d.ToString());
        }

        Assert.Equal([0f, 0f, 0f, 0f], Angles);
        Assert.Equal(1, _room.Store.GetInt(SolvedKey));
        Assert.True(_room.Find("OpenDoor").ActiveSelf);

        Turn("A");
        Assert.Equal(0f, Angle("A"));
    }

    [Fact]
    public void The_hint_turns_every_disc_back_the_way_it_came_and_stores_the_flag_half_a_second_after_the_last_arrives()
    {
        ISolvablePuzzle puzzle = Cabinet;
        Assert.True(puzzle.SolvableByHint);
        puzzle.SolvePuzzle();
        _room.Seconds(0.25f);
        // Turning back from 270° for 0.25 s gives 225°; the short way forward would give 315°.
        Assert.InRange(Angle("D"), 220f, 230f);

        // D, at 270°, is the last home: 1.5 s.
        _room.Seconds(1.25f + 0.3f);
        Assert.Equal([0f, 0f, 0f, 0f], Angles);
        Assert.Equal([true, true, true, true], Glows);
        // 1.8 s have passed: D arrived at 1.5 s and the flag is due at 2.0 s, which the next wait
        // goes beyond.
        Assert.False(_room.Store.HasKey(SolvedKey));

        _room.Seconds(0.3f);
        Assert.Equal(1, _room.Store.GetInt(SolvedKey));
        Assert.True(_room.Find("OpenDoor").ActiveSelf);
        Assert.True(puzzle.IsSolved);
    }

    [Fact]
    public void Closing_the_cabinet_mid_turn_undoes_the_turn()
    {
        _room.Tap("Cabinet/A");
        _room.Seconds(0.2f);
        Assert.NotEqual(90f, Angle("A"));

        // Switching the object off cuts the turn short. The disc must return to its angle before
        // the tap and the busy state must clear, or the later tap on D would be dropped.
        _room.Find("Cabinet").SetActive(false);
        _room.Find("Cabinet").SetActive(true);

        Assert.Equal([90f, 90f, 0f, 270f], Angles);
        Assert.False(Cabinet.IsAnimating);
        Turn("D");
        Assert.Equal(0f, Angle("D"));
    }

    [Fact]
    public void A_hint_taken_while_the_cabinet_is_closed_solves_it_at_once()
    {
        _room.Find("Cabinet").SetActive(false);
        // No time is advanced before the checks, so the solve has to finish inside this call.
        Cabinet.Solve();

        Assert.Equal(1, _room.Store.GetInt(SolvedKey));
        Assert.Empty(_room.Lines(LogLevel.Error));
        _room.Find("Cabinet").SetActive(true);
        Assert.Equal([0f, 0f, 0f, 0f], Angles);
    }

    [Fact]
    public void A_hint_taken_before_the_cabinet_was_ever_shown_solves_it_and_opens_the_door()
    {
        _room.Load("CabinetClosed");
        Cabinet.Solve();

        Assert.Equal(1, _room.Store.GetInt(SolvedKey));
        Assert.True(_room.Find("OpenDoor").ActiveSelf);
        _room.Find("Cabinet").SetActive(true);
        Assert.Equal([0f, 0f, 0f, 0f], Angles);
        Assert.Equal([true, true, true, true], Glows);
        Assert.Empty(_room.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_solved_cabinet_is_not_scrambled_again_shows_every_glow_and_ignores_taps()
    {
        foreach (var d in "AAABBCCDDD") Turn(d.ToString());
        _room.Load("Elsewhere");
        _room.Load("Cabinet");
        _room.PastFirstSecond();

        Assert.Equal([0f, 0f, 0f, 0f], Angles);
        Assert.Equal([true, true, true, true], Glows);
        Assert.True(_room.Find("OpenDoor").ActiveSelf);
        Turn("B");
        Assert.Equal(0f, Angle("B"));
    }

    [Fact]
    public void An_unsolved_cabinet_is_scrambled_the_same_way_on_every_visit()
    {
        // D now stands at 0°; finding it at 270° after the reload shows that unfinished progress
        // is not kept.
        Turn("D");
        _room.Load("Elsewhere");
        _room.Load("Cabinet");

        Assert.Equal([90f, 90f, 0f, 270f], Angles);
    }

    [Fact]
    public void A_wrongly_paired_cabinet_reports_each_bad_pair_and_still_turns()
    {
        _room.Load("CabinetBroken");
        _room.PastFirstSecond();

        var errors = _room.Lines(LogLevel.Error);
        Assert.Contains(errors, e => e.Contains("'rotators' entry 1 has no 'trigger'"));
        Assert.Contains(errors, e => e.Contains("pairs with 'A', which is the rotator itself"));
        Assert.Contains(errors, e => e.Contains("pairs with 'Lid', which is not a rotator of this cabinet"));
        Assert.Contains(errors, e => e.Contains("pairs with 'B', a second time"));

        // Scramble: A (A+90, B+90), B (B+90), then A again (the one before last), then B (index 1).
        Assert.Equal(180f, Angle("A"));
        // B has had four quarter turns, two of its own and two from A: 360°, which reads as 0°.
        Assert.Equal(0f, Angle("B"));
        Turn("A");
        Assert.Equal(270f, Angle("A"));
        Assert.Equal(90f, Angle("B"));
        Assert.Empty(_room.Exceptions());
    }
}
