using System.Text.Json;
using System.Text.Json.Nodes;
using Busline.Desktop.Replays;
using Busline.Engine.Inputs;
using Busline.Game.Content;

namespace Busline.Desktop.Tests;

public class ReplayTests : IDisposable
{
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-replay-");

    public void Dispose() => data.Delete(recursive: true);

    static (int Code, string Out, string Err) Run(params string[] args) => GameProcess.RunHere(args);

    string Write(string name, params string[] lines)
    {
        var path = Path.Combine(data.FullName, name);
        File.WriteAllLines(path, lines);
        return path;
    }

    [Fact]
    public void The_same_replay_played_twice_headless_gives_the_same_summary()
    {
        var replay = Write("drive.jsonl",
            """{"scene":"DemoYard","device":{"memoryMb":2048,"language":"zh"}}""",
            """{"frame":10,"key":"Up","down":true}""",
            """{"frame":50,"click":"DemoButton"}""",
            """{"frame":80,"pointer":[640,650],"down":true}""",
            """{"frame":81,"pointer":[640,650],"down":false}""",
            """{"frame":90,"key":"Up","down":false}""");
        string Summary(int run)
        {
            var (code, stdout, stderr) = Run("--headless", "--replay", replay, "--frames", "240", "--data-dir", Path.Combine(data.FullName, "d" + run), "--summary", "-");
            Assert.True(code == 0, stderr);
            Assert.Contains("Demo button pressed (2)", stderr);
            var json = JsonNode.Parse(stdout)!.AsObject();
            // The machine's figures, not the game's: the allocation figure too, as how soon the runtime has compiled
            // the frame's code hangs on what else the tests' process is doing.
            json.Remove("realSeconds");
            json.Remove("frameMs");
            json.Remove("phases");
            json.Remove("fps");
            json.Remove("allocatedBytesPerFrame");
            json.Remove("allocatingFrames");
            return json.ToJsonString();
        }
        var first = Summary(1);
        Assert.Equal(first, Summary(2));
        Assert.Contains("\"scene\":\"DemoYard\"", first);
        Assert.Contains("\"frames\":240", first);
    }

    [Fact]
    public void A_drive_replayed_in_two_processes_ends_with_every_body_in_the_same_pose()
    {
        // Physics must not depend on the process: a replay is only worth keeping if it replays anywhere.
        var replay = Write("yard.jsonl",
            """{"scene":"DriveYard","device":{"memoryMb":4096,"language":"en"}}""",
            """{"frame":5,"key":"Up","down":true}""",
            """{"frame":200,"key":"Left","down":true}""",
            """{"frame":260,"key":"Left","down":false}""",
            """{"frame":300,"key":"Up","down":false}""",
            """{"frame":300,"key":"Down","down":true}""");
        string Summary(int run)
        {
            var (code, stdout, stderr) = GameProcess.Run("--headless", "--replay", replay, "--frames", "420",
                "--data-dir", Path.Combine(data.FullName, "p" + run), "--summary", "-");
            Assert.True(code == 0, stderr);
            var json = JsonNode.Parse(stdout)!.AsObject();
            json.Remove("realSeconds");
            json.Remove("frameMs");
            json.Remove("phases");
            json.Remove("fps");
            json.Remove("allocatedBytesPerFrame");
            json.Remove("allocatingFrames");
            return json.ToJsonString();
        }
        var first = Summary(1);
        Assert.Equal(first, Summary(2));
        Assert.DoesNotContain("\"stateHash\":\"cbf29ce484222325\"", first); // the hash of no bodies at all
    }

    [Theory]
    [InlineData(new[] { "" }, 1, "empty")]
    [InlineData(new[] { "{\"scene\":\"DemoYard\"}", "{\"frame\":3,\"key\":\"Upp\",\"down\":true}" }, 2, "Upp")]
    [InlineData(new[] { "{\"scene\":\"DemoYard\"}", "{\"frame\":9,\"click\":\"A\"}", "{\"frame\":4,\"click\":\"B\"}" }, 3, "frame order")]
    [InlineData(new[] { "{\"scene\":\"DemoYard\"}", "{\"frame\":3,\"key\":\"Up\"}" }, 2, "down")]
    [InlineData(new[] { "{\"scene\":\"DemoYard\"}", "", "{\"frame\":3,\"pointer\":[1]}" }, 3, "pointer")]
    [InlineData(new[] { "{\"scene\":\"DemoYard\"}", "{frame:3}" }, 2, "JSON")]
    [InlineData(new[] { "{\"frame\":3,\"key\":\"Up\",\"down\":true}" }, 1, "header")]
    [InlineData(new[] { "{\"scene\":\"DemoYard\",\"device\":{\"language\":\"fr\"}}" }, 1, "language")]
    [InlineData(new[] { "{\"scene\":\"DemoYard\"}", "{\"frame\":0,\"click\":\"A\"}" }, 2, "frame")]
    public void A_malformed_replay_is_one_line_naming_the_file_and_line_and_exit_code_2(string[] lines, int line, string problem)
    {
        var path = Write("bad.jsonl", lines);
        var (code, stdout, stderr) = Run("--headless", "--replay", path, "--data-dir", data.FullName);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var message = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"{path} line {line}:", message);
        Assert.Contains(problem, message);
    }

    [Fact]
    public void A_replay_naming_an_unknown_scene_or_a_missing_file_is_refused()
    {
        var path = Write("nowhere.jsonl", """{"scene":"Atlantis"}""");
        var (code, _, stderr) = Run("--headless", "--replay", path);
        Assert.Equal(2, code);
        Assert.Contains("Atlantis", stderr);
        (code, _, stderr) = Run("--headless", "--replay", Path.Combine(data.FullName, "missing.jsonl"));
        Assert.Equal(2, code);
        Assert.Contains("missing.jsonl: cannot be read (it does not exist)", stderr);
    }

    sealed class Hands : IInputSource
    {
        public void Poll(InputFrame frame, long n)
        {
            frame.SetKey(Key.Up, n is >= 2 and < 5);
            frame.SetKey(Key.Space, n == 3);
            frame.MousePosition = new System.Numerics.Vector2(n * 10, 360);
            frame.SetMouse(MouseButton.Left, n == 4);
            frame.SetMouse(MouseButton.Right, n == 2);
            if (n == 5) frame.Scroll = 1;
        }
    }

    [Fact]
    public void What_is_recorded_plays_back_frame_for_frame()
    {
        var path = Path.Combine(data.FullName, "rec.jsonl");
        var device = new Engine.Devices.DeviceProfile { SystemMemoryMb = 3000, SystemLanguage = Engine.Devices.SystemLanguage.ChineseSimplified };
        var live = new InputFrame();
        var trace = new List<string>();
        using (var recorder = new RecordingSource(new Hands(), RecordingSource.Create(path), path, "DemoYard", device, TextWriter.Null))
            for (var n = 1; n <= 7; n++)
            {
                live.Scroll = 0;
                recorder.Poll(live, n);
                trace.Add(State(live));
            }

        var replay = ReplayFile.Load(path);
        Assert.Equal("DemoYard", replay.Scene);
        Assert.Equal(3000, replay.Device.MemoryMb);
        Assert.Equal(Engine.Devices.SystemLanguage.ChineseSimplified, replay.Device.Language);
        var played = new InputFrame();
        var source = new ReplaySource(replay);
        for (var n = 1; n <= 7; n++)
        {
            played.Scroll = 0;
            source.Poll(played, n);
            Assert.Equal(trace[n - 1], State(played));
        }

        static string State(InputFrame f) =>
            $"{f.IsKeyDown(Key.Up)} {f.IsKeyDown(Key.Space)} {f.MousePosition} {f.IsMouseDown(MouseButton.Left)} {f.IsMouseDown(MouseButton.Right)} {f.Scroll}";
    }
}
