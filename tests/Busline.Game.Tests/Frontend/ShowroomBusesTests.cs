/*
 * Builds each showroom bus model in a test scene and measures its parts against the numbers of its
 * look. BuildParts starts the scene and returns the model's mesh renderers, and Box turns a part's
 * transform into a world box, so the tests compare plain coordinates and pick parts by object
 * name. One test checks the overall size and where the main parts lie; the other checks how parts
 * overlap, so that glass, pillars, stripe and hubs are not buried in what carries them. Renaming a
 * part therefore breaks these tests as surely as moving it.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Game.Frontend;

namespace Busline.Game.Tests.Frontend;

/// <summary>The showroom's bus models: each on its wheels at the origin, nose to +Z, as long, wide and tall as its look.</summary>
public class ShowroomBusesTests
{
    public static TheoryData<string> Looks => new(ShowroomBuses.School.Concat(ShowroomBuses.Passenger).Append(ShowroomBuses.Flying).Select(l => l.English));

    /// <summary>
    /// Finds a case's look again by its English name. Single throws on an unknown name and on a
    /// duplicate, so English names must be unique across both lists and the flying bus.
    /// </summary>
    static BusLook Look(string name) => ShowroomBuses.School.Concat(ShowroomBuses.Passenger).Append(ShowroomBuses.Flying).Single(l => l.English == name);

    /// <summary>The world box of a part: its unit mesh scaled, turned and placed.</summary>
    static (Vector3 Min, Vector3 Max) Box(SceneObject part)
    {
        // Starting from the opposite extremes lets the first corner replace both bounds.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // The unit mesh reaches from -0.5 to 0.5 on each axis, so its eight corners bound it. For
        // a part turned by an odd angle the result is the upright box around those corners, which
        // can be larger than the part.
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

    /// <summary>Builds a showroom model of <paramref name="look"/> on a stand in a scene of its own; its drawn parts.</summary>
    static List<MeshRenderer> BuildParts(FrontendGame game, BusLook look)
    {
        SceneObject? model = null;
        // The callback runs when the scene is built, so model stays null until Host.Start below
        // has succeeded.
        game.Catalogue.Add("Model", SceneKind.Test, scene => model = ShowroomBuses.Build(scene.CreateObject("Stand"), "Model", look));
        Assert.True(game.Host.Start("Model"));
        var renderers = new List<MeshRenderer>();
        model!.GetComponentsInChildren(renderers);
        return renderers;
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_model_stands_on_its_wheels_as_long_wide_and_tall_as_its_look(string name)
    {
        var look = Look(name);
        using var game = new FrontendGame();
        var renderers = BuildParts(game, look);
        // Keyed by renderer, because names such as Tyre and Pillar occur several times in one
        // model.
        var parts = renderers.ToDictionary(r => r, r => Box(r.SceneObject));
        var min = parts.Values.Aggregate(new Vector3(float.MaxValue), (m, b) => Vector3.Min(m, b.Min));
        var max = parts.Values.Aggregate(new Vector3(float.MinValue), (m, b) => Vector3.Max(m, b.Max));
        List<(Vector3 Min, Vector3 Max)> Named(string part) => parts.Where(p => p.Key.SceneObject.Name == part).Select(p => p.Value).ToList();
        const float e = 0.02f;
        // Z where the cabin ends and the nose begins. A look 10 long with a nose of 1.5 would give
        // 5 - 1.5 = 3.5; without a nose it is the front face itself.
        var cabinFront = look.Length / 2 - look.Nose;

        // Bumper to bumper the look's length, centred on the origin; on the ground; 2.5 m wide but for the wings.
        Assert.Equal(-look.Length / 2 - 0.16f, min.Z, e);
        // Both ends reach 0.16 past the nominal length, so the whole model is 0.32 longer than
        // look.Length.
        Assert.Equal(look.Length / 2 + 0.16f, max.Z, e);
        Assert.Equal(0, min.Y, e);
        Assert.Equal(look.Wings ? 11 : 2.55f, max.X - min.X, e);
        Assert.Equal(0, (min.X + max.X) / 2, e);
        // Height at which the roof begins to count: the lower body starts at 0.45, and each deck
        // adds 1.15. One deck gives 2.7 and two give 3.85; a fractional deck count raises the
        // height too, though windows are counted by the rounded number.
        var top = 0.45f + 1.1f + 1.15f * look.Decks;
        // The roof's upper face lies 0.24 above top; on a winged bus the highest point is 1.3
        // above it instead.
        Assert.Equal(look.Wings ? top + 1.3f : top + 0.24f, max.Y, e);

        // A band of windows per whole deck, and the tyres of two or three axles all down on the ground under the body.
        Assert.Equal((int)MathF.Round(look.Decks), parts.Keys.Count(r => r.SceneObject.Name.StartsWith("Windows ", StringComparison.Ordinal)));
        var decks = (int)MathF.Round(look.Decks);
        Assert.Equal(decks - 1, Named("Deck Band").Count);
        // Single also demands exactly one window band per deck, numbered from 1 at the bottom.
        var bands = Enumerable.Range(1, decks).Select(d => Named("Windows " + d).Single()).ToList();
        for (var d = 1; d < decks; d++) Assert.True(bands[d].Min.Y > bands[d - 1].Max.Y, "the window bands stand one over the other");
        Assert.True(bands[^1].Max.Y < top, "the windows end under the roof");
        // Pillars evenly along each band, inside the cabin.
        var pillars = Named("Pillar").Select(p => (p.Min.Z + p.Max.Z) / 2).Order().ToList();
        // Integer division drops a remainder, which the product two lines down catches: 9 pillars
        // on two decks give 4 a deck, and 4 * 2 is not 9.
        var perDeck = pillars.Count / decks;
        Assert.True(perDeck >= 2, $"{perDeck} pillars a deck");
        Assert.Equal(perDeck * decks, pillars.Count);
        // Rounding to centimetres merges pillars that stand above each other on different decks.
        // The count equals perDeck only if the decks share the same places, and the sorted order
        // leaves the rearmost pillar first and the foremost last.
        var row = pillars.Select(z => MathF.Round(z, 2)).Distinct().ToList();
        Assert.Equal(perDeck, row.Count);
        Assert.All(row, z => Assert.InRange(z, -look.Length / 2 + 0.5f, cabinFront - 0.5f));
        // Pillars split the cabin into one more gap than there are pillars. In a cabin 8 long, 3
        // pillars give gaps of 8 / 4 = 2, with the outer pillars 2 in from either end.
        var gap = (cabinFront + look.Length / 2) / (perDeck + 1);
        Assert.Equal(-look.Length / 2 + gap, row[0], e);
        Assert.Equal(cabinFront - gap, row[^1], e);

        var tyres = Named("Tyre");
        Assert.Equal(look.ThirdAxle ? 6 : 4, tyres.Count);
        Assert.All(tyres, t => Assert.Equal(0, t.Min.Y, e));
        Assert.All(tyres, t => Assert.InRange(t.Min.Z, -look.Length / 2, look.Length / 2));
        Assert.Equal(tyres.Count / 2, tyres.Count(t => t.Min.X > 0));
        // The two tyres of an axle share one Z, so 6 tyres must show 3 distinct places and 4 tyres
        // 2.
        Assert.Equal(tyres.Count, tyres.Select(t => MathF.Round(t.Min.Z, 2)).Distinct().Count() * 2);
        // Measured from the rear edge of the last tyre to the front edge of the first.
        Assert.True(tyres.Max(t => t.Max.Z) - tyres.Min(t => t.Min.Z) > look.Length / 2, "the axles stand far apart");

        // Head lamps at the front face, tail lamps at the back, the windscreen at the front of the cabin.
        Assert.All(Named("Head Lamp"), l => Assert.Equal(look.Length / 2 + 0.06f, l.Max.Z, e));
        Assert.All(Named("Tail Lamp"), l => Assert.Equal(-look.Length / 2 - 0.06f, l.Min.Z, e));
        // Assert.All passes on an empty list, so the number of lamps needs its own check.
        Assert.Equal(2, Named("Head Lamp").Count);
        Assert.Equal(cabinFront, Named("Windscreen").Single().Max.Z, 0.04f);
        Assert.Equal(-look.Length / 2, Named("Rear Window").Single().Min.Z, 0.04f);
        // Ties the hood to the nose in both directions: a flat front must not have one, and a nose
        // must.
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
            // The part's name is the failure message, since the loop would not otherwise tell
            // which part is out.
            Assert.True(b.Min.Y >= -e && b.Max.Y <= max.Y + e, r.SceneObject.Name);
            Assert.NotNull(r.SharedMaterial);
        }
        foreach (var part in new[] { "Lower Body", "Roof" })
        {
            var b = Named(part).Single();
            Assert.Equal(-look.Length / 2, b.Min.Z, e);
            // These parts stop at the cabin front, not at the bumper; on a bus with a nose the
            // hood fills the length ahead of them.
            Assert.Equal(cabinFront, b.Max.Z, e);
        }
        Assert.Equal(top + 0.24f, Named("Roof").Single().Max.Y, e);
        Assert.Equal(0.45f, Named("Lower Body").Single().Min.Y, e);
    }

    /// <summary>
    /// Works by comparing boxes: a detail is visible where its box reaches past the box of the part
    /// beneath it, and would vanish or flicker if the two were level or the order were reversed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public void Each_detail_stands_proud_of_the_surface_it_is_painted_on(string name)
    {
        var look = Look(name);
        using var game = new FrontendGame();
        var renderers = BuildParts(game, look);
        List<(Vector3 Min, Vector3 Max)> Named(string part) => renderers.Where(r => r.SceneObject.Name == part).Select(r => Box(r.SceneObject)).ToList();
        static float Width((Vector3 Min, Vector3 Max) b) => b.Max.X - b.Min.X;
        // Allows a millimetre of overshoot at either end, so that edges meant to coincide do not
        // fail on float rounding.
        static bool Within(float inner0, float inner1, float outer0, float outer1) => inner0 >= outer0 - 0.001f && inner1 <= outer1 + 0.001f;

        // The stripe runs along the lower body, wider than it, in its upper half.
        var body = Named("Lower Body").Single();
        var stripe = Named("Stripe").Single();
        // The stripe is one box running right through the body, so extra width is what makes it
        // appear on the sides.
        Assert.True(Width(stripe) > Width(body), "the stripe shows on both sides");
        Assert.True(Within(stripe.Min.Y, stripe.Max.Y, (body.Min.Y + body.Max.Y) / 2, body.Max.Y), $"the stripe {stripe} is not on the upper half of the body {body}");
        Assert.True(Within(stripe.Min.Z, stripe.Max.Z, body.Min.Z, body.Max.Z) && stripe.Max.Z - stripe.Min.Z > (body.Max.Z - body.Min.Z) * 0.9f, "the stripe runs the body's length");

        // Per deck: glass over the deck's paint, pillars over the glass, all within the deck's height; a band between decks.
        var decks = Named("Deck " + 1).Count + Named("Deck " + 2).Count;
        Assert.Equal((int)MathF.Round(look.Decks), decks);
        var pillars = Named("Pillar");
        for (var d = 1; d <= decks; d++)
        {
            var deck = Named("Deck " + d).Single();
            var glass = Named("Windows " + d).Single();
            // The layers are nested by width: the deck is narrowest, the glass wider and the
            // pillars widest, as checked below. Each is a single box across the bus, so the wider
            // one shows on both sides.
            Assert.True(Width(glass) > Width(deck), $"deck {d}: the glass is hidden in the paint");
            Assert.True(Within(glass.Min.Y, glass.Max.Y, deck.Min.Y, deck.Max.Y) && Within(glass.Min.Z, glass.Max.Z, deck.Min.Z, deck.Max.Z), $"deck {d}: glass {glass} off its deck {deck}");
            Assert.True(glass.Max.Y - glass.Min.Y > (deck.Max.Y - deck.Min.Y) / 2, $"deck {d}: the windows fill most of the deck");
            // Pillars carry no deck number, so they are assigned by height: those lying strictly
            // between the deck's floor and ceiling.
            var own = pillars.Where(p => p.Min.Y > deck.Min.Y && p.Max.Y < deck.Max.Y).ToList();
            Assert.Equal(pillars.Count / decks, own.Count);
            Assert.All(own, p => Assert.True(Width(p) > Width(glass) && p.Max.Y - p.Min.Y > glass.Max.Y - glass.Min.Y - 0.001f, $"deck {d}: a pillar {p} is hidden in the glass {glass}"));
            // Stacks the decks without a gap: the first rests on the lower body, each later one on
            // the deck beneath.
            Assert.Equal(deck.Min.Y, d == 1 ? body.Max.Y : Named("Deck " + (d - 1)).Single().Max.Y, 0.01f);
        }
        // A single-decker has no band, so the loop is skipped and Deck 2 is looked up only where
        // it exists.
        foreach (var band in Named("Deck Band"))
        {
            Assert.True(Width(band) > Width(Named("Deck 1").Single()), "the band between decks shows");
            Assert.InRange((band.Min.Y + band.Max.Y) / 2, Named("Deck 2").Single().Min.Y - 0.01f, Named("Deck 2").Single().Min.Y + 0.01f);
        }

        // A grille on the nose's front, a route sign at the top of the windscreen, a tail fin on the roof at the back.
        var front = look.Length / 2;
        // Optional parts are checked in loops that pass when there are none; a count after the
        // loop settles whether the part had to be there.
        foreach (var grille in Named("Grille"))
        {
            var hood = Named("Hood").Single();
            // The grille straddles the hood's front face: its back is sunk in, its front stands
            // out by at most 0.1 past the bus's nominal length.
            Assert.True(grille.Max.Z > hood.Max.Z && grille.Min.Z < hood.Max.Z && grille.Max.Z <= front + 0.1f, $"the grille {grille} is not on the nose's front");
            Assert.True(Within(grille.Min.Y, grille.Max.Y, hood.Min.Y, hood.Max.Y) && Width(grille) < Width(hood), "the grille sits inside the nose's face");
        }
        Assert.Equal(look.Nose > 0, Named("Grille").Count == 1);
        var roof = Named("Roof").Single();
        foreach (var sign in Named("Route Sign"))
        {
            var screen = Named("Windscreen").Single();
            Assert.True(sign.Max.Z > screen.Max.Z && sign.Min.Z < screen.Max.Z + 0.1f, $"the sign {sign} is not on the windscreen {screen}");
            Assert.True(sign.Max.Y <= roof.Min.Y + 0.001f && sign.Max.Y > screen.Max.Y - 0.3f, $"the sign {sign} is not at the top of the windscreen {screen}");
        }
        foreach (var fin in Named("Tail Fin"))
        {
            // The fin's foot is sunk into the thickness of the roof, so no gap shows, and its tip
            // rises more than 0.5 above it.
            Assert.True(fin.Min.Y >= roof.Min.Y && fin.Min.Y < roof.Max.Y && fin.Max.Y > roof.Max.Y + 0.5f, $"the fin {fin} does not stand on the roof {roof}");
            Assert.True(fin.Min.Z >= roof.Min.Z - 0.001f && fin.Max.Z < 0, "the fin stands at the back");
            var wings = Named("Wings").Single();
            Assert.True(wings.Max.Y <= roof.Min.Y && wings.Min.Y >= body.Max.Y, "the wings come out under the roof, over the body");
        }
        Assert.Equal(look.Wings, Named("Tail Fin").Count == 1);

        // A lamp of each kind on either side, bumpers across both ends.
        foreach (var lamp in new[] { "Head Lamp", "Tail Lamp" })
        {
            var lamps = Named(lamp);
            Assert.Equal(2, lamps.Count);
            // Each lamp must lie wholly on its own side, so one that crosses the middle counts for
            // neither.
            Assert.Equal(1, lamps.Count(l => l.Max.X < 0));
            Assert.Equal(1, lamps.Count(l => l.Min.X > 0));
        }
        foreach (var (bumper, end) in new[] { ("Front Bumper", front), ("Rear Bumper", -front) })
        {
            var b = Named(bumper).Single();
            // The bumper's box has to contain the end plane of the bus, within a centimetre, while
            // staying above the ground and low on the body.
            Assert.True(Width(b) > Width(body) && b.Min.Y >= 0 && b.Max.Y < body.Min.Y + 0.5f && b.Min.Z - 0.01f <= end && end <= b.Max.Z + 0.01f, $"{bumper} {b}");
        }

        // Round tyres and hubs, boxes for the rest.
        Assert.All(renderers, r => Assert.Equal(r.SceneObject.Name is "Tyre" or "Hub" ? Mesh.Cylinder : Mesh.Box, r.Mesh));

        // A hub at the middle of each tyre's outer face.
        var tyres = Named("Tyre");
        var hubs = Named("Hub");
        Assert.Equal(tyres.Count, hubs.Count);
        foreach (var hub in hubs)
        {
            var centre = (hub.Min + hub.Max) / 2;
            // Pairs hub and tyre by their centres in all three axes; Single fails when a hub has
            // no tyre or more than one.
            var tyre = tyres.Single(t => Vector3.Distance((t.Min + t.Max) / 2, centre) < 0.01f);
            // Wider than the tyre, the hub shows on its face; lower than the tyre, it leaves a
            // ring of rubber around itself.
            Assert.True(Width(hub) > Width(tyre) && hub.Max.Y - hub.Min.Y < tyre.Max.Y - tyre.Min.Y, "the hub shows on the tyre");
        }
    }
}
