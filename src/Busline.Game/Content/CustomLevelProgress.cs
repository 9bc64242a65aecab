using Busline.Engine;
using Busline.Game.Level;

namespace Busline.Game.Content;

/// <summary>Stores a player's own level as completed once its completion panel is up.</summary>
public sealed class CustomLevelProgress : Component
{
    bool stored;

    protected override void Update()
    {
        if (stored || SceneObject.GetComponent<InGameManagerScript>() is not { } level || !Autopilot.Completed(level)) return;
        stored = true;
        StoredSettings.SetInt(CustomLevels.ProgressKey(Scenes.ActiveName), 1);
    }
}
