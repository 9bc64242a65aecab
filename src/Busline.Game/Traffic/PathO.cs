namespace Busline.Game.Traffic;

/// <summary>Marks a path group and keeps its saved waypoint list; the AI bus reads entry 0 of it to start a lap again.</summary>
public sealed class PathO : PathContainer
{
}
