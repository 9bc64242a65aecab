using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Busline.Engine;

/// <summary>
/// Puts its object under physics: the colliders on the object and its children (down to another rigid body) form
/// one compound body. Dynamic bodies fall, collide and write their pose back to the transform after each step.
/// Kinematic bodies ignore gravity and forces and are moved by their transform (or by a velocity set on them);
/// they push dynamic bodies but pass through static and other kinematic ones.
/// </summary>
public sealed partial class RigidBody : Component
{
    float mass = 1f;
    Vector3? centerOfMass;
    float drag;
    float angularDrag = 0.05f;
    bool isKinematic;
    bool useGravity = true;
    RigidbodyConstraints constraints;

    /// <summary>The Jitter body while this one is in the world.</summary>
    internal JBody? Body;

    /// <summary>Our Jitter body while we are out of the world, kept (static and empty) for when we come back.</summary>
    internal JBody? ParkedBody;

    /// <summary>Colliders whose shapes are in our compound now.</summary>
    internal readonly List<Collider> Attached = new(4);

    internal readonly List<WheelCollider> Wheels = new(4);

    /// <summary>The centre of mass in the object's frame (rotation, no scale), where the Jitter body's origin sits.</summary>
    internal Vector3 MassCentre;

    internal int SyncedVersion;
    internal bool Pending;
    internal bool ShapesDirty;
    internal int Slot = -1;

    /// <summary>This step's pose came from the transform by velocity; the next step stops that velocity again.</summary>
    internal bool DrivenThisStep;

    /// <summary>A kinematic body whose parent the world moved: placed after the step, lent the parent's motion until the next.</summary>
    internal bool Carried;

    /// <summary>A kinematic body's Jitter pose when the step began, to tell the motion a moving parent gave it.</summary>
    internal Vector3 StepStart;
    internal Quaternion StepStartTurn = Quaternion.Identity;

    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal ContactListener? Listener;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            mass = value;
            if (Body != null) Host.Physics.MarkShapesDirty(this);
        }
    }

    /// <summary>
    /// Centre of mass in the object's own frame. By default the volume centre of the solid colliders; setting it
    /// fixes it there until <see cref="ResetCenterOfMass"/>.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass ?? MassCentre;
        set
        {
            centerOfMass = value;
            if (Body != null) Host.Physics.MarkShapesDirty(this);
        }
    }

    public void ResetCenterOfMass()
    {
        centerOfMass = null;
        if (Body != null) Host.Physics.MarkShapesDirty(this);
    }

    internal Vector3? FixedCenterOfMass => centerOfMass;

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body?.Position.ToNumerics() ?? Transform.TransformPoint(CenterOfMass);

    /// <summary>Linear drag per second: velocity shrinks by e^(−drag·t). 100 stops a body almost at once.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "drag cannot be negative");
            drag = value;
            ApplyDamping();
        }
    }

    /// <summary>Angular drag per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "drag cannot be negative");
            angularDrag = value;
            ApplyDamping();
        }
    }

    /// <summary>
    /// Kinematic: stands still unless its transform or velocity moves it, ignores gravity and forces. Switching on stops
    /// the body where it is; switching off lets it fall from rest.
    /// </summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Body is not { } b) return;
            b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            b.Velocity = default;
            b.AngularVelocity = default;
            PendingForce = PendingTorque = default;
            DrivenThisStep = false;
            Carried = false;
            b.SetActivationState(true);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body != null) Body.AffectedByGravity = value;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (Body is not { } b) return;
            b.AllowedMotion = ToAllowedMotion(value);
            b.SetActivationState(true);
        }
    }

    /// <summary>Asleep: at rest long enough that the world stopped simulating it, until something wakes it.</summary>
    public bool IsSleeping => Body is { } b && !b.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    public void Sleep()
    {
        if (Body is { } b) b.SetActivationState(false);
    }

    protected internal override void OnEnable() => Host.Physics.BodyChanged(this);

    protected internal override void OnDisable() => Host.Physics.BodyChanged(this);

    internal void ApplySettings(JBody b)
    {
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        b.AllowedMotion = ToAllowedMotion(constraints);
        ApplyDamping();
    }

    void ApplyDamping()
    {
        if (Body is { } b) b.Damping = (StepDamping(drag), StepDamping(angularDrag));
    }

    /// <summary>Jitter damps by a fraction per step; a rate per second becomes 1 − e^(−k·dt), always inside [0, 1).</summary>
    internal static float StepDamping(float perSecond) => MathF.Min(1f - MathF.Exp(-perSecond * Timing.GameClock.FixedStep), 0.999999f);

    static MotionAxes ToAllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    /// <summary>Zeroes the frozen world axes of a linear and an angular change, as the solver does for its own.</summary>
    internal void Mask(ref Vector3 linear, ref Vector3 angular)
    {
        if (constraints == RigidbodyConstraints.None) return;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) linear.X = 0;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) linear.Y = 0;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) linear.Z = 0;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) angular.X = 0;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) angular.Y = 0;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) angular.Z = 0;
    }
}
