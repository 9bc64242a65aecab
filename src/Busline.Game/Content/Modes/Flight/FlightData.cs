namespace Busline.Game.Content.Levels
{
    public sealed partial class LevelData
    {
        /// <summary>A fly level's way through the air: take-off pad, rings, landing strip and balloons.</summary>
        public Modes.Flight.FlightData? Flight { get; set; }
    }
}

namespace Busline.Game.Content.Modes.Flight
{
    using Busline.Game.Content.Levels;

    /// <summary>
    /// The flight of a fly level: the pad on a street where the bus takes off, the rings it flies through in order
    /// (positions [x, height, z] in metres, the height that of the ring's centre above the ground), the strip on a
    /// street where it comes down, and the balloons to pick up on the way ([x, height, z]).
    /// </summary>
    public sealed class FlightData
    {
        public PlaceData? TakeOff { get; set; }
        public List<float[]> Checkpoints { get; set; } = new();
        public PlaceData? Landing { get; set; }
        public List<float[]> Balloons { get; set; } = new();
        /// <summary>The flight speed the slider starts at, 1 to 12 (3 m/s each).</summary>
        public float Speed { get; set; } = 6f;
        /// <summary>The hint shown at the start of a guided level, English and Chinese.</summary>
        public string? Hint { get; set; }
        public string? HintChinese { get; set; }
    }
}
