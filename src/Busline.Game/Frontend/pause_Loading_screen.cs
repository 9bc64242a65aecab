using Busline.Engine;

namespace Busline.Game.Frontend;

/// <summary>Lets a button or an animation take its loading screen away.</summary>
public sealed class pause_Loading_screen : Component
{
    public void set_game_obj() => SceneObject.SetActive(false);
}
