/*
 * Pins down the script language: which text gives which steps, and which message a bad line earns.
 * Most tests call ScriptParser.Parse on a string, with no game running, and inspect the returned
 * steps or the errors carried by ScriptParseException. The last one checks how ScriptRunner turns
 * a wait in seconds into frames. Steps keep their line number in the source text, which the error
 * reports depend on too.
 */
using Orrery.Scripting;

namespace Orrery.Desktop.Tests;

public class ScriptParserTests
{
    [Fact]
    public void Every_step_kind_parses_with_its_arguments()
    {
        var script = ScriptParser.Parse("""
            # a comment line

            tap 640 360            # trailing comment
            tap "UI/Canvas/Start Button"
            press slot 2
            move 10.5 -3
            release
            release Door
            drag slot 1 to Door 4
            drag 100 200 300 400
            wheel -2 at 640 360
            wheel 1
            key esc
            key 7
            type "say \"hi\" # not a comment"
            wait 0.25
            frames 3
            screenshot out/shot.png
            restart
            expect active Door/Handle false
            expect pref coins int 12
            expect pref volume float 0.5
            expect pref name string "Ada Lovelace"
            expect pref anything 3
            expect nopref s_key
            expect scene Hall
            expect text DialogBox/Message "Two halves make a whole."
            """, "t.script");

        var s = script.Steps;
        Assert.Equal(25, s.Count);
        Assert.Equal((ScriptStepKind.Tap, 3), (s[0].Kind, s[0].Line));
        Assert.Equal(ScriptTarget.At(640, 360), s[0].Target);
        Assert.Equal(ScriptTarget.ObjectAt("UI/Canvas/Start Button"), s[1].Target);
        Assert.Equal(ScriptTarget.SlotAt(2), s[2].Target);
        Assert.Equal(ScriptTarget.At(10.5f, -3f), s[3].Target);
        // A bare release is valid and has no target, unlike a bare tap, which is an error.
        Assert.Null(s[4].Target);
        Assert.Equal(ScriptTarget.ObjectAt("Door"), s[5].Target);
        // For a drag, Number is the length of the movement in frames: the 4 after Door here, or
        // DefaultDragFrames when it is left out, as in the next step.
        Assert.Equal((ScriptTarget.SlotAt(1), ScriptTarget.ObjectAt("Door"), 4d), (s[6].Target, s[6].To, s[6].Number));
        Assert.Equal((ScriptTarget.At(100, 200), ScriptTarget.At(300, 400), (double)ScriptParser.DefaultDragFrames), (s[7].Target, s[7].To, s[7].Number));
        // For the wheel, Number is the signed amount, and the target after "at" is optional: step
        // 9 leaves it null.
        Assert.Equal((-2d, ScriptTarget.At(640, 360)), (s[8].Number, s[8].Target));
        Assert.Null(s[9].Target);
        // Key names are translated while parsing: "esc" becomes "Escape" and "7" becomes "Digit7".
        Assert.Equal("Escape", s[10].Text);
        Assert.Equal("Digit7", s[11].Text);
        // Inside quotes a # is plain text and \" gives a quote mark, whereas the unquoted # on the
        // first tap line starts a comment.
        Assert.Equal("say \"hi\" # not a comment", s[12].Text);
        Assert.Equal(0.25, s[13].Number);
        Assert.Equal(3d, s[14].Number);
        Assert.Equal("out/shot.png", s[15].Text);
        Assert.Equal(ScriptStepKind.Restart, s[16].Kind);
        Assert.Equal(("Door/Handle", false), (s[17].Text, s[17].Expected));
        Assert.Equal(("coins", ScriptPrefType.Int, "12"), (s[18].Text, s[18].PrefType, s[18].Value));
        Assert.Equal(ScriptPrefType.Float, s[19].PrefType);
        Assert.Equal(("name", ScriptPrefType.String, "Ada Lovelace"), (s[20].Text, s[20].PrefType, s[20].Value));
        // With no type word the type is Any, and the value stays the text "3" rather than a
        // number.
        Assert.Equal(("anything", ScriptPrefType.Any, "3"), (s[21].Text, s[21].PrefType, s[21].Value));
        Assert.Equal((ScriptStepKind.ExpectNoPref, "s_key"), (s[22].Kind, s[22].Text));
        Assert.Equal((ScriptStepKind.ExpectScene, "Hall", 26), (s[23].Kind, s[23].Text, s[23].Line));
        Assert.Equal((ScriptStepKind.ExpectText, "DialogBox/Message", "Two halves make a whole."), (s[24].Kind, s[24].Text, s[24].Value));
    }

    /// <summary>
    /// Each expected text is only a fragment of the message, so the wording around it may change
    /// without breaking the case.
    /// </summary>
    [Theory]
    [InlineData("tapp 1 2", "unknown step 'tapp'")]
    [InlineData("tap", "tap needs a target")]
    [InlineData("tap 100", "needs a y coordinate after x = 100")]
    [InlineData("tap 100 abc", "needs a y coordinate after x = 100, not 'abc'")]
    [InlineData("tap slot 0", "slot number of at least 1")]
    [InlineData("tap slot", "needs a slot number")]
    [InlineData("tap Door extra", "unexpected 'extra' after the tap step")]
    [InlineData("tap \"Door", "quoted text is not closed")]
    [InlineData("drag Door", "drag needs where to drop")]
    [InlineData("drag Door Key 0", "a frame count for the movement")]
    [InlineData("wheel", "wheel needs an amount")]
    [InlineData("wheel 0", "other than 0")]
    [InlineData("key", "key needs a key name")]
    [InlineData("key Hyper", "unknown key 'Hyper'")]
    [InlineData("type", "type needs the text")]
    [InlineData("wait", "wait needs seconds")]
    [InlineData("wait -1", "not '-1'")]
    [InlineData("wait soon", "not 'soon'")]
    [InlineData("frames 0", "frames needs a frame count")]
    [InlineData("frames 1.5", "not '1.5'")]
    [InlineData("screenshot", "screenshot needs a file name")]
    [InlineData("restart now", "unexpected 'now' after the restart step")]
    [InlineData("expect", "expect needs what to check")]
    [InlineData("expect colour Door red", "unknown check 'colour'")]
    [InlineData("expect active Door", "true or false after the path")]
    [InlineData("expect active Door maybe", "not 'maybe'")]
    [InlineData("expect pref coins int twelve", "needs a whole number, not 'twelve'")]
    [InlineData("expect pref volume float loud", "needs a number, not 'loud'")]
    [InlineData("expect pref coins", "the expected value after the key")]
    [InlineData("expect scene", "expect scene needs a scene name")]
    [InlineData("expect text Door", "the expected text after the path")]
    [InlineData("\"tap\" 1 2", "starts with a step name")]
    public void A_bad_line_is_reported_with_its_number(string badLine, string expected)
    {
        var text = $"# first line\nwait 1\n{badLine}\nframes 2\n";

        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse(text, "room.script"));

        var error = Assert.Single(e.Errors);
        Assert.Equal(3, error.Line);
        Assert.Contains(expected, error.Message);
        // The exception's own message adds the script name and line number in front, in the form
        // "name:line: ".
        Assert.StartsWith("room.script:3: ", e.Message);
    }

    [Fact]
    public void Every_bad_line_is_reported_not_only_the_first()
    {
        // Mixes \r\n and \n endings: "fly\r\n" must count as one line break and leave no stray \r
        // in the step name, or the line numbers 2 and 4 and the exact message below would not
        // hold.
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse("tap 1 2\nfly\r\nwait 1\nwait x\n", "s"));

        Assert.Equal([2, 4], e.Errors.Select(x => x.Line));
        // The full text is compared, so adding or renaming a step kind changes the list in this
        // message and this test with it. Errors are joined by the platform's line break.
        Assert.Equal("s:2: unknown step 'fly' (steps: tap, press, move, release, drag, wheel, key, keydown, keyup, type, wait, frames, screenshot, restart, set, unset, seed, solve, expect)" + Environment.NewLine + "s:4: wait needs seconds (a number of at least 0), not 'x'", e.Message);
    }

    [Fact]
    public void Quoted_numbers_are_object_names_and_step_names_ignore_case()
    {
        // Unquoted, 42 would be read as an x coordinate and fail for want of a y; the quotes make
        // it an object path.
        var s = ScriptParser.Parse("TAP \"42\"\nExpect Scene Hall").Steps;

        Assert.Equal(ScriptTarget.ObjectAt("42"), s[0].Target);
        Assert.Equal(ScriptStepKind.ExpectScene, s[1].Kind);
    }

    /// <summary>
    /// At 60 frames a second, 0.02 s is 1.2 frames and becomes 2, while 1/60 s must stay exactly 1
    /// and not be pushed to 2 by floating-point error. Zero seconds take no frame.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.0 / 60, 1)]
    [InlineData(0.02, 2)]
    [InlineData(1.0, 60)]
    [InlineData(0.5, 30)]
    public void Waits_last_whole_frames_rounded_up(double seconds, int frames) =>
        Assert.Equal(frames, ScriptRunner.FramesFor(seconds));
}
