using Busline.Desktop.Replays;
using Busline.Engine;
using Busline.Engine.Devices;
using Busline.Engine.Inputs;
using Busline.Game.Content;
using Busline.Game.Level;

namespace Busline.Desktop.Tests.Robustness;

/// <summary>
/// A replay that drives the parking yard to its end point, so a game process completes a level and raises progress
/// with nothing but the command line. Recorded from a driver that watches the bus; the physics replays it exactly.
/// </summary>
internal static class ParkingReplay
{
    public const string Scene = "ParkingYard";

    public static string Record(string folder)
    {
        var path = Path.Combine(folder, "park.jsonl");
        var device = DeviceProfile.Detect();
        using var host = new GameHost(new GameHostOptions { Catalogue = GameCatalogue.Create(), Device = device });
        Assert.True(host.Start(Scene));
        using (var recorder = new RecordingSource(new Driver(), path, Scene, device))
        {
            host.Input.Source = recorder;
            var done = 0.0;
            while (host.Clock.UnscaledTime < 60 && (done == 0 || host.Clock.UnscaledTime < done + 2))
            {
                host.RunFrame(1f / 60f);
                if (done == 0 && InGameManagerScript.instance?.MissionCompletePanel is { ActiveSelf: true }) done = host.Clock.UnscaledTime;
            }
            Assert.True(done > 0, "the recording driver did not park the bus");
        }
        return path;
    }

    /// <summary>Up the lane on the throttle, then brake to a walking pace and creep up to the board.</summary>
    sealed class Driver : IInputSource
    {
        public void Poll(InputFrame frame, long frameNumber)
        {
            if (InGameManagerScript.instance?.bus?.GetComponent<RigidBody>() is not { } body) return;
            var speed = body.Velocity.Z;
            var creeping = body.Transform.Position.Z >= 5;
            frame.SetKey(Key.Up, !creeping || speed < 1.5f);
            frame.SetKey(Key.Down, creeping && speed > 3);
        }
    }
}
