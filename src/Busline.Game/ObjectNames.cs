namespace Busline.Game;

/// <summary>Names of scene objects that components find or recognise by name; the builders give them the same names.</summary>
public static class ObjectNames
{
    // Stop marks (tagged Tags.StopMark).
    public const string StopMark = "busstopmark";
    public const string FinalStopMark = "busstopmarkFinal";

    // Volumes tagged Tags.Volume: the bus reacts to these two ...
    public const string Blocked = "Blocked";
    public const string Edge = "edge";

    // ... and the walkers to the bus's route volumes, in walking order.
    public const string Point1 = "point1";
    public const string Entrance = "entrence";
    public const string Point2 = "point2";
    public const string Point3 = "point3";
    public const string Exit = "exit";
    public const string Point4 = "point4";

    // What the level set-up finds in the level's interface.
    public const string TimePanel = "TimePanel";
    public const string PauseButton = "PauseButton";
    public const string ChangeCamera = "ChangeCamera";
    public const string ViewMap = "ViewMap";
    public const string SoundObject = "soundObject";
    public const string Message = "message";
}
