using System.Numerics;
using Busline.Desktop.Rendering;

namespace Busline.Desktop.Tests;

public class GroundCoverTests
{
    // A 200 m square lawn at the origin (the built-in plane is 10 units a side), the eye 5 m above it.
    static readonly Matrix4x4 Lawn = Matrix4x4.CreateScale(20, 1, 20);
    static readonly Vector3 Eye = new(0, 5, 0);

    static GroundCover.Plane Plane(Matrix4x4 m, Vector3 eye)
    {
        Assert.True(GroundCover.TryPlane(m, eye, 0.5f, out var plane));
        return plane;
    }

    // A 2 m × 2 m cell of the sky's quad `ahead` of the eye; a ray ends on the lawn when it lands before reaching the quad.
    [Theory]
    [InlineData(0f, -290f, 300f, true)] // steeply down: ends on the lawn well before the sky
    [InlineData(0f, -12f, 300f, false)] // shallow: meets the ground past the lawn's edge (100 m away)
    [InlineData(0f, 10f, 300f, false)] // above the horizon
    [InlineData(0f, -2f, 300f, false)] // the cell straddles the horizon
    [InlineData(-1f, -16f, 300f, false)] // corners either side of the edge: one ray lands, others do not
    [InlineData(0f, -4f, 4.5f, false)] // the sky's quad is nearer than the ground along those rays
    public void A_sky_cell_is_left_out_only_when_every_ray_through_it_ends_on_the_lawn(float x, float y, float ahead, bool hidden)
    {
        // Looking along +Z; the cell's lower left corner at (x, y) from the eye.
        var corner = Eye + new Vector3(x, y, ahead);
        var cell = new[] { Plane(Lawn, Eye) };
        Assert.Equal(hidden, GroundCover.Hides(cell, Eye, corner, new Vector3(2, 0, 0), new Vector3(0, 2, 0)));
    }

    [Fact]
    public void Planes_that_are_not_level_ground_below_the_eye_do_not_cover()
    {
        var tilted = Matrix4x4.CreateScale(20, 1, 20) * Matrix4x4.CreateRotationX(0.3f);
        var upsideDown = Matrix4x4.CreateScale(20, 1, 20) * Matrix4x4.CreateRotationX(MathF.PI);
        Assert.False(GroundCover.TryPlane(tilted, Eye, 0.5f, out _));
        Assert.False(GroundCover.TryPlane(upsideDown, Eye, 0.5f, out _));
        // Under the eye by less than the near distance: the near plane may cut the ground away in front of the eye.
        Assert.False(GroundCover.TryPlane(Lawn, new Vector3(0, 0.4f, 0), 0.5f, out _));
        Assert.False(GroundCover.TryPlane(Lawn, new Vector3(0, -3, 0), 0.5f, out _));
    }

    [Fact]
    public void A_plane_turned_about_the_vertical_covers_by_its_own_sides()
    {
        // A 20 m × 200 m strip turned 90°: it runs along X, so looking down +Z it ends 10 m away, along +X 100 m.
        var strip = Matrix4x4.CreateScale(2, 1, 20) * Matrix4x4.CreateRotationY(MathF.PI / 2);
        var plane = Plane(strip, Eye);
        Assert.True(GroundCover.Lands(plane, Eye, new Vector3(60, -10, 0)));
        Assert.False(GroundCover.Lands(plane, Eye, new Vector3(0, -10, 60)));
        // A drawn plane away from the eye covers too, where the rays reach it.
        var aside = Matrix4x4.CreateScale(2, 1, 2) * Matrix4x4.CreateTranslation(50, 0, 0);
        var far = Plane(aside, Eye);
        Assert.True(GroundCover.Lands(far, Eye, new Vector3(100, -10, 0)));
        Assert.False(GroundCover.Lands(far, Eye, new Vector3(0, -10, 0)));
    }
}
