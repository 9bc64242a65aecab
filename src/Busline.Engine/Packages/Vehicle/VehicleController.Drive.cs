using System.Numerics;

namespace Busline.Engine.Vehicles;

// One physics step of driving: pedals and reverse, gearbox and engine, brakes, steering, anti-roll and drag.
public sealed partial class VehicleController
{
    const float StandstillSpeed = 0.5f;
    const float ReverseDelay = 0.3f;

    float wheelbase = 6f;
    float track = 2f;
    float shiftTimer;
    float standTimer;

    protected internal override void FixedUpdate()
    {
        if (!ready) return;
        var dt = Time.FixedDeltaTime;
        if (body!.IsKinematic)
        {
            ReleaseWheels();
            return;
        }

        ReadInput(out var throttle, out var brake, out var steer, out var handbrake);
        var (drive, pedalBrake) = Pedals(throttle, brake, dt);
        ThrottleInput = drive;
        BrakeInput = pedalBrake;
        SteerInput = steer;
        HandbrakeInput = handbrake;

        var wheelTorque = Gearbox(drive, dt);
        var rear = wheelTorque / 2f;
        RearLeft!.MotorTorque = rear;
        RearRight!.MotorTorque = rear;
        FrontLeft!.MotorTorque = 0;
        FrontRight!.MotorTorque = 0;

        Brakes(drive, pedalBrake, handbrake);
        Steer(steer, dt);
        AntiRoll(FrontLeft, FrontRight);
        AntiRoll(RearLeft, RearRight);
        Resistance();
    }

    /// <summary>
    /// Which pedal drives and which brakes. Held at a standstill, the brake engages reverse and then backs the bus up;
    /// in reverse the accelerator brakes, until the bus stands and the accelerator takes it forward again.
    /// </summary>
    (float Drive, float Brake) Pedals(float throttle, float brake, float dt)
    {
        var standing = MathF.Abs(ForwardSpeed) < StandstillSpeed;
        if (!IsReversing)
        {
            standTimer = standing && brake > 0.1f && throttle < 0.05f ? standTimer + dt : 0f;
            if (standTimer >= ReverseDelay)
            {
                IsReversing = true;
                Gear = -1;
            }
        }
        else if (standing && throttle > 0.1f && brake < 0.05f)
        {
            IsReversing = false;
            Gear = 1;
            standTimer = 0;
        }
        return IsReversing ? (brake, throttle) : (throttle, brake);
    }

    /// <summary>Total drive torque at the rear wheels, from the engine through the current gear.</summary>
    float Gearbox(float drive, float dt)
    {
        var ratios = tuning.GearRatios;
        var wheelRpm = MathF.Abs(ForwardSpeed) / tuning.WheelRadius * (60f / (2f * MathF.PI));
        if (!IsReversing)
        {
            if (Gear < 1) Gear = 1;
            var rpm = wheelRpm * ratios[Gear - 1] * tuning.FinalDrive;
            if (rpm > tuning.UpshiftRpm && Gear < ratios.Length)
            {
                Gear++;
                shiftTimer = tuning.ShiftTime;
            }
            else if (rpm < tuning.DownshiftRpm && Gear > 1)
            {
                Gear--;
            }
        }
        var ratio = IsReversing ? tuning.ReverseRatio : ratios[Gear - 1];
        EngineRpm = MathF.Max(tuning.IdleRpm, wheelRpm * ratio * tuning.FinalDrive);
        if (shiftTimer > 0)
        {
            shiftTimer -= dt;
            return 0f;
        }

        // The governor eases the torque off over the last few km/h so that the top speed holds without surging.
        var top = IsReversing ? tuning.ReverseTopSpeed : tuning.TopSpeed;
        var governor = Math.Clamp((top + 1f - CurrentSpeed) / 3f, 0f, 1f);
        var torque = tuning.TorqueAt(EngineRpm) * drive * governor * ratio * tuning.FinalDrive * tuning.Efficiency;
        return IsReversing ? -torque : torque;
    }

    void Brakes(float drive, float pedal, bool handbrake)
    {
        var front = tuning.BrakeTorque * pedal * tuning.FrontBrakeBias * 2f;
        var rear = tuning.BrakeTorque * pedal * (1f - tuning.FrontBrakeBias) * 2f;
        if (drive < 0.01f)
        {
            rear += tuning.EngineBrakeTorque;
            // Standing with no pedal pressed, hold the bus so that it does not creep.
            if (pedal < 0.01f && MathF.Abs(ForwardSpeed) < StandstillSpeed)
            {
                front += tuning.HoldTorque;
                rear += tuning.HoldTorque;
            }
        }
        if (handbrake)
        {
            rear += tuning.HandbrakeTorque;
            RearLeft!.MotorTorque = RearRight!.MotorTorque = 0;
        }
        FrontLeft!.BrakeTorque = FrontRight!.BrakeTorque = front;
        RearLeft!.BrakeTorque = RearRight!.BrakeTorque = rear;
    }

    /// <summary>The lock narrows with speed; the inner wheel turns further than the outer, so the tyres do not scrub.</summary>
    void Steer(float input, float dt)
    {
        var fraction = Math.Clamp(CurrentSpeed / tuning.TopSpeed, 0f, 1f);
        var lockAngle = tuning.MaxSteerAngle + (tuning.HighSpeedSteerAngle - tuning.MaxSteerAngle) * fraction;
        var target = input * lockAngle;
        var step = tuning.SteerSpeed * dt;
        SteerAngle = MathF.Abs(target - SteerAngle) <= step ? target : SteerAngle + MathF.Sign(target - SteerAngle) * step;

        if (MathF.Abs(SteerAngle) < 0.01f)
        {
            FrontLeft!.SteerAngle = FrontRight!.SteerAngle = 0;
            return;
        }
        var radius = wheelbase / MathF.Tan(MathF.Abs(SteerAngle) * Angles.Deg2Rad);
        var inner = MathF.Atan(wheelbase / MathF.Max(0.1f, radius - track / 2)) * Angles.Rad2Deg;
        var outer = MathF.Atan(wheelbase / (radius + track / 2)) * Angles.Rad2Deg;
        var sign = MathF.Sign(SteerAngle);
        // Turning right, the right wheel is on the inside.
        FrontRight!.SteerAngle = sign * (sign > 0 ? inner : outer);
        FrontLeft!.SteerAngle = sign * (sign > 0 ? outer : inner);
    }

    /// <summary>Pushes the more compressed side of an axle up and the other down, as an anti-roll bar does.</summary>
    void AntiRoll(WheelCollider left, WheelCollider right)
    {
        if (tuning.AntiRoll <= 0) return;
        var force = (left.Compression - right.Compression) * tuning.AntiRoll;
        if (force == 0) return;
        var up = Transform.Up;
        if (left.IsGrounded) body!.AddForceAtPosition(up * force, left.Transform.TransformPoint(left.Center));
        if (right.IsGrounded) body!.AddForceAtPosition(up * -force, right.Transform.TransformPoint(right.Center));
    }

    void Resistance()
    {
        var v = ForwardSpeed;
        var speed = MathF.Abs(v);
        if (speed < 0.05f) return;
        var grounded = RearLeft!.IsGrounded || RearRight!.IsGrounded || FrontLeft!.IsGrounded || FrontRight!.IsGrounded;
        var rolling = grounded ? tuning.RollingResistance * tuning.Mass * 9.81f * MathF.Min(1f, speed / StandstillSpeed) : 0f;
        var air = 0.5f * 1.2f * tuning.DragArea * v * v;
        body!.AddForce(Transform.Forward * (-MathF.Sign(v) * (rolling + air)));
    }
}
