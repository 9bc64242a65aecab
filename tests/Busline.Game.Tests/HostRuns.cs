using Busline.Engine;

namespace Busline.Game.Tests;

internal static class HostRuns
{
    /// <summary>
    /// Runs frames until <paramref name="done"/> holds (true) or <paramref name="seconds"/> of game time are up
    /// (false), calling <paramref name="each"/> after every frame to look at it.
    /// </summary>
    public static bool RunUntil(this GameHost host, Func<bool> done, double seconds, Action? each = null)
    {
        for (var i = 0; i < seconds * 60; i++)
        {
            if (done()) return true;
            host.RunFrames(1);
            each?.Invoke();
        }
        return done();
    }
}
