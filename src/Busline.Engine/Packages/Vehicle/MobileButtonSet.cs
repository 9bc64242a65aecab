using System.Numerics;
using Busline.Engine.Inputs;
using Busline.Engine.Ui;

namespace Busline.Engine.Vehicles;

/// <summary>
/// The scene's on-screen driving controls: accelerator, brake, left and right buttons and a steering wheel that the
/// pointer drags round and that springs back when let go. It follows the bus's steering scheme: buttons, the wheel,
/// or tilt, for which the pointer's place across the screen (or a stick, through the "Steer" axis) stands in on a
/// desktop. Everything reaches the bus through the named controls "Throttle", "Brake" and "Steer".
/// </summary>
public sealed class MobileButtonSet : Component
{
    readonly Action wheelDown;
    readonly Action wheelUp;
    PointerEvents? wheelEvents;
    bool dragging;
    float lastPointerAngle;
    int scheme = -1;
    float tilt;

    public MobileButtonSet()
    {
        wheelDown = WheelPointerDown;
        wheelUp = WheelPointerUp;
    }

    public VehicleUIController? Accelerator { get; set; }
    public VehicleUIController? Brake { get; set; }
    public VehicleUIController? Left { get; set; }
    public VehicleUIController? Right { get; set; }

    /// <summary>The steering wheel widget; shown only while the bus steers by wheel.</summary>
    public SceneObject? SteeringWheel { get; set; }

    /// <summary>A small mark on the wheel's rim, moved round to show the wheel's turn.</summary>
    public RectTransform? SteeringWheelMark { get; set; }

    /// <summary>The bus whose steering scheme this set follows; the first in the scene when unset.</summary>
    public VehicleController? Vehicle { get; set; }

    /// <summary>Degrees the wheel turns either way for a full lock.</summary>
    public float WheelLock { get; set; } = 270f;

    /// <summary>Degrees per second the wheel springs back when let go.</summary>
    public float WheelReturnSpeed { get; set; } = 600f;

    /// <summary>Share of the half screen width from the centre that gives full tilt.</summary>
    public float TiltRange { get; set; } = 0.7f;

    public float TiltDeadZone { get; set; } = 0.06f;

    /// <summary>The wheel's turn in degrees, positive clockwise.</summary>
    public float WheelAngle { get; private set; }

    /// <summary>The steer this set feeds the bus, -1 to 1.</summary>
    public float Steer { get; private set; }

    public bool IsWheelHeld => dragging;

    protected internal override void Start()
    {
        Vehicle ??= Scenes.FindObjectOfType<VehicleController>();
        Accelerator ??= Find(VehicleControlKind.Accelerator);
        Brake ??= Find(VehicleControlKind.Brake);
        Left ??= Find(VehicleControlKind.SteerLeft);
        Right ??= Find(VehicleControlKind.SteerRight);
        if (SteeringWheel != null)
        {
            wheelEvents = SteeringWheel.GetComponent<PointerEvents>() ?? SteeringWheel.AddComponent<PointerEvents>();
            wheelEvents.OnPointerDown.AddListener(wheelDown);
            wheelEvents.OnPointerUp.AddListener(wheelUp);
        }
    }

    protected internal override void OnDestroy()
    {
        wheelEvents?.OnPointerDown.RemoveListener(wheelDown);
        wheelEvents?.OnPointerUp.RemoveListener(wheelUp);
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        WheelAngle = 0;
        Steer = 0;
        var input = Host.Input;
        input.SetVirtualAxis(DrivingKeyMap.Throttle, 0);
        input.SetVirtualAxis(DrivingKeyMap.Brake, 0);
        input.SetVirtualAxis(DrivingKeyMap.Steer, 0);
    }

    /// <summary>Lets go of every control at once.</summary>
    public void ClearInputs()
    {
        Accelerator?.ClearInput();
        Brake?.ClearInput();
        Left?.ClearInput();
        Right?.ClearInput();
        dragging = false;
        WheelAngle = 0;
        Publish();
    }

    protected internal override void Update()
    {
        var now = Scheme();
        if (now != scheme) ShowScheme(now);
        scheme = now;

        var dt = Time.UnscaledDeltaTime;
        if (dragging && scheme == 1) DragWheel();
        else
        {
            dragging = false;
            var step = WheelReturnSpeed * dt;
            WheelAngle = MathF.Abs(WheelAngle) <= step ? 0f : WheelAngle - MathF.Sign(WheelAngle) * step;
        }
        if (SteeringWheelMark != null && SteeringWheel?.GetComponent<RectTransform>() is { } rim)
        {
            var r = rim.SizeDelta.X * 0.38f;
            var a = WheelAngle * Angles.Deg2Rad;
            SteeringWheelMark.AnchoredPosition = new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r);
        }
        Publish();
    }

    /// <summary>0 buttons, 1 wheel, 2 tilt: as the bus's switches say.</summary>
    int Scheme() => Vehicle is { } v ? v.SteeringWheelSteering ? 1 : v.TiltSteering ? 2 : 0 : 0;

    void ShowScheme(int s)
    {
        SteeringWheel?.SetActive(s == 1);
        Left?.SceneObject.SetActive(s == 0);
        Right?.SceneObject.SetActive(s == 0);
    }

    /// <summary>Writes the controls' state into the named controls; the bus reads them at its next step.</summary>
    public void Publish()
    {
        Steer = scheme switch
        {
            1 => Math.Clamp(WheelAngle / WheelLock, -1f, 1f),
            2 => Tilt(),
            _ => (Right?.Value ?? 0f) - (Left?.Value ?? 0f),
        };
        var input = Host.Input;
        input.SetVirtualAxis(DrivingKeyMap.Throttle, Accelerator?.Value ?? 0f);
        input.SetVirtualAxis(DrivingKeyMap.Brake, Brake?.Value ?? 0f);
        input.SetVirtualAxis(DrivingKeyMap.Steer, Steer);
    }

    float Tilt()
    {
        var ui = Host.Ui;
        // Reaching for a pedal with the mouse must not steer: over a widget, the last tilt holds.
        if (ui.ScreenSize.X <= 0 || ui.PointerOver != null) return tilt;
        var across = (Input.MousePosition.X / ui.ScreenSize.X - 0.5f) * 2f;
        tilt = Math.Clamp(across / TiltRange, -1f, 1f);
        if (MathF.Abs(tilt) < TiltDeadZone) tilt = 0f;
        return tilt;
    }

    void WheelPointerDown()
    {
        dragging = true;
        lastPointerAngle = PointerAngle();
    }

    void WheelPointerUp() => dragging = false;

    void DragWheel()
    {
        var angle = PointerAngle();
        var delta = angle - lastPointerAngle;
        if (delta > 180f) delta -= 360f;
        if (delta < -180f) delta += 360f;
        lastPointerAngle = angle;
        WheelAngle = Math.Clamp(WheelAngle + delta, -WheelLock, WheelLock);
    }

    /// <summary>Clockwise angle of the pointer about the wheel's centre, 0 straight up.</summary>
    float PointerAngle()
    {
        if (SteeringWheel?.GetComponent<Image>() is not { } image) return 0f;
        var rect = image.ScreenRect;
        var d = Input.MousePosition - new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        // Screen Y grows downwards.
        return MathF.Atan2(d.X, -d.Y) * Angles.Rad2Deg;
    }

    VehicleUIController? Find(VehicleControlKind kind)
    {
        var found = new List<VehicleUIController>();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (var c in found)
            if (c.Kind == kind) return c;
        return null;
    }
}
