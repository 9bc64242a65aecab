/*
 * Checks that a level with AiMode set has what a race needs in its scene: the AI bus with its
 * path, finish and stop, a race stop for the player, and rightly tagged traffic. Each lack is
 * passed to Fault and checking goes on, except that a missing AICarScript ends it, since most
 * later checks read that script.
 */
using Busline.Engine;
using Busline.Game.Level;
using Busline.Game.Traffic;

namespace Busline.Game.Content;

public sealed partial class ContractChecker
{
    internal void CheckRace(GameHost host, InGameManagerScript level)
    {
        if (!level.AiMode) return;
        if (level.bus is null) Fault("a race level sets its bus in the scene; the countdown holds it before set-up finds it");
        if (level.ButtonPause is null || level.ChangeCamera is null) Fault("a race level sets ButtonPause and ChangeCamera in the scene; the frame update uses them during the countdown");
        // A missing AI bus and a bus without the script both land here. Past this point AiBuss is
        // known to be set, so it is used below without a null test.
        if (level.AiBuss?.GetComponent<AICarScript>() is not { } ai)
        {
            Fault("the AI bus (AiBuss) carries no AICarScript");
            return;
        }
        if (ai.SceneObject.Layer != AiBusPrefab.Layer) Fault($"the AI bus is on layer {ai.SceneObject.Layer}, not {AiBusPrefab.Layer}");
        if (level.AiBuss.GetComponent<RigidBody>() is null) Fault("the AI bus has no rigid body");
        if (ai.gameScript != level) Fault("the AI bus's gameScript is not the level controller");
        if (ai.wheelFL is null || ai.wheelFR is null || ai.wheelRL is null || ai.wheelRR is null) Fault("the AI bus lacks one of its four wheel colliders");
        if (ai.PathGroup is null || WaypointGathering.Gather(ai.PathGroup).Count < 2) Fault("the AI bus has no path to race");
        // The negated pattern also catches a finish with no collider at all, not just one that is
        // not a trigger.
        if (ai.AiFinishPiont is not { } finish || !finish.CompareTag(Tags.AiBus) || finish.GetComponent<Collider>() is not { IsTrigger: true })
            Fault("the AI bus's finish (AiFinishPiont) is not a trigger volume tagged 'AiBus'");
        if (level.AiBusStop is not { } stop || !stop.CompareTag(Tags.AiBusStop) || stop.GetComponent<Collider>() is not { IsTrigger: true })
            Fault("the AI bus's stop (AiBusStop) is not a trigger volume tagged 'AiBusStop'");
        var raceStops = 0;
        foreach (var mark in level.bussmarks)
            if (mark.CompareTag(RacerStopTag))
            {
                raceStops++;
                if (mark.Layer != Modes.Race.RaceLevel.RacerStopLayer) Fault($"the race stop is on layer {mark.Layer}; the AI bus would take it");
            }
        // Only a count of zero is a fault; several race stops pass.
        if (raceStops == 0) Fault($"no stop mark is tagged '{RacerStopTag}': the player cannot win the race");
        // Both the object's own tag and the script's AITrafficTag must match; objects without
        // AITraffic are passed over.
        foreach (var o in all)
            if (o.GetComponent<AITraffic>() is { } car && (!o.CompareTag(AiBusPrefab.Tag) || car.AITrafficTag != AiBusPrefab.Tag))
                Fault($"race traffic car '{o.Name}' is not tagged '{AiBusPrefab.Tag}', so the AI bus drives into it");
    }
}
