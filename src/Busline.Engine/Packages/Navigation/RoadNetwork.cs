namespace Busline.Engine.Navigation;

/// <summary>The level's road graph, on one object of the scene, for every agent of the level to find its way on.</summary>
public sealed class RoadNetwork : Component
{
    public RoadGraph Graph { get; set; } = new();
}
