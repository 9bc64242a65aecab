using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Content.Prefabs;

/// <summary>Paper pieces thrown up from the object and tumbling down, from each showing of the object on.</summary>
public sealed class ConfettiBurst : Component
{
    readonly List<(Transform Piece, Vector3 Velocity, Vector3 Spin)> pieces = new();
    readonly List<(Vector3 Start, Vector3 Velocity, Vector3 Spin)> throws = new();

    /// <summary>The pieces to throw: children of this object, laid out by the builder.</summary>
    public List<Transform> Pieces = new();

    public float Gravity = 3f;

    /// <summary>Works out every burst's throw (the same each time) once, so that a burst in play makes nothing.</summary>
    public void Lay()
    {
        throws.Clear();
        var random = new Random(7);
        foreach (var _ in Pieces)
        {
            var start = new Vector3(Spread(random, 0.6f), Spread(random, 0.3f), Spread(random, 0.6f));
            var velocity = new Vector3(Spread(random, 3f), 4f + (float)random.NextDouble() * 3f, Spread(random, 3f));
            var spin = new Vector3(Spread(random, 400f), Spread(random, 400f), Spread(random, 400f));
            throws.Add((start, velocity, spin));
        }
        pieces.Capacity = Math.Max(pieces.Capacity, throws.Count);
    }

    protected override void OnEnable()
    {
        if (throws.Count != Pieces.Count) Lay();
        pieces.Clear();
        for (var i = 0; i < Pieces.Count; i++)
        {
            var p = Pieces[i];
            var (start, velocity, spin) = throws[i];
            p.LocalPosition = start;
            pieces.Add((p, velocity, spin));
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < pieces.Count; i++)
        {
            var (piece, velocity, spin) = pieces[i];
            // Paper falls slowly: gravity against a drag that caps the fall at two metres a second.
            velocity.Y -= Gravity * dt;
            velocity *= MathF.Exp(-1.5f * dt);
            piece.LocalPosition += velocity * dt;
            piece.LocalEulerAngles += spin * dt;
            pieces[i] = (piece, velocity, spin);
        }
    }

    static float Spread(Random random, float half) => ((float)random.NextDouble() * 2f - 1f) * half;
}
