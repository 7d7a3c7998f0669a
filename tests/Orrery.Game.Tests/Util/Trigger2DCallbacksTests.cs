/*
 * Checks that Trigger2DCallbacks passes contacts on to its subscribers, and passes on none while
 * fireEvents is false. The physics is real: a ball with a body starts at y = 3 and falls through a
 * trigger box on a child of the flask, and the handlers write down what they hear, in order.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Scenes;
using Orrery.Game.Util;

namespace Orrery.Game.Tests.Util;

public sealed class Trigger2DCallbacksTests : IDisposable
{
    private readonly GameWorld _game = new(new CodeSceneSource().Add("Hood", s =>
    {
        var flask = s.CreateObject("Flask");
        var mouth = flask.Scene!.CreateObject("Mouth");
        mouth.Transform.SetParent(flask.Transform, false);
        var box = mouth.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2f, 1f);
        box.isTrigger = true;
        mouth.AddComponent<Trigger2DCallbacks>();

        var ball = s.CreateObject("Ball");
        ball.Transform.LocalPosition = new Vector3(0, 3, 0);
        ball.AddComponent<CircleCollider2D>().radius = 0.25f;
        ball.AddComponent<Rigidbody2D>();
    }), "Hood");

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(true, "enter Ball,exit Ball")]
    [InlineData(false, "")]
    public void A_ball_falling_through_the_trigger_is_told_to_subscribers_while_events_fire(bool fire, string expected)
    {
        var relay = _game.Find("Mouth").GetComponent<Trigger2DCallbacks>()!;
        relay.fireEvents = fire;
        var heard = new List<string>();
        relay.onContactEnter2D += c => heard.Add("enter " + c.SceneObject.Name);
        relay.onContactExit2D += c => heard.Add("exit " + c.SceneObject.Name);

        _game.Frames(150);

        // Proves that the ball really went through. Without this check the case that expects
        // silence would also pass if the ball had never moved.
        Assert.True(_game.Find("Ball").Transform.Position.y < -2f, "the ball fell past the flask");
        Assert.Equal(expected, string.Join(",", heard));
    }
}
