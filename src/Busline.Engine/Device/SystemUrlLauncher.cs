using System.Diagnostics;

namespace Busline.Engine.Devices;

/// <summary>
/// Starts the desktop's opener with the address as a single argument: no shell sees the text, so an address cannot
/// turn into a command. The opener is found by absolute path on PATH only: a bare name would let .NET try the
/// working directory first, where anyone who can leave a file runs it.
/// </summary>
public sealed class SystemUrlLauncher : IUrlLauncher
{
    public void Launch(Uri address)
    {
        var opener = ResolveOpener() ?? throw new BrowserUnavailableException($"no {OpenerName} was found on PATH");
        var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(address.AbsoluteUri);
        using var process = Process.Start(start);
    }

    static string OpenerName => OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public static string? ResolveOpener()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), OpenerName);
        return FindOnPath(OpenerName, Environment.GetEnvironmentVariable("PATH"));
    }

    /// <summary>
    /// The first executable file of that name in a rooted folder of <paramref name="path"/>. Empty and relative entries
    /// name the working directory and are skipped.
    /// </summary>
    public static string? FindOnPath(string name, string? path)
    {
        foreach (var folder in (path ?? "").Split(Path.PathSeparator))
        {
            if (!Path.IsPathFullyQualified(folder)) continue;
            var candidate = Path.Combine(folder, name);
            if (!File.Exists(candidate)) continue;
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(candidate) &
                    (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) == 0)
                continue;
            return candidate;
        }
        return null;
    }
}

/// <summary>Opens nothing: a run without a window has no one to look at a browser.</summary>
public sealed class NoBrowserUrlLauncher : IUrlLauncher
{
    public void Launch(Uri address) => throw new BrowserUnavailableException("a headless run opens no browser");
}

/// <summary>The address was not opened for a reason that is no fault: no browser here, or none wanted.</summary>
public sealed class BrowserUnavailableException(string message) : Exception(message);
