using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;

namespace Busline.Game.Addons;

/// <summary>
/// A fireball: each time its object is shown it swells from a flash to its full size while its parts fade out, then
/// hides itself, ready for the next blast.
/// </summary>
public sealed class BlastEffect : Component
{
    public float StartSize = 0.6f;
    public float FullSize = 7f;
    public float GrowSeconds = 0.45f;
    public float Seconds = 1.4f;

    readonly List<MeshRenderer> parts = [];
    readonly List<float> alphas = [];
    float age;

    protected override void OnEnable()
    {
        if (parts.Count == 0)
        {
            SceneObject.GetComponentsInChildren(parts, includeInactive: true);
            foreach (var p in parts) alphas.Add(p.Material.Color.A);
        }
        age = 0;
        Pose(0);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age >= Seconds)
        {
            SceneObject.SetActive(false);
            return;
        }
        Pose(age);
    }

    void Pose(float t)
    {
        var grown = 1 - MathF.Pow(1 - Math.Clamp(t / GrowSeconds, 0f, 1f), 3);
        Transform.LocalScale = Vector3.One * (StartSize + (FullSize - StartSize) * grown);
        var fade = 1 - Math.Clamp((t - GrowSeconds * 0.5f) / (Seconds - GrowSeconds * 0.5f), 0f, 1f);
        for (var i = 0; i < parts.Count; i++)
        {
            var c = parts[i].Material.Color;
            parts[i].Material.Color = new Color(c.R, c.G, c.B, alphas[i] * fade);
        }
    }
}
