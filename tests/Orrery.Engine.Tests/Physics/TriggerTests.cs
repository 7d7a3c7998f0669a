/*
 * Checks when trigger contacts begin and end, and which objects hear of them. Tests place Zone
 * triggers and Ball bodies, advance the world and compare ContactLog entries, in exact order or
 * sorted where the order is not under test. They cover bodies moved by gravity, velocity,
 * MovePosition and direct placement, and colliders switched off and on. At least one side needs a
 * Rigidbody2D for a contact to be reported.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;

namespace Orrery.Engine.Tests.Physics;

public class TriggerTests : PhysicsScene
{
    public enum Mover { FallingDynamic, KinematicByMovePosition, KinematicByVelocity }

    [Theory]
    [InlineData(Mover.FallingDynamic)]
    [InlineData(Mover.KinematicByMovePosition)]
    [InlineData(Mover.KinematicByVelocity)]
    public void A_body_passing_through_a_trigger_enters_and_exits_once_on_both_sides(Mover mover)
    {
        Load(s =>
        {
            Zone(s, "Flask", 0, 0);
            var ball = Ball(s, "Ball", 0, 3, mover == Mover.FallingDynamic ? RigidbodyType2D.Dynamic : RigidbodyType2D.Kinematic);
            // Set once at load; a kinematic body has no gravity, so it keeps moving down at 5
            // units a second.
            if (mover == Mover.KinematicByVelocity) ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, -5);
        });
        var rb = SceneObject.Find("Ball")!.GetComponent<Rigidbody2D>()!;

        for (var i = 1; i <= 150; i++)
        {
            // Moves 0.05 a step, from 3 to -4.5 after 150 steps. Ball and flask overlap between y
            // 1.5 and -1.5, so several steps fall inside and a repeated enter would show.
            if (mover == Mover.KinematicByMovePosition) rb.MovePosition(new Vector2(0, 3 - 0.05f * i));
            World.Step(Frame);
        }

        Assert.True(rb.Transform.Position.y < -2f, "the ball has passed the flask");
        Assert.Equal(
            ["Flask:TriggerEnter(Ball)", "Ball:TriggerEnter(Flask)", "Flask:TriggerExit(Ball)", "Ball:TriggerExit(Flask)"],
            ContactLog.Entries);
    }

    [Theory]
    [InlineData(Mover.FallingDynamic)]
    [InlineData(Mover.KinematicByMovePosition)]
    public void A_trigger_carried_by_a_moving_body_meets_the_solid_it_moves_onto(Mover mover)
    {
        Load(s =>
        {
            var block = s.CreateObject("Block");
            block.Transform.LocalPosition = new Vector3(0, -4, 0);
            block.AddComponent<BoxCollider2D>().size = new Vector2(2, 1);
            block.AddComponent<ContactLog>();
            var probe = Ball(s, "Probe", 0, 3, mover == Mover.FallingDynamic ? RigidbodyType2D.Dynamic : RigidbodyType2D.Kinematic);
            probe.GetComponent<CircleCollider2D>()!.isTrigger = true;
        });
        var rb = SceneObject.Find("Probe")!.GetComponent<Rigidbody2D>()!;

        // Stops at the first contact, before an exit can be logged. By MovePosition the probe
        // touches the block's top at -3.5 when its centre nears -3, around step 60 of 100.
        for (var i = 1; i <= 100 && ContactLog.Entries.Count == 0; i++)
        {
            if (mover == Mover.KinematicByMovePosition) rb.MovePosition(new Vector2(0, 3 - 0.1f * i));
            World.Step(Frame);
        }

        // Sorted, so the test does not fix which side is told first.
        Assert.Equal(["Block:TriggerEnter(Probe)", "Probe:TriggerEnter(Block)"], ContactLog.Entries.Order());
    }

    [Fact]
    public void A_kinematic_trigger_put_somewhere_by_code_meets_what_is_there_at_the_next_step()
    {
        Load(s =>
        {
            var slot = s.CreateObject("Slot");
            slot.Transform.LocalPosition = new Vector3(4, 0, 0);
            slot.AddComponent<BoxCollider2D>();
            slot.AddComponent<ContactLog>();
            var probe = Ball(s, "Probe", 0, 0, RigidbodyType2D.Kinematic);
            probe.GetComponent<CircleCollider2D>()!.isTrigger = true;
        });
        Run(0.1f);
        Assert.Empty(ContactLog.Entries);

        // Written to the transform and not through MovePosition, so the probe jumps there without
        // sweeping the space between.
        SceneObject.Find("Probe")!.Transform.LocalPosition = new Vector3(4.2f, 0, 0);
        World.Step(Frame);

        Assert.Equal(["Probe:TriggerEnter(Slot)", "Slot:TriggerEnter(Probe)"], ContactLog.Entries.Order());
    }

    [Fact]
    public void Colliders_without_a_rigid_body_report_no_trigger_contact()
    {
        Load(s =>
        {
            // The two zones overlap by 1.5 units in x, so only the missing rigid bodies keep the
            // log empty.
            Zone(s, "Slot", 0, 0);
            Zone(s, "Tray", 0.5f, 0);
        });

        Run(0.2f);

        Assert.Empty(ContactLog.Entries);
    }

    [Fact]
    public void Switching_off_one_side_of_an_overlap_ends_it_for_the_other_and_switching_on_starts_it_again()
    {
        Load(s =>
        {
            Zone(s, "Slot", 0, 0);
            var bumper = Zone(s, "Bumper", 0.5f, 0, 1f);
            // The kinematic body is what makes this pair report contacts at all.
            bumper.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        });
        var slotCollider = SceneObject.Find("Slot")!.GetComponent<BoxCollider2D>()!;
        Run(0.1f);
        Assert.Equal(["Slot:TriggerEnter(Bumper)", "Bumper:TriggerEnter(Slot)"], ContactLog.Entries);
        ContactLog.Entries.Clear();

        slotCollider.Enabled = false;
        // The exits arrive while Enabled is being set, with no step in between, and the side that
        // was switched off still hears its own.
        Assert.Equal(["Bumper:TriggerExit(Slot)", "Slot:TriggerExit(Bumper)"], ContactLog.Entries);
        ContactLog.Entries.Clear();

        Run(0.1f);
        // Later steps must not report the same exit a second time.
        Assert.Empty(ContactLog.Entries);
        slotCollider.Enabled = true;
        Run(0.1f);
        Assert.Equal(["Bumper:TriggerEnter(Slot)", "Slot:TriggerEnter(Bumper)"], ContactLog.Entries);
    }

    [Fact]
    public void Callbacks_reach_the_rigid_body_object_when_the_collider_sits_on_a_child()
    {
        Load(s =>
        {
            Zone(s, "Flask", 0, 0);
            var body = s.CreateObject("Body");
            body.Transform.LocalPosition = new Vector3(0, 3, 0);
            body.AddComponent<Rigidbody2D>();
            body.AddComponent<ContactLog>();
            var shape = s.CreateObject("Shape");
            // Passing false keeps the local placement, so the shape sits on the body at y 3 and
            // not at the world origin.
            shape.Transform.SetParent(body.Transform, false);
            shape.AddComponent<CircleCollider2D>();
            shape.AddComponent<ContactLog>();
        });

        Run(1f);

        // Three receivers for one contact: the zone, the collider's object and then its body's
        // object. The other collider is named as Shape, not Body. Only the first three entries are
        // compared, since exits may follow.
        Assert.Equal(["Flask:TriggerEnter(Shape)", "Shape:TriggerEnter(Flask)", "Body:TriggerEnter(Flask)"], ContactLog.Entries.Take(3));
        Assert.Same(SceneObject.Find("Body")!.GetComponent<Rigidbody2D>(), SceneObject.Find("Shape")!.GetComponent<CircleCollider2D>()!.AttachedRigidbody);
    }

    [Fact]
    public void A_disabled_receiver_hears_nothing()
    {
        Load(s =>
        {
            // Only the receiver is disabled, not the collider, so the overlap still happens and
            // the ball hears both its start and its end.
            Zone(s, "Flask", 0, 0).GetComponent<ContactLog>()!.Enabled = false;
            Ball(s, "Ball", 0, 2);
        });

        Run(1f);

        Assert.Equal(["Ball:TriggerEnter(Flask)", "Ball:TriggerExit(Flask)"], ContactLog.Entries);
    }
}
