using Busline.Engine;
using Busline.Engine.Ui;

namespace Busline.Game.Addons;

/// <summary>Hold to run the game three times as fast.</summary>
public sealed class BoostBtn : Component
{
    public bool pressing;

    protected override void Start()
    {
        if (SceneObject.GetComponent<PointerEvents>() is { } pointer)
        {
            pointer.OnPointerDown.AddListener(OnPointerDown);
            pointer.OnPointerUp.AddListener(OnPointerUp);
        }
    }

    public void OnPointerDown() => pressing = true;

    public void OnPointerUp() => pressing = false;

    protected override void Update()
    {
        // A stopped game (a failure or offer panel up) stays stopped: only the level's own commands start it again.
        if (Time.TimeScale == 0) return;
        Time.TimeScale = pressing && Time.TimeScale < 20 ? 3 : 1;
    }
}
