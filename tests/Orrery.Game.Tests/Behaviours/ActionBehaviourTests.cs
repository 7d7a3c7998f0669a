/*
 * Checks when ActionBehaviour fires its event: after a delay, at once, or not at all when its
 * object is switched off or its clock stands still. The constructor loads a scene with one such
 * component and adds a listener that notes the game time of each firing in _fired. The tests call
 * Invoke, advance the world by a number of seconds and look at that list.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Scenes;
using Orrery.Game.Behaviours;

namespace Orrery.Game.Tests.Behaviours;

/// <summary>The delayed event list, stepped with a fixed frame time.</summary>
public sealed class ActionBehaviourTests : IDisposable
{
    private readonly GameWorld _game;
    private readonly List<float> _fired = [];

    public ActionBehaviourTests()
    {
        var source = new CodeSceneSource().Add("Hall", s => s.CreateObject("Chime").AddComponent<ActionBehaviour>());
        _game = new GameWorld(source, "Hall");
        Action.action.AddListener(() => _fired.Add(_game.World.GameTime));
    }

    public void Dispose() => _game.Dispose();

    private ActionBehaviour Action => _game.Get<ActionBehaviour>("Chime");

    [Fact]
    public void A_second_request_while_one_waits_is_dropped_and_the_first_delay_counts()
    {
        var start = _game.World.GameTime;
        Action.Invoke(2f);
        _game.World.Run(0.5f);
        Action.Invoke(2f);
        Action.Invoke(0.1f);

        // This reaches 1.9 s. An accepted delay of 0.1 would have fired at about 0.6 s, and a
        // restarted delay of 2 would fire only at 2.5 s, after the run below ends at 2.1 s.
        _game.World.Run(1.4f);
        Assert.Empty(_fired);
        _game.World.Run(0.2f);

        var at = Assert.Single(_fired);
        // Firing happens on a frame, so it may come up to two steps late but never early.
        Assert.InRange(at - start, 2f, 2f + 2 * GameWorld.Step);
        Assert.False(Action.IsPending);
    }

    [Fact]
    public void No_delay_fires_at_once_even_while_another_request_waits()
    {
        Action.Invoke(1f);
        Action.Invoke(0f);

        // No frame has run yet, so the zero delay must have fired inside the call itself.
        Assert.Single(_fired);
        _game.World.Run(1.1f);
        Assert.Equal(2, _fired.Count);
    }

    [Theory]
    [InlineData(ActionBehaviour.InvokeType.IfActiveSelf)]
    [InlineData(ActionBehaviour.InvokeType.IfActiveInHierarchy)]
    public void Switching_the_object_off_cancels_the_wait_and_a_switched_off_object_does_not_fire(ActionBehaviour.InvokeType type)
    {
        var action = Action;
        action.invokeType = type;
        action.Invoke(1f);
        _game.World.Run(0.5f);
        action.SceneObject.SetActive(false);
        action.Invoke(0f);
        action.SceneObject.SetActive(true);

        // Only 0.5 s of the delay was left, so a wait that was merely paused would fire within
        // this run.
        _game.World.Run(1f);

        Assert.Empty(_fired);
    }

    [Theory]
    [InlineData(ActionBehaviour.DelayType.GameTime, false)]
    [InlineData(ActionBehaviour.DelayType.RealTime, true)]
    public void Only_a_real_time_delay_runs_on_while_game_time_stands_still(ActionBehaviour.DelayType type, bool fires)
    {
        Action.delayType = type;
        Action.defaultDelay = 0.5f;
        _game.World.TimeScale = 0f;

        // Without an argument the call uses defaultDelay, 0.5 s, well inside the one second that
        // follows.
        Action.Invoke();
        _game.World.Run(1f);

        Assert.Equal(fires, _fired.Count == 1);
    }
}
