using Busline.Engine.Inputs;
using Busline.Engine.Ui;

namespace Busline.Engine.Vehicles;

/// <summary>
/// An on-screen pedal or steering button. Pointer down on its widget presses it and pointer up lets go; while pressed
/// its value ramps up to 1, and it falls back when let go. It feeds the bus through the scene's
/// <see cref="MobileButtonSet"/>, or on its own through the named controls when there is none.
/// </summary>
public sealed class VehicleUIController : Component
{
    readonly Action down;
    readonly Action up;
    PointerEvents? events;
    MobileButtonSet? set;
    float value;

    public VehicleUIController()
    {
        down = PointerDown;
        up = PointerUp;
    }

    public VehicleControlKind Kind { get; set; }

    /// <summary>Value per second while pressed; the pedal is fully down after 1 / rate seconds.</summary>
    public float RampUp { get; set; } = 5f;

    public float RampDown { get; set; } = 8f;

    public bool IsPressed { get; private set; }

    /// <summary>Held down by the player: what a steering helper asks to know whether the player steers.</summary>
    public bool IsHeld => IsPressed;

    /// <summary>The input value, 0 released to 1 fully pressed.</summary>
    public float Value
    {
        get => value;
        set
        {
            this.value = Math.Clamp(value, 0f, 1f);
            Publish();
        }
    }

    public void PointerDown() => IsPressed = true;

    public void PointerUp() => IsPressed = false;

    /// <summary>Lets go at once: the control reads released for every reader after this call, in this same frame.</summary>
    public void ClearInput()
    {
        IsPressed = false;
        Value = 0f;
    }

    protected internal override void OnEnable()
    {
        set = SceneObject.GetComponentInParent<MobileButtonSet>();
        events = SceneObject.GetComponent<PointerEvents>() ?? SceneObject.AddComponent<PointerEvents>();
        events.OnPointerDown.AddListener(down);
        events.OnPointerUp.AddListener(up);
    }

    protected internal override void OnDisable()
    {
        events?.OnPointerDown.RemoveListener(down);
        events?.OnPointerUp.RemoveListener(up);
        events = null;
        ClearInput();
        set = null;
    }

    protected internal override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        var target = IsPressed ? 1f : 0f;
        var step = (IsPressed ? RampUp : RampDown) * dt;
        var next = MathF.Abs(target - value) <= step ? target : value + MathF.Sign(target - value) * step;
        if (next != value) Value = next;
    }

    void Publish()
    {
        if (set != null)
        {
            set.Publish();
            return;
        }
        var input = Host.Input;
        switch (Kind)
        {
            case VehicleControlKind.Accelerator: input.SetVirtualAxis(DrivingKeyMap.Throttle, value); break;
            case VehicleControlKind.Brake: input.SetVirtualAxis(DrivingKeyMap.Brake, value); break;
            case VehicleControlKind.SteerLeft: input.SetVirtualAxis(DrivingKeyMap.Steer, -value); break;
            case VehicleControlKind.SteerRight: input.SetVirtualAxis(DrivingKeyMap.Steer, value); break;
        }
    }
}
