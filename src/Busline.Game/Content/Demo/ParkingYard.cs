using System.Numerics;
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Content;
using Busline.Game.Content.Prefabs;
using Busline.Game.Level;
using Busline.Game.Traffic;

namespace Busline.Game.Content.Demo;

/// <summary>
/// "ParkingYard": a parking lot to test parking on. The bus starts at the south end of a coned lane with a barrier
/// on either side to steer round, and parks nose-in in the marked yellow bay at the north end, between parked cars,
/// until its bumper touches the striped stop board. Cones, barriers, cars and the hedge flash the crash warning.
/// </summary>
public static class ParkingYard
{
    public const string Name = "ParkingYard";
    public const float TimeLimit = 150f;

    /// <summary>Width and depth of one bay; the lot's bays run along x at the north end.</summary>
    public const float BayWidth = 4.6f;
    public const float BayLength = 14f;

    /// <summary>The middle of the marked bay.</summary>
    public static readonly Vector3 Bay = new(0, 0, 27);

    public static readonly Vector3 Start = new(0, 0.05f, -30);

    static readonly Color Line = new(0.95f, 0.95f, 0.92f);

    public static void Build(Scene scene)
    {
        TestRoute.UseSystemLanguage();
        TestRoute.Daylight(scene, Material.Sky("Yard Sky", new Color(0.27f, 0.5f, 0.86f), new Color(0.82f, 0.88f, 0.95f), new Color(0.34f, 0.35f, 0.32f)),
            new Color(0.46f, 0.49f, 0.55f), new Vector3(55, 20, 0));

        Ground(scene);
        var level = TestRoute.LevelWithBus(scene, Start, new Vector3(26, 0.05f, -40));
        level.useTimer = true;
        level.timer = TimeLimit;
        Lane(scene);
        Bays(scene);
        var canvas = TestRoute.Interface(scene, level, GameCatalogue.MainMenu);
        ParkingProps.Equip(scene, level.bus!, canvas, level);
    }

    static void Ground(Scene scene)
    {
        var grass = new Material("Field", Color.White) { MainTexture = ProceduralTexture.Lawn(), MainTextureScale = new Vector2(100, 100) };
        Widgets.Solid(scene, "Ground", Mesh.Plane, Vector3.Zero, new Vector3(40, 1, 40), grass).IsStatic = true;
        TestRoute.Floor(scene, "Ground Collider", new Vector3(0, -0.5f, 0), new Vector3(1000, 1, 1000));
        var tarmac = new Material("Lot Tarmac", Color.White)
        {
            MainTexture = new ProceduralTexture { Kind = TextureKind.Asphalt, Lanes = 1, Base = new Color(0.26f, 0.26f, 0.28f), Accent = new Color(0.26f, 0.26f, 0.28f) },
            MainTextureScale = new Vector2(8, 12),
        };
        Widgets.Solid(scene, "Lot", Mesh.Box, new Vector3(0, 0.01f, 0), new Vector3(44, 0.02f, 96), tarmac).IsStatic = true;
    }

    /// <summary>Cones either side of the drive up the lot, and a barrier from each side to steer round.</summary>
    static void Lane(Scene scene)
    {
        var lane = scene.CreateObject("Lane Props");
        var (cone, band) = ParkingProps.ConeLook();
        for (var z = -22f; z <= 12f; z += 4.5f)
            foreach (var x in new[] { -5.5f, 5.5f })
                ParkingProps.Cone(scene, lane, new Vector3(x, 0, z), cone, band);
        // Each leaves 1.6 m either side of the middle: a bus driven straight squeezes past with a hand's width spare.
        ParkingProps.Barrier(scene, lane, new Vector3(-3.55f, 0, -10), 3.9f);
        ParkingProps.Barrier(scene, lane, new Vector3(3.55f, 0, 2), 3.9f);
    }

    /// <summary>
    /// The bay row: white lines, parked cars in the bays beside the marked one, the marked bay with its stop board,
    /// and a hedge behind the row.
    /// </summary>
    static void Bays(Scene scene)
    {
        var row = scene.CreateObject("Bays");
        var white = new Material("Bay Lines", Line, MaterialShader.Unlit);
        var head = Bay.Z + BayLength / 2;
        for (var i = -3; i <= 3; i++)
        {
            // The marked bay draws its own two side lines.
            if (i is 0 or 1) continue;
            var x = Bay.X + (i - 0.5f) * BayWidth;
            Widgets.Solid(scene, "Bay Line", Mesh.Box, new Vector3(x, 0.025f, Bay.Z), new Vector3(0.18f, 0.02f, BayLength), white, row).IsStatic = true;
        }
        Widgets.Solid(scene, "Row Line", Mesh.Box, new Vector3(Bay.X, 0.024f, head), new Vector3(6 * BayWidth, 0.02f, 0.18f), white, row).IsStatic = true;
        ParkingProps.MarkedBay(scene, row, Bay, BayWidth, BayLength);

        var paints = new[] { 0, 2, 1, 5, 3, 4 };
        var kinds = new[] { TrafficCarKind.Car, TrafficCarKind.Van, TrafficCarKind.Car, TrafficCarKind.Van, TrafficCarKind.Car, TrafficCarKind.Car };
        var n = 0;
        foreach (var i in new[] { -3, -2, -1, 1, 2, 3 })
        {
            // Parked nose-in, a little off the middle of their bays, as people park.
            var at = new Vector3(Bay.X + i * BayWidth + (n % 2 == 0 ? 0.25f : -0.2f), 0, Bay.Z + 1.2f);
            ParkingProps.ParkedCar(scene, row, kinds[n], paints[n], at);
            n++;
        }

        var hedge = ParkingProps.Prop(scene, "Hedge", row, new Vector3(Bay.X, 0, head + 2.2f), new Vector3(7 * BayWidth + 4, 1.6f, 1.4f));
        Widgets.Solid(scene, "Leaves", Mesh.Box, new Vector3(0, 0.8f, 0), new Vector3(7 * BayWidth + 4, 1.6f, 1.4f), new Material("Hedge", new Color(0.16f, 0.4f, 0.15f)), hedge);
    }

}
