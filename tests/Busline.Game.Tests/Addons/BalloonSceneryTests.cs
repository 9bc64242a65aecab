using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Addons;
using Busline.Game.Tests.Level;

namespace Busline.Game.Tests.Addons;

/// <summary>Every level's balloons, as built: each one floats on its string where the bus can touch it.</summary>
public class BalloonSceneryTests
{
    public static TheoryData<string> WithBalloons => [OceanCrossing.Name, "Fly1", "Fly2", "Fly4", "Fly5"];

    [Theory]
    [MemberData(nameof(WithBalloons))]
    public void A_balloon_floats_clear_of_the_ground_on_a_string_hanging_from_its_knot_and_touching_it_anywhere_collects_it(string scene)
    {
        using var game = new LevelGame();
        game.Load(scene);
        var balloons = new List<SceneObject>();
        Scenes.FindAllWithTag(Balloon.BalloonTag, balloons);
        Assert.NotEmpty(balloons);
        if (scene == OceanCrossing.Name) Assert.Equal(OceanCrossing.BalloonZ.Length, balloons.Count);
        foreach (var balloon in balloons)
        {
            var at = balloon.Transform.Position;
            var part = (string name) => balloon.Children.Single(c => c.Name == name);
            var (skinMin, skinMax) = Shapes.Bounds(part("Skin"));
            var (knotMin, knotMax) = Shapes.Bounds(part("Knot"));
            Assert.Equal(at, (skinMin + skinMax) / 2);
            // A balloon stands taller than it is wide, the knot tied at its bottom and the string hanging straight
            // down from the knot.
            Assert.True(skinMax.Y - skinMin.Y > skinMax.X - skinMin.X, $"balloon at {at} is {skinMax - skinMin}");
            Assert.True(knotMin.Y < skinMin.Y && knotMax.Y > skinMin.Y, $"knot {knotMin.Y:0.00}..{knotMax.Y:0.00} is not at the skin's bottom {skinMin.Y:0.00}");
            Assert.Equal(at with { Y = 0 }, ((knotMin + knotMax) / 2) with { Y = 0 });
            // Where the balloon floats high enough for one: a low one over the road keeps its string off the ground.
            var ground = scene == OceanCrossing.Name ? OceanCrossing.GroundAt(at.Z) : 0f;
            if (balloon.FindChild("String") is { } thread)
            {
                var (stringMin, stringMax) = Shapes.Bounds(thread);
                Assert.True(stringMax.Y > knotMin.Y && stringMax.Y < knotMax.Y, $"the string ends at {stringMax.Y:0.00}, not in the knot {knotMin.Y:0.00}..{knotMax.Y:0.00}");
                Assert.Equal(at with { Y = 0 }, ((stringMin + stringMax) / 2) with { Y = 0 });
                Assert.True(stringMin.Y > ground + 0.1f, $"the string of the balloon at {at} reaches the ground");
                Assert.True(stringMax.Y - stringMin.Y > 0.5f, $"the string of the balloon at {at} is {stringMax.Y - stringMin.Y:0.00} m long");
            }
            else Assert.True(knotMin.Y < ground + 0.5f, $"the balloon at {at} has no string");
            // The skin and knot share a paint; the thread is its own.
            Assert.Same(part("Skin").GetComponent<MeshRenderer>()!.SharedMaterial, part("Knot").GetComponent<MeshRenderer>()!.SharedMaterial);
            var reach = balloon.GetComponent<SphereCollider>()!;
            Assert.True(reach.IsTrigger);
            Assert.True(reach.Radius >= (skinMax.Y - skinMin.Y) / 2 - 0.1f && reach.Radius >= (skinMax.X - skinMin.X) / 2, $"balloon at {at}: reach {reach.Radius} inside its skin {skinMax - skinMin}");
            // On a road, low enough for a bus's roof to sweep it.
            if (scene == OceanCrossing.Name) Assert.InRange(at.Y - reach.Radius - ground, 0.5f, 2.5f);
        }
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(2.2f, true)]
    [InlineData(3f, true)]
    [InlineData(8f, true)]
    public void A_balloon_low_over_the_ground_hangs_on_a_shorter_string_or_none(float height, bool withString)
    {
        const float ground = -3f, size = 1.6f;
        SceneObject balloon = null!;
        using var game = new Busline.Game.Tests.Cameras.CameraGame(scene =>
            balloon = new BalloonProps().Make(scene, scene.CreateObject("Balloons"), 1, new Vector3(4, ground + height, 2), size, reach: 2f, ground));
        var thread = balloon.FindChild("String");
        Assert.Equal(withString, thread is not null);
        if (thread is null) return;
        var (min, max) = Shapes.Bounds(thread);
        var (knotMin, _) = Shapes.Bounds(balloon.FindChild("Knot")!);
        Assert.InRange(min.Y - ground, 0.1f, 0.3f + MathF.Max(0, height - 2.8f));
        Assert.InRange(max.Y, knotMin.Y, knotMin.Y + 0.14f * size);
        // High up, the string keeps its full length rather than reaching down to the ground.
        Assert.InRange(max.Y - min.Y, 0.2f, 1.1f * size + 0.01f);
    }

    [Theory]
    [MemberData(nameof(WithBalloons))]
    public void The_balloon_count_starts_at_nought_and_lets_touches_through_to_the_controls_under_it(string scene)
    {
        using var game = new LevelGame();
        game.Load(scene);
        var panel = Scenes.Find("BalloonPanel")!;
        var count = panel.GetComponent<UIManager>()!.balloonScoreBoard!;
        Assert.Same(panel.FindChild("BalloonScore")!.GetComponent<Label>(), count);
        Assert.Equal("0", count.Text);
        var images = new List<Image>();
        panel.GetComponentsInChildren(images, includeInactive: true);
        Assert.Equal(2, images.Count);
        Assert.All(images, i => Assert.False(i.RaycastTarget, $"'{i.SceneObject.Name}' catches touches"));
    }
}
