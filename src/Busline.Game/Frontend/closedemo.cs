using Busline.Engine;

namespace Busline.Game.Frontend;

/// <summary>A quit button.</summary>
#pragma warning disable CS8981 // the component keeps the game's own all-lower-case name
public sealed class closedemo : Component
{
    public void CloseDemo() => Device.Quit();
}
#pragma warning restore CS8981
