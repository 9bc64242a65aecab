/*
 * Checks the sea part of a level against what the underwater controller on the player's bus relies
 * on, reporting mismatches through Fault and Require. A pass over the objects in all, which must
 * be filled beforehand, counts the correctly tagged mines and shore volumes. Those counts are then
 * weighed against the controller: without one, any counted volume is a fault and the check ends;
 * with one, both shore tags must occur and its fields are examined.
 */
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Game.Addons;
using Busline.Game.Level;

namespace Busline.Game.Content;

public sealed partial class ContractChecker
{
    static readonly string[] OceanTags = [UnderWaterGameController.MineTag, UnderWaterGameController.LandToOceanTag, UnderWaterGameController.OceanToLandTag];

    internal void CheckOcean(GameHost host, InGameManagerScript level)
    {
        var tagged = new Dictionary<string, int>();
        foreach (var o in all)
        {
            // The tag wins over the name; the name alone still catches an object called
            // 'LandToOcean' but tagged otherwise, which is reported below and left uncounted.
            var tag = Array.IndexOf(OceanTags, o.Tag) >= 0 ? o.Tag : Array.IndexOf(OceanTags, o.Name) >= 0 ? o.Name : null;
            if (tag is null) continue;
            if (o.GetComponent<Collider>() is not { IsTrigger: true }) Fault($"'{o.Name}' ({tag}) has no trigger collider");
            if (o.CompareTag(tag)) tagged[tag] = tagged.GetValueOrDefault(tag) + 1;
            else Fault($"'{o.Name}' is tagged '{o.Tag}', not '{tag}': the bus's underwater controller never sees it");
        }
        // A missing bus counts as a bus without the controller, so a dry level passes silently.
        var water = level.bus?.GetComponent<UnderWaterGameController>();
        if (water is null)
        {
            if (tagged.Count > 0) Fault($"the level has {string.Join(", ", tagged.Keys)} volumes but the player's bus has no UnderWaterGameController");
            return;
        }
        if (!tagged.ContainsKey(UnderWaterGameController.LandToOceanTag)) Fault("the bus goes under water, but nothing is tagged 'LandToOcean'");
        if (!tagged.ContainsKey(UnderWaterGameController.OceanToLandTag)) Fault("the bus goes under water, but nothing is tagged 'OceanToLand'");
        Require(water.MineBlast, "UnderWaterGameController.MineBlast");
        Require(water.BusWaterTurbine, "UnderWaterGameController.BusWaterTurbine");
        Require(water.Land, "UnderWaterGameController.Land");
        Require(water.OutFromOcean, "UnderWaterGameController.OutFromOcean");
        Require(water.OceanPlane, "UnderWaterGameController.OceanPlane");
        if (water.OceanSkyBox is null) Fault("UnderWaterGameController.OceanSkyBox is not set");
        if (water.LandSkyBox is null) Fault("UnderWaterGameController.LandSkyBox is not set");
        // Compares instances, so two separate skies with equal colours pass; an unset sky is
        // reported above only.
        if (water.OceanSkyBox is { } sky && ReferenceEquals(sky, water.LandSkyBox)) Fault("the ocean and the land share one sky");
        foreach (var (sound, field) in new[] { (water.ExplosionSound, "ExplosionSound"), (water.UnderWaterSound, "UnderWaterSound") })
        {
            Require(sound, "UnderWaterGameController." + field);
            // The controller's sounds start by being shown, so each needs a clip and PlayOnAwake
            // on the object itself, not on a child.
            if (sound != null && sound.GetComponent<AudioSource>() is not { Clip: not null, PlayOnAwake: true })
                Fault($"UnderWaterGameController.{field} '{sound.Name}' has no sound that plays when it is shown");
        }
        // Searches the whole tree under Land, since hiding a parent also stops bodies nested below
        // it.
        if (water.Land is { } land && land.GetComponentInChildren<RigidBody>() is { } body)
            Fault($"Land holds '{body.SceneObject.Name}', which moves; hiding the land would stop it");
        if (water.Land is { } l && l.FindDescendant(RoadNetworkName) != null) Fault("Land holds the road network, which the autopilot and the guidance need");
    }

    const string RoadNetworkName = "RoadNetwork";
}
