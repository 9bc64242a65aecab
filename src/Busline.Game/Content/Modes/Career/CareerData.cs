namespace Busline.Game.Content.Levels;

public sealed partial class LevelData
{
    /// <summary>A career level's parts beyond its stops: a tow, a fuel stop, a traffic race, the objective and the zones.</summary>
    public CareerData? Career { get; set; }
}

public sealed class CareerData
{
    /// <summary>The objective the level opens with, over the camera's fly-past; left out, the level starts at once.</summary>
    public ObjectiveData? Objective { get; set; }
    public TowData? Tow { get; set; }
    public FuelData? Fuel { get; set; }
    public TrafficRaceData? Race { get; set; }
    /// <summary>Stretches of the oncoming lane: a bus standing in one cannot hook a broken bus.</summary>
    public List<StretchData> WrongWay { get; set; } = new();
    /// <summary>Stretches of street where the notice of a broken-down bus ahead shows.</summary>
    public List<StretchData> BrokenBus { get; set; } = new();
}

public sealed class ObjectiveData
{
    public string English { get; set; } = "";
    public string Chinese { get; set; } = "";
}

/// <summary>A place the route passes through besides its stops, in the right-hand lane as the street is named.</summary>
public class CareerMarkData : PlaceData
{
    /// <summary>The stop this place comes before on the route; the number of stops puts it after the last.</summary>
    public int Before { get; set; }
}

public sealed class TowData : CareerMarkData
{
    /// <summary>"pick": a broken bus stands here to be hooked; "drop": the level starts towing it and leaves it here.</summary>
    public string Kind { get; set; } = "";
}

public sealed class FuelData : CareerMarkData
{
    /// <summary>Metres a full tank drives; the gauge runs down with the distance driven, and an empty tank ends the level.</summary>
    public float Range { get; set; }
}

public sealed class TrafficRaceData : CareerMarkData
{
    /// <summary>Seconds the race gives, from the start message's OK, to the end of the route.</summary>
    public float Seconds { get; set; }
}

/// <summary>A length of street centred on a place along it.</summary>
public sealed class StretchData : PlaceData
{
    public float Length { get; set; } = 30f;
}
