using Busline.Engine;
using Busline.Engine.Ui;

namespace Busline.Game.Content.Modes.Flight;

/// <summary>
/// An on-screen flight button: while held it writes its value into a named control (climb and descend into "Vertical",
/// the turns into "Steer"), the same controls the keys and the stick feed; let go, or hidden, it writes 0.
/// </summary>
public sealed class FlightButton : Component
{
    readonly Action down;
    readonly Action up;
    PointerEvents? events;

    public FlightButton()
    {
        down = Press;
        up = Release;
    }

    /// <summary>The named control it writes.</summary>
    public string Axis { get; set; } = "";

    /// <summary>What it writes while held: 1 or -1.</summary>
    public float Value { get; set; } = 1f;

    public bool IsHeld { get; private set; }

    public void Press()
    {
        IsHeld = true;
        Input.SetVirtualAxis(Axis, Value);
    }

    public void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        Input.SetVirtualAxis(Axis, 0);
    }

    protected override void OnEnable()
    {
        events = SceneObject.GetComponent<PointerEvents>() ?? SceneObject.AddComponent<PointerEvents>();
        events.OnPointerDown.AddListener(down);
        events.OnPointerUp.AddListener(up);
    }

    // Hidden while held (the pause menu, the landing): nothing would ever let go of it.
    protected override void OnDisable()
    {
        events?.OnPointerDown.RemoveListener(down);
        events?.OnPointerUp.RemoveListener(up);
        events = null;
        Release();
    }
}
