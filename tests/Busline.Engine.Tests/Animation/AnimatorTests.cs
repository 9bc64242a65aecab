using System.Numerics;
using Busline.Engine.Animation;
using Busline.Engine.Tests.Core;

namespace Busline.Engine.Tests.Animation;

public class AnimatorTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Door_leaf_opens_over_its_duration_when_the_bool_turns_on_and_closes_when_off()
    {
        using var game = new TestGame();
        Animator? anim = null;
        PoseToggle? door = null;
        game.Scene("A", s =>
        {
            var bus = s.CreateObject("bus");
            anim = bus.AddComponent<Animator>();
            door = s.CreateObject("door", bus).AddComponent<PoseToggle>();
            door.Parameter = "doorsopen";
            door.OnPosition = new Vector3(0.8f, 0, 0);
            door.Duration = 0.5f;
        });
        game.Start("A");
        game.Frames(5, 0.1f);
        Assert.False(anim!.GetBool("doorsopen"));
        Near(Vector3.Zero, door!.Transform.LocalPosition);

        anim.SetBool("doorsopen", true);
        game.Frames(2, 0.1f);
        Assert.InRange(door.Transform.LocalPosition.X, 0.05f, 0.75f);
        game.Frames(3, 0.1f);
        Near(new Vector3(0.8f, 0, 0), door.Transform.LocalPosition);

        anim.SetBool("doorsopen", false);
        game.Frames(5, 0.1f);
        Near(Vector3.Zero, door.Transform.LocalPosition);
    }

    [Fact]
    public void Walk_carries_the_figure_forward_only_while_on_and_swings_its_legs()
    {
        using var game = new TestGame();
        Animator? anim = null;
        SwingCycle? leg = null;
        game.Scene("A", s =>
        {
            var walker = s.CreateObject("walker");
            walker.Transform.EulerAngles = new Vector3(0, 90, 0);
            anim = walker.AddComponent<Animator>();
            var motion = walker.AddComponent<RootMotion>();
            motion.Parameter = "walk";
            motion.Speed = 1.5f;
            leg = s.CreateObject("leg", walker).AddComponent<SwingCycle>();
            leg.Parameter = "walk";
        });
        game.Start("A");
        game.Frames(10, 0.1f);
        Near(Vector3.Zero, anim!.Transform.Position);

        anim.SetBool("walk", true);
        game.Frames(20, 0.1f);
        Near(new Vector3(3, 0, 0), anim.Transform.Position); // heading 90 walks along +X
        Assert.NotEqual(Quaternion.Identity, leg!.Transform.LocalRotation);

        anim.SetBool("walk", false);
        game.Frames(10, 0.1f);
        Near(new Vector3(3, 0, 0), anim.Transform.Position);
        Assert.Equal(Quaternion.Identity, leg.Transform.LocalRotation);
    }

    [Fact]
    public void Clip_plays_from_its_start_each_time_the_animator_is_enabled_and_holds_when_disabled()
    {
        using var game = new TestGame();
        Animator? anim = null;
        game.Scene("A", s =>
        {
            anim = s.CreateObject("camera").AddComponent<Animator>();
            anim.Clip = new AnimationClip()
                .Key(0, new Vector3(0, 10, 0), Vector3.Zero)
                .Key(2, new Vector3(20, 10, 0), new Vector3(0, 90, 0));
            anim.Enabled = false;
        });
        game.Start("A");
        game.Frames(3, 0.1f);
        Assert.Equal(Vector3.Zero, anim!.Transform.Position);

        anim.Enabled = true;
        Near(new Vector3(0, 10, 0), anim.Transform.Position);
        game.Frames(10, 0.1f);
        Near(new Vector3(10, 10, 0), anim.Transform.Position);
        Assert.Equal(45, anim.Transform.EulerAngles.Y, 2);

        anim.Enabled = false;
        game.Frames(10, 0.1f);
        Near(new Vector3(10, 10, 0), anim.Transform.Position);

        anim.Enabled = true;
        game.Frames(30, 0.1f);
        Near(new Vector3(20, 10, 0), anim.Transform.Position); // the end pose holds
    }

    [Fact]
    public void Driver_of_a_disabled_animator_holds_still()
    {
        using var game = new TestGame();
        Animator? anim = null;
        game.Scene("A", s =>
        {
            var w = s.CreateObject("walker");
            anim = w.AddComponent<Animator>();
            w.AddComponent<RootMotion>().Parameter = "walk";
        });
        game.Start("A");
        anim!.SetBool("walk", true);
        anim.Enabled = false;
        game.Frames(10, 0.1f);
        Assert.Equal(Vector3.Zero, anim.Transform.Position);
    }
}
