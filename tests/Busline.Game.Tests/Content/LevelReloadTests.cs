/*
 * Plays a custom level from a temporary data folder, rewrites its file while it runs, and checks
 * what LevelReload.Reload does. Start writes the level Hop, registers it as Custom:Hop and runs a
 * host for a few frames; each test then edits the file and calls Reload directly, without a key
 * press. A good edit must give a new scene with the free camera kept in place, and a bad one must
 * leave the old scene running with the fault on screen and in the log.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Engine.Ui;
using Busline.Game.Cameras;
using Busline.Game.Content;
using Busline.Game.Level;

namespace Busline.Game.Tests.Content;

/// <summary>F5's reload of the running level from its file, headless.</summary>
public class LevelReloadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one has its own folder and
    /// log, and Dispose removes the folder afterwards.
    /// </summary>
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("busline-reload-");
    readonly GameLog log = new();

    public void Dispose() => data.Delete(recursive: true);

    const string Hop = """
        { "name": "Hop", "kind": "route", "title": "Hop", "unlock": 1,
          "junctions": { "A": [0, 0], "B": [120, 0], "C": [120, 120] },
          "streets": [ { "from": "A", "to": "B" }, { "from": "B", "to": "C" } ],
          "start": { "street": "A-B", "at": 0.1 },
          "stops": [ { "street": "A-B", "at": 0.7, "passengers": 2 }, { "street": "B-C", "at": 0.6, "passengers": 2, "board": false } ] }
        """;

    /// <summary>
    /// This property hides System.IO.File inside the class, so file calls here need the full name.
    /// </summary>
    string File => Path.Combine(data.FullName, "levels", "Hop.json");

    /// <summary>
    /// The file has to exist before AddTo is given the folder, or there would be no Hop to register
    /// and start.
    /// </summary>
    GameHost Start()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File)!);
        System.IO.File.WriteAllText(File, Hop);
        var catalogue = GameCatalogue.Create();
        CustomLevels.AddTo(catalogue, data.FullName);
        var host = new GameHost(new GameHostOptions { Catalogue = catalogue, DataDir = data.FullName, Log = log, ResetStatics = GameStatics.Reset });
        Assert.True(host.Start("Custom:Hop"));
        host.RunFrames(30);
        return host;
    }

    /// <summary>
    /// Looks the manager up on each call, so after a reload it gives the stop of the new scene, not
    /// the old one.
    /// </summary>
    static Vector3 Stop(int i) => InGameManagerScript.instance!.bussmarks[i].Transform.Position;

    [Fact]
    public void A_stop_moved_in_the_file_moves_and_the_free_camera_stays_where_it_was()
    {
        using var host = Start();
        var before = Stop(0);
        Assert.True(SimpleCameraController2.Toggle());
        var free = Scenes.FindObjectOfType<SimpleCameraController2>()!;
        free.Transform.SetPositionAndRotation(new Vector3(40, 60, -30), Quaternion.CreateFromYawPitchRoll(0.5f, 0.8f, 0));
        // One frame lets the controller take up the pose before it is recorded as the one to keep.
        host.RunFrames(1);
        var pose = (free.Transform.Position, free.Transform.Rotation);
        var oldScene = host.ActiveScene;

        System.IO.File.WriteAllText(File, Hop.Replace("\"at\": 0.7", "\"at\": 0.4", StringComparison.Ordinal));
        Assert.True(LevelReload.Reload(host, out var problem), problem);
        host.RunFrames(3);
        Assert.NotSame(oldScene, host.ActiveScene);
        Assert.Equal("Custom:Hop", Scenes.ActiveName);
        // 0.3 of a 120 m street, less the junction squares' share: some 30 m back towards the start.
        var moved = before - Stop(0);
        // A-B runs along +X, so a stop moved back towards A makes the difference positive.
        Assert.InRange(moved.X, 25f, 40f);
        Assert.True(SimpleCameraController2.IsOn);
        var now = Scenes.FindObjectOfType<SimpleCameraController2>()!.Transform;
        Assert.True(Vector3.Distance(pose.Position, now.Position) < 0.5f, $"camera at {now.Position}, was at {pose.Position}");
        // A quaternion and its negation are the same rotation, so a dot product near -1 is as good
        // as one near 1.
        Assert.True(Quaternion.Dot(pose.Rotation, now.Rotation) is > 0.999f or < -0.999f);
        // The object that carries the camera over the reload must be gone once the new scene runs.
        Assert.Null(Scenes.Find(LevelReload.KeeperName, includeInactive: true));
    }

    [Fact]
    public void A_broken_save_leaves_the_level_running_and_shows_the_fault()
    {
        using var host = Start();
        var scene = host.ActiveScene;
        var stop = Stop(1);
        // The text stays valid JSON and only names a street that does not exist, so the refusal
        // comes from the level's own rules.
        System.IO.File.WriteAllText(File, Hop.Replace("\"B-C\", \"at\": 0.6", "\"C-A\", \"at\": 0.6", StringComparison.Ordinal));
        Assert.False(LevelReload.Reload(host, out var problem));
        Assert.StartsWith("Hop.json:5: stops[1].street: no street 'C-A'", problem);
        host.RunFrames(30);
        Assert.Same(scene, host.ActiveScene);
        Assert.Equal(stop, Stop(1));
        var shown = Scenes.Find(LevelReload.ErrorName)!.GetComponentInChildren<Label>()!;
        Assert.Contains(problem!, shown.Text);
        Assert.Contains(log.Lines(LogLevel.Error), l => l.Contains(problem!, StringComparison.Ordinal));
        // Mended, the next F5 takes it and the fault goes with the old scene.
        System.IO.File.WriteAllText(File, Hop);
        Assert.True(LevelReload.Reload(host, out _));
        host.RunFrames(2);
        Assert.Null(Scenes.Find(LevelReload.ErrorName));
    }
}
