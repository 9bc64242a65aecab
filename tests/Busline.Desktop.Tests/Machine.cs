using System.Diagnostics;

namespace Busline.Desktop.Tests;

/// <summary>
/// The machine's cores shared out between the games the tests start side by side. A headless game takes one core; a
/// game in a window takes <see cref="WindowCores"/> (its own thread and the software renderer's) and a display of its
/// own. A game waits for its share before it starts, so games never crowd the machine into slow, uneven frames; of
/// the games waiting, the longest starts first, so that the long ones do not end the test run alone.
/// </summary>
internal static class Machine
{
    /// <summary>Threads the software renderer draws a window game's frames on.</summary>
    public const int WindowCores = 2;

    /// <summary>The cores this process may run on (what taskset leaves it), at least a window game's worth.</summary>
    public static readonly int Cores = Math.Max(WindowCores, Environment.ProcessorCount);

    static readonly object Gate = new();
    static readonly List<double> Waiting = [];
    static int free = Cores;

    /// <summary>
    /// Waits for a game's share; disposing the lease gives it back (and the display to the pool). A window game that
    /// brings a display of its own takes none from the pool. <paramref name="length"/> is how long the game is
    /// expected to take, in any unit, so long as it is the same for every game.
    /// </summary>
    public static Lease Take(bool window, bool display = true, double length = 0)
    {
        var cores = window ? WindowCores : 1;
        lock (Gate)
        {
            Waiting.Add(length);
            while (free < cores || Waiting.Max() > length) Monitor.Wait(Gate);
            Waiting.Remove(length);
            free -= cores;
            // The next longest may be waiting for this one to go first.
            Monitor.PulseAll(Gate);
        }
        try
        {
            return new Lease(cores, window, window && display ? Displays.Take() : null);
        }
        catch
        {
            Give(cores);
            throw;
        }
    }

    static void Give(int cores)
    {
        lock (Gate)
        {
            free += cores;
            Monitor.PulseAll(Gate);
        }
    }

    public sealed class Lease(int cores, bool window, Displays.Display? display) : IDisposable
    {
        bool disposed;

        /// <summary>The X display a window game opens its window on; null for a game without a window.</summary>
        public string? Display => display?.Name;

        /// <summary>Points a game's start at its display and holds its renderer to its share of the cores.</summary>
        public void Apply(ProcessStartInfo start)
        {
            if (!window) return;
            if (display != null) start.Environment["DISPLAY"] = display.Name;
            // Left to itself the renderer starts a thread for every core of the machine, in each game.
            if (!start.Environment.ContainsKey("LP_NUM_THREADS"))
                start.Environment["LP_NUM_THREADS"] = WindowCores.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            if (display != null) Displays.Give(display);
            Give(cores);
        }
    }
}

/// <summary>
/// X displays for window games, one game on each at a time. With Xvfb at hand each display is a virtual screen of its
/// own, started when first needed and kept for the next game; without it every game shares the tests' own display,
/// one at a time.
/// </summary>
internal static class Displays
{
    /// <summary>The screen every test display has, the size the window tests draw and photograph at.</summary>
    const string Screen = "1280x720x24";

    static readonly Stack<Display> Idle = new();
    static readonly List<Display> All = [];
    static readonly SemaphoreSlim Shared = new(1, 1);
    static readonly bool Private = OnPath("Xvfb");

    static Displays() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        lock (All) foreach (var d in All) d.Dispose();
    };

    public sealed class Display(string name, Process? server) : IDisposable
    {
        public string Name { get; } = name;

        public void Dispose()
        {
            if (server is null) return;
            try
            {
                // Closing its input ends the watcher, which takes the server down with it.
                server.StandardInput.Close();
                server.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
            }
            server.Dispose();
        }
    }

    public static Display Take()
    {
        if (!Private)
        {
            Shared.Wait();
            return new Display(Environment.GetEnvironmentVariable("DISPLAY") ?? "", null);
        }
        lock (Idle)
            if (Idle.TryPop(out var idle)) return idle;
        var started = Start();
        lock (All) All.Add(started);
        return started;
    }

    public static void Give(Display display)
    {
        if (!Private)
        {
            Shared.Release();
            return;
        }
        lock (Idle) Idle.Push(display);
    }

    /// <summary>
    /// Starts an Xvfb on a free display number it picks itself and says on its output. A shell watches the tests'
    /// process: when that ends, however it ends, its pipe closes and the server goes with it.
    /// </summary>
    static Display Start()
    {
        var watcher = new ProcessStartInfo("sh")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        watcher.ArgumentList.Add("-c");
        // -noreset: the server keeps running between games, as no client of it stays connected.
        watcher.ArgumentList.Add(
            $"Xvfb -displayfd 1 -screen 0 {Screen} -noreset -nolisten tcp </dev/null 2>/dev/null & x=$!; cat >/dev/null; kill $x; wait $x");
        var server = Process.Start(watcher)!;
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(60)) || number.Result is not { Length: > 0 } n)
        {
            try
            {
                server.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }
            throw new InvalidOperationException("Xvfb did not start: " + server.StandardError.ReadToEnd());
        }
        return new Display(":" + n.Trim(), server);
    }

    static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Any(dir => Path.IsPathRooted(dir) && File.Exists(Path.Combine(dir, program)));
}
