namespace Busline.Desktop.Tests;

/// <summary>A table of cases of which some open a window: skipped, not failed, where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display (./test runs these under xvfb-run when it is installed)";
    }
}
