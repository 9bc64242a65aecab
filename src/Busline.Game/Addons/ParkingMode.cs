using System.Globalization;
using Busline.Engine;
using Busline.Game.Level;

namespace Busline.Game.Addons;

/// <summary>
/// On the player's bus in a parking level: touching an obstacle raises the crash warning, touching the end point
/// shows the level's completion panel and opens the next parking level. Parking completes without the level
/// controller's completion state, so no score is added here.
/// </summary>
public sealed class ParkingMode : Component
{
    public const string PropTag = Tags.ParkingProp;
    public const string EndPointTag = Tags.ParkingEndPoint;

    public SceneObject? CrashIcon;
    public SceneObject? CrashSound;

    /// <summary>How many times the bus has run into an obstacle this run.</summary>
    public int PropsTouched { get; private set; }

    /// <summary>False for a player's own level, which opens no level of the parking list.</summary>
    public bool StoresProgress = true;

    // Bumping the end point again in the same run must not open one more level each time.
    bool progressStored;

    protected override void OnCollisionEnter(Collision collision)
    {
        var tag = collision.Tag;
        if (tag == PropTag)
        {
            PropsTouched++;
            CrashIcon?.SetActive(true);
            CrashSound?.SetActive(true);
        }
        if (tag == EndPointTag) Parked();
    }

    /// <summary>Rolling into the end point's volume stops the bus where it stands; nothing is stored.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(EndPointTag)) return;
        if (SceneObject.GetComponent<RigidBody>() is { } body)
        {
            body.Constraints = RigidbodyConstraints.FreezeAll;
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
        }
        Complete(InGameManagerScript.instance);
    }

    // The completion's score line, made with the level: the stored score it shows rarely changes in a parking run.
    int lineScore = -1;
    string scoreLine = "";

    protected override void Start() => ScoreLine();

    string ScoreLine()
    {
        var score = StoredSettings.GetInt(StoredKeys.Score);
        if (score != lineScore)
        {
            lineScore = score;
            scoreLine = "Total Score  " + score.ToString(CultureInfo.InvariantCulture);
        }
        return scoreLine;
    }

    /// <summary>The failure panel, for the scene to bind; nothing in the parking rules fails the level by itself.</summary>
    public void DelayTimeFun()
    {
        if (InGameManagerScript.instance is not { } level) return;
        level.Fail(FailureReason.Crashed);
        level.MissonFailedPanel?.SetActive(true);
    }

    /// <summary>The completion panel, with the level's clock stopped: a parked bus has nothing left to time.</summary>
    void Complete(InGameManagerScript? level)
    {
        if (level == null) return;
        level.MissionCompletePanel?.SetActive(true);
        level.PauseTime = true;
        // The panel's score line is the level's own completion's to fill; parking adds nothing, so it shows the stored score.
        if (level.Total_Score != null) level.Total_Score.Text = ScoreLine();
    }

    void Parked()
    {
        var level = InGameManagerScript.instance;
        Complete(level);
        // The unlock, the level number and the ad request of one end reach the store together.
        using var together = StoredSettings.Together();
        if (StoresProgress && !progressStored && StoredSettings.GetInt(StoredKeys.parkinglevels) < StoredSettings.GetInt(StoredKeys.currentlevelparking) + 1)
        {
            StoredSettings.RaiseInt(StoredKeys.parkinglevels, StoredSettings.GetInt(StoredKeys.parkinglevels) + 1);
            StoredSettings.SetInt(StoredKeys.currentlevelparking, StoredSettings.GetInt(StoredKeys.currentlevelparking) + 1);
            progressStored = true;
        }
        if (level is { MissionCompleteAd: true })
        {
            level.show_banner_adds();
            if (Device.SystemMemoryMb > 1024) StoredSettings.SetInt(StoredKeys.LvlCompleteAdCallDB, 1);
        }
    }
}
