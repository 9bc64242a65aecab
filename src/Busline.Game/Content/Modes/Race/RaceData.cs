namespace Busline.Game.Content.Levels
{
    public sealed partial class LevelData
    {
        /// <summary>A race against the AI bus: its loop, its stop and finish; the level's one stop is the player's race stop.</summary>
        public Modes.Race.RaceData? Race { get; set; }
    }
}

namespace Busline.Game.Content.Modes.Race
{
    using Busline.Game.Content.Levels;

    /// <summary>
    /// The AI bus's side of a race level. It drives round <see cref="Route"/> (junctions, the last the same as the
    /// first) in the right-hand lane from <see cref="Start"/>, halts at <see cref="Stop"/> for its passengers and then
    /// makes for <see cref="Finish"/>; every place lies on a street of the loop, named the way the loop drives it.
    /// </summary>
    public sealed class RaceData
    {
        public List<string> Route { get; set; } = new();
        public PlaceData? Start { get; set; }
        public PlaceData? Stop { get; set; }
        public PlaceData? Finish { get; set; }
        /// <summary>Where the AI bus's pull toggles: the first raises it, the next lowers it, and so on round the loop.</summary>
        public List<PlaceData> Increase { get; set; } = new();
        /// <summary>The AI bus's speed figure above which it brakes (20 is about 42 km/h).</summary>
        public float TopSpeed { get; set; } = 20f;
        /// <summary>Which speed control the interface carries: "hold" (the boost button) or "toggle" (speed up and down).</summary>
        public string SpeedButton { get; set; } = RaceLevel.HoldButton;
    }
}
