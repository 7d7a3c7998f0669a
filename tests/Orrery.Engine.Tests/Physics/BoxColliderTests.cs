/*
 * Checks how a 3D BoxCollider turns a direction into a corner or face point, and how its world
 * points and containment follow the transform. Both tests build their box with Frame and call the
 * collider directly, with no simulation step.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;

namespace Orrery.Engine.Tests.Physics;

public class BoxColliderTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private static BoxCollider Frame(Vector3 position, float eulerZ, Vector3 scale)
    {
        var o = new SceneObject("Frame");
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerZ = eulerZ;
        o.Transform.LocalScale = scale;
        var box = o.AddComponent<BoxCollider>();
        // The local box spans x -1 to 3, and y and z -1 to 1, so a lost centre or swapped axis
        // shows up.
        box.center = new Vector3(1, 0, 0);
        box.size = new Vector3(4, 2, 2);
        return box;
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 3f, 0f, 0f)]
    [InlineData(1f, 1f, -1f, 3f, 1f, -1f)]
    [InlineData(-1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(5f, -2f, 0f, 3f, -1f, 0f)]
    public void The_local_point_towards_a_direction_depends_only_on_its_signs(float dx, float dy, float dz, float x, float y, float z)
    {
        // A positive component picks the far side, a negative one the near side and zero the
        // centre: (5, -2, 0) gives (3, -1, 0).
        var box = Frame(Vector3.zero, 0, Vector3.one);
        Assert.Equal(new Vector3(x, y, z), box.LocalPointTowards(new Vector3(dx, dy, dz)));
    }

    [Fact]
    public void World_corners_and_containment_go_through_position_rotation_and_scale()
    {
        var box = Frame(new Vector3(10, 0, 0), 90f, new Vector3(2, 1, 1));

        // Local (3, 1) scaled to (6, 1), turned a quarter to (-1, 6), moved to (9, 6).
        Assert.Equal(new Vector3(9, 6, 1), box.WorldPointTowards(new Vector3(1, 1, 1)));
        Assert.Equal(new Vector3(10, 2, 0), box.WorldCenter);
        Assert.Equal(8, box.GetWorldCorners().Distinct().Count());
        // Undoing the move, turn and scale gives local (2.75, -0.5), inside; (12, 2) gives (1,
        // -2), outside in y.
        Assert.True(box.ContainsPoint(new Vector3(10.5f, 5.5f, 0)));
        Assert.False(box.ContainsPoint(new Vector3(12, 2, 0)));
    }
}
