using System.Numerics;
using Busline.Engine;
using Busline.Game.Level;

namespace Busline.Game.Content;

public sealed partial class Autopilot
{
    /// <summary>How long a player takes to read the race start message before pressing its OK.</summary>
    const float ReadSeconds = 1.5f;

    /// <summary>How long the bus stands after a tow, as a player looks at the hook before driving on.</summary>
    const float TowLookSeconds = 2f;

    float raceMessageFor;

    Route.GameController? careerBus;
    float towedFor;

    /// <summary>
    /// Takes the frame over while the bus is in this kind of level's own situation: it stands through the objective,
    /// presses the race start's OK once it has read it, and comes to rest inside a tow zone to wait for the hook.
    /// </summary>
    internal bool CareerStep(InGameManagerScript level, float speed)
    {
        if (level.Objectstate)
        {
            Stop(speed);
            return true;
        }
        if (level.Gasfull is { ActiveInHierarchy: true } message && message.FindChild(Modes.Career.CareerLevel.RaceOkButton) is { ActiveInHierarchy: true })
        {
            Drive(0, 0, 0);
            raceMessageFor += Time.DeltaTime;
            if (raceMessageFor >= ReadSeconds) GameHost.Running.Ui.Click(Modes.Career.CareerLevel.RaceOkButton);
            return true;
        }
        raceMessageFor = 0;
        careerBus ??= SceneObject.GetComponent<Route.GameController>();
        if (careerBus is { TowDone: true } && towedFor < TowLookSeconds)
        {
            towedFor += Time.DeltaTime;
            Stop(speed);
            return true;
        }
        if (NextMark(level) is not { } mark || (!mark.CompareTag(Modes.Career.CareerLevel.PickTowTag) && !mark.CompareTag(Modes.Career.CareerLevel.DropTowTag))) return false;
        if (careerBus is not { } bus || bus.colliders.Count > 0) return false;
        // Stand still once the bus's middle is about at the zone's: the zone is longer than the bus either way.
        var to = Flat(mark.Transform.Position - Transform.Position);
        var along = Vector3.Dot(to, Vector3.Normalize(Flat(mark.Transform.Forward)));
        var across = MathF.Sqrt(MathF.Max(0, to.LengthSquared() - along * along));
        if (along > 2f || along < -6f || across > 3f) return false;
        Stop(speed);
        return true;
    }
}
