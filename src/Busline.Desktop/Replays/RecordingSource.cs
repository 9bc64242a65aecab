using Busline.Engine.Devices;
using Busline.Engine.Inputs;

namespace Busline.Desktop.Replays;

/// <summary>Passes another source through and writes what changed each frame as replay lines.</summary>
public sealed class RecordingSource : IInputSource, IDisposable
{
    static readonly Key[] Keys = Enum.GetValues<Key>();
    readonly IInputSource inner;
    readonly StreamWriter writer;
    readonly bool[] keys = new bool[Keys.Length];
    readonly bool[] mouse = new bool[3];
    System.Numerics.Vector2 pointer = new(float.NaN, float.NaN);

    readonly string path;
    readonly TextWriter stderr;

    /// <summary>Records into <paramref name="writer"/>, opened on the file before the run started.</summary>
    public RecordingSource(IInputSource inner, StreamWriter writer, string path, string? scene, DeviceProfile device, TextWriter stderr)
    {
        this.inner = inner;
        this.writer = writer;
        this.path = path;
        this.stderr = stderr;
        var sceneJson = scene is null ? "null" : System.Text.Json.JsonSerializer.Serialize(scene);
        WriteLine($"{{\"scene\":{sceneJson},\"device\":{new ReplayDevice().ToJson(device)}}}");
    }

    /// <summary>Opens the file the recording goes to, emptying it.</summary>
    public static StreamWriter Create(string path) => new(path, append: false) { AutoFlush = false };

    /// <summary>True once a write failed (a full disk): the recording stopped there and the run is a failed one.</summary>
    public bool Failed { get; private set; }

    public IInputSource Inner => inner;

    public void Poll(InputFrame frame, long frameNumber)
    {
        inner.Poll(frame, frameNumber);
        foreach (var k in Keys)
        {
            var down = frame.IsKeyDown(k);
            if (down == keys[(int)k]) continue;
            keys[(int)k] = down;
            Write(new ReplayEvent(frameNumber, ReplayEventKind.Key) { Key = k, Down = down });
        }
        var left = frame.IsMouseDown(MouseButton.Left);
        if (left != mouse[0] || frame.MousePosition != pointer)
        {
            Write(new ReplayEvent(frameNumber, ReplayEventKind.Pointer) { Position = frame.MousePosition, Down = left != mouse[0] ? left : null });
            mouse[0] = left;
            pointer = frame.MousePosition;
        }
        foreach (var b in (ReadOnlySpan<MouseButton>)[MouseButton.Right, MouseButton.Middle])
        {
            var down = frame.IsMouseDown(b);
            if (down == mouse[(int)b]) continue;
            mouse[(int)b] = down;
            Write(new ReplayEvent(frameNumber, ReplayEventKind.Mouse) { Button = b, Down = down });
        }
        if (frame.Scroll != 0) Write(new ReplayEvent(frameNumber, ReplayEventKind.Scroll) { Scroll = frame.Scroll });
        // Clicks by name come from a replay being played; a recording of it keeps them, or it would not play the same.
        var clicks = frame.Clicks;
        for (var i = 0; i < clicks.Count; i++) Write(new ReplayEvent(frameNumber, ReplayEventKind.Click) { Target = clicks[i] });
    }

    void Write(in ReplayEvent e)
    {
        if (!Failed) WriteLine(ReplayFile.Format(e));
    }

    void WriteLine(string line)
    {
        try
        {
            writer.WriteLine(line);
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    void Fail(IOException e)
    {
        // Said once; the game plays on without the recording.
        if (Failed) return;
        Failed = true;
        stderr.WriteLine($"busline: --record: cannot write {path} ({e.Message}); the recording stops here");
    }

    bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            if (!Failed) writer.Flush();
        }
        catch (IOException e)
        {
            Fail(e);
        }
        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
            // What could not be flushed was reported above.
        }
    }
}
