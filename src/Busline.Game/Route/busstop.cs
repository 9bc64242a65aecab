using Busline.Engine;

namespace Busline.Game.Route;

#pragma warning disable CS8981 // the stop data keeps the name the game gives it

/// <summary>The data of one stop, on its mark: its number, how many passes through the door close the doors, its walkers.</summary>
public sealed class busstop : Component
{
    /// <summary>Index of this stop's mark in the level's marks.</summary>
    public int BusstopNumber;

    public int TotalPassengers;

    /// <summary>The walkers, in the order they start.</summary>
    public SceneObject[] Passengers = [];

    /// <summary>True: the walkers get on. False: they get off.</summary>
    public bool pickPassengers;
}
