using System.Numerics;
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Rendering;
using Busline.Game.Cameras;
using Busline.Game.Content.Prefabs;

namespace Busline.Game.Addons;

/// <summary>
/// The parts every ocean crossing is made of: the sea mines on their chains, the bus's water turbine, the blast and
/// the sounds the underwater controller switches, sand ramps down to the sea bed, the water's surface and the life on
/// the sea bed beside a road.
/// </summary>
public static class OceanProps
{
    public static readonly Color Sand = new(0.76f, 0.68f, 0.48f);

    // Stryker disable String : object and material names label the scene tree and the renderer's batches; no rule of the game reads them

    /// <summary>How high a mine floats over its anchor, and the reach of its contact fuse.</summary>
    public const float MineHeight = 2f;
    public const float MineRadius = 1.25f;

    /// <summary>The look of the mines, made once per scene so that they all draw together.</summary>
    public sealed class MineLook
    {
        public readonly Material Shell = new("Mine Shell", new Color(0.16f, 0.17f, 0.18f));
        public readonly Material Spike = new("Mine Spike", new Color(0.55f, 0.5f, 0.42f));
        // The warning light glows through the murk, so a mine is seen before it is hit.
        public readonly Material Light = new("Mine Light", new Color(1f, 0.15f, 0.1f), MaterialShader.Unlit);
        public readonly Material Chain = new("Mine Chain", new Color(0.3f, 0.3f, 0.3f));
    }

    /// <summary>A mine anchored on the ground at <paramref name="ground"/>, floating on its chain at bus height.</summary>
    public static SceneObject Mine(Scene scene, SceneObject parent, Vector3 ground, MineLook look)
    {
        var mine = scene.CreateObject("Mine", parent);
        mine.Tag = UnderWaterGameController.MineTag;
        mine.Transform.Position = ground + new Vector3(0, MineHeight, 0);
        var trigger = mine.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = MineRadius;
        Widgets.Solid(scene, "Shell", Mesh.Sphere, Vector3.Zero, Vector3.One * 1.5f, look.Shell, mine).IsStatic = true;
        foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var s = Widgets.Solid(scene, "Spike", Mesh.Cylinder, d * 0.85f, new Vector3(0.12f, 0.22f, 0.12f), look.Spike, mine);
            // Stryker disable once Arithmetic : the nudge only keeps the look off the up axis's pole; added or taken away, the spike points the same way
            var outward = Vector3.Normalize(d + new Vector3(0.001f, 0.002f, 0.003f));
            s.Transform.LocalRotation = Angles.LookRotation(outward, Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            s.IsStatic = true;
        }
        // Stryker disable once Unary : which side of the shell's crown the light sits on is artwork; the tests keep it on the shell
        var lamp = new Vector3(0, 0.7f, -0.3f);
        Widgets.Solid(scene, "Light", Mesh.Sphere, lamp, Vector3.One * 0.22f, look.Light, mine).IsStatic = true;
        Widgets.Solid(scene, "Chain", Mesh.Cylinder, new Vector3(0, -MineHeight / 2 - 0.35f, 0), new Vector3(0.05f, MineHeight / 2 - 0.3f, 0.05f), look.Chain, mine).IsStatic = true;
        Widgets.Solid(scene, "Anchor", Mesh.Box, new Vector3(0, -MineHeight + 0.15f, 0), new Vector3(0.7f, 0.3f, 0.7f), look.Chain, mine).IsStatic = true;
        return mine;
    }

    /// <summary>
    /// The underwater controller on the player's bus with the parts it shows and hides on the bus itself: the turbine,
    /// the blast, the explosion and the sea's sound. The scenery (skies, land, surface) is the level's to set.
    /// </summary>
    public static UnderWaterGameController Controller(Scene scene, SceneObject bus)
    {
        var water = bus.AddComponent<UnderWaterGameController>();
        water.BusWaterTurbine = Turbine(scene, bus);
        water.MineBlast = Blast(scene, bus);
        water.ExplosionSound = Sound(scene, "ExplosionSound", GeneratedClips.Explosion, loop: false, 0.9f);
        water.ExplosionSound.AddComponent<ShowFor>().Seconds = GeneratedClips.Explosion.Length + 0.1f;
        water.UnderWaterSound = Sound(scene, "UnderWaterSound", GeneratedClips.WaterAmbience, loop: true, 0.5f);
        return water;
    }

    /// <summary>The water turbine at the back of the bus: a housing and a spinning four-bladed rotor, shown in the water.</summary>
    public static SceneObject Turbine(Scene scene, SceneObject bus)
    {
        var turbine = scene.CreateObject("BusWaterTurbine", bus);
        turbine.Transform.LocalPosition = new Vector3(0, 1.15f, -6.4f);
        var metal = new Material("Turbine Housing", new Color(0.3f, 0.32f, 0.35f));
        // Painted bright, as working gear under water is, so the rotor reads through the murk.
        var blade = new Material("Turbine Blade", new Color(1f, 0.62f, 0.12f), MaterialShader.Unlit);
        // Stryker disable once Unary : the housing's 0.15 m set-back on its mount is artwork; the tests keep it behind the bus and ahead of its rotor
        var housing = new Vector3(0, 0, -0.15f);
        var nacelle = Widgets.Solid(scene, "Nacelle", Mesh.Cylinder, housing, new Vector3(0.7f, 0.25f, 0.7f), metal, turbine);
        nacelle.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var rotor = scene.CreateObject("Rotor", turbine);
        rotor.Transform.LocalPosition = new Vector3(0, 0, -0.45f);
        // The rotor's own vertical axis lies along the bus, so it turns like a propeller.
        rotor.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        rotor.AddComponent<CameraRotator>().speed = 540;
        // Stryker disable once Arithmetic,Statement : the hub and its size are artwork; the blades turn without it
        Widgets.Solid(scene, "Hub", Mesh.Sphere, Vector3.Zero, Vector3.One * 0.45f, metal, rotor);
        Widgets.Solid(scene, "Blade", Mesh.Box, Vector3.Zero, new Vector3(1.9f, 0.06f, 0.32f), blade, rotor);
        Widgets.Solid(scene, "Blade", Mesh.Box, Vector3.Zero, new Vector3(0.32f, 0.06f, 1.9f), blade, rotor);
        turbine.SetActive(false);
        return turbine;
    }

    /// <summary>The blast at the front of the bus: a flash inside a fireball inside smoke.</summary>
    public static SceneObject Blast(Scene scene, SceneObject bus)
    {
        var blast = scene.CreateObject("MineBlast", bus);
        blast.Transform.LocalPosition = new Vector3(0, 1.8f, 6.8f);
        // Stryker disable once Arithmetic : how far the smoke stands out round the fire is artwork; the tests keep it round the fire
        Widgets.Solid(scene, "Smoke", Mesh.Sphere, new Vector3(0, 0.15f, 0), Vector3.One * 1.15f, new Material("Blast Smoke", new Color(0.25f, 0.24f, 0.22f, 0.55f)), blast);
        Widgets.Solid(scene, "Fire", Mesh.Sphere, Vector3.Zero, Vector3.One * 0.85f, new Material("Blast Fire", new Color(1f, 0.45f, 0.08f, 0.9f), MaterialShader.Unlit), blast);
        Widgets.Solid(scene, "Flash", Mesh.Sphere, Vector3.Zero, Vector3.One * 0.5f, new Material("Blast Flash", new Color(1f, 0.95f, 0.6f), MaterialShader.Unlit), blast);
        blast.AddComponent<BlastEffect>();
        blast.SetActive(false);
        return blast;
    }

    /// <summary>A sound object that plays when it is shown; hidden until then.</summary>
    public static SceneObject Sound(Scene scene, string name, AudioClip clip, bool loop, float volume)
    {
        var o = scene.CreateObject(name);
        var source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        // Stryker disable once Statement : a sound's loudness in the mix is artwork; no rule of the game fixes it
        source.Volume = volume;
        source.PlayOnAwake = true;
        o.SetActive(false);
        return o;
    }

    /// <summary>The sea's surface, rippling as its texture scrolls. Planes are 10 m across at scale 1.</summary>
    public static SceneObject Surface(Scene scene, Vector3 centre, float width, float length, float heading = 0)
    {
        // Stryker disable once Arithmetic : the ripples' size is artwork
        var ripples = new Vector2(width / 10, length / 7.5f);
        var water = new Material("Sea Surface", new Color(1f, 1f, 1f, 0.88f))
        {
            MainTexture = new ProceduralTexture { Kind = TextureKind.Water, Base = new Color(0.08f, 0.36f, 0.55f), Accent = new Color(0.3f, 0.62f, 0.78f) },
            MainTextureScale = ripples,
        };
        // Stryker disable once Arithmetic : a surface wider than the map it spans shows no different; the tests check that it covers the water
        var across = width / 10;
        var plane = Widgets.Solid(scene, "OceanPlane", Mesh.Plane, centre, new Vector3(across, 1, length / 10), water);
        plane.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * Angles.Deg2Rad);
        plane.SceneObject.AddComponent<AnimatedUVs>().scrollSpeed = 0.02f;
        return plane.SceneObject;
    }

    /// <summary>
    /// A straight ramp of ground from <paramref name="from"/> to <paramref name="to"/> (points on its surface), a
    /// <paramref name="width"/> wide face with a collider under it as wide as <paramref name="colliderWidth"/>.
    /// </summary>
    public static MeshRenderer Ramp(Scene scene, SceneObject? parent, string name, Vector3 from, Vector3 to, float width, Material face, float colliderWidth)
    {
        var rotation = Angles.LookRotation(to - from, Vector3.UnitY);
        var normal = Vector3.Transform(Vector3.UnitY, rotation);
        var top = (from + to) / 2;
        var length = Vector3.Distance(from, to);
        var floor = scene.CreateObject(name + " Collider", parent);
        floor.Tag = Tags.Road;
        floor.Transform.SetPositionAndRotation(top - normal * 0.5f, rotation);
        floor.AddComponent<BoxCollider>().Size = new Vector3(colliderWidth, 1, length + 0.2f);
        var r = Widgets.Solid(scene, name, Mesh.Box, top - normal * 0.05f, new Vector3(width, 0.1f, length), face, parent);
        r.Transform.Rotation = rotation;
        r.IsStatic = true;
        return r;
    }

    /// <summary>A strip of road laid on the ground from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static MeshRenderer Lane(Scene scene, SceneObject? parent, string name, Vector3 from, Vector3 to, float width, Material road)
    {
        var rotation = Angles.LookRotation(to - from, Vector3.UnitY);
        var normal = Vector3.Transform(Vector3.UnitY, rotation);
        var r = Widgets.Solid(scene, name, Mesh.Box, (from + to) / 2 + normal * 0.01f, new Vector3(width, 0.02f, Vector3.Distance(from, to)), road, parent);
        r.Transform.Rotation = rotation;
        r.IsStatic = true;
        return r;
    }

    /// <summary>The plants and stones of the sea bed, made once per scene.</summary>
    public sealed class SeaBedLook
    {
        public readonly Material Rock = new("Rock", new Color(0.42f, 0.44f, 0.45f));
        public readonly Material Weed = new("Weed", new Color(0.18f, 0.55f, 0.32f));
        public readonly Material[] Coral = [new("Coral Pink", new Color(0.95f, 0.45f, 0.55f)), new("Coral Orange", new Color(0.98f, 0.6f, 0.25f))];
    }

    /// <summary>
    /// Rocks, weed and coral either side of a road on the flat sea bed from <paramref name="from"/> to
    /// <paramref name="to"/>, every 9 m and all within that stretch, starting <paramref name="clear"/> m out from the
    /// road's middle.
    /// </summary>
    public static void SeaLife(Scene scene, SceneObject parent, Vector3 from, Vector3 to, float clear, SeaBedLook look)
    {
        var along = Vector3.Normalize(to - from);
        var right = new Vector3(along.Z, 0, -along.X);
        var length = Vector3.Distance(from, to);
        // A step's coral stands up to 3 m behind it and its weed 3.5 m ahead: every step is kept 3.5 m inside the
        // stretch, so where the stretch ends at a junction nothing reaches into the cross street.
        var steps = (int)MathF.Floor((length - 7f) / 9f) + 1;
        for (var i = 0; i < steps; i++)
            foreach (var side in new[] { -1f, 1f })
            {
                // What stands where is artwork; the tests hold every arrangement to the rules: on the bed, clear of the
                // road, within the stretch, apart, and only the rocks solid.
                // Stryker disable all : which of seven arrangements a spot gets, and where its pieces stand in it, is artwork
                var k = (i * 5 + (side > 0 ? 3 : 0)) % 7;
                var (outward, spread) = (right * side, k * 1.7f);
                var (rock, coral) = (k % 3 == 0, k % 2 == 1);
                var rockSize = new Vector3(2.4f + k * 0.3f, 1.6f, 2f);
                // Stryker restore all
                var station = from + along * (3.5f + i * 9f);
                var across = outward * (clear + spread);
                // Stryker disable once Arithmetic : taken away instead of added, the two sides swap their arrangements, which is artwork
                var foot = station + across;
                if (rock)
                {
                    // Rocks stop the bus; weed and coral bend out of its way.
                    var stone = Widgets.Solid(scene, "Rock", Mesh.Sphere, foot + new Vector3(0, 0.5f, 0), rockSize, look.Rock, parent);
                    stone.IsStatic = true;
                    stone.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
                }
                for (var w = 0; w < 3; w++)
                {
                    // Stryker disable once Arithmetic : a blade's height is artwork
                    var h = 1.2f + (k + w) % 4 * 0.6f;
                    // Stryker disable once Arithmetic : where a blade stands in its tuft is artwork
                    var spot = foot + right * (w * 0.5f - 0.5f) + along * (2.5f + w * 0.4f);
                    Widgets.Solid(scene, "Weed", Mesh.Box, spot + new Vector3(0, h / 2, 0), new Vector3(0.12f, h, 0.3f), look.Weed, parent).IsStatic = true;
                }
                if (coral)
                {
                    // Stryker disable all : the clump's paint and where its two corals stand in it are artwork
                    var c = look.Coral[k % 4 == 1 ? 0 : 1];
                    var (big, small) = (foot - right * 1.2f - along * 2.5f, foot - right * 0.7f - along * 2.1f);
                    // Stryker restore all
                    Widgets.Solid(scene, "Coral", Mesh.Capsule, big + new Vector3(0, 0.6f, 0), new Vector3(0.5f, 0.6f, 0.5f), c, parent).IsStatic = true;
                    Widgets.Solid(scene, "Coral", Mesh.Capsule, small + new Vector3(0, 0.45f, 0), new Vector3(0.4f, 0.45f, 0.4f), c, parent).IsStatic = true;
                }
            }
    }
    // Stryker restore String
}
