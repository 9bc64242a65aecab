namespace Busline.Engine;

public sealed partial class GameHost
{
    PhysicsWorld? physics;

    /// <summary>The physics world, made when first needed and stepped inside each physics step.</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (physics is null)
            {
                ObjectDisposedException.ThrowIf(disposed, this);
                physics = new PhysicsWorld(this);
                AddSystem(physics);
            }
            return physics;
        }
    }

    void DisposePhysics() => physics?.Dispose();

    /// <summary>
    /// A stable hash of every rigid body's position and rotation (FNV-1a over the float bits, bodies in hierarchy order,
    /// the loaded scene before the kept objects), so that two runs can be compared.
    /// </summary>
    public ulong PhysicsStateHash()
    {
        var hash = 14695981039346656037UL;
        Hash(ActiveScene, ref hash);
        Hash(KeptScene, ref hash);
        return hash;

        static void Hash(Scene scene, ref ulong hash)
        {
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++) Walk(roots[i], ref hash);
        }

        static void Walk(SceneObject o, ref ulong hash)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not RigidBody { IsDestroyed: false } body) continue;
                var p = body.Transform.Position;
                var q = body.Transform.Rotation;
                Mix(p.X, ref hash); Mix(p.Y, ref hash); Mix(p.Z, ref hash);
                Mix(q.X, ref hash); Mix(q.Y, ref hash); Mix(q.Z, ref hash); Mix(q.W, ref hash);
            }
            var children = o.Children;
            for (var i = 0; i < children.Count; i++) Walk(children[i], ref hash);
        }

        static void Mix(float value, ref ulong hash)
        {
            var bits = BitConverter.SingleToUInt32Bits(value);
            for (var k = 0; k < 4; k++)
            {
                hash ^= (bits >> (k * 8)) & 0xFF;
                hash *= 1099511628211UL;
            }
        }
    }
}
