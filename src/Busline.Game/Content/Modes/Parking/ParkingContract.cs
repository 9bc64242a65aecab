/*
 * Checks that a built parking level has what the bus's ParkingMode relies on, and reports each
 * lack through Fault. CheckParking goes from the crash warning to the end point and then the
 * props, finding scene objects by tag in the shared list all. The two Under helpers walk up the
 * parents to tell what belongs to the props.
 */
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Game.Level;

namespace Busline.Game.Content;

public sealed partial class ContractChecker
{
    internal void CheckParking(GameHost host, InGameManagerScript level)
    {
        if (level.bus?.GetComponent<Addons.ParkingMode>() is not { } mode) return;
        if (mode.CrashIcon is null) Fault("the bus's ParkingMode has no CrashIcon");
        if (mode.CrashSound is null) Fault("the bus's ParkingMode has no CrashSound");
        else if (mode.CrashSound.GetComponent<AudioSource>() is not { Clip: not null }) Fault($"crash sound '{mode.CrashSound.Name}' has no clip to play");

        var ends = all.Where(o => o.CompareTag(Addons.ParkingMode.EndPointTag)).ToList();
        // The end point's tag is shared by a solid body and a trigger volume, so the two are told
        // apart by their colliders. Zero bodies is as much a fault as two.
        var bodies = ends.Count(o => o.GetComponent<Collider>() is { IsTrigger: false });
        if (bodies != 1) Fault($"{bodies} parking end points with a body tagged '{Addons.ParkingMode.EndPointTag}'; a parking level has one");
        if (!ends.Any(o => o.GetComponent<Collider>() is { IsTrigger: true })) Fault("the parking end point has no trigger volume");

        var props = all.Where(o => o.CompareTag(Addons.ParkingMode.PropTag)).ToList();
        if (props.Count == 0) Fault($"no props tagged '{Addons.ParkingMode.PropTag}' mark the parking course");
        foreach (var prop in props)
            if (prop.GetComponent<Collider>() is not { IsTrigger: false }) Fault($"parking prop '{prop.Name}' has no solid collider, so touching it shows nothing");
        // A collider in the props that is not tagged would stop the bus without the crash warning.
        foreach (var o in all)
            if (o.GetComponent<Collider>() != null && !o.CompareTag(Addons.ParkingMode.PropTag) && Under(o, Modes.Parking.ParkingLevel.PropsName) && !props.Any(p => Under(o, p)))
                Fault($"'{o.Name}' among the parking props has a collider but is not tagged '{Addons.ParkingMode.PropTag}'");
    }

    /// <summary>
    /// Starts at the parent, so an object is not under itself, and the object that holds the props
    /// is not tested as one of them.
    /// </summary>
    static bool Under(SceneObject o, string name)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.Name == name) return true;
        return false;
    }

    /// <summary>
    /// Compares the object and not its name, because props may share names. It exempts untagged
    /// colliders that sit below a tagged prop.
    /// </summary>
    static bool Under(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject == ancestor) return true;
        return false;
    }
}
