/*
 * Checks that what a scene registers with the physics and rendering worlds appears with its load
 * and goes away with it. Build fills a scene with objects of many kinds, and Counts takes a
 * snapshot of both worlds as a tuple. The tests compare snapshots taken before and after reloads,
 * frames and a load with time stopped. Scenes A and B share Build, so their snapshots must be
 * equal.
 */
using System.Numerics;
using Busline.Engine.Rendering;
using Busline.Engine.Tests.Core;
using Busline.Engine.Ui;

namespace Busline.Engine.Tests.Hosting;

public class SceneReloadTests
{
    /// <summary>A scene with a bit of everything that registers itself somewhere: bodies, statics, triggers, renderers, UI.</summary>
    static void Build(Scene s)
    {
        var ground = s.CreateObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
        // These ten crates are the ten bodies the tests expect.
        for (var i = 0; i < 10; i++)
        {
            var crate = s.CreateObject("crate" + i);
            crate.Transform.Position = new Vector3(i * 2, 2, 0);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<RigidBody>();
            crate.AddComponent<MeshRenderer>().Mesh = Mesh.Box;
        }
        var zone = s.CreateObject("zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var canvas = s.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var label = s.CreateObject("label", canvas);
        label.AddComponent<RectTransform>();
        label.AddComponent<Label>().Text = "hello";
        s.CreateObject("cam").AddComponent<Camera>();
    }

    [Fact]
    public void Reloading_a_scene_many_times_leaves_nothing_behind_in_the_worlds()
    {
        using var game = new TestGame();
        game.Scene("A", Build).Start("A");
        game.Frames(30);
        var counts = Counts(game.Host);
        Assert.Equal(10, counts.Bodies);
        for (var i = 0; i < 20; i++)
        {
            // Loading the scene that is already active must still tear it down and build it anew.
            // Without the teardown, 20 loads would leave 210 bodies instead of 10.
            game.Host.LoadScene("A");
            game.Frames(10);
        }
        // Tuples compare item by item, so a single leaked body, static, renderer or camera fails
        // the test.
        Assert.Equal(counts, Counts(game.Host));
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void A_scene_has_its_bodies_and_statics_from_its_load_on_even_with_the_game_paused()
    {
        using var game = new TestGame();
        game.Scene("A", Build).Scene("B", Build).Start("A");
        // Taken before the test runs any frame, so the bodies must come from the load itself.
        var loaded = Counts(game.Host);
        Assert.Equal(10, loaded.Bodies);
        game.Frames(10);
        Assert.Equal(loaded, Counts(game.Host));

        // A level loaded under a full-screen ad: no step comes until the ad closes, and none should have to make them.
        game.Host.Clock.TimeScale = 0;
        var steps = game.Host.Physics.StepCount;
        game.Host.LoadScene("B");
        game.Frames(1);
        // Makes sure the next snapshot is of B; the counts of A would look just the same.
        Assert.Equal("B", game.Host.ActiveScene.Name);
        Assert.Equal(loaded, Counts(game.Host));
        // An unchanged step count proves that no physics step ran, so the load alone made the
        // bodies.
        Assert.Equal(steps, game.Host.Physics.StepCount);
    }

    static (int Bodies, int Statics, int Renderers, int Cameras) Counts(GameHost host) =>
        (host.Physics.BodyCount, host.Physics.StaticColliderCount, host.Rendering.Renderers.Count, host.Rendering.CamerasInDrawOrder().Count);
}
