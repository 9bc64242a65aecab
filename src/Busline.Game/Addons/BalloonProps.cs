using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Content.Prefabs;

namespace Busline.Game.Addons;

/// <summary>The balloons a level scatters and the count on its interface, the same in every level that has them.</summary>
public sealed class BalloonProps
{
    // Stryker disable String : material and object names label the scene tree and the renderer's batches; no rule of the game reads them
    static readonly Color[] Paints = [new(0.95f, 0.2f, 0.3f), new(0.2f, 0.55f, 1f), new(1f, 0.8f, 0.15f), new(0.6f, 0.3f, 0.95f)];

    readonly Material[] skins = Paints.Select((c, i) => new Material("Balloon " + i, c)).ToArray();
    readonly Material thread = new("Balloon String", new Color(0.9f, 0.9f, 0.9f));

    /// <summary>
    /// A balloon of <paramref name="size"/> metres across floating at <paramref name="at"/> on its string, picked up by
    /// touching its trigger of <paramref name="reach"/> metres' radius. The string stops short of the ground at height
    /// <paramref name="ground"/> under the balloon.
    /// </summary>
    public SceneObject Make(Scene scene, SceneObject parent, int number, Vector3 at, float size, float reach, float ground)
    {
        var balloon = scene.CreateObject("Balloon " + number, parent);
        balloon.Tag = Balloon.BalloonTag;
        balloon.Transform.Position = at;
        var trigger = balloon.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = reach;
        // Stryker disable once Arithmetic : which paint a balloon gets is artwork
        var skin = skins[number % skins.Length];
        Widgets.Solid(scene, "Skin", Mesh.Sphere, Vector3.Zero, new Vector3(size, size * 1.2f, size), skin, balloon);
        Widgets.Solid(scene, "Knot", Mesh.Sphere, new Vector3(0, -0.65f * size, 0), Vector3.One * 0.14f * size, skin, balloon);
        // A balloon low over the road hangs on a shorter string, so that none runs into the ground.
        var length = MathF.Min(1.1f * size, at.Y - ground - 0.65f * size - 0.2f);
        // Stryker disable once Equality : the length comes out at exactly 0.05 m only by chance, and a string so short shows either way
        if (length > 0.05f)
            Widgets.Solid(scene, "String", Mesh.Cylinder, new Vector3(0, -0.65f * size - length / 2, 0), new Vector3(0.02f, length / 2, 0.02f), thread, balloon);
        return balloon;
    }

    // Stryker restore String

    /// <summary>The balloon count under the hit icons, published for the bus's collector.</summary>
    public static Label Board(SceneObject canvas)
    {
        var panel = Widgets.Panel(canvas, "BalloonPanel", new Vector2(0, 0), new Vector2(20, 122), new Vector2(140, 54), new Color(0.05f, 0.07f, 0.1f, 0.82f), corner: 14);
        panel.RaycastTarget = false;
        var icon = Widgets.Panel(panel.SceneObject, "BalloonIcon", new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(30, 36), Paints[0], corner: 15);
        icon.RaycastTarget = false;
        var count = Widgets.Text(panel.SceneObject, "BalloonScore", "0", new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(70, 44), 32, Color.White);
        panel.SceneObject.AddComponent<UIManager>().balloonScoreBoard = count;
        return count;
    }
}
