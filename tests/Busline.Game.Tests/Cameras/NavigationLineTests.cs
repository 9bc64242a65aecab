using System.Numerics;
using Busline.Engine;
using Busline.Engine.Navigation;
using Busline.Engine.Rendering;
using Busline.Game.Cameras;

namespace Busline.Game.Tests.Cameras;

public class NavigationLineTests
{
    static readonly Material Pick = new("Pick", Color.White);
    static readonly Material Drop = new("Drop", Color.White);

    // One goal of each kind, each at its own place along X; the bus stands at the origin with no road network, so
    // the agent's path is the straight line from the line's object to the goal.
    static readonly string[] Goals = ["triggerdetector", "fuelpump", "FlyTrigger", "RacerStop"];

    static CameraGame Level(params string[] shownGoals) => new(scene =>
    {
        var bus = scene.CreateObject("Bus");
        var line = scene.CreateObject("NavLine", bus);
        line.AddComponent<NavAgent>();
        line.AddComponent<LineRenderer>();
        var test = line.AddComponent<Test>();
        test.pickMaterial = Pick;
        test.dropMaterial = Drop;
        for (var i = 0; i < Goals.Length; i++)
        {
            var goal = scene.CreateObject(Goals[i]);
            goal.Tag = Goals[i];
            goal.Transform.Position = new Vector3(10 * (i + 1), 0, 50);
            goal.SetActive(Array.IndexOf(shownGoals, Goals[i]) >= 0);
        }
    });

    static LineRenderer Line(CameraGame game) => game.Find("NavLine").GetComponent<LineRenderer>()!;

    static Vector3 End(CameraGame game) => Line(game).GetPosition(Line(game).PositionCount - 1);

    static Vector3 GoalAt(string tag) => new(10 * (Array.IndexOf(Goals, tag) + 1), 0, 50);

    [Theory]
    [InlineData("triggerdetector", true, "fuelpump", "triggerdetector", "FlyTrigger", "RacerStop")]
    [InlineData("fuelpump", false, "fuelpump", "FlyTrigger", "RacerStop")]
    [InlineData("FlyTrigger", true, "RacerStop", "FlyTrigger")]
    [InlineData("RacerStop", false, "RacerStop")]
    [InlineData("triggerdetector", true, "triggerdetector", "RacerStop")]
    public void The_line_leads_to_the_first_goal_by_tag_in_its_material(string leadsTo, bool pick, params string[] shown)
    {
        using var game = Level(shown);
        game.Frames(2);
        var line = Line(game);
        Assert.Equal(GoalAt(leadsTo), End(game));
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        Assert.Same(pick ? Pick : Drop, line.Material);
    }

    [Fact]
    public void Goals_are_found_deep_in_the_tree_and_not_under_a_hidden_parent()
    {
        using var game = Level("fuelpump");
        var marks = Scenes.CreateObject("StopMarks");
        var mark = Scenes.CreateObject("Mark2", Scenes.CreateObject("Group", marks));
        mark.Tag = "triggerdetector";
        mark.Transform.Position = new Vector3(-20, 0, 5);
        marks.SetActive(false);
        game.Frames(2);
        Assert.Equal(GoalAt("fuelpump"), End(game));

        marks.SetActive(true);
        game.Frames(2);
        Assert.Equal(new Vector3(-20, 0, 5), End(game));
        Assert.Same(Pick, Line(game).Material);
    }

    [Fact]
    public void With_no_goal_left_the_line_keeps_its_last_material_and_path()
    {
        using var game = Level("RacerStop", "FlyTrigger");
        game.Frames(2);
        Assert.Same(Pick, Line(game).Material);

        game.Find("FlyTrigger").SetActive(false);
        game.Frames(2);
        Assert.Same(Drop, Line(game).Material);
        Assert.Equal(GoalAt("RacerStop"), End(game));

        game.Find("RacerStop").SetActive(false); // after the last stop
        game.Frames(5);
        Assert.Same(Drop, Line(game).Material);
        Assert.Equal(2, Line(game).PositionCount);
        Assert.Equal(GoalAt("RacerStop"), End(game));
    }

    [Fact]
    public void Before_any_goal_the_line_is_empty_in_the_drop_material()
    {
        using var game = Level();
        game.Frames(3);
        Assert.Equal(0, Line(game).PositionCount);
        Assert.Same(Drop, Line(game).Material);
    }

    [Fact]
    public void The_line_starts_at_the_bus_wherever_the_bus_goes()
    {
        using var game = Level("fuelpump");
        game.Frames(1);
        var nav = game.Find("NavLine");
        nav.Transform.LocalPosition = new Vector3(0, 0, -30); // pushed off by something else
        game.Find("Bus").Transform.Position = new Vector3(5, 0, 40);
        game.Frames(1);
        Assert.Equal(new Vector3(5, 0, 40), nav.Transform.Position);

        // The agent works the path out again from the bus once it has moved off the old one.
        game.Frames(1);
        Assert.Equal(new Vector3(5, 0, 40), Line(game).GetPosition(0));
        Assert.Equal(GoalAt("fuelpump"), End(game));
    }
}
