using System.Numerics;
using Busline.Engine;
using Busline.Engine.Animation;
using Busline.Engine.Devices;
using Busline.Engine.Inputs;
using Busline.Engine.Vehicles;
using Busline.Game.Level;
using Busline.Game.Route;
using Busline.Game.Tests.Level;

namespace Busline.Game.Tests.Route;

/// <summary>The test route with its real bus and stops, and short ways to put the bus somewhere and to add volumes.</summary>
internal sealed class RouteScene : IDisposable
{
    public readonly LevelGame Game;
    public readonly Keys Keyboard = new();

    public sealed class Keys : IInputSource
    {
        public bool Up;

        public void Poll(InputFrame frame, long frameNumber) => frame.SetKey(Key.Up, Up);
    }

    public RouteScene(bool chinese = false, Action<InGameManagerScript>? beforeFirstFrame = null)
    {
        Game = new LevelGame();
        Game.Device.SystemLanguage = chinese ? SystemLanguage.Chinese : SystemLanguage.English;
        Game.Host.Input.Source = Keyboard;
        var level = Game.Load();
        beforeFirstFrame?.Invoke(level);
        Game.Frames(1);
        // Let the bus settle on its wheels.
        Game.Seconds(0.5);
    }

    public InGameManagerScript Level => Game.Level;

    public GameController Bus => Game.Bus;

    public RigidBody Body => Game.Body;

    public Animator Animator => Bus.SceneObject.GetComponent<Animator>()!;

    public bool DoorsOpen => Animator.GetBool(GameController.DoorsParameter);

    public busstop Stop(int i) => Level.bussmarks[i].GetComponent<busstop>()!;

    public Vector3 MarkAt(int i) => Level.bussmarks[i].Transform.Position;

    /// <summary>Puts the bus on the ground at <paramref name="at"/>, facing <paramref name="heading"/>, moving at <paramref name="speed"/> m/s ahead.</summary>
    public void Place(Vector3 at, float heading = 0, float speed = 0)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * Angles.Deg2Rad);
        Bus.Transform.SetPositionAndRotation(new Vector3(at.X, Bus.Transform.Position.Y, at.Z), turn);
        Body.Velocity = Vector3.Transform(Vector3.UnitZ, turn) * speed;
        Body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Holds the bus's body and rolls it straight on at exactly <paramref name="kmh"/> (a held body keeps the speed it
    /// is given) for <paramref name="seconds"/>.
    /// </summary>
    public void Roll(float kmh, double seconds)
    {
        Body.IsKinematic = true;
        Body.Velocity = Bus.Transform.Forward * (kmh / 3.6f);
        var speed = Bus.SceneObject.GetComponent<VehicleController>()!;
        Assert.Equal(kmh, speed.CurrentSpeed);
        Game.Seconds(seconds);
        Assert.Equal(kmh, speed.CurrentSpeed);
    }

    /// <summary>Runs frames until the bus is caught by a stop (its body held), at most one second.</summary>
    public void UntilHeld()
    {
        for (var i = 0; i < 60 && !Body.IsKinematic; i++) Game.Frames(1);
        Assert.True(Body.IsKinematic, "the bus was not held");
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, for at most <paramref name="seconds"/> of game time.</summary>
    public bool Until(Func<bool> done, double seconds) => Game.Host.RunUntil(done, seconds);

    /// <summary>A trigger box with a tag and a name, standing on the ground.</summary>
    public SceneObject Volume(string tag, string name, Vector3 at, float heading = 0, float size = 16)
    {
        var o = Game.Host.ActiveScene.CreateObject(name);
        o.Tag = tag;
        o.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * Angles.Deg2Rad));
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(size, 6, size);
        box.Center = new Vector3(0, 3, 0);
        return o;
    }

    public IReadOnlyList<string> Events => Game.Events;

    public int Count(string e) => Game.Events.Count(x => x == e);

    public void Dispose() => Game.Dispose();
}
