/*
 * Pins down the angle and transform conventions: +Z is forward, +Y is up, heading grows from +Z
 * towards +X and positive pitch tips the nose down. The angle tests call the static Angles
 * functions directly. The object tests start an empty scene in a TestGame, create objects through
 * the static Scenes and compare world values with hand-worked ones. Several of them depend on the
 * exact order of writes and reads, because they check that a world value already read still
 * follows later changes.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each axis. A NaN in
    /// the actual vector also fails, since NaN is never below the tolerance.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row gives pitch, heading and roll in degrees, then where +Z must end up. In the last
    /// row a pitch of -30 lifts the nose: y = sin 30 = 0.5 and z = cos 30 = 0.8660254.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)] // heading 90 faces +X (turning right)
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 270, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)] // positive pitch noses down
    [InlineData(-30, 0, 0, 0, 0.5, 0.8660254)]
    public void Euler_angles_point_forward_where_a_driver_expects(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Angles.FromEuler(x, y, z)));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 10, 5)]
    [InlineData(0, 359.5f, 0)]
    [InlineData(45, 270, 180)]
    [InlineData(300, 135, 60)]
    public void Euler_angles_survive_a_round_trip_through_a_rotation(float x, float y, float z)
    {
        var q = Angles.FromEuler(x, y, z);
        // A quaternion and its negation are the same rotation, so the check below takes the
        // absolute value of the dot product; 1 means identical.
        var back = Angles.ToEuler(q);
        // The same rotation may come back as other angles; compare the rotations.
        Assert.True(MathF.Abs(Quaternion.Dot(q, Angles.FromEuler(back))) > 0.99999f, $"{back}");
        Assert.InRange(back.X, 0, 360);
        Assert.InRange(back.Y, 0, 360);
        Assert.InRange(back.Z, 0, 360);
        // The pattern binds before the &&, so this reads (x below 90 or above 270) and z == 0.
        // Only the rows (0, 0, 0) and (0, 359.5, 0) get here; there the heading itself must come
        // back, not just an equal rotation.
        if (x is < 90 or > 270 && z == 0) Assert.Equal(Angles.Wrap360(y), back.Y, 2);
    }

    [Fact]
    public void Points_and_directions_go_through_parent_rotation_and_scale_and_back()
    {
        using var game = new TestGame();
        game.Scene("A", _ => { }).Start("A");
        var parent = Scenes.CreateObject("p");
        parent.Transform.Position = new(1, 2, 3);
        parent.Transform.EulerAngles = new(0, 90, 0);
        parent.Transform.LocalScale = new(2, 2, 2);
        var child = Scenes.CreateObject("c", parent);
        child.Transform.LocalPosition = new(0, 0, 1);

        // Scale goes first, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), heading
        // 90 turns it to (2, 0, 0), and adding (1, 2, 3) gives (3, 2, 3).
        Near(new(3, 2, 3), child.Transform.Position);
        Near(new(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        // Directions ignore scale and position: the parent is scaled by 2, yet the result keeps
        // length 1.
        Near(new(1, 0, 0), parent.Transform.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.Transform.InverseTransformDirection(new(1, 0, 0)));
        Near(new(0, 0, -1), parent.Transform.Right);

        // Writing a world position must solve for the local one: the offset from the parent is (0,
        // 0, 2), undoing heading 90 gives (-2, 0, 0), and halving for the scale gives (-1, 0, 0).
        child.Transform.Position = new(1, 2, 5);
        Near(new(-1, 0, 0), child.Transform.LocalPosition);
        Near(new(1, 2, 5), Vector3.Transform(Vector3.Zero, child.Transform.LocalToWorld));
    }

    [Fact]
    public void Look_at_turns_forward_to_the_target_with_up_kept_up()
    {
        using var game = new TestGame();
        game.Scene("A", _ => { }).Start("A");
        var o = Scenes.CreateObject("o");
        o.Transform.Position = new(0, 0, 0);
        o.Transform.LookAt(new(-5, 0, 5));
        Near(Vector3.Normalize(new(-1, 0, 1)), o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
        // The target lies 45 degrees left of +Z. Angles are reported from 0 to 360, so that reads
        // as 315 and not -45.
        Assert.Equal(315, o.Transform.EulerAngles.Y, 3);
    }

    /// <summary>
    /// The result is signed, positive towards growing angles. From 350 to 10 is +20 across the
    /// wrap, and the exact half turn comes out as +180, not -180.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    [InlineData(90, 89, -1)]
    public void Delta_angle_takes_the_short_way_round(float from, float to, float expected) =>
        Assert.Equal(expected, Angles.DeltaAngle(from, to), 4);

    [Fact]
    public void World_values_follow_every_change_of_the_object_or_a_parent_after_a_read()
    {
        using var game = new TestGame();
        game.Scene("A", _ => { }).Start("A");
        var parent = Scenes.CreateObject("parent");
        var child = Scenes.CreateObject("child", parent);
        var t = child.Transform;
        // These reads matter: they let the transform settle its world values once, so the later
        // asserts show that settled values are renewed.
        var world = t.WorldVersion;
        var own = t.Version;
        Assert.Equal(world, t.WorldVersion); // reading changes nothing

        parent.Transform.LocalScale = new(2, 2, 2);
        Assert.Equal(new Vector3(2, 2, 2), t.LossyScale);
        // Arguments are evaluated left to right, so the old number is compared with the new one,
        // which is then kept for the check further down.
        Assert.NotEqual(world, world = t.WorldVersion);
        Assert.Equal(own, t.Version); // a parent's change is not the child's own

        t.LocalScale = new(3, 1, 1);
        // Scales multiply per axis down the hierarchy: 2 * 3, 2 * 1, 2 * 1.
        Assert.Equal(new Vector3(6, 2, 2), t.LossyScale);
        t.LocalPosition = new(1, 0, 0);
        // Only the parent's scale of 2 stretches the local offset; the child's own scale of 3
        // leaves its position alone.
        Assert.Equal(new Vector3(2, 0, 0), t.Position);
        t.LocalRotation = Angles.FromEuler(0, 90, 0);
        Near(new(1, 0, 0), t.Forward);
        // Three local writes since the first read (scale, position, rotation) count one each; the
        // reads in between add nothing.
        Assert.Equal(own + 3, t.Version);
        Assert.NotEqual(world, t.WorldVersion);

        parent.Transform.Position = new(0, 10, 0);
        Near(new(2, 10, 0), Vector3.Transform(Vector3.Zero, t.LocalToWorld));
        // The move is along world axes and unscaled. Along the child's own axes, with its heading
        // of 90, it would have gone towards +X instead.
        t.Translate(new(0, 0, 5));
        Near(new(2, 10, 5), t.Position);
    }

    [Fact]
    public void Children_follow_a_parent_moved_again_and_again_with_reads_between_and_after_joining_it()
    {
        using var game = new TestGame();
        game.Scene("A", _ => { }).Start("A");
        var parent = Scenes.CreateObject("parent");
        var wheel = Scenes.CreateObject("wheel", parent);
        var hub = Scenes.CreateObject("hub", wheel);
        var lamp = Scenes.CreateObject("lamp", parent);
        wheel.Transform.LocalPosition = new(1, 0, 0);
        lamp.Transform.LocalPosition = new(0, 1, 0);

        // Moved step after step with nobody looking, then read through two levels.
        for (var step = 1; step <= 3; step++) parent.Transform.Position = new(step, 0, 0);
        // Parent at 3 plus the wheel's offset of 1; the hub has no offset of its own, so it shows
        // whether the moves got past the wheel.
        Assert.Equal(new Vector3(4, 0, 0), hub.Transform.Position);

        // Only the wheel's branch was read since: both children follow the next moves.
        parent.Transform.Position = new(10, 0, 0);
        parent.Transform.Position = new(20, 0, 0);
        Assert.Equal(new Vector3(21, 0, 0), hub.Transform.Position);
        Assert.Equal(new Vector3(20, 1, 0), lamp.Transform.Position);

        // A child read before it joins keeps its place, then moves with the rest.
        var late = Scenes.CreateObject("late");
        late.Transform.Position = new(0, 0, 5);
        Assert.Equal(new Vector3(0, 0, 5), late.Transform.Position);
        parent.Transform.Position = new(25, 0, 0);
        // Joining keeps the world place, so with the parent at x = 25 the local x becomes -25.
        // Once the parent stands at 45, the child is at 45 - 25 = 20.
        late.SetParent(parent);
        Assert.Equal(new Vector3(0, 0, 5), late.Transform.Position);
        parent.Transform.Position = new(30, 0, 0);
        parent.Transform.Position = new(45, 0, 0);
        Assert.Equal(new Vector3(20, 0, 5), late.Transform.Position);
        Assert.Equal(new Vector3(46, 0, 0), hub.Transform.Position);
    }

    [Fact]
    public void Look_at_from_away_from_the_origin_and_at_its_own_place()
    {
        using var game = new TestGame();
        game.Scene("A", _ => { }).Start("A");
        var o = Scenes.CreateObject("o");
        o.Transform.Position = new(10, 0, 10);
        o.Transform.LookAt(new(10, 0, 20));
        Near(Vector3.UnitZ, o.Transform.Forward);
        o.Transform.EulerAngles = new(0, 90, 0);
        // Target and position coincide, so there is no direction to normalise; the rotation set
        // just before must stay as it is.
        o.Transform.LookAt(new(10, 0, 10)); // nowhere to look: keeps its heading
        Near(Vector3.UnitX, o.Transform.Forward);
    }

    [Theory]
    [InlineData(0, 1, 0, 0, 1, 0)] // straight up, with up as the up axis
    [InlineData(0, 0, 1, 0, 0, 1)] // forward along up on the other axis
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(1, 0, 0, 1, 0, 0)]
    public void Look_rotation_points_forward_even_along_the_up_axis(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        // When forward and up are parallel their cross product is zero and gives no sideways axis.
        // Such rows must still yield a unit quaternion that points forward.
        var q = Angles.LookRotation(new(fx, fy, fz), new(ux, uy, uz));
        Near(new(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
        Assert.Equal(1f, q.Length(), 4);
    }

    [Fact]
    public void Euler_angles_of_a_rotation_looking_straight_down_keep_the_heading()
    {
        // At a pitch of 90, heading and roll turn about the same axis, so only their combination
        // can be recovered. It must all come back as heading, with roll at 0.
        var back = Angles.ToEuler(Angles.FromEuler(90, 30, 0));
        // Near straight down the float arcsine is coarse: a tenth of a degree.
        Assert.Equal(90f, back.X, 0.1f);
        Assert.Equal(30f, back.Y, 0.1f);
        Assert.Equal(0f, back.Z, 0.1f);
    }

    /// <summary>
    /// Floats just below 360 lie about 3e-5 apart, so 360 - 1e-6 is stored as 360 itself and needs
    /// folding to 0 after the wrap.
    /// </summary>
    [Theory]
    [InlineData(370, 10)]
    [InlineData(-10, 350)]
    [InlineData(360, 0)]
    [InlineData(-1e-6f, 0)] // rounds to 360 once wrapped, which is 0
    public void Wrapped_angles_lie_in_0_to_360(float degrees, float wrapped) => Assert.Equal(wrapped, Angles.Wrap360(degrees), 4);

    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(2, 0, 2)]
    public void A_point_maps_into_an_object_flattened_on_an_axis_without_dividing_by_zero(float sx, float sy, float sz)
    {
        using var game = new TestGame();
        game.Scene("A", _ => { }).Start("A");
        var o = Scenes.CreateObject("o");
        o.Transform.LocalScale = new(sx, sy, sz);
        var local = o.Transform.InverseTransformPoint(new(4, 4, 4));
        // An axis with scale 0 passes its coordinate through undivided, the others divide by 2:
        // scale (0, 2, 0) maps (4, 4, 4) to (4, 2, 4).
        Near(new(sx == 0 ? 4 : 2, sy == 0 ? 4 : 2, sz == 0 ? 4 : 2), local);
    }
}
