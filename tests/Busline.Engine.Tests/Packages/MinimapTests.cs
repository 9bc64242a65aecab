/*
 * Checks that the map camera hangs above the bus with its heading upwards, and that map icons are
 * drawn by that camera alone. The second test follows an icon through hiding, showing and the loss
 * of its owner. Objects are added in the rig's callback, and a step is run after a change where
 * the map needs one to catch up.
 */
using System.Numerics;
using Busline.Engine.Minimap;
using Busline.Engine.Rendering;

namespace Busline.Engine.Tests.Packages;

public class MinimapTests
{
    [Fact]
    public void The_map_looks_down_on_the_bus_heading_up_and_only_it_draws_the_icons()
    {
        MinimapCamera map = null!;
        Camera main = null!;
        MinimapItem busIcon = null!;
        using var rig = new BusRig(extra: s =>
        {
            main = s.CreateObject("Main Camera").AddComponent<Camera>();
            var m = s.CreateObject("Minimap Camera");
            var cam = m.AddComponent<Camera>();
            // Clears the bus layer's bit and leaves the others set, before MinimapCamera is added,
            // so the test can see that the component adjusts this mask without replacing it.
            cam.CullingMask = ~(1 << BusRig.BusLayer);
            map = m.AddComponent<MinimapCamera>();
            map.Target = s.Roots[1].Transform;
            busIcon = s.Roots[1].AddComponent<MinimapItem>();
            busIcon.Shape = MinimapIconShape.Arrow;
        });
        rig.Steps(10);
        var mapCamera = map.SceneObject.GetComponent<Camera>()!;
        // Nothing here sets the main camera's mask, so leaving the icon layer out of it has to
        // happen elsewhere in the scene.
        Assert.False(main.Draws(MinimapCamera.IconLayer));
        Assert.True(mapCamera.Draws(MinimapCamera.IconLayer));
        Assert.False(mapCamera.Draws(BusRig.BusLayer), "a culling mask set by the scene stays");
        Assert.Equal(MinimapCamera.IconLayer, busIcon.Icon.Layer);

        rig.AccelerateTo(15);
        rig.Controls(throttle: 0.3f, steer: 1);
        rig.Run(5);
        var heading = rig.Body.Transform.Forward with { Y = 0 };
        heading = Vector3.Normalize(heading);
        // Guards the checks below: a dot product under 0.5 means more than 60 degrees from the
        // starting direction, so a map fixed to north would now fail.
        Assert.True(Vector3.Dot(heading, Vector3.UnitZ) < 0.5f, "the bus has turned");
        Assert.True(Vector3.Dot(map.Transform.Forward, -Vector3.UnitY) > 0.999f, "looks straight down");
        Assert.True(Vector3.Dot(map.Transform.Up, heading) > 0.99f, "the bus's heading is up the map");
        Assert.Equal(rig.Position.X, map.Transform.Position.X, 0.5f);
        Assert.Equal(rig.Position.Z, map.Transform.Position.Z, 0.5f);
        Assert.True(Vector3.Dot(busIcon.Icon.Transform.Forward, heading) > 0.99f, "the arrow turns with the bus");
    }

    [Fact]
    public void An_item_shows_and_hides_on_the_map_apart_from_its_object()
    {
        MinimapItem stop = null!;
        SceneObject mark = null!;
        using var rig = new BusRig(extra: s =>
        {
            mark = s.CreateObject("Stop 2");
            mark.Transform.Position = new Vector3(10, 0, 40);
            stop = mark.AddComponent<MinimapItem>();
        });
        rig.Steps(1);
        Assert.True(stop.Icon.ActiveSelf);
        // The mark stands at height 0, so the icon's Y is the lift alone.
        Assert.Equal(new Vector3(10, stop.Lift, 40), stop.Icon.Transform.Position);

        mark.SetActive(false);
        rig.Steps(1);
        // ActiveInHierarchy is also false under an inactive parent, so the icon must not depend on
        // the mark being active.
        Assert.True(stop.Icon.ActiveInHierarchy, "a hidden stop mark can still be shown on the map");
        stop.Hide();
        Assert.False(stop.Icon.ActiveSelf);
        stop.Show();
        Assert.True(stop.Icon.ActiveSelf);
        mark.SetActive(true);
        // Hidden after the mark is active again, so the step that follows must not bring the icon
        // back.
        stop.Hide();
        rig.Steps(1);
        Assert.False(stop.Icon.ActiveSelf);
        Assert.False(stop.Visible);

        mark.Destroy();
        rig.Steps(1);
        // The icon outlives a hidden mark but not a destroyed one; the step gives the removal time
        // to happen.
        Assert.True(stop.Icon.IsDestroyed);
    }
}
