namespace Busline.Game.Traffic;

/// <summary>Marks a path group and keeps its saved waypoint list.</summary>
public sealed class PathScript : PathContainer
{
}
