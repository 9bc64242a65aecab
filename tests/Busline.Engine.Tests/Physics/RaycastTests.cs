/*
 * Checks what rays report: the nearest collider, distance, point and normal, under layer masks,
 * trigger settings and length limits. Most tests build a small scene whose faces lie at known
 * coordinates and compare the hit with numbers worked out from them. Others move, hide or drop
 * objects first, to see that queries follow the scene. The bundled cast is checked against single
 * casts over a random but repeatable scene, then against input it must refuse or answer with no
 * hits.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Physics;

public class RaycastTests
{
    // Along +Z from z = -10: a trigger zone at z = 0, a solid car on layer 8 at z = 5, a wall on layer 9 at z = 10 (all 1 m deep).
    static PhysicsGame Street() => new((_, s) =>
    {
        PhysicsGame.Zone(s, "zone", new Vector3(0, 1, 0), new Vector3(4, 4, 1));
        var car = PhysicsGame.Box(s, "car", new Vector3(0, 1, 5), new Vector3(2, 2, 1), "AiTraffic");
        car.Layer = 8;
        PhysicsGame.Body(car, kinematic: true);
        PhysicsGame.Box(s, "wall", new Vector3(0, 1, 10), new Vector3(4, 4, 1)).Layer = 9;
    });

    /// <summary>
    /// A distance is the centre minus half the depth, measured from z = -10: the zone's face is at
    /// -0.5 (9.5 m), the car's at 4.5 (14.5 m), the wall's at 9.5 (19.5 m). A length of 14
    /// therefore ends half a metre short of the car.
    /// </summary>
    [Theory]
    [InlineData(Engine.Physics.AllLayers, false, 100f, "car", 14.5f)]
    [InlineData(Engine.Physics.AllLayers, true, 100f, "zone", 9.5f)]
    [InlineData(~(1 << 8), false, 100f, "wall", 19.5f)]
    [InlineData(1 << 9, true, 100f, "wall", 19.5f)]
    [InlineData(1 << 10, true, 100f, null, 0f)]
    [InlineData(Engine.Physics.AllLayers, false, 14f, null, 0f)]
    [InlineData(Engine.Physics.AllLayers, false, float.PositiveInfinity, "car", 14.5f)]
    public void A_ray_reports_the_nearest_solid_collider_on_its_layers_within_its_length(int mask, bool triggers, float length,
        string? expected, float distance)
    {
        using var g = Street();
        var origin = new Vector3(0, 1, -10);
        // The direction is 3 long on purpose: the distance must still come out in metres, not in
        // multiples of the direction, and the length limit must hold in metres too.
        var found = Engine.Physics.Raycast(origin, new Vector3(0, 0, 3), out var hit, length, mask, triggers);
        Assert.Equal(expected != null, found);
        // The overload without a hit must give the same answer, here with a unit direction.
        Assert.Equal(found, Engine.Physics.Raycast(origin, Vector3.UnitZ, length, mask, triggers));
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 1, distance - 10), hit.Point) < 1e-3f);
        // The normal points back at the ray's start, out of the face that was struck.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 1e-3f);
    }

    [Fact]
    public void A_ray_passes_out_of_the_collider_it_starts_in_and_misses_hidden_ones()
    {
        using var g = Street();
        // The origin is the centre of the car, yet the first hit is the wall behind it.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 1, 5), Vector3.UnitZ, out var hit));
        Assert.Equal("wall", hit.Collider.Name);
        Assert.Equal("AiTraffic", Cast().SceneObject.Tag);
        Assert.NotNull(Cast().RigidBody);

        // No step runs between hiding the car and the next cast, so the query must see the change
        // at once.
        g.Host.Find("car")!.SetActive(false);
        Assert.Equal("wall", Cast().Collider.Name);
        // The wall is static, so its hit carries no body, unlike the car's above.
        Assert.Null(Cast().RigidBody);

        static RaycastHit Cast()
        {
            Assert.True(Engine.Physics.Raycast(new Vector3(0, 1, -10), Vector3.UnitZ, out var h));
            return h;
        }
    }

    [Fact]
    public void A_ray_follows_a_collider_that_moved_and_a_body_that_fell()
    {
        using var g = new PhysicsGame((_, s) =>
        {
            PhysicsGame.Floor(s);
            PhysicsGame.Body(PhysicsGame.Box(s, "crate", new Vector3(0, 5, 0)));
            PhysicsGame.Box(s, "sign", new Vector3(5, 5, 0));
        });
        // Two seconds, enough for the crate to fall 4.5 m and settle. Its top is then at y = 1,
        // which is 9 m below the ray's origin; one decimal leaves room for how it rests.
        g.Steps(100);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("crate", hit.Collider.Name);
        Assert.Equal(9f, hit.Distance, 1);

        g.Host.Find("sign")!.Transform.Position = new Vector3(5, 2, 0);
        // The sign has no body. It is looked for after one step, with its top at y = 2.5 and so
        // 7.5 m below the origin.
        g.Steps(1);
        Assert.True(Engine.Physics.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal("sign", hit.Collider.Name);
        Assert.Equal(7.5f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(0)] // the wall's own object
    [InlineData(1)] // its parent
    [InlineData(2)] // its grandparent
    public void Static_scenery_is_found_where_its_object_was_moved_after_the_next_step_every_time(int moved)
    {
        SceneObject? wall = null;
        using var g = new PhysicsGame((_, s) =>
        {
            var top = s.CreateObject("block");
            var mid = s.CreateObject("row", top);
            wall = PhysicsGame.Box(s, "wall", Vector3.Zero, new Vector3(1, 4, 1), parent: mid);
        });
        g.Steps(2);
        // The three objects form a chain with no rotation or scale set, so shifting any of them by
        // 10 m shifts the wall by 10 m.
        var mover = moved switch { 0 => wall!, 1 => wall!.Parent!, _ => wall!.Parent!.Parent! };
        // Repeated three times, so that a static shape refreshed only on its first move fails. In
        // the second round the wall must be found at x = 20 and be gone from x = 10.
        for (var x = 10; x <= 30; x += 10)
        {
            mover.Transform.Position += new Vector3(10, 0, 0);
            g.Steps(1);
            Assert.True(Engine.Physics.Raycast(new Vector3(x, 10, 0), -Vector3.UnitY, out var hit, 20) && hit.Collider.Name == "wall", $"no wall at x {x}");
            Assert.False(Engine.Physics.Raycast(new Vector3(x - 10, 10, 0), -Vector3.UnitY, 20), $"the wall still stands at x {x - 10}");
        }
    }

    /// <summary>
    /// The quarter turn carries the box's local centre (0, 1, 1) to (1, 1, 0), so it spans x from
    /// -1 to 3, z from -1 to 1 and y from 0 to 2. On the sphere at x = 0.6 the surface is at 1 +
    /// √(1 - 0.36) = 1.8, and the normal's X is 0.6 / 1.
    /// </summary>
    [Theory]
    // A 2 × 2 × 4 box centred 1 m ahead of its object, turned 90° so its long side runs along X, on a body or not;
    // a sphere of radius 1 centred 1 m up. Each ray comes down from above, and the hit is on the top face.
    [InlineData("box", false, 2.9f, 0f, 2f, 0f)]
    [InlineData("box", true, 2.9f, 0f, 2f, 0f)]
    [InlineData("box", false, 3.1f, 0f, 0f, 0f)] // past the end of the turned box: only the floor
    [InlineData("box", false, 1f, 1.1f, 0f, 0f)] // beside it
    [InlineData("sphere", false, 0f, 0f, 2f, 0f)]
    [InlineData("sphere", true, 0.6f, 0f, 1.8f, 0.6f)]
    public void A_ray_finds_a_placed_turned_and_offset_shape_where_it_is_with_its_surface_normal(string shape, bool onBody, float x, float z,
        float topY, float normalX)
    {
        using var g = new PhysicsGame((_, s) =>
        {
            var floor = PhysicsGame.Floor(s, -0.0f);
            floor.Layer = 3;
            var o = s.CreateObject(shape);
            if (shape == "box")
            {
                o.Transform.Rotation = Angles.FromEuler(0, 90, 0);
                var box = o.AddComponent<BoxCollider>();
                box.Size = new Vector3(2, 2, 4);
                box.Center = new Vector3(0, 1, 1);
            }
            else
            {
                var sphere = o.AddComponent<SphereCollider>();
                sphere.Radius = 1;
                sphere.Center = new Vector3(0, 1, 0);
            }
            if (onBody) PhysicsGame.Body(o, kinematic: true);
        });
        g.Steps(1);
        // The mask leaves out layer 3, where the floor was put. A ray that misses the shape thus
        // finds nothing at all, which the cases mark with a topY of 0.
        var found = Engine.Physics.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, out var hit, 20, ~(1 << 3));
        Assert.Equal(topY > 0, found);
        if (!found) return;
        Assert.Equal(shape, hit.Collider.Name);
        Assert.Equal(topY, hit.Point.Y, 3);
        Assert.Equal(normalX, hit.Normal.X, 3);
        Assert.Equal(1f, hit.Normal.Length(), 3);
    }

    [Theory]
    [InlineData(Engine.Physics.AllLayers, false)]
    [InlineData(Engine.Physics.AllLayers, true)]
    [InlineData(~(1 << 8), false)]
    public void Parallel_rays_cast_together_find_what_each_would_find_alone(int mask, bool triggers)
    {
        // A jumble of boxes and zones, solid and on kinematic bodies, on layers 0 and 8, some touching or inside others.
        var random = new Random(7);
        // X and Z spread evenly around zero over the given size, while Y runs from 0 to 4 whatever
        // the size. The calls draw from the one seeded generator, so adding or reordering draws
        // changes the whole jumble.
        Vector3 Anywhere(float size) => new((float)random.NextDouble() * size - size / 2, (float)random.NextDouble() * 4, (float)random.NextDouble() * size - size / 2);
        using var g = new PhysicsGame((_, s) =>
        {
            PhysicsGame.Floor(s);
            for (var i = 0; i < 120; i++)
            {
                var size = new Vector3(0.5f + (float)random.NextDouble() * 3, 0.5f + (float)random.NextDouble() * 3, 0.5f + (float)random.NextDouble() * 5);
                // Zones come at multiples of 7, layer 8 at multiples of 3 and bodies at multiples
                // of 4. These share no factor, so the combinations repeat after 84 objects, and
                // 120 objects cover them all.
                var o = i % 7 == 0 ? PhysicsGame.Zone(s, "zone" + i, Anywhere(60), size) : PhysicsGame.Box(s, "box" + i, Anywhere(60), size);
                o.Transform.Rotation = Angles.FromEuler(0, (float)random.NextDouble() * 360, 0);
                if (i % 3 == 0) o.Layer = 8;
                if (i % 4 == 0) PhysicsGame.Body(o, kinematic: true);
            }
        });
        g.Steps(2);
        var origins = new Vector3[3];
        var hits = new RaycastHit[3];
        var seen = 0;
        for (var bundle = 0; bundle < 400; bundle++)
        {
            // Subtracting 2 brings Y into the range -2 to 2, so bundles point up as well as down.
            var direction = Vector3.Normalize(Anywhere(2) - new Vector3(0, 2, 0));
            // The cross product is level and at right angles to the direction. The small X offset
            // gives a usable side when the direction is straight up or down and the product is
            // zero.
            var side = Vector3.Normalize(Vector3.Cross(direction, Vector3.UnitY) + new Vector3(0.01f, 0, 0));
            var centre = Anywhere(60);
            // r - 1 is -1, 0 and 1, so the outer rays start 1.7 m to either side of the centre.
            for (var r = 0; r < 3; r++) origins[r] = centre + side * (r - 1) * 1.7f;
            var length = 2f + (float)random.NextDouble() * 12;
            var found = Engine.Physics.RaycastParallel(origins, direction, length, hits, mask, triggers);
            for (var r = 0; r < 3; r++)
            {
                var alone = Engine.Physics.Raycast(origins[r], direction, out var hit, length, mask, triggers);
                // Bit r of the result stands for ray r: 0b101 means that the first and the third
                // ray hit something.
                Assert.Equal(alone, (found & (1 << r)) != 0);
                if (!alone) continue;
                seen++;
                Assert.Same(hit.Collider, hits[r].Collider);
                Assert.Equal(hit.Distance, hits[r].Distance, 4);
                Assert.True(Vector3.Distance(hit.Point, hits[r].Point) < 1e-3f && Vector3.Distance(hit.Normal, hits[r].Normal) < 1e-3f);
            }
        }
        // Two sets of rays that both miss agree trivially, so enough real hits are demanded for
        // the comparison to mean something.
        Assert.True(seen > 200, $"only {seen} hits: the jumble is too thin to show anything");
    }

    [Fact]
    public void Parallel_rays_refuse_too_many_rays_and_find_nothing_along_no_direction()
    {
        using var g = Street();
        var hits = new RaycastHit[Engine.PhysicsWorld.MaxParallelRays + 1];
        // The first ray starts in front of the street; the second starts behind the wall and looks
        // away from it.
        var origins = new Vector3[] { new(0, 1, -10), new(0, 1, 20) };
        Assert.Equal(0b01, Engine.Physics.RaycastParallel(origins, Vector3.UnitZ, 100, hits));
        Assert.Equal("car", hits[0].Collider.Name);
        // A ray that missed leaves its entry without a collider, so callers can tell by the entry
        // as well as by the bit.
        Assert.Null(hits[1].Collider);
        // A zero direction and, below, a length that is not a number give an empty result, not an
        // exception.
        Assert.Equal(0, Engine.Physics.RaycastParallel(origins, Vector3.Zero, 100, hits));
        Assert.Equal(0, Engine.Physics.RaycastParallel(origins, Vector3.UnitZ, float.NaN, hits));
        // One ray over the limit, with just as many hit slots, so only the ray count can be the
        // reason. The next call has two rays but a single slot.
        Assert.Throws<ArgumentException>(() => Engine.Physics.RaycastParallel(new Vector3[hits.Length], Vector3.UnitZ, 100, hits));
        Assert.Throws<ArgumentException>(() => Engine.Physics.RaycastParallel(origins, Vector3.UnitZ, 100, hits.AsSpan(0, 1)));
    }
}
