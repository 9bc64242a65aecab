using System.Numerics;
using Busline.Engine;
using Busline.Engine.Minimap;
using Busline.Engine.Rendering;
using Busline.Game.Content.Prefabs;
using Busline.Game.Level;
using Busline.Game.Route;

namespace Busline.Game.Tests.Level;

public class TestRouteTests
{
    [Fact]
    public void Everyone_who_gets_on_at_the_first_stop_gets_off_at_a_later_one_on_their_own_seat()
    {
        using var game = new LevelGame();
        var level = game.Start();
        var stops = level.bussmarks.Select(m => m.GetComponent<busstop>()!).ToArray();
        (bool Boarding, int[] Seats)[] expected = [(true, [0, 1, 2]), (false, [0, 1]), (false, [2])];
        Assert.Equal(expected.Length, stops.Length);
        for (var i = 0; i < stops.Length; i++)
        {
            Assert.Equal(expected[i].Boarding, stops[i].pickPassengers);
            Assert.Equal(expected[i].Seats.Length, stops[i].TotalPassengers);
            Assert.Equal(expected[i].Seats, stops[i].Passengers.Select(p => p.GetComponent<characterControll>()!.passengerNo));
            Assert.Equal(TestRoute.MarkZ[i], stops[i].Transform.Position.Z, 0.01f);
        }
        Assert.Equal(TestRoute.Boarding, stops[0].TotalPassengers);
    }

    [Fact]
    public void The_guidance_points_lie_on_the_way_in_just_before_each_stop()
    {
        using var game = new LevelGame();
        var level = game.Start();
        var start = level.vehicle_controller!.Transform.Position.Z;
        var points = level.checkpoints!.SceneObject.Children;
        Assert.Equal(TestRoute.MarkZ.Length, points.Count);
        for (var i = 0; i < TestRoute.MarkZ.Length; i++)
        {
            // The bus drives towards +z: a point is past the one before (or the start) and short of its stop.
            var z = points[i].Transform.Position.Z;
            var from = i == 0 ? start : TestRoute.MarkZ[i - 1];
            Assert.InRange(z, from, TestRoute.MarkZ[i] - 1);
        }
    }

    [Fact]
    public void The_route_is_lit_and_its_marks_look_on_the_map_as_the_prefab_s_stops_do()
    {
        using var game = new LevelGame();
        var level = game.Start();
        Assert.NotNull(game.Find("Sun").GetComponent<Light>());

        var scene = level.SceneObject.Scene;
        var prefabStop = level.bussmarks[0].GetComponent<MinimapItem>()!;
        var prefabFinal = BusStopPrefab.Build(scene, new Vector3(40, 0, 0), 0, 9, boarding: false, 0, final: true).SceneObject.GetComponent<MinimapItem>()!;
        Assert.NotEqual(prefabStop.Color, prefabFinal.Color);
        foreach (var (name, like) in new[] { (TestRoute.StopMark, prefabStop), (TestRoute.FinalMark, prefabFinal) })
        {
            var mark = TestRoute.Mark(scene, name, new Vector3(-40, 0, 0), 10);
            Assert.Equal(Tags.StopMark, mark.Tag);
            Assert.True(mark.GetComponent<BoxCollider>()!.IsTrigger);
            var item = mark.GetComponent<MinimapItem>()!;
            Assert.Equal(like.Color, item.Color);
            Assert.Equal(like.Size, item.Size);
            // Its zone lies on the 10 m road, and its pole and sign, in the mark's colour, stand beside it.
            Assert.InRange(mark.FindChild("Zone")!.Transform.LocalScale.X, 8f, 10f);
            Assert.InRange(mark.FindChild("Pole")!.Transform.LocalPosition.X, 5.5f, 8f);
            var sign = mark.FindChild("Sign")!;
            Assert.InRange(sign.Transform.LocalPosition.X, 5.5f, 8f);
            Assert.Equal(item.Color, sign.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        }
    }
}
