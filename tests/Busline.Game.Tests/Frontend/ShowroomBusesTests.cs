using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Game.Frontend;

namespace Busline.Game.Tests.Frontend;

/// <summary>The showroom's bus models: each on its wheels at the origin, nose to +Z, as long, wide and tall as its look.</summary>
public class ShowroomBusesTests
{
    public static TheoryData<string> Looks => new(ShowroomBuses.School.Concat(ShowroomBuses.Passenger).Append(ShowroomBuses.Flying).Select(l => l.English));

    static BusLook Look(string name) => ShowroomBuses.School.Concat(ShowroomBuses.Passenger).Append(ShowroomBuses.Flying).Single(l => l.English == name);

    /// <summary>The world box of a part: its unit mesh scaled, turned and placed.</summary>
    static (Vector3 Min, Vector3 Max) Box(SceneObject part)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var x in new[] { -0.5f, 0.5f })
            foreach (var y in new[] { -0.5f, 0.5f })
                foreach (var z in new[] { -0.5f, 0.5f })
                {
                    var p = part.Transform.TransformPoint(new Vector3(x, y, z));
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
        return (min, max);
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_model_stands_on_its_wheels_as_long_wide_and_tall_as_its_look(string name)
    {
        var look = Look(name);
        using var game = new FrontendGame();
        SceneObject? model = null;
        game.Catalogue.Add("Model", SceneKind.Test, scene => model = ShowroomBuses.Build(scene.CreateObject("Stand"), "Model", look));
        Assert.True(game.Host.Start("Model"));
        var renderers = new List<MeshRenderer>();
        model!.GetComponentsInChildren(renderers);
        var parts = renderers.ToDictionary(r => r, r => Box(r.SceneObject));
        var min = parts.Values.Aggregate(new Vector3(float.MaxValue), (m, b) => Vector3.Min(m, b.Min));
        var max = parts.Values.Aggregate(new Vector3(float.MinValue), (m, b) => Vector3.Max(m, b.Max));
        List<(Vector3 Min, Vector3 Max)> Named(string part) => parts.Where(p => p.Key.SceneObject.Name == part).Select(p => p.Value).ToList();
        const float e = 0.02f;
        var cabinFront = look.Length / 2 - look.Nose;

        // Bumper to bumper the look's length, centred on the origin; on the ground; 2.5 m wide but for the wings.
        Assert.Equal(-look.Length / 2 - 0.16f, min.Z, e);
        Assert.Equal(look.Length / 2 + 0.16f, max.Z, e);
        Assert.Equal(0, min.Y, e);
        Assert.Equal(look.Wings ? 11 : 2.55f, max.X - min.X, e);
        Assert.Equal(0, (min.X + max.X) / 2, e);
        var top = 0.45f + 1.1f + 1.15f * look.Decks;
        Assert.Equal(look.Wings ? top + 1.3f : top + 0.24f, max.Y, e);

        // A band of windows per whole deck, and the tyres of two or three axles all down on the ground under the body.
        Assert.Equal((int)MathF.Round(look.Decks), parts.Keys.Count(r => r.SceneObject.Name.StartsWith("Windows ", StringComparison.Ordinal)));
        var decks = (int)MathF.Round(look.Decks);
        Assert.Equal(decks - 1, Named("Deck Band").Count);
        var bands = Enumerable.Range(1, decks).Select(d => Named("Windows " + d).Single()).ToList();
        for (var d = 1; d < decks; d++) Assert.True(bands[d].Min.Y > bands[d - 1].Max.Y, "the window bands stand one over the other");
        Assert.True(bands[^1].Max.Y < top, "the windows end under the roof");
        // Pillars evenly along each band, inside the cabin.
        var pillars = Named("Pillar").Select(p => (p.Min.Z + p.Max.Z) / 2).Order().ToList();
        var perDeck = pillars.Count / decks;
        Assert.True(perDeck >= 2, $"{perDeck} pillars a deck");
        Assert.Equal(perDeck * decks, pillars.Count);
        var row = pillars.Select(z => MathF.Round(z, 2)).Distinct().ToList();
        Assert.Equal(perDeck, row.Count);
        Assert.All(row, z => Assert.InRange(z, -look.Length / 2 + 0.5f, cabinFront - 0.5f));
        var gap = (cabinFront + look.Length / 2) / (perDeck + 1);
        Assert.Equal(-look.Length / 2 + gap, row[0], e);
        Assert.Equal(cabinFront - gap, row[^1], e);

        var tyres = Named("Tyre");
        Assert.Equal(look.ThirdAxle ? 6 : 4, tyres.Count);
        Assert.All(tyres, t => Assert.Equal(0, t.Min.Y, e));
        Assert.All(tyres, t => Assert.InRange(t.Min.Z, -look.Length / 2, look.Length / 2));
        Assert.Equal(tyres.Count / 2, tyres.Count(t => t.Min.X > 0));
        Assert.Equal(tyres.Count, tyres.Select(t => MathF.Round(t.Min.Z, 2)).Distinct().Count() * 2);
        Assert.True(tyres.Max(t => t.Max.Z) - tyres.Min(t => t.Min.Z) > look.Length / 2, "the axles stand far apart");

        // Head lamps at the front face, tail lamps at the back, the windscreen at the front of the cabin.
        Assert.All(Named("Head Lamp"), l => Assert.Equal(look.Length / 2 + 0.06f, l.Max.Z, e));
        Assert.All(Named("Tail Lamp"), l => Assert.Equal(-look.Length / 2 - 0.06f, l.Min.Z, e));
        Assert.Equal(2, Named("Head Lamp").Count);
        Assert.Equal(cabinFront, Named("Windscreen").Single().Max.Z, 0.04f);
        Assert.Equal(-look.Length / 2, Named("Rear Window").Single().Min.Z, 0.04f);
        Assert.Equal(look.Nose > 0, Named("Hood").Count == 1);
        if (look.Nose > 0)
        {
            var hood = Named("Hood").Single();
            Assert.Equal(cabinFront, hood.Min.Z, e);
            Assert.Equal(look.Length / 2, hood.Max.Z, e);
            Assert.True(hood.Max.Y < Named("Windscreen").Single().Max.Y, "the hood is lower than the windscreen");
        }
        Assert.Equal(look.RouteSign, Named("Route Sign").Count == 1);
        Assert.Equal(look.Wings, Named("Wings").Count == 1);

        // Every part within the body's box, and the lower body, roof and decks as long as the cabin.
        foreach (var (r, b) in parts)
        {
            Assert.True(b.Min.Y >= -e && b.Max.Y <= max.Y + e, r.SceneObject.Name);
            Assert.NotNull(r.SharedMaterial);
        }
        foreach (var part in new[] { "Lower Body", "Roof" })
        {
            var b = Named(part).Single();
            Assert.Equal(-look.Length / 2, b.Min.Z, e);
            Assert.Equal(cabinFront, b.Max.Z, e);
        }
        Assert.Equal(top + 0.24f, Named("Roof").Single().Max.Y, e);
        Assert.Equal(0.45f, Named("Lower Body").Single().Min.Y, e);
    }
}
