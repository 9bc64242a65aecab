using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Game.Level;

namespace Busline.Game.Addons;

/// <summary>
/// On the player's bus in an ocean level: the shore volumes switch between the land and the underwater scenery
/// (sky, fog and light tint, turbine, sound), and a sea mine blasts the bus to a stop and fails the level 3 s later.
/// </summary>
public sealed class UnderWaterGameController : Component
{
    public const string MineTag = Tags.Mine;
    public const string LandToOceanTag = Tags.LandToOcean;
    public const string OceanToLandTag = Tags.OceanToLand;

    /// <summary>How long after a blast the failure panel comes up.</summary>
    public const float FailureDelay = 3f;

    /// <summary>The drag a blast leaves on the bus: it stops almost at once and stays stopped.</summary>
    public const float BlastDrag = 100f;

    public SceneObject? MineBlast;
    public SceneObject? ExplosionSound;
    public Material? OceanSkyBox;
    public Material? LandSkyBox;
    public SceneObject? BusWaterTurbine;
    public SceneObject? UnderWaterSound;
    public SceneObject? Land;
    public SceneObject? OutFromOcean;
    public SceneObject? OceanPlane;

    // The water's own fog and light, with the sky; the land's are taken from the scene at the first frame.
    public Color OceanFogColor = new(0.05f, 0.3f, 0.38f);
    public float OceanFogStart = 4f;
    public float OceanFogEnd = 70f;
    public Color OceanAmbientLight = new(0.22f, 0.42f, 0.52f);

    Color landFogColor, landAmbient;
    float landFogStart, landFogEnd;

    protected override void Start()
    {
        landFogColor = RenderSettings.FogColor;
        landFogStart = RenderSettings.FogStartDistance;
        landFogEnd = RenderSettings.FogEndDistance;
        landAmbient = RenderSettings.AmbientLight;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.SceneObject.Tag;
        if (tag == MineTag)
        {
            MineBlast?.SetActive(true);
            if (SceneObject.GetComponent<RigidBody>() is { } body) body.Drag = BlastDrag;
            ExplosionSound?.SetActive(true);
            Schedule(DelayTimeFun, FailureDelay);
        }
        if (tag == LandToOceanTag)
        {
            Look(OceanSkyBox, OceanFogColor, OceanFogStart, OceanFogEnd, OceanAmbientLight);
            BusWaterTurbine?.SetActive(true);
            UnderWaterSound?.SetActive(true);
            Land?.SetActive(false);
            OceanPlane?.SetActive(false);
        }
        if (tag == OceanToLandTag)
        {
            Look(LandSkyBox, landFogColor, landFogStart, landFogEnd, landAmbient);
            BusWaterTurbine?.SetActive(false);
            UnderWaterSound?.SetActive(false);
            OutFromOcean?.SetActive(true);
            OceanPlane?.SetActive(true);
        }
    }

    /// <summary>The failure panel; the level's frame update then holds the game still behind it.</summary>
    public void DelayTimeFun()
    {
        if (InGameManagerScript.instance is not { } level) return;
        level.Fail(FailureReason.Mine);
        level.MissonFailedPanel?.SetActive(true);
    }

    static void Look(Material? sky, Color fog, float fogStart, float fogEnd, Color ambient)
    {
        RenderSettings.Skybox = sky;
        RenderSettings.FogColor = fog;
        RenderSettings.FogStartDistance = fogStart;
        RenderSettings.FogEndDistance = fogEnd;
        RenderSettings.AmbientLight = ambient;
    }
}
