using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Busline.Game.Content.Levels;

namespace Busline.Game.Tests.Robustness;

/// <summary>Level files past the reader's bounds, or with names and numbers that cannot be: one file:line each, nothing built.</summary>
public sealed class LevelLimitTests
{
    static JsonObject Shipped(string name) => JsonNode.Parse(File.ReadAllText(LevelFile.PathOf(name)))!.AsObject();

    static JsonArray Copies(JsonNode item, int n) => new([.. Enumerable.Range(0, n).Select(_ => item.DeepClone())]);

    public static TheoryData<string, string, string> Cases() => new()
    {
        { "Level1", "stops", "stops[100]: a level has at most 100 stops, not 101" },
        { "Fly1", "balloons", "flight.balloons[500]: a level has at most 500 balloons, not 501" },
        { "Career6", "mines", "ocean.mines[100]: a level has at most 100 mines, not 101" },
        { "Level1", "cars", "traffic[7].cars: a level has at most 300 traffic cars on all its routes together" },
        { "Level1", "aboard", "aboard: the bus has 12 seats; 2147483647 cannot be aboard" },
        { "Level1", "same point", "junctions.B: junctions A and B stand at the same point" },
        { "Level1", "junction twice", "Duplicate" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_past_a_bound_or_with_an_impossible_value_is_refused_with_its_file_and_line(string name, string change, string fault)
    {
        var level = Shipped(name);
        switch (change)
        {
            case "stops":
                // Stacked at one place, taking turns to get on and off so that the seats never decide.
                var stop = level["stops"]![0]!.AsObject();
                level["stops"] = new JsonArray([.. Enumerable.Range(0, 101).Select(i =>
                {
                    var s = stop.DeepClone().AsObject();
                    s["passengers"] = 1;
                    s["walkers"] = 1;
                    s["board"] = i % 2 == 0;
                    return (JsonNode)s;
                })]);
                break;
            case "balloons": level["flight"]!["balloons"] = Copies(level["flight"]!["balloons"]![0]!, 501); break;
            case "mines": level["ocean"]!["mines"] = Copies(level["ocean"]!["mines"]![0]!, 101); break;
            case "cars":
                var route = level["traffic"]![0]!.DeepClone();
                route["cars"] = 40;
                level["traffic"] = Copies(route, 8);
                break;
            case "aboard": level["aboard"] = int.MaxValue; break;
            case "same point": level["junctions"] = JsonNode.Parse("""{ "A": [0, 0], "B": [0, 0], "C": [300, 0] }"""); break;
        }
        var text = level.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        // A name given twice is only possible in the text: the object model keeps one.
        if (change == "junction twice") text = text.Replace("\"junctions\": {", "\"junctions\": {\n    \"A1\": [5, 5],", StringComparison.Ordinal);

        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(Encoding.UTF8.GetBytes(text), name + ".json", name));

        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
        Assert.InRange(e.Line, 2, text.Split('\n').Length);
    }
}
