using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Inputs;
using Busline.Engine.Ui;
using Busline.Game.Cameras;

namespace Busline.Game.Level;

/// <summary>
/// The level's keys: P, Escape and the pad's Start pause and resume by pressing the Pause and Resume buttons, so a key
/// takes exactly the path a tap takes (ads included), and only where a tap could; H sounds the horn. Escape on a panel
/// is the panel's own back step, and with the free camera on Escape belongs to the camera.
/// </summary>
public sealed class LevelKeys : Component
{
    public InGameManagerScript? Level;
    public Button? PauseButton;
    public Button? ResumeButton;
    public AudioSource? Horn;

    protected override void Update()
    {
        if (Input.GetButtonDown(DrivingKeyMap.Pause) && !GameHost.Running.Ui.BackHandledThisFrame && !(Input.GetKeyDown(Key.Escape) && SimpleCameraController2.IsOn))
        {
            if (Level is { IsAlreadyPaused: true }) ResumeButton?.Press();
            // A panel on top (completion, failure, the map) has its own buttons; pausing goes only from the drive.
            else if (GameHost.Running.Ui.TopScope is not { Modal: true }) PauseButton?.Press();
        }
        if (Input.GetButtonDown(DrivingKeyMap.Horn) && Horn is { } horn && Level is not { IsAlreadyPaused: true } && !horn.IsPlaying) horn.Play();
    }
}
