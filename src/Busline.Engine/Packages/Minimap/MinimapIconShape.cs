namespace Busline.Engine.Minimap;

public enum MinimapIconShape
{
    /// <summary>A round spot: stops, pumps, goals.</summary>
    Disc,
    /// <summary>An arrow pointing along the item's heading: the player's bus.</summary>
    Arrow,
}
