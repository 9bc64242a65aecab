/*
 * Builds a second camera object that draws a small map over part of the screen and hands its
 * follower component the bus transform to track.
 */
using Busline.Engine;
using Busline.Engine.Minimap;
using Busline.Engine.Rendering;

namespace Busline.Game.Content.Prefabs;

public static class MinimapPrefab
{
    /// <summary>The inset map in the top right corner, following the bus heading-up.</summary>
    public static MinimapCamera Build(Scene scene, Transform bus)
    {
        var map = scene.CreateObject("Minimap Camera");
        var mapCamera = map.AddComponent<Camera>();
        mapCamera.Depth = 1;
        // Left edge plus width is 0.785 + 0.195 = 0.98, leaving 0.02 of the screen's width free at
        // the right.
        mapCamera.Rect = new Rect(0.785f, 0.035f, 0.195f, 0.33f);
        mapCamera.ClearFlags = CameraClearFlags.SolidColor;
        mapCamera.BackgroundColor = new Color(0.16f, 0.3f, 0.16f);
        mapCamera.FieldOfView = 40;
        // Must stay beyond the Height set below (130), or the ground would be clipped away.
        mapCamera.FarClipPlane = 300;
        mapCamera.UseFog = false;
        var minimap = map.AddComponent<MinimapCamera>();
        minimap.Target = bus;
        minimap.Height = 130;
        return minimap;
    }
}
