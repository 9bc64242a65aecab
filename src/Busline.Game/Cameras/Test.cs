using Busline.Engine;
using Busline.Engine.Navigation;
using Busline.Engine.Rendering;

namespace Busline.Game.Cameras;

/// <summary>
/// The navigation line on the road: from the bus to the current goal along the agent's path. It sits on a child of
/// the bus and is pulled back to the bus every frame, whatever the agent did.
/// </summary>
public sealed class Test : Component
{
    /// <summary>Goal tags, most important first: the active stop mark wins over a fuel pump that is also shown.</summary>
    static readonly string[] GoalTags = [Tags.StopMark, Tags.FuelPump, Tags.FlyTrigger, Tags.RacerStop];

    public NavAgent? nav;

    /// <summary>The line toward a stop or a fly trigger.</summary>
    public Material? pickMaterial;

    /// <summary>The line toward a fuel pump or a racer stop.</summary>
    public Material? dropMaterial;

    bool NavMeshDestination;
    LineRenderer? line;

    protected override void Start()
    {
        nav = SceneObject.GetComponent<NavAgent>();
        line = SceneObject.GetComponent<LineRenderer>();
        NavMeshDestination = false;
    }

    protected override void Update()
    {
        var best = GoalTags.Length;
        SceneObject? goal = null;
        var roots = Scenes.Active.Roots;
        for (var i = 0; i < roots.Count && best > 0; i++) FindGoal(roots[i], ref best, ref goal);
        if (goal is not null)
        {
            nav?.SetDestination(goal.Transform.Position);
            NavMeshDestination = best is 0 or 2;
        }
        // No goal left (after the last stop): the line keeps its last colour and the agent's last path.

        if (line is { } l && nav is { } agent)
        {
            l.Material = NavMeshDestination ? pickMaterial : dropMaterial;
            var corners = agent.Corners;
            l.PositionCount = corners.Count;
            for (var i = 0; i < corners.Count; i++) l.SetPosition(i, corners[i]);
        }

        if (SceneObject.Parent is { } parent) Transform.Position = parent.Transform.Position;
    }

    /// <summary>
    /// One walk of the shown objects for all four tags at once, keeping the first object of the most important tag
    /// found so far. Indexed loops: this runs every frame and must not allocate enumerators.
    /// </summary>
    static void FindGoal(SceneObject o, ref int best, ref SceneObject? goal)
    {
        if (!o.ActiveInHierarchy) return;
        var rank = Array.IndexOf(GoalTags, o.Tag, 0, best);
        if (rank >= 0)
        {
            best = rank;
            goal = o;
            if (rank == 0) return;
        }
        var children = o.Children;
        for (var i = 0; i < children.Count && best > 0; i++) FindGoal(children[i], ref best, ref goal);
    }
}
