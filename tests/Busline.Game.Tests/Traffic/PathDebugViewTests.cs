using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Game.Traffic;

namespace Busline.Game.Tests.Traffic;

public class PathDebugViewTests
{
    [Fact]
    public void Shows_each_path_as_a_line_with_wire_spheres_past_the_first_waypoint_and_hides_it_again()
    {
        PathDebugView? view = null;
        PathO? red = null;
        using var world = new TrafficWorld(scene =>
        {
            var a = TrafficWorld.Path(scene, "red", new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 10));
            red = a.AddComponent<PathO>();
            red.RayColor = Color.Red;
            a.FindChild("wp2")!.SetActive(false); // a hidden waypoint is not drawn
            // A path of one waypoint draws nothing.
            TrafficWorld.Path(scene, "single", new Vector3(5, 0, 5)).AddComponent<PathScript>();
            var b = TrafficWorld.Path(scene, "green", new Vector3(20, 1, 0), new Vector3(20, 1, 5), new Vector3(25, 1, 5));
            b.AddComponent<PathScript>().RayColor = Color.Green;
            view = scene.CreateObject("debug").AddComponent<PathDebugView>();
        });
        world.Host.RunFrames(1);
        view!.Show();

        var lines = new List<LineRenderer>();
        foreach (var o in view.Drawn) lines.Add(o.GetComponent<LineRenderer>()!);
        // red: its line and one sphere; green: its line and two spheres.
        Assert.Equal(5, lines.Count);
        Assert.Equal(2, lines.Count(l => l.Color == Color.Red));
        Assert.Equal(3, lines.Count(l => l.Color == Color.Green));
        var redLine = lines.First(l => l.Color == Color.Red);
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(0, 0, 10)], redLine.Positions.ToArray());
        var sphere = lines.Last(l => l.Color == Color.Green);
        var centre = new Vector3(25, 1, 5);
        foreach (var p in sphere.Positions) Assert.Equal(0.9f, Vector3.Distance(p, centre), 4);
        Assert.Contains(sphere.Positions.ToArray(), p => p.Y > 1.89f); // over the top, not just round the waist
        Assert.Contains(world.Host.Rendering.Lines, l => l == redLine);

        // The saved list is not the view's business.
        Assert.Empty(red!.path);

        view.Toggle();
        Assert.False(view.Shown);
        Assert.Empty(view.Drawn);
        Assert.DoesNotContain(world.Host.Rendering.Lines, l => l == redLine);
        view.Toggle();
        Assert.Equal(5, view.Drawn.Count);
    }
}
