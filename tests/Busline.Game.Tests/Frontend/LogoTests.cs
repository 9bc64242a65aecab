using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Content.Prefabs;
using Busline.Game.Frontend;

namespace Busline.Game.Tests.Frontend;

/// <summary>The logo's bus as drawn: a whole picture at any scale, its parts where a bus has them.</summary>
public class LogoTests
{
    static bool Inside(Rect a, Rect b) => a.X >= b.X - 0.01f && a.Y >= b.Y - 0.01f && a.Right <= b.Right + 0.01f && a.Bottom <= b.Bottom + 0.01f;

    static bool Overlap(Rect a, Rect b) => a.X < b.Right - 0.01f && b.X < a.Right - 0.01f && a.Y < b.Bottom - 0.01f && b.Y < a.Bottom - 0.01f;

    static Vector2 Centre(Rect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>Two logos, of scale 1 and <paramref name="scale"/>, laid out on one canvas at 1280 × 720.</summary>
    static (SceneObject Whole, SceneObject Scaled) Logos(FrontendGame game, float scale)
    {
        SceneObject? whole = null, scaled = null;
        game.Catalogue.Add("Logos", SceneKind.Test, scene =>
        {
            var canvas = Widgets.Canvas(scene, "Canvas");
            whole = MenuUi.Logo(canvas, new Vector2(0, 0), new Vector2(20, 20), 1f);
            scaled = MenuUi.Logo(canvas, new Vector2(0, 0), new Vector2(400, 20), scale);
        });
        Assert.True(game.Host.Start("Logos"));
        game.Frames(1);
        game.Host.Ui.ScreenSize = new Vector2(1280, 720);
        game.Host.Ui.Layout();
        return (whole!, scaled!);
    }

    static IEnumerable<SceneObject> Tree(SceneObject o) => o.Children.SelectMany(c => Tree(c).Prepend(c));

    [Theory]
    [InlineData(0.48f)]
    [InlineData(0.8f)]
    public void A_smaller_logo_is_the_same_picture_scaled_corners_and_all(float scale)
    {
        using var game = new FrontendGame();
        var (whole, scaled) = Logos(game, scale);
        var a = Tree(whole).Prepend(whole).ToList();
        var b = Tree(scaled).Prepend(scaled).ToList();
        Assert.Equal(a.Select(o => o.Name), b.Select(o => o.Name));
        var originA = whole.GetComponent<RectTransform>()!.ScreenRect;
        var originB = scaled.GetComponent<RectTransform>()!.ScreenRect;
        for (var i = 0; i < a.Count; i++)
        {
            var ra = a[i].GetComponent<RectTransform>()!.ScreenRect;
            var rb = b[i].GetComponent<RectTransform>()!.ScreenRect;
            var at = $"{a[i].Name} #{i}";
            Assert.Equal((ra.X - originA.X) * scale, rb.X - originB.X, 2);
            Assert.Equal((ra.Y - originA.Y) * scale, rb.Y - originB.Y, 2);
            Assert.True(MathF.Abs(ra.Width * scale - rb.Width) < 0.01f && MathF.Abs(ra.Height * scale - rb.Height) < 0.01f, $"{at}: {ra} against {rb}");
            if (a[i].GetComponent<Image>() is { } ia)
                Assert.True(MathF.Abs(ia.CornerRadius * scale - b[i].GetComponent<Image>()!.CornerRadius) < 0.001f, $"{at}: corner");
        }
    }

    [Fact]
    public void The_logo_bus_has_four_windows_a_door_a_lamp_and_two_round_wheels_on_its_body_above_the_road()
    {
        using var game = new FrontendGame();
        var (logo, _) = Logos(game, 0.5f);
        var box = logo.GetComponent<RectTransform>()!.ScreenRect;
        var bus = logo.FindChild("Logo Bus")!;
        Rect R(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect;
        SceneObject Part(string name) => Assert.Single(bus.Children, c => c.Name == name);
        Rect[] All(string name) => bus.Children.Where(c => c.Name == name).Select(R).OrderBy(r => r.X).ToArray();

        // Every part is drawn and lies inside the logo; none catches a tap.
        Assert.All(Tree(logo), o => Assert.True(Inside(R(o), box), $"{o.Name} {R(o)} is outside the logo {box}"));
        Assert.All(Tree(bus), o => Assert.False(o.GetComponent<Image>()!.RaycastTarget, o.Name));

        var body = R(Part("Body"));
        var road = R(Part("Road"));
        Assert.True(road.Y > body.Bottom && road.Width > body.Width, $"the road {road} runs under the body {body}");
        Assert.True(Centre(road).X - Centre(body).X is > -0.01f and < 0.01f, "the bus is centred on the road");
        foreach (var name in new[] { "Door", "Stripe", "Lamp" })
            Assert.True(Inside(R(Part(name)), body), $"{name} {R(Part(name))} is not on the body {body}");
        var roof = R(Part("Roof Line"));
        Assert.True(roof.Y < body.Y && roof.Bottom > body.Y && roof.X > body.X && roof.Right < body.Right, $"the roof line {roof} lies along the body's top {body}");
        Assert.True(roof.Bottom < All("Window")[0].Y, "the roof line runs above the windows");

        // Four windows of one size along the side, evenly spaced, clear of each other and of the door behind them.
        var windows = All("Window");
        Assert.Equal(4, windows.Length);
        var door = R(Part("Door"));
        for (var i = 0; i < windows.Length; i++)
        {
            Assert.True(Inside(windows[i], body), $"window {i} {windows[i]}");
            Assert.Equal(windows[0].Width, windows[i].Width, 2);
            Assert.Equal(windows[0].Height, windows[i].Height, 2);
            Assert.Equal(windows[0].Y, windows[i].Y, 2);
            Assert.False(Overlap(windows[i], door), $"window {i} {windows[i]} over the door {door}");
            if (i > 0) Assert.Equal(windows[1].X - windows[0].X, windows[i].X - windows[i - 1].X, 2);
        }
        Assert.True(windows[1].X > windows[0].Right, "windows apart");
        Assert.True(door.X > windows[^1].Right && door.Bottom > windows[0].Bottom, $"the door {door} is the tall opening at the front");
        Assert.True(R(Part("Lamp")).X > R(Part("Stripe")).Right, "the lamp is at the front, past the stripe");

        // Two round wheels, each at one end, on the body's lower edge, a round hub at the middle of each.
        var wheels = bus.Children.Where(c => c.Name == "Wheel").OrderBy(c => R(c).X).ToArray();
        var hubs = bus.Children.Where(c => c.Name == "Hub").OrderBy(c => R(c).X).ToArray();
        Assert.Equal(2, wheels.Length);
        Assert.Equal(2, hubs.Length);
        Assert.True(Centre(R(wheels[0])).X < windows[1].X && Centre(R(wheels[1])).X > windows[^1].X, "one wheel at each end");
        for (var i = 0; i < 2; i++)
        {
            var wheel = R(wheels[i]);
            var hub = R(hubs[i]);
            Assert.True(wheel.Y < body.Bottom && wheel.Bottom > body.Bottom && wheel.X > body.X && wheel.Right < body.Right, $"wheel {i} {wheel}");
            Assert.True(Vector2.Distance(Centre(wheel), Centre(hub)) < 0.01f, $"hub {i} {hub} off its wheel {wheel}");
            Assert.True(hub.Width < wheel.Width);
            foreach (var round in new[] { wheels[i], hubs[i] })
            {
                var r = R(round);
                Assert.Equal(r.Width, r.Height, 2);
                Assert.Equal(r.Width / 2, round.GetComponent<Image>()!.CornerRadius * round.GetComponent<RectTransform>()!.Scale, 2);
            }
        }
    }
}
