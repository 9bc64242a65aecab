using System.Numerics;
using System.Text;
using Busline.Engine;
using Busline.Engine.Animation;
using Busline.Engine.Cameras;
using Busline.Engine.Ui;
using Busline.Game.Content;
using Busline.Game.Content.Levels;
using Busline.Game.Content.Modes;
using Busline.Game.Content.Modes.Career;
using Busline.Game.Level;
using Busline.Game.Route;

namespace Busline.Game.Tests.Content;

/// <summary>The career levels driven in process by the autopilot, watched for what the completion alone does not show.</summary>
public class CareerLevelTests
{
    sealed class Run : IDisposable
    {
        public readonly GameHost Host;
        public readonly AutopilotSystem Pilot = new();

        public Run(string scene, Action<LevelData>? change = null)
        {
            var catalogue = GameCatalogue.Create();
            if (change != null)
            {
                var data = LevelFile.Load(LevelFile.PathOf(scene));
                change(data);
                scene += " Changed";
                catalogue.Add(scene, SceneKind.Level, s => LevelBuilder.Build(s, data));
            }
            Host = new GameHost(new GameHostOptions { Catalogue = catalogue, ResetStatics = GameStatics.Reset });
            Host.AddSystem(Pilot);
            Assert.True(Host.Start(scene));
            Host.RunFrames(1);
        }

        public InGameManagerScript Level => InGameManagerScript.instance!;

        public GameController Bus => Level.gamescript!;

        public RigidBody Body => Bus.SceneObject.GetComponent<RigidBody>()!;

        public CareerHud Hud => Scenes.FindObjectOfType<CareerHud>()!;

        /// <summary>Runs frames until <paramref name="done"/> holds (true) or the game time is up (false), looking at each frame.</summary>
        public bool Until(Func<bool> done, double seconds, Action? each = null) => Host.RunUntil(done, seconds, each);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_pick_up_happens_at_rest_in_the_zone_outside_the_wrong_way_lane_after_the_broken_bus_notice()
    {
        using var run = new Run("Career1");
        var level = run.Level;
        var zone = level.bussmarks.Single(m => m.CompareTag(CareerLevel.PickTowTag));
        var index = level.bussmarks.IndexOf(zone);
        Assert.True(level.towingmodeon);
        Assert.False(level.DropTowLevel);
        Assert.True(level.Towbus_model!.ActiveSelf, "the broken bus waits at the kerb");
        Assert.False(run.Bus._Towbus!.ActiveSelf);
        Assert.False(level.hook_model!.ActiveSelf);

        bool notice = false, prompt = false;
        Assert.True(run.Until(() => run.Bus.TowDone, 150, () =>
        {
            notice |= level.BrokenMsgPanel!.ActiveSelf;
            prompt |= level.BusTowPickButton!.ActiveSelf;
        }), "no pick-up");
        Assert.True(notice && prompt, $"notice {notice}, prompt {prompt}");
        Assert.True(run.Body.Velocity.Length() < 0.2f);
        Assert.Empty(run.Bus.colliders);
        var local = Vector3.Transform(run.Bus.Transform.Position - zone.Transform.Position, Quaternion.Inverse(zone.Transform.Rotation));
        Assert.InRange(MathF.Abs(local.Z), 0, CareerProps.TowZoneLength / 2);
        Assert.False(level.Towbus_model.ActiveSelf);
        Assert.True(run.Bus._Towbus.ActiveSelf);
        Assert.True(level.hook_model!.ActiveSelf);
        Assert.False(level.BusTowPickButton!.ActiveSelf);
        Assert.True(level.bussmarks[index + 1].ActiveSelf && !zone.ActiveSelf, "the route goes on from the zone");

        Assert.True(run.Until(() => level.MissionComplete, 150), "not completed after the tow");
        Assert.True(run.Bus._Towbus.ActiveSelf, "the broken bus rides along to the end");
    }

    [Fact]
    public void A_drop_at_the_depot_leaves_the_broken_bus_there_and_lets_the_bus_go_on()
    {
        using var run = new Run("Career2");
        var level = run.Level;
        Assert.True(level.towingmodeon);
        Assert.True(level.DropTowLevel);
        Assert.True(run.Bus._Towbus!.ActiveSelf);
        Assert.True(level.hook_model!.ActiveSelf);
        Assert.False(level.Towbus_model!.ActiveSelf);
        Assert.True(run.Until(() => run.Bus.TowDone, 150), "no drop");
        Assert.True(level.Towbus_model.ActiveSelf);
        Assert.False(run.Bus._Towbus.ActiveSelf);
        Assert.True(run.Until(() => !run.Body.IsKinematic, 0.2), "the drop holds the bus");
        var at = run.Bus.Transform.Position;
        Assert.True(run.Until(() => Vector3.Distance(at, run.Bus.Transform.Position) > 10, 10), "the bus did not drive off the depot");
        Assert.True(level.chasecamera_script!.Enabled && !level.smoothcamscript!.Enabled, "the view stays on the depot");
        Assert.True(run.Until(() => level.MissionComplete, 150));
    }

    [Fact]
    public void The_fuel_level_opens_on_its_objective_and_the_gauge_burns_down_with_the_road_to_the_pump()
    {
        using var run = new Run("Career3");
        var level = run.Level;
        var file = LevelFile.Load(LevelFile.PathOf("Career3")).Career!;
        var animator = level.MainCamera!.GetComponent<Animator>()!;
        Assert.True(level.Objectstate);
        Assert.True(animator.Enabled);
        Assert.False(level.chasecamera_script!.Enabled);
        Assert.True(run.Body.IsKinematic);
        Assert.True(run.Until(() => level.ObjectivePanel!.ActiveSelf, 7));
        Assert.Equal(file.Objective!.English, level.ObjectivePanel!.FindChild("English")!.GetComponent<Label>()!.Text);
        Assert.Equal(file.Objective.Chinese, level.ObjectivePanel.FindChild("Chinese")!.GetComponent<Label>()!.Text);
        Assert.True(run.Until(() => !level.Objectstate, 3));
        Assert.True(level.chasecamera_script.Enabled);
        Assert.False(animator.Enabled);
        Assert.False(level.useTimer);

        var gauge = level.FuelPanel!.GetComponent<Image>()!;
        Assert.True(level.Usefuel);
        Assert.True(level.FuelPanel.ActiveSelf);
        Assert.True(run.Until(() => level.Gasfull!.ActiveSelf, 120), "never at the pump");
        // The road there is about 300 m of a 420 m tank.
        Assert.InRange(gauge.FillAmount, 0.05f, 0.5f);
        Assert.InRange(run.Hud.Driven, 250f, 400f);
        Assert.Same(run.Hud.PumpClip, animator.Clip);
        Assert.True(animator.Enabled, "the pump's camera move plays");
        Assert.True(run.Until(() => !level.Usefuel, 3));
        Assert.False(level.FuelPanel.ActiveSelf);
        Assert.True(run.Until(() => level.MissionComplete, 150));
        Assert.False(run.Hud.OutOfFuel);
    }

    [Fact]
    public void An_empty_tank_before_the_pump_fails_the_level_and_says_why()
    {
        using var run = new Run("Career3", data => data.Career!.Fuel!.Range = 150);
        var level = run.Level;
        Assert.True(run.Until(() => level.MissonFailedPanel!.ActiveSelf, 60), $"drove {run.Hud.Driven} m on a 150 m tank");
        Assert.True(run.Hud.OutOfFuel);
        Assert.InRange(run.Hud.Driven, 150f, 152f);
        Assert.Equal(CareerHud.OutOfFuelEnglish, run.Bus.message!.Text);
        Assert.False(level.MissionComplete);
    }

    [Fact]
    public void The_race_start_holds_the_bus_on_its_message_until_ok_then_the_clock_counts_the_race()
    {
        using var run = new Run("Career4");
        var level = run.Level;
        var file = LevelFile.Load(LevelFile.PathOf("Career4")).Career!.Race!;
        Assert.True(run.Until(() => level.Gasfull!.ActiveSelf, 120), "never at the race start");
        var ok = level.Gasfull!.FindChild(CareerLevel.RaceOkButton)!;
        Assert.True(ok.ActiveInHierarchy);
        Assert.True(run.Body.IsKinematic);
        Assert.True(level.PauseTime);
        Assert.Contains($"{file.Seconds:0} s", level.Gasfull.FindChild("English")!.GetComponent<Label>()!.Text);
        // The autopilot reads the message a moment, then presses OK as a player would.
        var held = 0;
        Assert.True(run.Until(() => !level.Gasfull.ActiveSelf, 5, () => held++));
        Assert.InRange(held, 80, 100);
        Assert.False(run.Body.IsKinematic);
        Assert.False(level.PauseTime);
        Assert.InRange(level.timer, file.Seconds - 0.1f, file.Seconds);
        Assert.True(run.Until(() => level.MissionComplete, file.Seconds));
        Assert.False(level.MissionFailed);
    }

    [Theory]
    [InlineData("Career2", "drop", "a drop zone in a level that does not start towing")]
    [InlineData("Career1", "second tow", "2 tow zones; a level tows once")]
    [InlineData("Career4", "no ok", "the race start has no 'RaceOkButton' on Gasfull")]
    [InlineData("Career3", "number", "its BusstopNumber is 7; it must be its place in bussmarks")]
    [InlineData("Career3", "pump last", "the route ends at 'FuelPump' (fuelpump), which never completes a level")]
    public void The_contract_checker_names_a_broken_career_part(string scene, string breakage, string fault)
    {
        var host = new GameHost(new GameHostOptions { Catalogue = GameCatalogue.Create(), ResetStatics = GameStatics.Reset });
        using var _ = host;
        Assert.True(host.Start(scene));
        Assert.Empty(ContractChecker.Check(host));
        var level = host.FindObjectOfType<InGameManagerScript>()!;
        var marks = level.bussmarks;
        var pump = marks.Find(m => m.CompareTag(CareerLevel.FuelPumpTag));
        switch (breakage)
        {
            case "drop": level.DropTowLevel = false; break;
            case "second tow": marks.Insert(0, marks.Find(m => m.CompareTag(CareerLevel.PickTowTag))!); break;
            case "no ok": level.Gasfull!.FindChild(CareerLevel.RaceOkButton)!.Name = "Ok"; break;
            case "number": pump!.GetComponent<busstop>()!.BusstopNumber = 7; break;
            case "pump last":
                marks.Remove(pump!);
                marks.Add(pump!);
                pump!.GetComponent<busstop>()!.BusstopNumber = marks.Count - 1;
                break;
        }
        Assert.Contains(ContractChecker.Check(host), f => f.Contains(fault, StringComparison.Ordinal));
    }

    static readonly string Fuel = File.ReadAllText(LevelFile.PathOf("Career3"));
    static readonly string Tow = File.ReadAllText(LevelFile.PathOf("Career1"));

    [Theory]
    [InlineData("tow", "\"kind\": \"pick\"", "\"kind\": \"hook\"", "\"kind\": \"hook\"", "career.tow.kind: tow kind 'hook' is not one of pick, drop")]
    [InlineData("tow", "\"before\": 1", "\"before\": 4", "\"before\": 4", "career.tow.before: before is the stop it comes before, 0 to 3")]
    [InlineData("tow", "\"street\": \"B2-B3\",\n      \"at\": 0.5,\n      \"before\"", "\"street\": \"B2-D3\",\n      \"at\": 0.5,\n      \"before\"", "B2-D3", "career.tow.street: no street 'B2-D3'")]
    [InlineData("tow", "\"length\": 26", "\"length\": 2", "\"length\": 2", "career.wrongWay[0].length: a stretch is 6 to 200 m long")]
    [InlineData("tow", "\"kind\": \"career\"", "\"kind\": \"route\"", "\"career\": {", "career: career parts belong to a level of kind 'career'")]
    [InlineData("fuel", "\"before\": 1", "\"before\": 3", "\"before\": 3", "the route ends at a stop, not here")]
    [InlineData("fuel", "\"range\": 420", "\"range\": 300", "\"range\": 300", "m of road away; give it at least")]
    [InlineData("fuel", "\"timeLimit\": 0", "\"timeLimit\": 90", "\"timeLimit\": 90", "timeLimit: the objective presentation turns the timer off")]
    [InlineData("fuel", "\"chinese\": \"油箱撑不完全程：先在第一站接客，到绿色油泵加油，再驶往最后两站。\"", "\"chinese\": \" \"", "\"chinese\": \" \"", "career.objective.chinese: the objective needs its Chinese text")]
    public void A_bad_career_part_names_its_line_and_fault(string file, string find, string replace, string at, string fault)
    {
        var text = file == "tow" ? Tow : Fuel;
        Assert.Contains(find, text);
        var bad = text.Replace(find, replace);
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(Encoding.UTF8.GetBytes(bad), "Bad.json"));
        Assert.Contains(fault, e.Problem);
        Assert.Equal(LineOf(bad, at), e.Line);
    }

    static int LineOf(string text, string part)
    {
        var lines = text.Split('\n');
        var first = part.Split('\n')[0];
        for (var i = 0; i < lines.Length; i++)
            if (lines[i].Contains(first)) return i + 1;
        throw new ArgumentException($"'{part}' is not in the text");
    }
}
