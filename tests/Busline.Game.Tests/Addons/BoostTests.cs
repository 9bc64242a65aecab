using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Addons;

namespace Busline.Game.Tests.Addons;

public class BoostTests
{
    static GameHost Game(Action<Scene> build)
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add("Boost", SceneKind.Test, build);
        var host = new GameHost(new GameHostOptions { Catalogue = catalogue, Log = new GameLog(), ResetStatics = GameStatics.Reset });
        Assert.True(host.Start("Boost"));
        return host;
    }

    [Fact]
    public void Holding_boost_runs_three_times_as_fast_and_letting_go_returns_to_normal_the_next_frame()
    {
        BoostBtn? boost = null;
        using var host = Game(scene =>
        {
            var o = scene.CreateObject("BoostBtn");
            o.AddComponent<PointerEvents>();
            boost = o.AddComponent<BoostBtn>();
        });
        host.RunFrames(1);
        var pointer = boost!.SceneObject.GetComponent<PointerEvents>()!;
        pointer.OnPointerDown.Invoke();
        host.RunFrames(1);
        Assert.Equal(3f, Time.TimeScale);
        var before = Time.GameTime;
        host.RunFrames(60);
        Assert.Equal(3f, Time.GameTime - before, 0.05f);

        pointer.OnPointerUp.Invoke();
        host.RunFrames(1);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Holding_boost_when_something_set_20_or_more_gives_normal_speed()
    {
        BoostBtn? boost = null;
        using var host = Game(scene => boost = scene.CreateObject("BoostBtn").AddComponent<BoostBtn>());
        host.RunFrames(1);
        boost!.pressing = true;
        Time.TimeScale = 20;
        host.RunFrames(1);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_speed_toggle_switches_between_double_speed_with_blur_and_normal_speed_without()
    {
        BoostBtnOnOff? toggle = null;
        using var host = Game(scene =>
        {
            toggle = scene.CreateObject("SpeedToggle").AddComponent<BoostBtnOnOff>();
            toggle.SpeedUp = scene.CreateObject("SpeedUp");
            toggle.SpeedDown = scene.CreateObject("SpeedDown");
            toggle.SpeedDown.SetActive(false);
            var blur = scene.CreateObject("Camera").AddComponent<CameraBlur>();
            blur.Enabled = false;
            toggle.camerablur = blur;
        });
        host.RunFrames(1);
        toggle!.Speed_Up();
        Assert.Equal((2f, false, true, true), (Time.TimeScale, toggle.SpeedUp!.ActiveSelf, toggle.SpeedDown!.ActiveSelf, toggle.camerablur!.Enabled));
        toggle.Speed_Down();
        Assert.Equal((1f, true, false, false), (Time.TimeScale, toggle.SpeedUp.ActiveSelf, toggle.SpeedDown.ActiveSelf, toggle.camerablur.Enabled));

        // Paused at double speed the faces stay; resumed to normal speed, the toggle shows normal speed again.
        toggle.Speed_Up();
        Time.TimeScale = 0;
        host.RunFrames(1);
        Assert.True(toggle.SpeedDown.ActiveSelf);
        Time.TimeScale = 1;
        host.RunFrames(1);
        Assert.Equal((true, false, false), (toggle.SpeedUp.ActiveSelf, toggle.SpeedDown.ActiveSelf, toggle.camerablur.Enabled));
    }
}
