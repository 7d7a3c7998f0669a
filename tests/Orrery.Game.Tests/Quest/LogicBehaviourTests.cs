/*
 * Tests the conditions that quest logic is built from: single pairs, behaviours that combine
 * pairs, sets that combine behaviours, and a detector for value changes. The constructor loads one
 * room with two local checkpoints and an object "Logic", to which tests attach components through
 * Add. Write changes a checkpoint, and CalcLogicResult then evaluates the condition against the
 * current value. Warnings for undeclared keys and the counters in ProbeLogic reveal how far an
 * evaluation went.
 */
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Scenes;
using Orrery.Game.Quest;
using static Orrery.Game.Quest.CheckStateLogicPair;

namespace Orrery.Game.Tests.Quest;

public sealed class LogicBehaviourTests : IDisposable
{
    private readonly GameWorld _game;

    public LogicBehaviourTests()
    {
        var source = new CodeSceneSource().Add("Hall", scene =>
        {
            // "lamp" has a third value so that the edge test can leave "on" for something other
            // than the default.
            scene.Declare(CheckStatesContainer.Type.Local, Scenes.OpenClosed("door"), ("lamp", "off", ["on", "off", "broken"]));
            scene.Object("Logic");
        });
        _game = new GameWorld(source);
        _game.AddInventory("key");
        _game.Load("Hall");
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Repeated calls put several components on the same object, which matters to OnValidate, since
    /// it collects the members found beside a set.
    /// </summary>
    private T Add<T>() where T : Orrery.Engine.Core.Component, new() => _game.Find("Logic").AddComponent<T>();

    private static void Write(string key, string value) => SimpleQuest.Instance!.Checkpoints!.SetLocalSceneCheckpoint(key, value);

    /// <summary>
    /// With no pairs And is true and Or is false, the usual neutral values, and the logic mode then
    /// inverts them. An empty set behaves differently, as the next test shows.
    /// </summary>
    [Theory]
    [InlineData(SqmLogicBehaviour.OperationMode.And, SqmLogicBehaviour.LogicMode.AsIs, true)]
    [InlineData(SqmLogicBehaviour.OperationMode.And, SqmLogicBehaviour.LogicMode.InverseOperationResult, false)]
    [InlineData(SqmLogicBehaviour.OperationMode.Or, SqmLogicBehaviour.LogicMode.AsIs, false)]
    [InlineData(SqmLogicBehaviour.OperationMode.Or, SqmLogicBehaviour.LogicMode.InverseOperationResult, true)]
    public void Conditions_over_an_empty_pair_list(SqmLogicBehaviour.OperationMode operation, SqmLogicBehaviour.LogicMode mode, bool expected)
    {
        var logic = Add<SqmLogicBehaviour>();
        logic.operation = operation;
        logic.logicMode = mode;
        Assert.Equal(expected, logic.CalcLogicResult());
    }

    /// <summary>
    /// Here the empty outcome is fixed by the operation, false for And and true for Or, and is
    /// returned before any inversion. Merging this with the rule for pairs would flip results in
    /// existing scenes.
    /// </summary>
    [Theory]
    [InlineData(SqmLogicBehavioursSet.OperationMode.And, SqmLogicBehavioursSet.LogicMode.AsIs, false)]
    [InlineData(SqmLogicBehavioursSet.OperationMode.And, SqmLogicBehavioursSet.LogicMode.InverseOperationResult, false)]
    [InlineData(SqmLogicBehavioursSet.OperationMode.Or, SqmLogicBehavioursSet.LogicMode.AsIs, true)]
    [InlineData(SqmLogicBehavioursSet.OperationMode.Or, SqmLogicBehavioursSet.LogicMode.InverseOperationResult, true)]
    public void An_empty_set_is_false_with_And_and_true_with_Or_whatever_the_logic_mode(SqmLogicBehavioursSet.OperationMode operation, SqmLogicBehavioursSet.LogicMode mode, bool expected)
    {
        var set = Add<SqmLogicBehavioursSet>();
        set.operationMode = operation;
        set.logicMode = mode;
        set.logicBehaviours = [];
        Assert.Equal(expected, set.CalcLogicResult());
    }

    // Undeclared keys warn at each evaluation, which shows how far evaluation went.
    [Theory]
    [InlineData(SqmLogicBehaviour.OperationMode.Or, "open", true, 0)]
    [InlineData(SqmLogicBehaviour.OperationMode.Or, "closed", true, 2)]
    [InlineData(SqmLogicBehaviour.OperationMode.And, "closed", false, 0)]
    [InlineData(SqmLogicBehaviour.OperationMode.And, "open", false, 1)]
    public void Pairs_are_evaluated_in_order_and_stop_as_soon_as_the_outcome_is_known(SqmLogicBehaviour.OperationMode operation, string door, bool expected, int warnings)
    {
        Write("door", door);
        var logic = Add<SqmLogicBehaviour>();
        logic.operation = operation;
        // "ghost" is false and "phantom", through isNot, is true, and each warns when read. Or
        // with a closed door goes through all three, giving two warnings and true; And with an
        // open door stops at "ghost" after one. When "door" settles the outcome, neither is read.
        logic.paramPairs = [Scenes.Pair("door", "open"), Scenes.Pair("ghost", "x"), Scenes.Pair("phantom", "y", mode: EqMode.isNot)];
        Assert.Equal(expected, logic.CalcLogicResult());
        Assert.Equal(warnings, _game.Lines(LogLevel.Warning).Count());
    }

    [Theory]
    [InlineData(SqmLogicBehavioursSet.OperationMode.And, new[] { true, false, true }, false, new[] { 1, 1, 0 })]
    [InlineData(SqmLogicBehavioursSet.OperationMode.And, new[] { true, true, true }, true, new[] { 1, 1, 1 })]
    [InlineData(SqmLogicBehavioursSet.OperationMode.Or, new[] { false, true, false }, true, new[] { 1, 1, 0 })]
    [InlineData(SqmLogicBehavioursSet.OperationMode.Or, new[] { false, false, false }, false, new[] { 1, 1, 1 })]
    public void Set_members_are_evaluated_in_array_order_and_stop_as_soon_as_the_outcome_is_known(SqmLogicBehavioursSet.OperationMode operation, bool[] results, bool expected, int[] evaluations)
    {
        // Each probe returns a fixed result and counts its evaluations. For And over true, false,
        // true the counts are 1, 1, 0, because the false member ends the evaluation.
        var members = results.Select(r => { var p = Add<ProbeLogic>(); p.result = r; return p; }).ToArray();
        var set = Add<SqmLogicBehavioursSet>();
        set.operationMode = operation;
        set.logicBehaviours = members;
        Assert.Equal(expected, set.CalcLogicResult());
        Assert.Equal(evaluations, members.Select(m => m.evaluations));
        // Changed only after the counts are compared, since the second evaluation raises them
        // again.
        set.logicMode = SqmLogicBehavioursSet.LogicMode.InverseOperationResult;
        Assert.Equal(!expected, set.CalcLogicResult());
    }

    [Theory]
    [InlineData("open", EqMode.isEq, "open", true)]
    [InlineData("open", EqMode.isEq, "closed", false)]
    [InlineData("open", EqMode.isNot, "closed", true)]
    [InlineData("open", EqMode.isNot, "open", false)]
    public void A_pair_compares_the_current_value_as_exact_text(string wanted, EqMode mode, string current, bool expected)
    {
        // The value is written even when it equals the default, so the pair is compared with a
        // stored value.
        Write("door", current);
        Assert.Equal(expected, Scenes.Pair("door", wanted, mode: mode).CalcResult(null));
    }

    [Fact]
    public void Undeclared_values_and_unknown_modes_and_flags_read_as_none()
    {
        Assert.False(Scenes.Pair("ghost", "x").CalcResult(null));
        // An undeclared checkpoint reads as null, which differs from "x"; so isEq is false and
        // isNot is true. A misspelled key under isNot therefore holds permanently.
        Assert.True(Scenes.Pair("ghost", "x", mode: EqMode.isNot).CalcResult(null));
        // A mode outside the enum gives false, although the door is in fact closed.
        Assert.False(Scenes.Pair("door", "closed", mode: (EqMode)7).CalcResult(null));
        Assert.Null(Scenes.Pair("Tilt", "True", ValType.CustomFlag).GetProgressValue(null));
        Assert.Null(Scenes.Pair("x", "True", (ValType)9).GetProgressValue(null));
        // The two "ghost" reads are missing from this list because an undeclared key is logged as
        // a warning, not as an error.
        Assert.Equal(["Argument is incompartible to CalcResultByValue()", "Cannot parse Option"], _game.Texts(LogLevel.Error));
    }

    [Fact]
    public void An_item_pair_is_true_exactly_while_the_player_holds_the_item()
    {
        var logic = Add<SqmLogicBehaviour>();
        // The operation is left at its default, under which the single logicPair decides and not
        // paramPairs. Possession is compared as the text "True".
        logic.logicPair = Scenes.Pair("key", "True", ValType.InventoryItem);
        var inventory = SimpleQuest.Instance!.Inventory!;
        Assert.False(logic.CalcLogicResult());
        inventory.AddItemToPlayerInventory("key");
        Assert.True(logic.CalcLogicResult());
        inventory.RemoveItemFromPlayerInventory("key", true);
        Assert.False(logic.CalcLogicResult());
    }

    [Fact]
    public void The_edge_detector_is_true_once_for_a_change_to_the_wanted_value()
    {
        var edge = Add<SqmOnChangeLogicBehaviour>();
        edge.pair = Scenes.Pair("lamp", "on");
        // The first evaluation sees "off" and gives false. It also sets the value that the next
        // evaluation is compared with.
        var seen = new List<bool> { edge.CalcLogicResult() };
        Write("lamp", "on");
        seen.Add(edge.CalcLogicResult());
        // Evaluating uses up the change: the value is still "on", but it was already "on" at the
        // previous call. A caller that evaluates once more than needed would swallow the signal
        // for the next one.
        seen.Add(edge.CalcLogicResult());
        // Leaving "on" is a change too, but not to the wanted value. It makes the detector ready
        // again, so the return to "on" counts as new.
        Write("lamp", "broken");
        seen.Add(edge.CalcLogicResult());
        Write("lamp", "on");
        seen.Add(edge.CalcLogicResult());
        Assert.Equal([false, true, false, false, true], seen);
        Assert.True(edge.IsKeyUsedHere("lamp"));
        Assert.False(edge.IsKeyUsedHere("door"));
    }

    [Fact]
    public void The_key_test_compares_only_the_key_text()
    {
        var one = Add<SqmLogicBehaviour>();
        one.logicPair = Scenes.Pair("door", "open");
        var many = Add<SqmLogicBehaviour>();
        many.operation = SqmLogicBehaviour.OperationMode.Or;
        // "door" is given here as a global checkpoint, yet the key test still matches it, because
        // the value type is not compared. A local and a global checkpoint with the same name both
        // count as used.
        many.paramPairs = [Scenes.Pair("door", "open", ValType.GlobalCheckpoint), Scenes.Pair("key", "True", ValType.InventoryItem)];
        var set = Add<SqmLogicBehavioursSet>();
        set.logicBehaviours = [one, many];

        Assert.Equal([true, false, false], new[] { "door", "key", "lamp" }.Select(one.IsKeyUsedHere));
        Assert.Equal([true, true, false], new[] { "door", "key", "lamp" }.Select(many.IsKeyUsedHere));
        // A set uses a key when one of its members does, so "key" is found through the second
        // member.
        Assert.Equal([true, true, false], new[] { "door", "key", "lamp" }.Select(set.IsKeyUsedHere));
    }

    [Fact]
    public void A_set_that_contains_itself_is_reported_instead_of_recursing_without_end()
    {
        var set = Add<SqmLogicBehavioursSet>();
        var inner = Add<SqmLogicBehavioursSet>();
        inner.operationMode = SqmLogicBehavioursSet.OperationMode.Or;
        inner.logicBehaviours = [set];
        // Closes the loop: set contains inner, which contains set. Both CalcLogicResult and
        // IsKeyUsedHere walk the members and so need their own stop; endless recursion would end
        // the whole test process, not just fail this test.
        set.logicBehaviours = [inner];
        Assert.False(set.CalcLogicResult());
        Assert.False(set.IsKeyUsedHere("door"));
        Assert.Contains(_game.Lines(LogLevel.Error), e => e.Context == "Logic");
    }

    [Fact]
    public void The_authoring_check_fills_an_absent_member_list_and_reports_missing_or_repeated_members()
    {
        var a = Add<ProbeLogic>();
        var b = Add<ProbeLogic>();
        var set = Add<SqmLogicBehavioursSet>();
        // The list is still absent, so it is filled with the other behaviours on the object in the
        // order they were added. The set leaves itself out, as it would otherwise contain itself.
        set.OnValidate();
        Assert.Equal([a, b], set.logicBehaviours!);
        Assert.Empty(_game.Lines(LogLevel.Error));

        set.logicBehaviours = [a, a];
        set.OnValidate();
        // A repeated member and a null member give the same message, one for each OnValidate call.
        set.logicBehaviours = [a, null];
        set.OnValidate();
        Assert.Equal(["logicBehaviours contains duplicates or NULLs", "logicBehaviours contains duplicates or NULLs"], _game.Texts(LogLevel.Error));
    }

    [Fact]
    public void Observers_are_kept_once_each_in_subscription_order()
    {
        var logic = Add<ProbeLogic>();
        var a = Add<ProbeActivator>();
        var b = Add<ProbeActivator>();
        logic.Subscribe(a);
        logic.Subscribe(b);
        // Subscribing again neither adds a second entry nor moves the first, and null is ignored.
        // Because of that, one Unsubscribe is enough to remove an observer that subscribed twice.
        logic.Subscribe(a);
        logic.Subscribe(null);
        Assert.Equal<IActivator>([a, b], logic.observers);
        logic.Unsubscribe(a);
        Assert.Equal<IActivator>([b], logic.observers);
    }
}
