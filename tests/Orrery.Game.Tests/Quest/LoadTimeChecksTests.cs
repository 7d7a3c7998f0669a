/*
 * Builds rooms whose quest objects are wired wrongly or incompletely and checks what loading them
 * reports and repairs. One test nests a global container under a prop and follows it into the next
 * room. The other leaves a logic set without its member list, with and without a sibling behaviour
 * to take. Both read the log right after the load, before further calls could add warnings of
 * their own.
 */
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Scenes;
using Orrery.Game.Quest;

namespace Orrery.Game.Tests.Quest;

/// <summary>Mistakes in a room's quest wiring that show when the room loads, not only in an editor.</summary>
public sealed class LoadTimeChecksTests
{
    [Fact]
    public void A_global_container_under_a_room_prop_survives_alone_and_the_prop_stays_behind()
    {
        var source = new CodeSceneSource()
            .Add("Hall", scene =>
            {
                var props = scene.CreateObject("Props");
                var global = scene.Declare(CheckStatesContainer.Type.Global, ("power", "off", ["on", "off"]));
                // Nesting is the mistake under test: keeping the container alive across rooms must
                // not carry its parent along.
                global.Transform.SetParent(props.Transform, false);
            })
            .Add("Study", _ => { });
        using var game = new GameWorld(source, "Hall");

        Assert.Equal("off", CheckpointManager.GetGlobalCheckPoint("power", null));
        var warning = Assert.Single(game.Lines(LogLevel.Warning), e => e.Text.Contains("is placed under 'Props'", StringComparison.Ordinal));
        // The warning text names the parent, while its context is the container that has to be
        // moved.
        Assert.Equal("GlobalStates", warning.Context);

        game.Load("Study");
        var survivors = game.World.Scenes.PersistentScene.GetRootObjects().Select(o => o.Name).ToList();
        Assert.Contains("GlobalStates", survivors);
        Assert.DoesNotContain("Props", survivors);
        // Study declares nothing, so this default can come only from the container that survived.
        Assert.Equal("off", CheckpointManager.GetGlobalCheckPoint("power", null));
    }

    [Theory]
    [InlineData(true, false, 0)]   // no member list: the object's other behaviours are taken, no message
    [InlineData(false, true, 1)]   // nothing to take: the set says it is empty when the room loads
    public void A_logic_set_without_its_member_list_is_checked_when_the_room_loads(bool siblings, bool expected, int warnings)
    {
        var source = new CodeSceneSource().Add("Hall", scene =>
        {
            scene.CreateObject(SimpleQuest.RootObjectName).AddComponent<SimpleQuest>();
            scene.Declare(CheckStatesContainer.Type.Local, Scenes.OpenClosed("door"));
            var obj = scene.CreateObject("Gate");
            // Gate is never switched on, so the checks below show that the set is filled and
            // checked at load even on an inactive object.
            obj.SetActive(false);
            if (siblings)
            {
                var a = obj.AddComponent<SqmLogicBehaviour>();
                // "closed" is the door's default, so this member is true without any write.
                a.logicPair = new CheckStateLogicPair { stateKey = "door", stateVal = "closed" };
            }
            var set = obj.AddComponent<SqmLogicBehavioursSet>();
            set.operationMode = SqmLogicBehavioursSet.OperationMode.Or;
            set.logicMode = SqmLogicBehavioursSet.LogicMode.InverseOperationResult;
        });
        using var game = new GameWorld(source, "Hall");

        var set = game.Find("Gate").GetComponent<SqmLogicBehavioursSet>()!;
        // Counted before CalcLogicResult is called, which ties the message to loading and not to
        // evaluation.
        Assert.Equal(warnings, game.Lines(LogLevel.Warning).Count(e => e.Context == "Gate" && e.Text.StartsWith("logicBehaviours is empty", StringComparison.Ordinal)));
        Assert.Equal(siblings ? 1 : 0, set.logicBehaviours!.Length);
        // With the sibling, Or gives true and the inversion makes it false. With no members the
        // result is true for Or and is not inverted.
        Assert.Equal(expected, set.CalcLogicResult());
        // The same count again shows that evaluating an empty set adds no second message.
        Assert.Equal(warnings, game.Lines(LogLevel.Warning).Count(e => e.Text.StartsWith("logicBehaviours is empty", StringComparison.Ordinal)));
    }
}
