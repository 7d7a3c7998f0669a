/*
 * Plays the guided tour from the question to its last step and checks both what the room shows and
 * what is stored. A test sets TutorAsk.ask or writes stored values first, then loads the room,
 * because both are read as it starts. From there it answers the question, moves between steps
 * through TutorSteps or taps the world, and compares the visible marks, the text line and the keys
 * in the store. In the Lesson room the steps are StartingArrows, Open and Close, in that order.
 */
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Prefs;
using Orrery.Game.Dialogs;
using Orrery.Game.Quest;

namespace Orrery.Game.Tests.Dialogs;

/// <summary>The tutorial's question and steps in the Lesson room of Scenes/Tutorial, on the real interface.</summary>
public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// Both keys contain the room name, so each room has its own marks; the Twice room below uses
    /// its own. The stored value is the text True and not a number.
    /// </summary>
    private const string Asked = "s_CHECKPOINT_LessonTutorWasAked";
    private const string Running = "s_CHECKPOINT_LessonInTutor";
    private readonly TutorRoom _room = new();

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// The store exists before a room is loaded, so a test can write into it what an earlier run
    /// would have left.
    /// </summary>
    private IPreferenceStore Store => _room.Game.Store;

    /// <summary>Accepted in a new game: the first step is on.</summary>
    private void StartTour()
    {
        // The flag is static and is read when the room starts, so it has to be set before Load.
        TutorAsk.ask = true;
        _room.Load();
        _room.Answer(yes: true);
    }

    [Theory]
    [InlineData(true, true)]    // a new game
    [InlineData(false, false)]  // continuing a saved game never asks
    public void The_question_is_asked_as_the_room_starts_only_in_a_new_game(bool ask, bool shown)
    {
        TutorAsk.ask = ask;
        _room.Load();

        Assert.Equal(shown, _room.Question.ActiveSelf);
        Assert.Equal([], _room.Shown());
        // Showing the question stores nothing. The mark is written with the answer, so a player
        // who leaves without answering has not used the question up.
        Assert.False(Store.HasKey(Asked));
    }

    [Fact]
    public void Yes_starts_the_first_step_with_its_text_and_the_question_is_not_asked_again_in_the_room()
    {
        StartTour();

        Assert.False(_room.Question.ActiveSelf);
        Assert.Equal("True", Store.GetString(Asked));
        Assert.Equal("True", Store.GetString(Running));
        Assert.Equal("StartingArrows", Store.GetString(TutorSteps.CurrentIdPrefName));
        Assert.Equal(["RingText", "RingMark"], _room.Shown());
        Assert.True(_room.Line.ActiveSelf);
        Assert.Equal("Tap anything in the room to take a closer look. Try the old clock.", TutorTextWide.inst!.showText!.text);

        // The stored answer outlives the reload and keeps the question hidden.
        _room.Load();
        Assert.False(_room.Question.ActiveSelf);
    }

    [Fact]
    public void No_hides_the_question_tells_the_listeners_and_leaves_every_step_operation_without_effect()
    {
        var rejected = 0;
        TutorAsk.OnTutorReject += () => rejected++;
        TutorAsk.ask = true;
        _room.Load();

        _room.Answer(yes: false);
        // Tries a direct jump, a move forward and a tap on the spot that ends the first step in a
        // running tour. None may show a mark or store a step.
        _room.Steps.SetCurrent("Open");
        _room.Steps.Increase();
        _room.TapWorld(3, 3);

        Assert.Equal(1, rejected);
        Assert.False(_room.Question.ActiveSelf);
        Assert.Equal("True", Store.GetString(Asked));
        // Declining leaves the running mark absent; it is not stored as False.
        Assert.False(Store.HasKey(Running));
        Assert.False(Store.HasKey(TutorSteps.CurrentIdPrefName));
        Assert.Equal([], _room.Shown());
        Assert.False(_room.Line.ActiveSelf);
    }

    [Theory]
    [InlineData("Increase", "Close", "Close")]          // beyond the last: the last
    [InlineData("Decrease", "StartingArrows", "StartingArrows")] // before the first: the first
    [InlineData("Increase", null, "Open")]              // without a current step: position 1
    [InlineData("Decrease", "Close", "Open")]
    [InlineData("Increase", "StartingArrows", "Open")]
    public void Moving_on_and_back_stays_within_the_list(string move, string? from, string expected)
    {
        StartTour();
        // Clears the field directly, as SetCurrent needs an id. Increase then counts as if from
        // position 0 and reaches 1, the Open step, while from Close at 2 it would reach 3 and is
        // held at 2.
        if (from is null) _room.Steps.curr = null;
        else _room.Steps.SetCurrent(from);

        if (move == "Increase") _room.Steps.Increase();
        else _room.Steps.Decrease();

        Assert.Equal(expected, _room.Steps.curr!.id);
        Assert.Equal(expected, Store.GetString(TutorSteps.CurrentIdPrefName));
    }

    [Fact]
    public void Each_step_shows_its_own_objects_an_object_two_steps_share_stays_shown_and_the_text_goes_with_its_step()
    {
        StartTour();

        _room.Steps.SetCurrent("Open");
        Assert.Equal(["Shared", "OpenMark"], _room.Shown());
        Assert.False(_room.Line.ActiveSelf);
        // Open and Close both list Shared, so hiding the objects of the step being left must not
        // take away what the new step shows.
        _room.Steps.SetCurrent("Close");
        Assert.Equal(["Shared", "CloseMark"], _room.Shown());
        _room.Steps.SetCurrent("StartingArrows");
        Assert.Equal(["RingText", "RingMark"], _room.Shown());
        Assert.True(_room.Line.ActiveSelf);
    }

    [Fact]
    public void Applying_the_current_step_again_stores_nothing_and_an_unknown_id_is_refused_with_a_warning()
    {
        StartTour();
        // With the key gone, any write by the calls below would bring it back and be noticed.
        Store.DeleteKey(TutorSteps.CurrentIdPrefName);

        _room.Steps.Apply(_room.Steps.curr);
        _room.Steps.SetCurrent("StartingArrows");
        _room.Steps.SetCurrent("Nowhere");

        Assert.False(Store.HasKey(TutorSteps.CurrentIdPrefName));
        Assert.Equal("StartingArrows", _room.Steps.curr!.id);
        Assert.Contains("Cant set step with id 'Nowhere'.", _room.Game.Texts(LogLevel.Warning));
    }

    [Fact]
    public void After_a_restart_the_stored_step_shows_as_soon_as_the_room_has_loaded()
    {
        // These two values are what a tour interrupted at its last step leaves behind. No question
        // is answered here; the step comes from the store alone.
        Store.SetString(Running, "True");
        Store.SetString(TutorSteps.CurrentIdPrefName, "Close");

        _room.Load();

        Assert.Equal(["Shared", "CloseMark"], _room.Shown());
        Assert.False(_room.Question.ActiveSelf);
        // Moving back from Close to Open shows that the restored step is a full current step, with
        // its place in the list.
        _room.Steps.Decrease();
        Assert.Equal("Open", Store.GetString(TutorSteps.CurrentIdPrefName));
    }

    [Fact]
    public void A_stored_step_the_room_does_not_have_is_reported_and_every_step_stays_hidden()
    {
        // The running mark is not set here, and the unknown id is still reported.
        Store.SetString(TutorSteps.CurrentIdPrefName, "Gone");

        _room.Load();

        Assert.Contains("Can't find tutor step with id 'Gone'", _room.Game.Texts(LogLevel.Warning));
        Assert.Equal([], _room.Shown());
        Assert.Null(_room.Steps.curr);
    }

    [Theory]
    [InlineData(true, "StartingArrows", "Open")]   // its step: the press moves on
    [InlineData(true, "Close", "Close")]           // another step: nothing
    [InlineData(false, null, null)]                // the tour declined: nothing
    public void A_press_counts_only_during_its_step_of_a_running_tour(bool accept, string? at, string? expected)
    {
        TutorAsk.ask = true;
        _room.Load();
        _room.Answer(accept);
        // A null id leaves the step as the answer left it: for a declined tour there is none, so
        // null is also the expected result.
        if (at is not null) _room.Steps.SetCurrent(at);

        _room.TapWorld(3, 3);

        Assert.Equal(expected, _room.Steps.curr?.id);
    }

    [Fact]
    public void A_second_tutorial_in_a_room_and_a_second_step_of_one_id_are_reported_and_the_first_ones_count()
    {
        // Marks the tour of this room as running without going through the question.
        Store.SetString("s_CHECKPOINT_TwiceInTutor", "True");
        _room.Load("Twice");
        var first = _room.Game.Find("First").GetComponent<TutorSteps>()!;

        Assert.Same(first, TutorSteps.inst);
        Assert.Contains(_room.Game.Lines(LogLevel.Warning), l => l.Text.StartsWith("A second tutorial in the room is ignored", StringComparison.Ordinal));
        // The duplicate is missing from the dictionary but stays in the list, where the two steps
        // are numbered 0 and 1. The dictionary and the list can therefore differ in length.
        Assert.Single(first.stepsDict);
        Assert.Contains("Cant add Tutor step with id 'Same' because its id is allredy used!", _room.Game.Texts(LogLevel.Warning));
        Assert.Equal([0, 1], first.stepsList.Select(s => s.num));
    }
}
