/*
 * Checks a built career level against what its route and zones need once it runs, and reports each
 * mismatch through Fault or Require. One pass over bussmarks tests each career mark's collider,
 * number and the panels or models its tag calls for, counting tow zones on the way. Tests of the
 * whole level follow, for the tow and the objective, and last the zones that stand outside the
 * route, which are found by tag through the host. CareerLevel.Build sets most of the state tested
 * here, so a change there usually needs its match here.
 */
using Busline.Engine;
using Busline.Game.Level;
using Busline.Game.Route;

namespace Busline.Game.Content;

public sealed partial class ContractChecker
{
    internal void CheckCareer(GameHost host, InGameManagerScript level)
    {
        var towZones = 0;
        for (var i = 0; i < level.bussmarks.Count; i++)
        {
            var mark = level.bussmarks[i];
            if (!Modes.Career.CareerLevel.IsCareerMark(mark)) continue;
            // The pattern fails for a missing collider and for a solid one alike.
            if (mark.GetComponent<Collider>() is not { IsTrigger: true }) Fault($"mark {i} '{mark.Name}' ({mark.Tag}) has no trigger collider");
            var tow = mark.CompareTag(Modes.Career.CareerLevel.PickTowTag) || mark.CompareTag(Modes.Career.CareerLevel.DropTowTag);
            if (tow) towZones++;
            // The pump and the race start advance the marks by their stop number; a tow zone by its place in the list.
            else if (mark.GetComponent<busstop>() is not { } stop) Fault($"mark {i} '{mark.Name}' ({mark.Tag}) has no busstop data for its number");
            else if (stop.BusstopNumber != i) Fault($"mark {i} '{mark.Name}': its BusstopNumber is {stop.BusstopNumber}; it must be its place in bussmarks");
            // Plain stops were skipped above, so this catches a pump or race start in last place;
            // a tow zone may end the route.
            if (i == level.bussmarks.Count - 1 && !tow) Fault($"the route ends at '{mark.Name}' ({mark.Tag}), which never completes a level");
            if (mark.CompareTag(Modes.Career.CareerLevel.PickTowTag))
            {
                if (!level.towingmodeon) Fault("a pick-up zone in a level without towingmodeon");
                if (level.DropTowLevel) Fault("a pick-up zone in a drop level (DropTowLevel)");
                Require(level.Towbus_model, "Towbus_model (pick-up zone)");
                Require(level.hook_model, "hook_model (pick-up zone)");
                Require(level.BusTowPickButton, "BusTowPickButton (pick-up zone)");
            }
            // Both kinds of tow need towingmodeon; DropTowLevel tells them apart, true for a drop
            // and false for a pick-up.
            if (mark.CompareTag(Modes.Career.CareerLevel.DropTowTag) && !(level.towingmodeon && level.DropTowLevel))
                Fault("a drop zone in a level that does not start towing (towingmodeon and DropTowLevel)");
            if (mark.CompareTag(Modes.Career.CareerLevel.FuelPumpTag)) Require(level.Gasfull, "Gasfull (fuel pump)");
            // A missing panel, child or Button each makes the chain null, so one fault covers all
            // three.
            if (mark.CompareTag(Modes.Career.CareerLevel.RaceStartTag) &&
                level.Gasfull?.FindChild(Modes.Career.CareerLevel.RaceOkButton)?.GetComponent<Engine.Ui.Button>() is null)
                Fault($"the race start has no '{Modes.Career.CareerLevel.RaceOkButton}' on Gasfull to start the race");
        }
        // One tow happens per level run: a second zone would wait for good.
        if (towZones > 1) Fault($"{towZones} tow zones; a level tows once");
        if (level.towingmodeon && level.gamescript?._Towbus is null) Fault("a tow level's bus has no towed bus model (_Towbus)");
        if (level.Objectstate)
        {
            Require(level.Blackpanel, "Blackpanel (Objectstate)");
            if (level.MainCamera?.GetComponent<Engine.Animation.Animator>() is not { Clip: not null }) Fault("the objective presentation's camera animator has no move to play");
        }
        var zones = new List<SceneObject>();
        foreach (var tag in new[] { Modes.Career.CareerLevel.WrongWayTag, Modes.Career.CareerLevel.BrokenBusTag })
        {
            // One list serves both tags, so it is emptied first: no wrong-way zone may be left to
            // count as a broken-bus one.
            zones.Clear();
            host.FindAllWithTag(tag, zones);
            foreach (var zone in zones)
                if (zone.GetComponent<Collider>() is not { IsTrigger: true }) Fault($"zone '{zone.Name}' ({tag}) has no trigger collider");
            if (tag == Modes.Career.CareerLevel.BrokenBusTag && zones.Count > 0) Require(level.BrokenMsgPanel, "BrokenMsgPanel (broken-bus notice)");
        }
    }
}
