using System.Diagnostics;
using Busline.Desktop.Platform;

namespace Busline.Desktop.Tests;

/// <summary>
/// An X server resets when its last client leaves and drops connections made meanwhile; one that is still starting
/// refuses them. The game's display probe rides through such a moment rather than declaring there is no display.
/// </summary>
public class XServerResetTests
{
    [WindowFact]
    public void The_display_probe_waits_for_a_server_that_is_not_taking_connections_yet()
    {
        var display = ":" + (200 + Environment.ProcessId % 500);
        Process? server = null;
        var starter = Task.Run(async () =>
        {
            await Task.Delay(150);
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardError = true };
            foreach (var a in new[] { display, "-screen", "0", "640x360x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            server = Process.Start(start);
        });
        try
        {
            using var probe = X11Display.Open(display, out var problem);
            Assert.True(probe != null, problem);
        }
        finally
        {
            starter.Wait();
            server?.Kill();
            server?.WaitForExit();
        }
    }
}
