using System.Numerics;
using Busline.Engine;
using Busline.Engine.Inputs;

namespace Busline.Game.Cameras;

/// <summary>
/// Turns the camera rig about the vertical axis while the player drags on the rotate panel, within a fixed range
/// of headings. The panel calls <see cref="Click1"/> on pointer down and <see cref="click2"/> on pointer up.
/// </summary>
public sealed class CameraRotate : Component
{
    bool clicked;

    /// <summary>The rig's follow camera, held for the scene; nothing here reads it.</summary>
    public Busline.Engine.Cameras.FollowCamera? FollowCameraRig;

    /// <summary>The panel that receives the drag, held for the scene; nothing here reads it.</summary>
    public SceneObject? RotatePanel;

    /// <summary>The camera object whose local rotation <see cref="resetCam"/> clears.</summary>
    public Transform? CarCamObj;

    /// <summary>Degrees per unit of horizontal pointer movement per second; fixed at 75 at the first frame.</summary>
    public float xSpeed;

    public float minXLimit = -160f;
    public float maxXlimit = -67f;
    public bool limitCamera = true;

    float InputX;
    float Xrotation;

    /// <summary>The heading the drags have built up; it survives drags and <see cref="resetCam"/>.</summary>
    internal float HeldXrotation => Xrotation;

    protected override void Start() => xSpeed = 75f;

    protected override void LateUpdate()
    {
        if (!clicked) return;
        InputX = Input.GetAxis(DrivingKeyMap.MouseX) * xSpeed * Time.DeltaTime;
        Xrotation += InputX;
        // With the default limits the first drag frame snaps from 0 to -67: the rig starts outside its range.
        if (limitCamera) Xrotation = Math.Clamp(Xrotation, minXLimit, maxXlimit);
        var angles = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(angles.X, Xrotation, angles.Z);
    }

    public void Click1() => clicked = true;

    public void click2() => clicked = false;

    public void resetCam()
    {
        if (CarCamObj is { } cam) cam.LocalRotation = Quaternion.Identity;
    }
}
