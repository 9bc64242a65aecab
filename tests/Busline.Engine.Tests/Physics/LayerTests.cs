/*
 * Checks that a pair of layers can be told to ignore each other, that the setting works in either
 * argument order and that it can be undone. The first test drops one box over another and reads
 * from its resting height whether they collided. The second checks that layer numbers outside the
 * range are refused.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Physics;

public class LayerTests
{
    // A racing bus (layer 14) dropped onto another bus (layer 13) that stands on the road.
    [Theory]
    [InlineData(false, false, 1.5f)]
    [InlineData(true, false, 0.5f)]
    [InlineData(true, true, 1.5f)]
    public void Ignored_layers_pass_through_each_other_and_collide_again_once_restored(bool ignore, bool restore, float restHeight)
    {
        RigidBody? racer = null;
        using var g = new PhysicsGame((_, s) =>
        {
            PhysicsGame.Floor(s);
            var ai = PhysicsGame.Box(s, "AiBus", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
            ai.Layer = 13;
            PhysicsGame.Body(ai, mass: 50);
            var player = PhysicsGame.Box(s, "bus", new Vector3(0, 4, 0), new Vector3(1, 1, 1));
            player.Layer = 14;
            racer = PhysicsGame.Body(player);
        });
        // The pair is given as (14, 13) here and as (13, 14) when restored, so the last case
        // passes only if the order of the arguments does not matter.
        if (ignore) Engine.Physics.IgnoreLayerCollision(14, 13);
        if (restore) Engine.Physics.IgnoreLayerCollision(13, 14, false);
        Assert.Equal(ignore && !restore, Engine.Physics.GetIgnoreLayerCollision(13, 14));
        Assert.Equal(ignore && !restore, Engine.Physics.GetIgnoreLayerCollision(14, 13));
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(13, 13));
        // Three seconds, ample for the fall from y = 4. The standing box has its top at y = 1, so
        // a 1 m box resting on it has its centre at 1.5; one that passed through rests on the road
        // at 0.5.
        g.Steps(150);
        Assert.InRange(racer!.Transform.Position.Y, restHeight - 0.05f, restHeight + 0.05f);
    }

    /// <summary>
    /// One case breaks the lower bound through the first argument, the other the upper bound
    /// through the second.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    public void Layers_outside_0_to_31_are_refused(int a, int b)
    {
        using var g = new PhysicsGame((_, _) => { });
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.IgnoreLayerCollision(a, b));
    }
}
