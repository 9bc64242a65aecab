using System.Numerics;
using Busline.Engine;
using Busline.Engine.Animation;
using Busline.Engine.Rendering;

namespace Busline.Game.Content.Prefabs;

/// <summary>People made of boxes: walkers whose legs and arms swing as they walk, and passengers seated in the bus.</summary>
public static class Figures
{
    static readonly Color[] Coats =
    [
        new(0.85f, 0.2f, 0.2f), new(0.2f, 0.45f, 0.9f), new(0.2f, 0.7f, 0.35f), new(0.9f, 0.55f, 0.1f),
        new(0.6f, 0.3f, 0.75f), new(0.1f, 0.65f, 0.7f), new(0.95f, 0.85f, 0.2f), new(0.9f, 0.4f, 0.6f),
    ];

    static readonly Color[] Skins = [new(0.96f, 0.8f, 0.66f), new(0.78f, 0.57f, 0.4f), new(0.55f, 0.38f, 0.26f), new(0.9f, 0.7f, 0.55f)];

    static readonly Material Trousers = new("Trousers", new Color(0.18f, 0.2f, 0.28f));
    static readonly Material Hair = new("Hair", new Color(0.16f, 0.11f, 0.07f));
    static readonly Material[] CoatMaterials = Make("Coat", Coats);
    static readonly Material[] SkinMaterials = Make("Skin", Skins);

    static Material[] Make(string name, Color[] colors)
    {
        var m = new Material[colors.Length];
        for (var i = 0; i < colors.Length; i++) m[i] = new Material($"{name} {i}", colors[i]);
        return m;
    }

    /// <summary>
    /// A standing person 1.75 m tall, feet at the object's origin, facing +Z: an animator whose "walk" swings the
    /// legs and arms and carries the figure forward at <paramref name="speed"/> m/s.
    /// </summary>
    public static SceneObject Walker(Scene scene, string name, int look, SceneObject? parent = null, float speed = 1.4f)
    {
        var root = scene.CreateObject(name, parent);
        root.AddComponent<Animator>();
        root.AddComponent<RootMotion>().Parameter = "walk";
        root.GetComponent<RootMotion>()!.Speed = speed;
        var coat = CoatMaterials[Index(look, CoatMaterials.Length)];
        var skin = SkinMaterials[Index(look / 3, SkinMaterials.Length)];
        Widgets.Solid(scene, "Torso", Mesh.Box, new Vector3(0, 1.2f, 0), new Vector3(0.46f, 0.6f, 0.26f), coat, root);
        Widgets.Solid(scene, "Head", Mesh.Sphere, new Vector3(0, 1.62f, 0), new Vector3(0.24f, 0.26f, 0.24f), skin, root);
        Widgets.Solid(scene, "Hair", Mesh.Box, new Vector3(0, 1.73f, -0.02f), new Vector3(0.22f, 0.06f, 0.22f), Hair, root);
        Limb(scene, root, "Left Leg", new Vector3(-0.12f, 0.9f, 0), new Vector3(0.17f, 0.9f, 0.2f), Trousers, 0f, 28f);
        Limb(scene, root, "Right Leg", new Vector3(0.12f, 0.9f, 0), new Vector3(0.17f, 0.9f, 0.2f), Trousers, 0.5f, 28f);
        Limb(scene, root, "Left Arm", new Vector3(-0.3f, 1.48f, 0), new Vector3(0.12f, 0.62f, 0.14f), coat, 0.5f, 32f);
        Limb(scene, root, "Right Arm", new Vector3(0.3f, 1.48f, 0), new Vector3(0.12f, 0.62f, 0.14f), coat, 0f, 32f);
        return root;
    }

    /// <summary>A limb hung from its joint, swinging about the joint's X axis while the figure walks.</summary>
    static void Limb(Scene scene, SceneObject root, string name, Vector3 joint, Vector3 size, Material material, float phase, float amplitude)
    {
        var pivot = scene.CreateObject(name, root);
        pivot.Transform.LocalPosition = joint;
        var swing = pivot.AddComponent<SwingCycle>();
        swing.Parameter = "walk";
        swing.Amplitude = amplitude;
        swing.Frequency = 1.7f;
        swing.Phase = phase;
        Widgets.Solid(scene, "Limb Mesh", Mesh.Box, new Vector3(0, -size.Y / 2, 0), size, material, pivot);
    }

    /// <summary>A passenger sitting on a seat whose top is at the object's origin: head and shoulders show above the sill.</summary>
    public static SceneObject Seated(Scene scene, string name, int look, SceneObject parent)
    {
        var root = scene.CreateObject(name, parent);
        var coat = CoatMaterials[Index(look, CoatMaterials.Length)];
        var skin = SkinMaterials[Index(look / 3, SkinMaterials.Length)];
        Widgets.Solid(scene, "Torso", Mesh.Box, new Vector3(0, 0.34f, -0.05f), new Vector3(0.44f, 0.62f, 0.26f), coat, root);
        Widgets.Solid(scene, "Thighs", Mesh.Box, new Vector3(0, 0.07f, 0.18f), new Vector3(0.38f, 0.14f, 0.42f), Trousers, root);
        Widgets.Solid(scene, "Head", Mesh.Sphere, new Vector3(0, 0.8f, -0.04f), new Vector3(0.24f, 0.26f, 0.24f), skin, root);
        Widgets.Solid(scene, "Hair", Mesh.Box, new Vector3(0, 0.91f, -0.06f), new Vector3(0.22f, 0.06f, 0.22f), Hair, root);
        return root;
    }

    static int Index(int look, int count) => ((look % count) + count) % count;
}
