/*
 * Checks objects that switch themselves on or off when a checkpoint changes, and their place in
 * the start-up order of a scene. A test lamp and a test activator write each step to one shared
 * static list, which the order test clears before loading and then compares entry by entry. The
 * reaction table is tested apart from that, by calling React directly on a lamp that starts both
 * on and off.
 */
using Orrery.Engine.Scenes;
using Orrery.Game.Quest;

namespace Orrery.Game.Tests.Quest;

public sealed class CheckpointReactObjectTests
{
    /// <summary>A reacting object whose value source is the local checkpoint named by its key.</summary>
    public sealed class CheckpointLamp : AbstractCheckpointReactObject
    {
        /// <summary>
        /// Static so that lamps and activators write to the same list; it outlives a test, so a
        /// test that reads it must clear it first.
        /// </summary>
        public static readonly List<string> Order = [];

        public override void OnInit()
        {
            Order.Add("init " + Name);
            // Passes on each local change with its key; CheckpointChanged itself drops keys that
            // are not the lamp's.
            SimpleQuest.Instance!.Checkpoints!.OnLocalSceneCheckpointChanged += (k, v) => CheckpointChanged(k, v == "on");
        }

        /// <summary>
        /// Reads the stored value instead of waiting for a change, so the lamp can be set right
        /// while the scene starts.
        /// </summary>
        public override void Check()
        {
            Order.Add("check " + Name);
            React(CheckpointManager.GetLocalSceneCheckPoint(key, this) == "on");
        }

        public override void Release() { }
    }

    public sealed class OrderActivator : SqmActivatorGm
    {
        public override void Init()
        {
            // Logged before the base call, so the entry stands ahead of anything the base method
            // sets off.
            CheckpointLamp.Order.Add("activator " + Name);
            base.Init();
        }

        public override void RefreshSelf()
        {
            CheckpointLamp.Order.Add("refresh " + Name);
            base.RefreshSelf();
        }
    }

    /// <summary>
    /// Null means the reaction leaves the object as it was. OnlyEnableWhenTrue, for example, turns
    /// a dark lamp on for true, but for false keeps a lit one lit and a dark one dark; that is why
    /// both starting states are tried.
    /// </summary>
    [Theory]
    [InlineData(CheckpointReactType.EnableWhenTrueDisableWhenFalse, true, false)]
    [InlineData(CheckpointReactType.OnlyEnableWhenTrue, true, null)]
    [InlineData(CheckpointReactType.OnlyDisableWhenFalse, null, false)]
    [InlineData(CheckpointReactType.DisableWhenTrueEnableWhenFalse, false, true)]
    [InlineData(CheckpointReactType.OnlyDisableWhenTrue, false, null)]
    [InlineData(CheckpointReactType.OnlyEnableWhenFalse, null, true)]
    public void React_switches_the_object_by_the_reaction_table(CheckpointReactType reaction, bool? whenTrue, bool? whenFalse)
    {
        using var game = new GameWorld(new CodeSceneSource().Add("Hall", s => s.Object("Lamp").AddComponent<CheckpointLamp>()), "Hall");
        var lamp = game.Get<CheckpointLamp>("Lamp");
        lamp.reaction = reaction;
        foreach (var start in new[] { true, false })
        {
            lamp.SceneObject.SetActive(start);
            lamp.React(true);
            Assert.Equal(whenTrue ?? start, lamp.SceneObject.ActiveSelf);
            lamp.SceneObject.SetActive(start);
            lamp.React(false);
            Assert.Equal(whenFalse ?? start, lamp.SceneObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(CheckpointCheckTime.Both, true, true)]
    [InlineData(CheckpointCheckTime.OnInitialization, true, false)]
    [InlineData(CheckpointCheckTime.OnCheckpointValueChanged, false, true)]
    public void Reacting_objects_are_initialised_once_before_the_activators_and_react_when_told(CheckpointCheckTime when, bool checkedAtInit, bool reactsToChange)
    {
        CheckpointLamp.Order.Clear();
        var source = new CodeSceneSource().Add("Hall", scene =>
        {
            scene.Declare(CheckStatesContainer.Type.Local, ("light", "on", ["on", "off"]), Scenes.OpenClosed("door"));
            var door = scene.Object("Door");
            door.When(Scenes.Pair("door", "closed"));
            door.AddComponent<OrderActivator>();
            // An inactive child, to show that activators on switched-off objects are initialised
            // and refreshed as well.
            var gate = door.Child("Gate", active: false);
            gate.When(Scenes.Pair("door", "open"));
            gate.AddComponent<OrderActivator>();
            // Starts off while "light" starts "on", so the lamp is lit after the load only if it
            // was checked during initialisation.
            var lamp = scene.Object("Lamp", active: false).AddComponent<CheckpointLamp>();
            lamp.key = "light";
            lamp.whenCheck = when;
        });
        using var game = new GameWorld(source);
        _ = SimpleQuest.Instance;
        game.Load("Hall");
        var lamp = game.Get<CheckpointLamp>("Lamp");
        // Reacting objects first, then every activator initialised before any refreshes.
        string[] activators = ["activator Door", "activator Gate", "refresh Door", "refresh Gate"];
        Assert.Equal(checkedAtInit ? ["init Lamp", "check Lamp", .. activators] : ["init Lamp", .. activators], CheckpointLamp.Order);
        Assert.Equal(checkedAtInit, lamp.SceneObject.ActiveSelf);

        // Neither a direct Init nor a second pass over the scene may run OnInit again, since each
        // run would add another subscription. Only the lamp's entries are counted.
        lamp.Init();
        SimpleQuest.Instance!.Checkpoints!.InitializeCheckpoints();
        Assert.Single(CheckpointLamp.Order, o => o == "init Lamp");

        lamp.SceneObject.SetActive(true);
        SimpleQuest.Instance.Checkpoints.SetLocalSceneCheckpoint("light", "off");
        Assert.Equal(!reactsToChange, lamp.SceneObject.ActiveSelf);
        // A null key and a foreign key are ignored. Where the lamp has just gone off, accepting
        // either `true` would light it again.
        lamp.CheckpointChanged(null, true);
        lamp.CheckpointChanged("other", true);
        Assert.Equal(!reactsToChange, lamp.SceneObject.ActiveSelf);
    }
}
