using Busline.Engine.Timing;

namespace Busline.Engine.Tests.Core;

public class GameClockTests
{
    [Theory]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.5f, 0f)] // a clock that ran backwards counts as no time
    [InlineData(float.NaN, 0f)]
    [InlineData(0.3333f, 0.3333f)] // just under the longest frame
    [InlineData(0.34f, 1f / 3f)] // a stall counts as the longest frame
    [InlineData(5f, 1f / 3f)]
    public void A_frame_counts_its_real_time_but_never_less_than_none_nor_more_than_the_longest_frame(float given, float counted)
    {
        var clock = new GameClock { TimeScale = 2 };
        clock.BeginFrame(given);
        clock.BeginFrame(given);
        Assert.Equal(2, clock.FrameCount);
        Assert.Equal(counted, clock.UnscaledDeltaTime, 6);
        Assert.Equal(2 * counted, clock.FrameDeltaTime, 6);
        Assert.Equal(2 * counted, clock.UnscaledTime, 6);
        Assert.Equal(4 * counted, clock.GameTime, 6);
    }

    [Theory]
    [InlineData(0.019f, 0, 0.95f)]
    [InlineData(0.02f, 1, 0f)]
    [InlineData(0.045f, 2, 0.25f)]
    [InlineData(0.06f, 3, 0f)] // 0.06f / 0.02f falls a hair short of 3 in floats: the epsilon forgives it
    [InlineData(0.17f, 8, 0.5f)] // the most a frame may run, and half a step over
    [InlineData(0.19f, 8, 0f)] // a ninth step and more is dropped, not carried: a slow machine must not spiral
    public void A_frame_owes_whole_physics_steps_and_carries_the_rest(float frame, int steps, float fraction)
    {
        var clock = new GameClock();
        clock.BeginFrame(frame);
        Assert.Equal(steps, clock.TakeStepsOwed());
        Assert.Equal(fraction, clock.StepFraction, 4);
        Assert.Equal(0, clock.TakeStepsOwed());
    }

    [Fact]
    public void Debt_below_a_step_adds_up_over_frames_and_steps_advance_the_fixed_time()
    {
        var clock = new GameClock();
        var steps = 0;
        for (var i = 0; i < 10; i++)
        {
            clock.BeginFrame(0.015f);
            var owed = clock.TakeStepsOwed();
            for (var s = 0; s < owed; s++) clock.StepTaken();
            steps += owed;
        }
        // 0.15 s of frames: seven whole steps and half of the eighth.
        Assert.Equal(7, steps);
        Assert.Equal(0.14, clock.FixedTime, 6);
        Assert.Equal(0.5f, clock.StepFraction, 3);
    }

    [Fact]
    public void A_smaller_step_cap_drops_the_debt_beyond_it()
    {
        var clock = new GameClock { MaxStepsPerFrame = 2 };
        clock.BeginFrame(0.1f);
        Assert.Equal(2, clock.TakeStepsOwed());
        clock.BeginFrame(0.01f);
        Assert.Equal(0, clock.TakeStepsOwed());
    }

    [Fact]
    public void Time_scale_zero_holds_game_time_and_physics_while_real_time_runs()
    {
        var clock = new GameClock { TimeScale = 0 };
        clock.BeginFrame(0.1f);
        Assert.Equal(0, clock.TakeStepsOwed());
        Assert.Equal(0, clock.GameTime);
        Assert.Equal(0, clock.DeltaTime);
        Assert.Equal(0.1f, clock.UnscaledTime, 6);
    }

    [Theory]
    [InlineData(-0.01f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_time_scale_below_zero_or_not_finite_is_refused_and_the_old_one_kept(float scale)
    {
        var clock = new GameClock { TimeScale = 3 };
        Assert.Contains("the time scale must be 0 or more", Assert.Throws<ArgumentOutOfRangeException>(() => clock.TimeScale = scale).Message);
        Assert.Equal(3, clock.TimeScale);
    }

    [Fact]
    public void Inside_a_physics_step_delta_time_is_the_fixed_step_and_the_frame_time_stays_readable()
    {
        var clock = new GameClock();
        clock.BeginFrame(0.05f);
        clock.InFixedStep = true;
        Assert.Equal(GameClock.FixedStep, clock.DeltaTime);
        Assert.Equal(0.05f, clock.FrameDeltaTime, 6);
        clock.InFixedStep = false;
        Assert.Equal(0.05f, clock.DeltaTime, 6);
    }
}
