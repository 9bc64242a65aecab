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
        Faces(fast: true);
    }

    public void Speed_Down()
    {
        Time.TimeScale = 1;
        Faces(fast: false);
    }

    // Resuming from the pause menu or continuing after a failure puts the game back to normal speed; the faces and the
    // blur follow, so the toggle never offers "back to normal" while the game already runs at it.
    protected override void LateUpdate()
    {
        if (SpeedDown is { ActiveSelf: true } && Time.TimeScale == 1) Faces(fast: false);
    }

    void Faces(bool fast)
    {
        SpeedDown?.SetActive(fast);
        SpeedUp?.SetActive(!fast);
        if (camerablur != null) camerablur.Enabled = fast;
    }
}
