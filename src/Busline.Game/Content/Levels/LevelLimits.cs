namespace Busline.Game.Content.Levels;

/// <summary>
/// The most a level file may hold, checked by the reader before anything else, with the line of the first value past
/// a bound. Every bound stands far above what a real level needs, and low enough that a level at all of them still
/// plays at frame rate. The README lists them; keep it in step.
/// </summary>
public static class LevelLimits
{
    /// <summary>Bytes of one level file.</summary>
    public const long FileBytes = 4 * 1024 * 1024;

    public const int Junctions = 400;
    public const int Streets = 800;
    public const int Buildings = 2000;
    public const int Stops = 100;
    public const int Volumes = 200;
    public const int TrafficRoutes = 32;
    public const int RouteJunctions = 100;
    public const int CarsPerRoute = 40;
    /// <summary>Cars on all routes together: stacked routes put their cars on top of each other.</summary>
    public const int Cars = 300;
    public const int GuidanceJunctions = 400;
    public const int Checkpoints = 100;
    public const int Balloons = 500;
    public const int Mines = 100;
    public const int OceanStreets = 100;
    public const int ParkingCorners = 100;
    public const int ParkingProps = 300;
    public const int CareerStretches = 50;
    public const int RaceRoute = 100;
    public const int RaceIncreases = 50;

    /// <summary>Each bound the level passes, with the JSON path of the first value past it.</summary>
    public static IEnumerable<(string Path, string Message)> Check(LevelData level)
    {
        if (level.Junctions.Count > Junctions) yield return ("$.junctions", $"a level has at most {Junctions} junctions, not {level.Junctions.Count}");
        if (Over(level.Streets, Streets, "$.streets", "streets") is { } streets) yield return streets;
        if (Over(level.Buildings, Buildings, "$.buildings", "extra buildings") is { } buildings) yield return buildings;
        if (Over(level.Stops, Stops, "$.stops", "stops") is { } stops) yield return stops;
        if (Over(level.Volumes, Volumes, "$.volumes", "volumes") is { } volumes) yield return volumes;
        if (level.Aboard > RouteLimits.Seats) yield return ("$.aboard", $"the bus has {RouteLimits.Seats} seats; {level.Aboard} cannot be aboard");
        if (Over(level.Traffic, TrafficRoutes, "$.traffic", "traffic routes") is { } routes) yield return routes;
        var cars = 0L;
        for (var i = 0; i < level.Traffic.Count; i++)
        {
            var t = level.Traffic[i];
            if (Over(t.Route, RouteJunctions, $"$.traffic[{i}].route", "junctions on a traffic route") is { } route) yield return route;
            if (t.Cars is < 0 or > CarsPerRoute) yield return ($"$.traffic[{i}].cars", $"from 0 to {CarsPerRoute} cars on one route");
            cars += Math.Max(0, t.Cars);
            if (cars > Cars) yield return ($"$.traffic[{i}].cars", $"a level has at most {Cars} traffic cars on all its routes together");
        }
        if (level.Guidance is { } guidance && Over(guidance, GuidanceJunctions, "$.guidance", "guidance junctions") is { } g) yield return g;
        if (level.Flight is { } flight)
        {
            if (Over(flight.Checkpoints, Checkpoints, "$.flight.checkpoints", "rings") is { } rings) yield return rings;
            if (Over(flight.Balloons, Balloons, "$.flight.balloons", "balloons") is { } balloons) yield return balloons;
        }
        if (level.Ocean is { } ocean)
        {
            if (Over(ocean.Streets, OceanStreets, "$.ocean.streets", "streets under the sea") is { } sea) yield return sea;
            if (Over(ocean.Mines, Mines, "$.ocean.mines", "mines") is { } mines) yield return mines;
        }
        if (level.Parking is { } parking)
        {
            if (Over(parking.Course, ParkingCorners, "$.parking.course", "course corners") is { } course) yield return course;
            if (Over(parking.Props, ParkingProps, "$.parking.props", "props") is { } props) yield return props;
        }
        if (level.Career is { } career)
        {
            if (Over(career.WrongWay, CareerStretches, "$.career.wrongWay", "wrong-way stretches") is { } wrong) yield return wrong;
            if (Over(career.BrokenBus, CareerStretches, "$.career.brokenBus", "broken-bus stretches") is { } broken) yield return broken;
        }
        if (level.Race is { } race)
        {
            if (Over(race.Route, RaceRoute, "$.race.route", "junctions on the AI bus's loop") is { } loop) yield return loop;
            if (Over(race.Increase, RaceIncreases, "$.race.increase", "speed increases") is { } inc) yield return inc;
        }
    }

    static (string, string)? Over<T>(List<T> list, int limit, string path, string what) =>
        list.Count > limit ? ($"{path}[{limit}]", $"a level has at most {limit} {what}, not {list.Count}") : null;
}
