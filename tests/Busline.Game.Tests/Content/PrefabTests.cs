/*
 * Builds the player's bus and the stops through their prefabs inside small test scenes and checks
 * what came out. The prefab calls sit in a catalogue entry's build callback, which hands its
 * objects to the test through captured variables; those are set only once Start has run the
 * callback. The last test instead starts an existing route and calls the stop prefab directly on
 * the active scene.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Minimap;
using Busline.Engine.Vehicles;
using Busline.Game.Content.Prefabs;
using Busline.Game.Level;
using Busline.Game.Route;
using Busline.Game.Tests.Level;

namespace Busline.Game.Tests.Content;

/// <summary>What a level builder may rely on when it places the player's bus and the stops.</summary>
public class PrefabTests
{
    [Fact]
    public void The_player_bus_faces_its_heading_carries_its_route_parts_and_wires_itself_to_the_level()
    {
        using var game = new LevelGame();
        SceneObject? bus = null;
        InGameManagerScript? level = null;
        game.Catalogue.Add("Bus Prefab", SceneKind.Test, scene =>
        {
            level = scene.CreateObject("Level").AddComponent<InGameManagerScript>();
            var camera = scene.CreateObject("Camera");
            // The heading is in degrees: 90 has to face +X, as the check against UnitX below
            // shows.
            bus = PlayerBusPrefab.Build(scene, new Vector3(10, 0.05f, 20), 90, level, camera, seated: 3);
        });
        Assert.True(game.Host.Start("Bus Prefab"));
        Assert.NotNull(bus);
        Assert.Equal("Player", bus.Tag);
        Assert.True(Vector3.Distance(Vector3.UnitX, bus.Transform.Forward) < 1e-4f, $"facing {bus.Transform.Forward}");
        var controller = bus.GetComponent<GameController>()!;
        // The links are checked in both directions, from level to controller and back, since
        // either object reaches the other through its own field.
        Assert.Same(controller, level!.gamescript);
        Assert.Same(level, controller.GameManagerScript);
        Assert.Same(bus.GetComponent<VehicleController>(), level.vehicle_controller);
        Assert.NotNull(level.LeftFlame);
        Assert.NotNull(level.hook_model);
        Assert.NotNull(controller.BusCamera!.GetComponent<Engine.Audio.AudioSource>());
        // With seated: 3 the first three passengers show and the fourth stays hidden; a fourth
        // entry must exist for the lists to match.
        Assert.Equal([true, true, true, false], controller.passengers.Take(4).Select(p => p.ActiveSelf));
        // The strict comparison makes index AlightWaypoint + 3 a valid waypoint.
        Assert.True(bus.GetComponent<BusPoints>()!.BusWayPoint.Length > characterControll.AlightWaypoint + 3);
        // A take-off hides the first child: it holds the wheels.
        Assert.Equal(4, bus.Children[0].Children.Count(c => c.GetComponent<WheelCollider>() != null));
        foreach (var name in new[] { "point1", "entrence", "point2", "point3", "exit", "point4" })
            Assert.Equal("collider", game.Find(name).Tag);
    }

    /// <summary>
    /// The rows cover a boarding stop, an alighting stop and the final one. The final one has no
    /// walkers, so there the loop at the end runs zero times and the name, tag and data carry the
    /// test.
    /// </summary>
    [Theory]
    [InlineData(false, true, 3)]
    [InlineData(false, false, 2)]
    [InlineData(true, false, 0)]
    public void A_stop_is_a_named_mark_with_its_data_map_icon_and_walkers(bool final, bool boarding, int walkers)
    {
        using var game = new LevelGame();
        busstop? stop = null;
        game.Catalogue.Add("Stop Prefab", SceneKind.Test, scene => stop = BusStopPrefab.Build(scene, new Vector3(0, 0, 50), 0, 4, boarding, walkers, final, firstSeat: 5));
        Assert.True(game.Host.Start("Stop Prefab"));
        var mark = stop!.SceneObject;
        // The mark's name is what sets the final stop apart; its tag and trigger are the same for
        // both sorts.
        Assert.Equal(final ? GameController.FinalMarkName : GameController.StopMarkName, mark.Name);
        Assert.Equal("triggerdetector", mark.Tag);
        Assert.True(mark.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.NotNull(mark.GetComponent<MinimapItem>());
        Assert.Equal((4, walkers, boarding), (stop.BusstopNumber, stop.TotalPassengers, stop.pickPassengers));
        Assert.Equal(walkers, stop.Passengers.Length);
        for (var i = 0; i < walkers; i++)
        {
            var walker = stop.Passengers[i].GetComponent<characterControll>()!;
            // Seats run on from firstSeat: with 5 and three walkers they are 5, 6 and 7.
            Assert.Equal(5 + i, walker.passengerNo);
            // Boarding walkers wait at the stop; alighting ones ride in the bus until the doors open.
            Assert.Equal(boarding, stop.Passengers[i].ActiveSelf);
        }
    }

    [Fact]
    public void A_stop_with_a_negative_number_or_count_is_refused_by_name()
    {
        using var game = new LevelGame();
        // The route is started only to have an active scene to build into. Each call below has one
        // negative argument, so the parameter named in the exception can only come from that one.
        game.Host.Start(Busline.Game.Level.TestRoute.Name);
        var scene = game.Host.ActiveScene;
        Assert.Equal("index", Assert.Throws<ArgumentOutOfRangeException>(() => BusStopPrefab.Build(scene, Vector3.Zero, 0, -1, true, 2, false)).ParamName);
        Assert.Equal("passengers", Assert.Throws<ArgumentOutOfRangeException>(() => BusStopPrefab.Build(scene, Vector3.Zero, 0, 1, true, -2, false)).ParamName);
    }
}
