/*
 * Runs rigid bodies through whole scenes and checks where they end and which collisions are
 * reported. Most tests load Ground and Ball objects, find them by name, advance the world with Run
 * or World.Step and compare positions with a range. Positions are given tolerances where contacts
 * settle, and compared exactly where the engine must not drift. Several tests first let a body
 * fall asleep, since a sleeping body has to be woken when its surroundings change.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;

namespace Orrery.Engine.Tests.Physics;

public class SimulationTests : PhysicsScene
{
    [Fact]
    public void A_dynamic_ball_falls_onto_a_static_box_comes_to_rest_on_it_and_both_hear_the_collision()
    {
        Load(s =>
        {
            Ground(s);
            Ball(s, "Ball", 0, 3);
        });
        var ball = SceneObject.Find("Ball")!;

        // Long enough to show a fall, too short to reach the ground, so the log must still be
        // empty.
        Run(0.3f);
        Assert.True(ball.Transform.Position.y < 3f - 0.3f, "the ball falls under gravity");
        Assert.Empty(ContactLog.Entries);

        Run(2f);
        // The ground's top is at 0.5 and the ball's radius is 0.5, so the centre settles near 1.
        Assert.InRange(ball.Transform.Position.y, 0.95f, 1.05f);
        Assert.Equal(["Ground:CollisionEnter(Ball)", "Ball:CollisionEnter(Ground)"], ContactLog.Entries);
        // Index 1 is the ball's view of the contact, as the ground is told first. Its normal and
        // relative velocity are therefore seen from the ball.
        var hit = ContactLog.Collisions[1];
        Assert.Equal("Ground", hit.SceneObject.Name);
        Assert.Null(hit.Rigidbody);
        Assert.True(hit.Contacts[0].Normal.y > 0.99f, "the ball is pushed up, away from the ground");
        Assert.True(hit.RelativeVelocity.y > 1f, "the ground meets the falling ball from below");
    }

    [Fact]
    public void Nothing_moves_and_nothing_is_reported_while_time_stands_still()
    {
        Load(s =>
        {
            Ground(s);
            // The sideways velocity would show any movement that leaks through while the time
            // scale is 0.
            Ball(s, "Ball", 0, 1.2f).GetComponent<Rigidbody2D>()!.Velocity = new Vector2(1, 0);
        });
        var ball = SceneObject.Find("Ball")!;
        World.TimeScale = 0f;

        Run(1f);

        // Exact equality: not even a tiny step may be taken in the stopped second.
        Assert.Equal(new Vector3(0, 1.2f, 0), ball.Transform.Position);
        Assert.Empty(ContactLog.Entries);

        World.TimeScale = 1f;
        Run(0.5f);
        Assert.NotEqual(new Vector3(0, 1.2f, 0), ball.Transform.Position);
        Assert.Contains("Ball:CollisionEnter(Ground)", ContactLog.Entries);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    public void Gravity_scale_multiplies_the_fall(float gravityScale, float expectedRatio)
    {
        Load(s =>
        {
            // Placed 6 units apart with no ground, so the balls cannot touch and only the gravity
            // scale differs.
            Ball(s, "Plain", -3, 10);
            Ball(s, "Scaled", 3, 10).GetComponent<Rigidbody2D>()!.gravityScale = gravityScale;
        });

        Run(0.5f);

        var plainDrop = 10f - SceneObject.Find("Plain")!.Transform.Position.y;
        var scaledDrop = 10f - SceneObject.Find("Scaled")!.Transform.Position.y;
        // A ratio of drops needs no knowledge of the gravity constant; scale 0 leaves a drop of 0
        // and a ratio of 0.
        Assert.InRange(scaledDrop / plainDrop, expectedRatio - 0.01f, expectedRatio + 0.01f);
    }

    [Fact]
    public void A_body_that_is_not_simulated_hangs_in_place_and_is_not_found_until_simulated_again()
    {
        Load(s => Ball(s, "Ball", 0, 5));
        var ball = SceneObject.Find("Ball")!;
        var rb = ball.GetComponent<Rigidbody2D>()!;

        rb.Velocity = new Vector2(3, 3);
        // Without this the velocity (3, 3) could carry the ball sideways once it is simulated
        // again, and the check for x 2 below would fail.
        rb.ZeroVelocities();
        rb.simulated = false;
        Run(0.5f);
        Assert.Equal(new Vector3(0, 5, 0), ball.Transform.Position);
        // Leaving the simulation also takes the body's collider out of queries.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 5)));

        ball.Transform.LocalPosition = new Vector3(2, 4, 0);
        rb.simulated = true;
        // Found at its new place as soon as simulated is set, before any step runs.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(2, 4)));
        Run(0.2f);
        Assert.Equal(2f, ball.Transform.Position.x, 4);
        Assert.True(ball.Transform.Position.y < 4f);
    }

    [Fact]
    public void A_body_that_fell_asleep_falls_again_when_it_is_simulated_again_somewhere_else()
    {
        Load(s =>
        {
            Ground(s, width: 4f);
            Ball(s, "Ball", 0, 1.5f);
        });
        var ball = SceneObject.Find("Ball")!;
        var rb = ball.GetComponent<Rigidbody2D>()!;
        Run(3f);
        // A precondition: were the ball still awake, the test would not show that coming back
        // wakes it.
        Assert.False(rb.IsAwake, "the ball has come to rest and sleeps");

        rb.simulated = false;
        rb.ZeroVelocities();
        Run(0.1f);
        // Moved while out of the simulation, with steps run before and after, so the sleeping
        // state has every chance to persist.
        ball.Transform.LocalPosition = new Vector3(0, 5, 0);
        Run(0.1f);
        rb.simulated = true;
        Run(0.3f);

        Assert.True(ball.Transform.Position.y < 4.8f, $"the ball hangs at {ball.Transform.Position.y}");
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("move")]
    [InlineData("shrink")]
    public void A_resting_ball_falls_when_its_support_goes_away(string how)
    {
        Load(s =>
        {
            Ground(s, width: 4f);
            Ball(s, "Ball", 0, 1.5f);
        });
        var ball = SceneObject.Find("Ball")!;
        Run(3f);
        // The support must go away under a sleeping ball, since an awake one would fall in any
        // case.
        Assert.False(ball.GetComponent<Rigidbody2D>()!.IsAwake, "the ball has come to rest and sleeps");

        var ground = SceneObject.Find("Ground")!;
        switch (how)
        {
            case "disable": ground.GetComponent<BoxCollider2D>()!.Enabled = false; break;
            // The ground is 4 wide, so at x 10 it covers 8 to 12, far from the ball at x 0.
            case "move": ground.Transform.LocalPosition = new Vector3(10, 0, 0); break;
            // The top drops from 0.5 to 0.1, so the ball settles near 0.6, below the limit of 0.9.
            case "shrink": ground.GetComponent<BoxCollider2D>()!.size = new Vector2(4f, 0.2f); break;
        }
        Run(0.5f);

        Assert.True(ball.Transform.Position.y < 0.9f, $"the ball is at {ball.Transform.Position.y}");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Layers_set_to_ignore_each_other_pass_through(bool ignore, bool lands)
    {
        Load(s =>
        {
            Ground(s).Layer = 9;
            Ball(s, "Ball", 0, 2).Layer = 8;
        });
        Physics2D.IgnoreLayerCollision(8, 9, ignore);

        Run(1.5f);

        // A ball that lands rests near 1, above 0.9; one that passes through keeps falling and
        // logs no contact.
        Assert.Equal(lands, SceneObject.Find("Ball")!.Transform.Position.y > 0.9f);
        Assert.Equal(lands, ContactLog.Entries.Count > 0);
    }

    [Fact]
    public void A_bouncy_ball_comes_back_up()
    {
        var bouncy = new PhysicsMaterial2D { bounciness = 1f, friction = 0f };
        Load(s =>
        {
            Ground(s);
            // Only the ball's body carries the material; the ground has none, yet the bounce must
            // still happen.
            Ball(s, "Ball", 0, 4).GetComponent<Rigidbody2D>()!.sharedMaterial = bouncy;
        });
        var ball = SceneObject.Find("Ball")!;
        var highestAfterBounce = float.MinValue;
        var bounced = false;

        for (var i = 0; i < 100; i++)
        {
            World.Step(Frame);
            var v = ball.GetComponent<Rigidbody2D>()!.Velocity.y;
            // The first upward velocity marks the bounce. Heights before it are ignored, as the
            // start at 4 would otherwise pass the check.
            if (v > 0f) bounced = true;
            if (bounced) highestAfterBounce = MathF.Max(highestAfterBounce, ball.Transform.Position.y);
        }

        Assert.True(bounced);
        Assert.True(highestAfterBounce > 3.5f, $"rose back to {highestAfterBounce}");
    }

    [Fact]
    public void The_same_scene_run_twice_ends_in_exactly_the_same_place()
    {
        // Builds a world of its own per run and reads the position before the using declaration
        // disposes it, so the second run starts with nothing left from the first.
        Vector3 RunOnce()
        {
            using var world = new World(new Scenes.CodeSceneSource().Add("Lab", s =>
            {
                Ground(s);
                var wedge = s.CreateObject("Wedge");
                wedge.Transform.LocalPosition = new Vector3(0.3f, 1f, 0);
                wedge.Transform.LocalEulerZ = 30f;
                wedge.AddComponent<BoxCollider2D>().size = new Vector2(2f, 0.3f);
                Ball(s, "Ball", 0, 4);
                Ball(s, "Ball2", 0.4f, 6);
            }));
            world.Scenes.LoadScene("Lab");
            world.Run(3f, Frame);
            return SceneObject.Find("Ball2")!.Transform.Position;
        }

        var first = RunOnce();
        var second = RunOnce();

        // No tolerance: the tilted wedge and two balls give many contacts, where any difference in
        // order would grow.
        Assert.Equal(first.x, second.x);
        Assert.Equal(first.y, second.y);
    }

    [Fact]
    public void A_dynamic_body_writes_its_rotation_back_and_keeps_its_depth()
    {
        Load(s =>
        {
            var b = Ball(s, "Wheel", 0, 3);
            // Ball places objects at z 0, so the depth is set afterwards.
            b.Transform.LocalPosition = new Vector3(0, 3, 7);
            b.GetComponent<Rigidbody2D>()!.AngularVelocity = 90f;
            // With drag or contacts the spin would slow down; without them 90 degrees a second for
            // 0.5 s gives 45.
            b.GetComponent<Rigidbody2D>()!.angularDrag = 0f;
            b.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        });
        var wheel = SceneObject.Find("Wheel")!;

        Run(0.5f);

        Assert.Equal(45f, wheel.Transform.EulerZ, 1);
        Assert.Equal(7f, wheel.Transform.Position.z);
    }

    [Fact]
    public void A_kinematic_body_moved_by_script_lands_exactly_and_pushes_a_dynamic_one()
    {
        Load(s =>
        {
            var pusher = s.CreateObject("Pusher");
            pusher.AddComponent<BoxCollider2D>();
            pusher.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            var ball = Ball(s, "Ball", 1.5f, 0);
            ball.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        });
        var pusher = SceneObject.Find("Pusher")!.GetComponent<Rigidbody2D>()!;

        for (var i = 1; i <= 20; i++)
        {
            // The target is reached during the step that follows, so each call is paired with one
            // step.
            pusher.MovePosition(new Vector2(0.1f * i, 0));
            World.Step(Frame);
        }

        // Twenty moves of 0.1 end at 2. The pusher's front is then at 2.5, so the ball, which
        // began at 1.5, must have been pushed ahead.
        Assert.Equal(new Vector3(2f, 0, 0), pusher.Transform.Position);
        Assert.True(SceneObject.Find("Ball")!.Transform.Position.x > 2.4f);
        Assert.Contains("Ball:CollisionEnter(Pusher)", ContactLog.Entries);
    }
}
