using Busline.Engine;
using Busline.Game.Content;

namespace Busline.Game.Tests;

public class FrameOrderTests
{
    [Fact]
    public void The_host_runs_its_systems_in_the_named_order_whatever_order_they_join_in()
    {
        using var host = new GameHost(new GameHostOptions { Catalogue = GameCatalogue.Create(), ResetStatics = GameStatics.Reset });
        // The autopilot and the SDKs join after the platform's own systems, as the desktop adds them.
        _ = host.Sdk;
        host.AddSystem(new AutopilotSystem());
        _ = host.Physics;

        var order = host.Systems.Select(s => s.GetType().Name).ToArray();

        Assert.Equal(["InputSystem", "UiSystem", "AutopilotSystem", "PhysicsWorld", "SdkHostSystem", "AudioWorld", "RenderWorld"], order);
    }
}
