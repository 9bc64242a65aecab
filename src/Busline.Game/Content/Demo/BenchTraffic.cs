using Busline.Engine;
using Busline.Game.Content.Levels;

namespace Busline.Game.Content.Demo;

/// <summary>
/// "BenchTraffic": Level8's route among 500 traffic cars, for measuring what traffic costs a frame. Level8's city
/// fits about a hundred cars before they queue nose to tail, so copies of its streets (bare of buildings, trees and
/// lights) lie beside it, 2 × 2 for 500 cars and joined by streets, each with Level8's loops and its share of the
/// cars. The bus starts where Level8's does and drives its stops; finishing it grants nothing of the shipped lists.
/// Built in code, it is not bound by the level reader's limits on cars.
/// </summary>
public static class BenchTraffic
{
    public const string Name = "BenchTraffic";
    public const int Cars = 500;

    /// <summary>Cars one copy of Level8's city carries with room between them (its 440 m loops about 18 m a car).</summary>
    const int CarsPerCopy = 128;
    /// <summary>Junctions a copy spans in each direction; the next copy starts one street further on.</summary>
    const int CopySpan = 4;

    public static void Build(Scene scene)
    {
        LevelBuilder.Build(scene, Data(Cars));
        CustomLevels.OffShippedProgress(scene);
    }

    /// <summary>Level8 with <paramref name="cars"/> traffic cars: Level8 itself up to <see cref="CarsPerCopy"/>, copies of its city beyond.</summary>
    public static LevelData Data(int cars)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cars);
        var side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(cars / (float)CarsPerCopy)));
        var data = LevelFile.Load(LevelFile.PathOf("Level8"));
        var junctions = new Dictionary<string, float[]>(data.Junctions);
        var streets = new List<StreetData>(data.Streets);
        var loops = new List<TrafficData>(data.Traffic);
        data.Name = Name;
        data.Title = "Traffic bench";
        data.TitleChinese = "交通测试";
        // The bus gives way at every junction that traffic is near, which is most of them here: no clock to beat.
        data.TimeLimit = 0;
        data.Junctions.Clear();
        data.Streets.Clear();
        data.Traffic.Clear();

        var spacing = junctions["B1"][0] - junctions["A1"][0];
        for (var tx = 0; tx < side; tx++)
            for (var tz = 0; tz < side; tz++)
            {
                foreach (var (name, at) in junctions)
                    data.Junctions[Shifted(name, tx, tz)] = [at[0] + tx * CopySpan * spacing, at[1] + tz * CopySpan * spacing];
                // Level8's own city where the bus drives; the copies are its streets alone, so that the frame
                // measures the traffic rather than four cities of buildings.
                var own = tx == 0 && tz == 0;
                foreach (var street in streets)
                    data.Streets.Add(own ? street : Bare(Shifted(street.From, tx, tz), Shifted(street.To, tx, tz)));
                foreach (var loop in loops)
                    data.Traffic.Add(new TrafficData { Route = loop.Route.ConvertAll(j => Shifted(j, tx, tz)), Speed = loop.Speed });
            }
        // Streets from each copy's last row and column of junctions to the next copy's first.
        for (var tx = 0; tx < side; tx++)
            for (var tz = 0; tz < side; tz++)
                for (var k = 0; k < CopySpan; k++)
                {
                    if (tx + 1 < side) data.Streets.Add(Bare(Junction(tx * CopySpan + CopySpan - 1, tz * CopySpan + k), Junction((tx + 1) * CopySpan, tz * CopySpan + k)));
                    if (tz + 1 < side) data.Streets.Add(Bare(Junction(tx * CopySpan + k, tz * CopySpan + CopySpan - 1), Junction(tx * CopySpan + k, (tz + 1) * CopySpan)));
                }

        // Each loop's share of the cars as Level8 spreads its own; what rounding leaves goes to the first loops.
        var shipped = 0;
        foreach (var loop in loops) shipped += loop.Cars;
        var placed = 0;
        for (var i = 0; i < data.Traffic.Count; i++)
        {
            data.Traffic[i].Cars = cars * loops[i % loops.Count].Cars / (shipped * side * side);
            placed += data.Traffic[i].Cars;
        }
        for (var i = 0; placed < cars; i = (i + 1) % data.Traffic.Count, placed++) data.Traffic[i].Cars++;
        return data;
    }

    static StreetData Bare(string from, string to) => new() { From = from, To = to, Buildings = "none", Trees = false, Lights = false };

    // Level8's junctions are a letter (the column, east) and a number (the row, north) from "A1".
    static string Shifted(string junction, int tx, int tz) =>
        Junction(junction[0] - 'A' + tx * CopySpan, int.Parse(junction.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture) - 1 + tz * CopySpan);

    static string Junction(int column, int row) => (char)('A' + column) + (row + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
