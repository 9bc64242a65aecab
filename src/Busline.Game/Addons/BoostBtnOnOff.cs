using Busline.Engine;
using Busline.Engine.Rendering;

namespace Busline.Game.Addons;

/// <summary>A speed toggle of two faces: double speed with the camera blurred, and back.</summary>
public sealed class BoostBtnOnOff : Component
{
    public SceneObject? SpeedUp;
    public SceneObject? SpeedDown;
    public CameraBlur? camerablur;

    public void Speed_Up()
    {
        Time.TimeScale = 2;
        SpeedDown?.SetActive(true);
        SpeedUp?.SetActive(false);
        if (camerablur != null) camerablur.Enabled = true;
    }

    public void Speed_Down()
    {
        Time.TimeScale = 1;
        SpeedDown?.SetActive(false);
        SpeedUp?.SetActive(true);
        if (camerablur != null) camerablur.Enabled = false;
    }
}
