using Busline.Engine;
using Busline.Game.Content.Levels;

namespace Busline.Game.Content;

/// <summary>
/// The level scenes in their fixed order: each is built from its file in the shipped levels folder. The order and the
/// menu lists live here, not in the files, so that a file added to the folder never moves a shipped level's index.
/// </summary>
public static class LevelCatalogue
{
    public const string FirstList = "first";
    public const string CareerList = "career";
    public const string FlyList = "fly";
    public const string ParkingList = "parking";

    /// <summary>Scene name and menu list of each level, in build order.</summary>
    public static readonly (string Name, string List)[] Levels =
    [
        ("Level1", FirstList), ("Level2", FirstList), ("Level3", FirstList), ("Level4", FirstList),
        ("Level5", FirstList), ("Level6", FirstList), ("Level7", FirstList), ("Level8", FirstList),
        // The career list: routes with tows, fuel, traffic races, ocean crossings and races against the AI bus.
        ("Career1", CareerList), ("Career2", CareerList), ("Career3", CareerList), ("Career4", CareerList),
        ("Career5", CareerList), ("Career6", CareerList), ("Career7", CareerList), ("Career8", CareerList),
        // The fly list.
        ("Fly1", FlyList), ("Fly2", FlyList), ("Fly3", FlyList), ("Fly4", FlyList), ("Fly5", FlyList),
        // The parking list.
        ("Parking1", ParkingList), ("Parking2", ParkingList), ("Parking3", ParkingList), ("Parking4", ParkingList), ("Parking5", ParkingList),
    ];

    public static void AddTo(SceneCatalogue catalogue)
    {
        var numbers = new Dictionary<string, int>();
        foreach (var (name, list) in Levels)
        {
            var number = numbers[list] = numbers.GetValueOrDefault(list) + 1;
            var file = LevelFile.PathOf(name);
            catalogue.Add(name, SceneKind.Level, scene => LevelBuilder.Build(scene, LevelReload.Prepared(name) ?? LevelFile.Load(file)), menuList: list, number: number);
        }
    }
}
