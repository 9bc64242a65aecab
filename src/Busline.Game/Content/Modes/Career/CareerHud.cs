using System.Numerics;
using Busline.Engine;
using Busline.Engine.Animation;
using Busline.Engine.Cameras;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Level;
using Busline.Game.Route;

namespace Busline.Game.Content.Modes.Career;

/// <summary>
/// What a career level keeps up while it is driven: the fuel gauge running down with the distance driven (an empty
/// tank ends the level), the tow prompt while the tow zone is near, the camera move that the fuel stop plays once the
/// objective's is done, and the race's own clock once its start is pressed.
/// </summary>
public sealed class CareerHud : Component
{
    public const string OutOfFuelEnglish = "Out of fuel!";
    public const string OutOfFuelChinese = "燃油耗尽！";

    /// <summary>Under this share of a tank the gauge turns red.</summary>
    public const float LowFuel = 0.25f;

    /// <summary>The tow prompt shows while the bus is this close to the tow zone.</summary>
    const float PromptDistance = 45f;

    static readonly Color Full = new(0.9f, 0.5f, 0.12f, 0.95f);
    static readonly Color Low = new(0.9f, 0.15f, 0.1f, 0.95f);

    public InGameManagerScript? Level;
    public GameController? Bus;
    public SceneObject? TowZone;
    public SceneObject? RaceStart;
    public Image? Gauge;
    public float FuelRange;
    public AnimationClip? PumpClip;
    public Animator? Animator;

    /// <summary>The chase view while a broken bus hangs behind: back and up far enough to see both buses whole.</summary>
    public const float TowingDistance = 30f;
    public const float TowingHeight = 16f;

    Vector3 last;
    bool started;
    ChaseCameraConfig? view;
    (float Distance, float Height) ownView;

    /// <summary>Metres driven on this tank.</summary>
    public float Driven { get; private set; }

    /// <summary>The tank ran dry before the pump.</summary>
    public bool OutOfFuel { get; private set; }

    /// <summary>The share of the tank left, 1 full.</summary>
    public float Fuel => FuelRange > 0 ? Math.Clamp(1f - Driven / FuelRange, 0f, 1f) : 1f;

    protected override void Update()
    {
        if (Level is not { } level || Bus is not { } bus) return;
        if (level.Usefuel && Gauge != null) Burn(level, bus);
        if (level.BusTowPickButton is { } prompt && TowZone != null)
        {
            var near = TowZone.ActiveInHierarchy && !bus.TowDone && !level.MissionComplete &&
                       Vector3.Distance(TowZone.Transform.Position, bus.Transform.Position) < PromptDistance;
            if (prompt.ActiveSelf != near) prompt.SetActive(near);
        }
        Towing(bus);
        // The objective's fly-past is over: the pump's glide is the move the camera plays from now on.
        if (PumpClip != null && Animator != null && !level.Objectstate && !Animator.Enabled) Animator.Clip = PumpClip;
    }

    void Towing(GameController bus)
    {
        if (view == null)
        {
            if ((view = Level?.chasecamera_configscript) == null) return;
            ownView = (view.Distance, view.Height);
        }
        var towing = bus._Towbus is { ActiveSelf: true };
        (view.Distance, view.Height) = towing ? (TowingDistance, TowingHeight) : ownView;
    }

    void Burn(InGameManagerScript level, GameController bus)
    {
        var at = bus.Transform.Position with { Y = 0 };
        if (!started)
        {
            (last, started) = (at, true);
            return;
        }
        if (level.MissionComplete || level.MissionFailed || OutOfFuel) return;
        Driven += Vector3.Distance(at, last);
        last = at;
        var fuel = Fuel;
        Gauge!.FillAmount = fuel;
        Gauge.Color = fuel < LowFuel ? Low : Full;
        if (fuel > 0) return;
        OutOfFuel = true;
        if (bus.message != null) bus.message.Text = bus.isEnglish ? OutOfFuelEnglish : OutOfFuelChinese;
        level.Fail(FailureReason.OutOfFuel);
        bus.MissionFail();
    }

    /// <summary>The race start's OK: the clock now counts the race's own seconds to the end of the route.</summary>
    public void RaceStarted(float seconds)
    {
        if (Level is not { } level) return;
        level.timer = seconds;
    }
}
