/*
 * Checks PlayAnim, its end-of-clip callbacks and the reports that animator states send to
 * IAnimConfirmable receivers. MotionRoom.Load builds the world from the "Behaviours" scene file,
 * so the clips, keys and objects named here (Orrery, Lid, Note, Door, Frame) come from that data.
 * The tests start a clip or set a trigger, advance a number of frames and read the pose, the
 * active state, the log or the list in ConfirmLog. Forty frames are about 0.67 s, and setting
 * TimeScale to 0 separates clips on game time from those on real time.
 */
using Orrery.Engine.Animation;
using Orrery.Engine.Content;
using Orrery.Engine.Diagnostics;
using Orrery.Game.Behaviours;

namespace Orrery.Game.Tests.Behaviours;

/// <summary>A receiver of animation state reports, as a room component would be.</summary>
public class ConfirmLog : Orrery.Engine.Core.Behaviour, IAnimConfirmable
{
    public readonly List<(string name, int argI, float argF, string state, int layer, Animator? animator)> reports = [];

    /// <summary>
    /// Copies the values out of the message, so a test can compare a whole report with one tuple.
    /// </summary>
    public void AnimConfirm(AnimConfirmation.SendMessInfo messInfo) =>
        reports.Add((messInfo.evName, messInfo.argI, messInfo.argF, messInfo.stateInfo.Name, messInfo.layer, messInfo.animator));
}

/// <summary>Clip players, animation callbacks and state reports, loaded from a scene file and stepped at 60 frames a second.</summary>
public sealed class AnimationPlayerTests : IDisposable
{
    private readonly GameWorld _game;
    private readonly ContentLibrary _library;

    public AnimationPlayerTests() => _game = MotionRoom.Load("Behaviours", out _library);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Checks the data the other tests stand on: a failure here points to the scene file and not to
    /// the player or the animator.
    /// </summary>
    [Fact]
    public void The_scene_file_loads_without_a_report()
    {
        Assert.Empty(_library.Diagnostics);
        Assert.Empty(_game.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData(false, new[] { "Sun", "Earth", "Moon", "Moon", "Moon" })]
    [InlineData(true, new[] { "Sun", "Earth", "Moon", "Sun", "Earth" })]
    public void Play_next_goes_through_the_clips_in_order_and_ends_or_wraps_at_the_defined_clip(bool loop, string[] played)
    {
        var player = _game.Get<PlayAnim>("Orrery");
        Assert.Equal(["Sun", "Earth", "Moon"], player.initialClipsOrder);
        Assert.Equal("Sun", player.ClipName);

        var seen = new List<string>();
        for (var i = 0; i < played.Length; i++)
        {
            // The first call plays the defined clip, Sun, and not the one after it. After Moon the
            // next call plays Moon again without looping, or goes back to Sun with it.
            player.PlayNext(loop);
            seen.Add(player.lastPlayedClip!);
            _game.Frames(40);
        }

        Assert.Equal(played, seen);
        // Each clip ran to its end: the last one played leaves its final pose.
        var endAngle = played[^1] switch { "Sun" => 90f, "Earth" => 180f, _ => 270f };
        Assert.Equal(endAngle, _game.Find("Orrery").Transform.LocalEulerAngles.z, 3);
    }

    [Fact]
    public void A_clip_on_game_time_stands_still_while_game_time_is_stopped()
    {
        var player = _game.Get<PlayAnim>("Orrery");
        player.PlayDefinedClip();
        _game.Frames(6);
        var angle = _game.Find("Orrery").Transform.LocalEulerAngles.z;
        // Makes sure the clip is under way but not finished; otherwise an unchanged angle below
        // would prove nothing.
        Assert.InRange(angle, 1f, 89f);

        _game.World.TimeScale = 0f;
        _game.Frames(60);

        Assert.Equal(angle, _game.Find("Orrery").Transform.LocalEulerAngles.z);
        // Stopped time only holds the clip: it still counts as playing and has not been ended.
        Assert.True(player.Animation!.isPlaying);
    }

    [Fact]
    public void A_real_time_clip_plays_to_its_end_while_game_time_is_stopped_and_completes_once()
    {
        var lid = _game.Find("Lid");
        var player = lid.GetComponent<PlayAnim>()!;
        _game.World.TimeScale = 0f;
        var completed = 0;

        // Set by hand because the routine is started directly here and not through one of the
        // player's own play methods.
        player.lastPlayedClip = "LidOpen";
        player.StartRoutine(player.PlayWithUnscaledTime(player.Animation!, "LidOpen", () => completed++));
        _game.Frames(30);
        // Half a second in, the lid is about half way, which shows that the clip advances with
        // real time although the time scale is 0.
        Assert.InRange(lid.Transform.LocalPosition.y, 0.4f, 0.6f);
        Assert.Equal(0, completed);

        _game.Frames(40);

        Assert.Equal(1f, lid.Transform.LocalPosition.y);
        Assert.Equal(1, completed);
        Assert.False(player.Animation!.isPlaying);
        // Extra frames after the end would reveal a completion callback that runs again.
        _game.Frames(10);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_end_event_runs_its_callback_and_an_unknown_key_is_only_reported()
    {
        var lid = _game.Find("Lid");
        _game.World.TimeScale = 0f;
        lid.GetComponent<PlayAnim>()!.PlayDefinedClip();
        // At this point the unknown key has been met but the end has not: the warning is logged
        // and Note is still hidden. The clip must carry on past the warning for the end event to
        // show Note.
        _game.Frames(45);
        Assert.False(_game.Find("Note").ActiveSelf);
        Assert.Contains("Can't find callback with key 'creak'", _game.Texts(LogLevel.Warning));

        _game.Frames(30);

        Assert.True(_game.Find("Note").ActiveSelf);
        // The warning must appear once for the whole run, not once per frame after the event was
        // passed.
        Assert.Single(_game.Texts(LogLevel.Warning), t => t.Contains("creak", StringComparison.Ordinal));
    }

    [Fact]
    public void Hiding_the_object_stops_a_real_time_clip_where_it_is()
    {
        var lid = _game.Find("Lid");
        var player = lid.GetComponent<PlayAnim>()!;
        player.PlayDefinedClip();
        _game.Frames(20);
        Assert.True(player.IsPlayingUnscaled);

        lid.SetActive(false);
        // Read while the lid is hidden, so it is the pose at which the clip was cut off.
        var y = lid.Transform.LocalPosition.y;
        lid.SetActive(true);
        // Long enough for the clip to have finished if it had resumed. The unchanged height and
        // the hidden Note show that neither the motion nor the end event went on.
        _game.Frames(60);

        Assert.False(player.IsPlayingUnscaled);
        Assert.Equal(y, lid.Transform.LocalPosition.y);
        Assert.False(_game.Find("Note").ActiveSelf);
    }

    [Fact]
    public void Play_false_stops_the_clip_and_play_on_enable_starts_it_each_time()
    {
        var orrery = _game.Find("Orrery");
        var player = orrery.GetComponent<PlayAnim>()!;
        player.Play(true);
        _game.Frames(3);
        player.Play(false);
        Assert.False(player.Animation!.isPlaying);

        player.playOnEnable = true;
        // Switching off and on again is what triggers playOnEnable; the clip must be playing
        // straight away, with no frame in between.
        orrery.SetActive(false);
        orrery.SetActive(true);

        Assert.True(player.Animation.IsPlaying("Sun"));
    }

    [Fact]
    public void State_reports_reach_the_last_receiver_of_the_transfer_target_with_their_numbers()
    {
        var door = _game.Get<Animator>("Door");
        var receivers = _game.Find("Frame").GetComponents<ConfirmLog>();
        // One report is already there before any trigger, because entering the start state during
        // loading counts as entering it. Only the second of the two receivers on Frame gets it.
        Assert.Equal([("closed", 0, 0f, "Closed", 0, door)], receivers[1].reports);

        door.SetTrigger("open");
        _game.Frames(2);

        Assert.Equal(("opened", 2, 0.5f, "Open", 0, door), receivers[1].reports[^1]);
        // One report more than before: leaving Closed added none of its own.
        Assert.Equal(2, receivers[1].reports.Count);
        Assert.Empty(receivers[0].reports);
    }

    [Fact]
    public void Leaving_a_state_whose_exit_report_has_no_name_reports_nothing()
    {
        var door = _game.Get<Animator>("Door");
        var last = _game.Find("Frame").GetComponents<ConfirmLog>()[1];
        door.SetTrigger("open");
        // Lets the change to Open complete before the next trigger is set, so that both states are
        // really entered.
        _game.Frames(2);
        door.SetTrigger("close");
        _game.Frames(2);

        // Entering Closed again reports; leaving Open (no exit name) and Closed before it did not.
        Assert.Equal(["closed", "opened", "closed"], last.reports.Select(r => r.name));
    }

    [Fact]
    public void A_report_to_an_object_without_a_receiver_is_logged()
    {
        // The report is sent while the scene loads, so the line is in the log without any step. It
        // is logged at Info level, which keeps it out of the error check on loading.
        Assert.Contains(_game.Lines(LogLevel.Info), l => l.Text == "TargetComp is null");
    }
}
