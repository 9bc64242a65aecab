using Busline.Engine;
using Busline.Engine.Minimap;
using Busline.Engine.Rendering;

namespace Busline.Game.Level;

/// <summary>
/// The full-screen route map that the map button opens: the inset map camera fills the screen while the world is
/// stopped, and Back puts the main camera and the map button back.
/// </summary>
public sealed class LevelMapView : Component
{
    public InGameManagerScript? Level;

    /// <summary>The HUD root, hidden while the map is up.</summary>
    public SceneObject? Hud;

    Rect insetRect;

    public void Open()
    {
        SceneObject.SetActive(true);
        Hud?.SetActive(false);
        if (MapCamera is { } map)
        {
            insetRect = map.Rect;
            map.Rect = Rect.Unit;
        }
    }

    public void Close()
    {
        SceneObject.SetActive(false);
        Hud?.SetActive(true);
        if (MapCamera is { } map) map.Rect = insetRect;
        if (Level == null) return;
        Level.MainCamera?.SetActive(true);
        Level.ViewMap?.SetActive(true);
        Time.TimeScale = Level.IsAlreadyPaused ? 0 : 1;
    }

    static Camera? MapCamera => Scenes.FindObjectOfType<MinimapCamera>()?.SceneObject.GetComponent<Camera>();
}
