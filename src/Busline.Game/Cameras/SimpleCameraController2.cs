using System.Numerics;
using Busline.Engine;
using Busline.Engine.Inputs;
using Busline.Engine.Rendering;

namespace Busline.Game.Cameras;

/// <summary>
/// A free-flying camera for looking round a scene and taking pictures: the right mouse button looks, W A S D Q E
/// move, Left Shift hurries, the wheel changes the speed for good, Escape asks whether to quit. Input moves a target pose at once;
/// the camera follows it smoothly. <see cref="Toggle"/> switches it on and off in the running scene.
/// </summary>
public sealed partial class SimpleCameraController2 : Component
{
    /// <summary>ln(0.01): the lerp times are the times to cover 99 % of the way.</summary>
    const float LnOnePercent = -4.605171f;

    readonly CameraState m_TargetCameraState = new();
    readonly CameraState m_InterpolatingCameraState = new();
    bool lockedCursor;

    /// <summary>Movement is multiplied by 2 to this power; the wheel moves it by 0.2 a notch.</summary>
    public float boost = 3.5f;

    /// <summary>Seconds for the drawn position to cover 99 % of the way to the target.</summary>
    public float positionLerpTime = 0.2f;

    /// <summary>Maps the length of the frame's mouse movement to a look multiplier.</summary>
    public SensitivityCurve mouseSensitivityCurve = new(new CurveKey(0f, 0.5f, 0f, 5f), new CurveKey(1f, 2.5f, 0f, 0f));

    /// <summary>Seconds for the drawn angles to cover 99 % of the way to the target.</summary>
    public float rotationLerpTime = 0.01f;

    /// <summary>Which way vertical mouse movement turns the view: false, the mouse up looks up; true, it looks down.</summary>
    public bool invertY;

    internal CameraState Target => m_TargetCameraState;

    internal CameraState Drawn => m_InterpolatingCameraState;

    protected override void OnEnable()
    {
        m_TargetCameraState.SetFromTransform(Transform);
        m_InterpolatingCameraState.SetFromTransform(Transform);
    }

    protected override void OnDisable()
    {
        // Switched off mid-look: give the cursor back rather than leave the window holding it.
        if (!lockedCursor) return;
        lockedCursor = false;
        Input.CursorVisible = true;
        Input.CursorLocked = false;
    }

    static Vector3 GetInputTranslationDirection()
    {
        var direction = Vector3.Zero;
        // The moves are named controls (W S A D Q E unless the player rebinds them).
        if (Input.GetButton(DrivingKeyMap.FlyForward)) direction += Vector3.UnitZ;
        if (Input.GetButton(DrivingKeyMap.FlyBack)) direction -= Vector3.UnitZ;
        if (Input.GetButton(DrivingKeyMap.FlyLeft)) direction -= Vector3.UnitX;
        if (Input.GetButton(DrivingKeyMap.FlyRight)) direction += Vector3.UnitX;
        if (Input.GetButton(DrivingKeyMap.FlyDown)) direction -= Vector3.UnitY;
        if (Input.GetButton(DrivingKeyMap.FlyUp)) direction += Vector3.UnitY;
        return direction;
    }

    protected override void Update()
    {
        // Escape (also the phone's back key) asks before the game ends; a second one, answered by the dialog, keeps playing.
        if (Input.GetKeyDown(Key.Escape) && !GameHost.Running.Ui.BackHandledThisFrame) Frontend.QuitDialog.Open();

        if (Input.GetMouseButtonDown(MouseButton.Right))
        {
            Input.CursorLocked = true;
            lockedCursor = true;
        }
        if (Input.GetMouseButtonUp(MouseButton.Right))
        {
            Input.CursorVisible = true;
            Input.CursorLocked = false;
            lockedCursor = false;
        }

        if (Input.GetMouseButton(MouseButton.Right))
        {
            var look = new Vector2(Input.GetAxis(DrivingKeyMap.MouseX), Input.GetAxis(DrivingKeyMap.MouseY) * (invertY ? 1 : -1));
            var factor = mouseSensitivityCurve.Evaluate(look.Length());
            // Neither angle is wrapped or limited: pitching past the vertical turns the view over.
            m_TargetCameraState.yaw += look.X * factor;
            m_TargetCameraState.pitch += look.Y * factor;
        }

        var dt = Time.DeltaTime;
        var translation = GetInputTranslationDirection() * dt;
        if (Input.GetKey(Key.LeftShift)) translation *= 10f;
        boost += Input.MouseScrollDelta.Y * 0.2f;
        translation *= MathF.Pow(2f, boost);
        m_TargetCameraState.Translate(translation);

        m_InterpolatingCameraState.LerpTowards(m_TargetCameraState, LerpPct(positionLerpTime, dt), LerpPct(rotationLerpTime, dt));
        m_InterpolatingCameraState.UpdateTransform(Transform);
    }

    /// <summary>The share of the way to cover this frame; a lerp time of 0 or less snaps (and never divides 0 by 0).</summary>
    static float LerpPct(float lerpTime, float dt) => lerpTime > 0 ? 1f - MathF.Exp(LnOnePercent / lerpTime * dt) : 1f;

    // ---- the desktop's switch -------------------------------------------------------------------------------

    /// <summary>The object made by <see cref="Toggle"/> in a scene that has no free camera of its own.</summary>
    public const string FreeCameraName = "Free Camera";

    /// <summary>True while a free camera is running in the scene.</summary>
    public static bool IsOn => Running() is not null;

    /// <summary>
    /// Switches the free camera on or off and says which it is now. Switched on, the scene's own free camera is used
    /// if it has one; else one is made at the main camera's pose. Its camera is drawn over every full-screen view;
    /// inset views such as the map stay on top of it.
    /// </summary>
    public static bool Toggle()
    {
        if (Running() is { } running)
        {
            running.Enabled = false;
            if (running.SceneObject.GetComponent<Camera>() is { } camera) camera.Enabled = false;
            return false;
        }

        var controller = Scenes.FindObjectOfType<SimpleCameraController2>(includeInactive: true);
        var view = controller?.SceneObject.GetComponent<Camera>();
        if (controller is null)
        {
            var obj = Scenes.CreateObject(FreeCameraName);
            view = obj.AddComponent<Camera>();
            if (Camera.Main is { } main)
            {
                obj.Transform.SetPositionAndRotation(main.Transform.Position, main.Transform.Rotation);
                view.FieldOfView = main.FieldOfView;
                view.NearClipPlane = main.NearClipPlane;
                view.FarClipPlane = main.FarClipPlane;
                // The same layers as the view it replaces: map icons and the like stay off it.
                view.CullingMask = main.CullingMask;
            }
            controller = obj.AddComponent<SimpleCameraController2>();
        }

        if (view is not null)
        {
            view.Depth = TopDepth() + 0.5f;
            view.Enabled = true;
        }
        controller.SceneObject.SetActive(true);
        controller.Enabled = true;
        return true;
    }

    static SimpleCameraController2? Running()
    {
        var found = new List<SimpleCameraController2>();
        Scenes.FindObjectsOfType(found);
        foreach (var c in found)
            if (c.IsActiveAndEnabled) return c;
        return null;
    }

    static float TopDepth()
    {
        var cameras = new List<Camera>();
        Scenes.FindObjectsOfType(cameras);
        var top = 0f;
        foreach (var c in cameras)
            if (c.IsActiveAndEnabled && c.Rect == Rect.Unit && c.Depth > top) top = c.Depth;
        return top;
    }
}
