/*
 * Checks the career part of a level file and builds it into the scene. Check reads only the data
 * and yields each fault with its JSON path, while Build assumes data that has passed. Both rest on
 * the same order of places: Route merges the tow, fuel stop and race start in between the stops,
 * and Build turns that order into bussmarks. Build then sets the level's switches and panels and
 * hands the moving parts to a CareerHud, which runs them frame by frame. The stops must already
 * stand in bussmarks when Build is called.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Animation;
using Busline.Game.Content.Levels;
using Busline.Game.Level;
using Busline.Game.Route;

namespace Busline.Game.Content.Modes.Career;

/// <summary>Tow pick-ups and drops, fuel stops, traffic race starts, objective presentations, wrong-way zones and broken-bus notices.</summary>
public static class CareerLevel
{
    public const string PickTowTag = Tags.PickTow;
    public const string DropTowTag = Tags.DropTow;
    public const string FuelPumpTag = Tags.FuelPump;
    public const string RaceStartTag = Tags.TrafficRace;
    public const string WrongWayTag = Tags.WrongWay;
    public const string BrokenBusTag = Tags.BrokenBus;
    public const string RaceOkButton = "RaceOkButton";

    /// <summary>The tow prompt stands low between the pedals, clear of the bus and of the hints above it.</summary>
    const float PromptHeight = 0.83f;

    /// <summary>The tags of the places besides stops that the route's marks may be.</summary>
    public static readonly string[] MarkTags = [PickTowTag, DropTowTag, FuelPumpTag, RaceStartTag];

    /// <summary>
    /// Wrong-way and broken-bus tags are not in MarkTags, so their zones never count as marks of
    /// the route.
    /// </summary>
    public static bool IsCareerMark(SceneObject mark) => Array.IndexOf(MarkTags, mark.Tag) >= 0;

    /// <summary>
    /// Runs lazily, as the caller enumerates, and goes on after a fault so that one reading can
    /// list several. A level without career parts yields nothing.
    /// </summary>
    public static IEnumerable<(string Path, string Message)> Check(LevelData level)
    {
        if (level.Career is not { } career) yield break;
        if (level.Kind != LevelFile.CareerKind) yield return ("$.career", $"career parts belong to a level of kind '{LevelFile.CareerKind}', not '{level.Kind}'");
        // Turns false when a tow, fuel or race place is faulty or the tank's range is out of
        // bounds; the road to the pump is then not measured. Faults in texts, times or the tow's
        // kind leave it true, as they do not move the route.
        var sound = true;
        if (career.Objective is { } objective)
        {
            if (string.IsNullOrWhiteSpace(objective.English)) yield return ("$.career.objective.english", "the objective needs its English text");
            if (string.IsNullOrWhiteSpace(objective.Chinese)) yield return ("$.career.objective.chinese", "the objective needs its Chinese text");
            // The race below demands a time limit above 0, so an objective and a race in one level
            // always give a fault on one side or the other.
            if (level.TimeLimit > 0) yield return ("$.timeLimit", "the objective presentation turns the timer off for the level; give it timeLimit 0");
        }
        // Maps a stop number to the part already placed before it. The three Mark calls share it,
        // so that two parts cannot claim the same gap between stops.
        var befores = new Dictionary<int, string>();
        if (career.Tow is { } tow)
        {
            if (tow.Kind is not ("pick" or "drop")) yield return ("$.career.tow.kind", $"tow kind '{tow.Kind}' is not one of pick, drop");
            foreach (var p in Mark(level, tow, "$.career.tow", befores, routeEndsHere: true)) { sound = false; yield return p; }
        }
        if (career.Fuel is { } fuel)
        {
            foreach (var p in Mark(level, fuel, "$.career.fuel", befores, routeEndsHere: false)) { sound = false; yield return p; }
            // Written as a negated range so that NaN, which fails every comparison, is refused
            // too.
            if (!(fuel.Range is >= 50 and <= 20000)) { sound = false; yield return ("$.career.fuel.range", "a full tank drives 50 to 20000 m"); }
            if (level.TimeLimit > 0) yield return ("$.timeLimit", "the fuel gauge stands in for the timer; give a fuel level timeLimit 0");
        }
        if (career.Race is { } race)
        {
            foreach (var p in Mark(level, race, "$.career.race", befores, routeEndsHere: false)) { sound = false; yield return p; }
            if (!(race.Seconds is >= 10 and <= 3600)) yield return ("$.career.race.seconds", "a race gives 10 to 3600 seconds");
            if (!(level.TimeLimit > 0)) yield return ("$.timeLimit", "a traffic race runs against the clock; give the level a time limit");
            if (career.Fuel != null) yield return ("$.career.race", "a level has a fuel stop or a traffic race, not both: they share one message panel");
        }
        for (var i = 0; i < career.WrongWay.Count; i++)
            if (Stretch(level, career.WrongWay[i], $"$.career.wrongWay[{i}]") is { } bad) yield return bad;
        for (var i = 0; i < career.BrokenBus.Count; i++)
            if (Stretch(level, career.BrokenBus[i], $"$.career.brokenBus[{i}]") is { } bad) yield return bad;

        // Only a sound route can be measured; the faults above come first.
        if (sound && career.Fuel is { } tank && RoadTo(level, tank) is var road && tank.Range < road * FuelReserve)
            yield return ("$.career.fuel.range", $"a full tank drives {tank.Range:0} m, but the pump is {road:0} m of road away; give it at least {road * FuelReserve:0} m, a quarter to spare");
    }

    /// <summary>A full tank drives this many times the road to the pump: enough for a wrong turn, not for two.</summary>
    public const float FuelReserve = 1.25f;

    /// <summary>
    /// Yields up to two faults, one for the street and one for the order. The place is entered in
    /// befores only when its number is in range and still free, under the last part of its path:
    /// "$.career.tow" is kept as "tow".
    /// </summary>
    static IEnumerable<(string Path, string Message)> Mark(LevelData level, CareerMarkData mark, string path, Dictionary<int, string> befores, bool routeEndsHere)
    {
        if (Street(level, mark, path) is { } bad) yield return bad;
        // With 5 stops a tow may have Before 0 to 5, a pump or race start only 0 to 4. With no
        // stops the latter bound is -1, so every number is refused.
        var last = routeEndsHere ? level.Stops.Count : level.Stops.Count - 1;
        if (mark.Before < 0 || mark.Before > last)
            yield return (path + ".before", routeEndsHere
                ? $"before is the stop it comes before, 0 to {level.Stops.Count} (after the last stop)"
                : $"before is the stop it comes before, 0 to {last}: the route ends at a stop, not here");
        else if (befores.TryGetValue(mark.Before, out var other)) yield return (path + ".before", $"the {other} already comes before stop {mark.Before}; give each its own place");
        else befores[mark.Before] = path[(path.LastIndexOf('.') + 1)..];
    }

    /// <summary>
    /// Returns the first fault alone, the street's before the length's, or null for a good stretch.
    /// </summary>
    static (string, string)? Stretch(LevelData level, StretchData stretch, string path)
    {
        if (Street(level, stretch, path) is { } bad) return bad;
        if (!(stretch.Length is >= 6 and <= 200)) return (path + ".length", "a stretch is 6 to 200 m long");
        return null;
    }

    static (string, string)? Street(LevelData level, PlaceData place, string path)
    {
        // The name matches a street in either direction: one declared from A to B is found as A-B
        // and as B-A. A name that SplitStreet cannot split gets the same message as an unknown
        // street.
        if (CityLayout.SplitStreet(place.Street) is not var (a, b) || !level.Streets.Exists(s => (s.From == a && s.To == b) || (s.From == b && s.To == a)))
            return (path + ".street", $"no street '{place.Street}' (a street is named from-to by its junctions)");
        if (!(place.At is >= 0 and <= 1)) return (path + ".at", "at is how far along the street, from 0 to 1");
        return null;
    }

    /// <summary>The places the route passes through, in order: each career place before the stop it names.</summary>
    internal static List<PlaceData> Route(LevelData level)
    {
        // Without career parts the result is simply the stops in their own order.
        var career = level.Career;
        var marks = new List<CareerMarkData>();
        if (career?.Tow is { } tow) marks.Add(tow);
        if (career?.Fuel is { } fuel) marks.Add(fuel);
        if (career?.Race is { } race) marks.Add(race);
        var route = new List<PlaceData>();
        // Runs one step past the last stop, so that a tow with Before equal to the number of stops
        // is still added. With 3 stops, a pump before 1 and a tow before 3, the order is stop 0,
        // pump, stop 1, stop 2, tow.
        for (var i = 0; i <= level.Stops.Count; i++)
        {
            foreach (var m in marks)
                if (m.Before == i) route.Add(m);
            if (i < level.Stops.Count) route.Add(level.Stops[i]);
        }
        return route;
    }

    /// <summary>Metres of road from the start through the route's places up to <paramref name="to"/>.</summary>
    static float RoadTo(LevelData level, PlaceData to)
    {
        var city = new CityLayout(level);
        var at = city.Place(level.Start!).Position;
        var metres = 0f;
        foreach (var p in LevelBuilder.RoutePoints(city, level, to))
        {
            // Adds up the straight legs from point to point, so legs of 30 m and 40 m make 70 m;
            // the result is only as close to the road as the points RoutePoints gives.
            metres += Vector3.Distance(at, p);
            at = p;
        }
        return metres;
    }

    /// <summary>
    /// Needs the level's stops in bussmarks in the order of the data's Stops, a GameController on
    /// the bus and an Animator on the main camera.
    /// </summary>
    public static void Build(LevelParts parts)
    {
        if (parts.Data.Career is not { } career) return;
        var level = parts.Level;
        var city = parts.City;
        var props = new CareerProps(parts.Scene, city);

        // The stops stand in bussmarks in their own order; the career places go in between, and every mark's number
        // is its place in the list, as the stop and tow steps advance by it.
        var stops = new List<SceneObject>(level.bussmarks);
        // Cleared only after the copy is taken, as the loop below fetches the stops' objects from
        // that copy while it fills this list anew.
        level.bussmarks.Clear();
        SceneObject? towZone = null, raceStart = null;
        foreach (var place in Route(parts.Data))
        {
            // The count before the mark is added is the place it is about to take.
            var index = level.bussmarks.Count;
            var lane = city.Place(place);
            SceneObject mark;
            // The stop's place in the data picks its object, which is why both lists must run in
            // the same order.
            if (place is StopData stop) mark = stops[parts.Data.Stops.IndexOf(stop)];
            else if (place is TowData tow) mark = towZone = props.TowZone(lane, tow.Kind == "pick");
            else if (place is FuelData) mark = props.FuelPump(lane);
            else mark = raceStart = props.RaceStart(lane);
            // Stops are renumbered too: a pump before stop 1 takes number 1 and moves that stop to
            // 2. A mark without busstop data is left as it is.
            if (mark.GetComponent<busstop>() is { } data) data.BusstopNumber = index;
            level.bussmarks.Add(mark);
        }

        var bus = parts.Bus.GetComponent<GameController>()!;
        var hud = parts.Scene.CreateObject("Career").AddComponent<CareerHud>();
        hud.Level = level;
        hud.Bus = bus;
        // Stays null in a level without a tow, and the hud then leaves the tow prompt alone.
        hud.TowZone = towZone;

        // These zones stay out of bussmarks, so they neither take a number nor hold up the route.
        foreach (var w in career.WrongWay) props.WrongWay(city.Place(w), w.Length);
        foreach (var b in career.BrokenBus) props.BrokenBusNotice(city.Place(b), b.Length);
        level.BrokenMsgPanel = LevelUi.Message(parts.Canvas, level, "BrokenMsgPanel", "A broken-down bus ahead!", "前方有抛锚的巴士！", 0.17f);

        if (career.Tow is { } towing)
        {
            // Set for both kinds of tow, with DropTowLevel telling them apart; ContractChecker
            // tests the pair against the zone's tag.
            level.towingmodeon = true;
            var pick = towing.Kind == "pick";
            level.DropTowLevel = !pick;
            var beside = city.Place(towing);
            level.Towbus_model = props.BrokenBus(beside);
            // The broken bus waits at the kerb to be hooked, or stands there once it has been left at the depot.
            level.Towbus_model.SetActive(pick);
            // The opposite of the model at the kerb: the hook shows from the start only when the
            // level begins with a bus in tow.
            level.hook_model?.SetActive(!pick);
            // Both kinds use the same field, since CareerHud shows and hides whichever prompt
            // stands here by the bus's distance to the zone.
            level.BusTowPickButton = pick
                ? LevelUi.Message(parts.Canvas, level, "BusTowPickButton", "Stop in the orange zone to hook the broken bus", "停在橙色区域挂上抛锚的巴士", PromptHeight)
                : LevelUi.Message(parts.Canvas, level, "BusTowPickButton", "Stop in the depot zone to leave the broken bus", "停在车库区域放下抛锚的巴士", PromptHeight);
        }

        if (career.Fuel is { } fuel)
        {
            // The hud burns fuel only when this is set and it has a Gauge, so the two belong
            // together.
            level.Usefuel = true;
            hud.FuelRange = fuel.Range;
            hud.Gauge = Panels.FuelGauge(level);
            hud.PumpClip = props.PumpView(city.Place(fuel));
        }

        if (career.Race is { } race)
        {
            // The race's seconds reach the level's timer only when this callback runs, not while
            // the level is being built.
            Panels.RaceStart(level, race.Seconds, () => hud.RaceStarted(race.Seconds));
            hud.RaceStart = raceStart;
        }

        var animator = parts.MainCamera.GetComponent<Animator>()!;
        if (career.Objective is { } objective)
        {
            // The fly-past takes the animator first, even in a level with a pump. CareerHud puts
            // PumpClip in its place once Objectstate is off and the animator has stopped; setting
            // it here would lose the fly-past.
            level.Objectstate = true;
            Panels.Objective(level.ObjectivePanel!, objective.English, objective.Chinese);
            animator.Clip = props.Overview(level.bussmarks, parts.Bus);
        }
        else if (hud.PumpClip != null) animator.Clip = hud.PumpClip;
        hud.Animator = animator;
        // The black panel the sub-modes show and blink is a fade from black, which goes by itself.
        // The messages shown with the fade read over it, not from behind it.
        foreach (var panel in new[] { level.ObjectivePanel, level.Gasfull })
            if (panel?.Parent is { } owner)
            {
                // Taking a panel off its owner and giving it back moves it behind its siblings in
                // the child order, which is what puts it on top. A panel that is null or has no
                // parent is passed over.
                panel.SetParent(null, keepWorldPose: false);
                panel.SetParent(owner, keepWorldPose: false);
            }
    }
}
