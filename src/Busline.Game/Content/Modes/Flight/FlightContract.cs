/*
 * Checks that a built level has what its flight and its balloons need, reporting each broken rule
 * through Fault or Require. The flight rules run only for a fly level and compare the checkpoint
 * list, the level controller's references and the on-screen buttons with what the flight code
 * reads while playing. The balloon rules stand apart from them, so a level without a flight is
 * held to them too.
 */
using Busline.Engine;
using Busline.Engine.Animation;
using Busline.Engine.Inputs;
using Busline.Engine.Ui;
using Busline.Game.Addons;
using Busline.Game.Level;

namespace Busline.Game.Content;

public sealed partial class ContractChecker
{
    internal void CheckFlight(GameHost host, InGameManagerScript level)
    {
        var points = level.FlyingCheck_Pionts;
        // Either sign is enough: the unlock flag without checkpoints still reaches the count check
        // below and faults there, and checkpoints without the flag are checked as well.
        var flyLevel = level.UseFlyLevelUnlock || points.Length > 0;
        if (flyLevel)
        {
            if (points.Length < 3) Fault($"FlyingCheck_Pionts has {points.Length} entries; a flight is a take-off trigger, at least one ring and a landing trigger");
            for (var i = 0; i < points.Length; i++)
            {
                var o = points[i];
                // The place in the list decides the tag: of five points, 0 is the take-off, 1 to 3
                // are rings and 4 is the landing. The autopilot relies on the same order, taking
                // point 0 as the pad.
                var tag = i == 0 ? Modes.Flight.FlightScenery.FlyTriggerTag : i == points.Length - 1 ? Modes.Flight.FlightScenery.LandTriggerTag : Modes.Flight.FlightScenery.CheckpointTag;
                if (!o.CompareTag(tag)) Fault($"fly checkpoint {i} '{o.Name}' is tagged '{o.Tag}', not '{tag}'");
                if (o.GetComponent<Collider>() is not { IsTrigger: true }) Fault($"fly checkpoint {i} '{o.Name}' has no trigger collider");
            }
            // Counts each checkpoint's own active flag; none shown passes too.
            var shown = 0;
            foreach (var o in points)
                if (o.ActiveSelf) shown++;
            if (shown > 1) Fault($"{shown} fly checkpoints are shown at once; only the next one is");
            Require(level.FlyingButton, "FlyingButton");
            Require(level.LandButton, "LandButton");
            Require(level.FlyingControls, "FlyingControls");
            Require(level.Slider, "Slider");
            Require(level.LeftFlame, "LeftFlame");
            Require(level.RightFlame, "RightFlame");
            if (level.flightscript is null) Fault("flightscript is not set");
            if (level.playerscript is null) Fault("playerscript is not set");
            if (level.chasecamera_configscript is null) Fault("chasecamera_configscript is not set");
            if (level.smoothcamscript is null) Fault("smoothcamscript (the follow camera of the flight) is not set");
            if (level.chasecamera_script is null) Fault("chasecamera_script is not set");
            if (level.flightscript is { } flight)
            {
                if (flight.SceneObject != level.bus) Fault("flightscript is not on the player's bus");
                // The widget may sit below the Slider object and be hidden, so inactive children
                // are searched; the comparison runs only once one is found.
                if (level.Slider?.GetComponentInChildren<Slider>(includeInactive: true) is not { } slider) Fault("Slider has no slider widget");
                else if (flight.SpeedSlider != slider) Fault("the flight controller's SpeedSlider is not the level's Slider");
            }
            if (level.playerscript is { } input && input.SceneObject != level.bus) Fault("playerscript is not on the player's bus");
            if (level.FlyingControls is { } controls)
            {
                var buttons = new List<Modes.Flight.FlightButton>();
                controls.GetComponentsInChildren(buttons, includeInactive: true);
                // Each direction needs its own button. Exact comparison works because a button
                // holds plain 1 or -1 and writes it unchanged.
                foreach (var (axis, value) in new[] { (DrivingKeyMap.Vertical, 1f), (DrivingKeyMap.Vertical, -1f), (DrivingKeyMap.Steer, 1f), (DrivingKeyMap.Steer, -1f) })
                    if (!buttons.Exists(b => b.Axis == axis && b.Value == value)) Fault($"FlyingControls has no button writing {value:+0;-0} into '{axis}'");
            }
            if (level.bus?.GetComponent<Animator>() is null) Fault("the player's bus has no animator to open its wings");
        }

        var balloons = new List<SceneObject>();
        host.FindAllWithTag(Balloon.BalloonTag, balloons);
        foreach (var b in balloons)
            if (b.GetComponent<Collider>() is not { IsTrigger: true }) Fault($"balloon '{b.Name}' has no trigger collider");
        if (balloons.Count > 0)
        {
            if (level.bus?.GetComponent<Balloon>() is null) Fault("the level has balloons but the player's bus has no balloon collector");
            var boards = new List<UIManager>();
            host.FindObjectsOfType(boards, includeInactive: true);
            // The count is tested first, so an empty list is never indexed; two managers fault
            // even if both have the label.
            if (boards.Count != 1 || boards[0].balloonScoreBoard is null) Fault("the level has balloons but no UIManager with its balloonScoreBoard label");
        }
    }
}
