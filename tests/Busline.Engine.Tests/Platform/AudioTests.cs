/*
 * Checks when sounds start, advance and end, what reaches the output device, and the sample data
 * of the generated clips. Source builds a one-object scene and hands back the running game with
 * its AudioSource, and the caller must dispose that game. Tests advance playback by running frames
 * of a chosen length. FakeOutput takes the device's place through UseOutput and counts what the
 * audio world offers it.
 */
using Busline.Engine.Audio;
using Busline.Engine.Tests.Core;

namespace Busline.Engine.Tests.Platform;

public class AudioTests
{
    sealed class FakeOutput(bool ready) : IAudioOutput
    {
        public int Updates;
        public int OneShotsHeard;

        public bool Ready => ready;

        public void Update(AudioWorld world)
        {
            Updates++;
            // Adds the whole list on every update, so a one-shot left in it for a second frame
            // would be counted twice.
            OneShotsHeard += world.OneShots.Count;
        }

        public void Dispose() { }
    }

    static (TestGame, AudioSource) Source(AudioClip clip)
    {
        var game = new TestGame();
        AudioSource? source = null;
        game.Scene("A", s =>
        {
            source = s.CreateObject("Horn").AddComponent<AudioSource>();
            source.Clip = clip;
        });
        // The scene callback runs during Start, which is what makes source non-null on the next
        // line.
        game.Start("A");
        return (game, source!);
    }

    [Theory]
    [InlineData(1f, false, 0.5f, true)]
    [InlineData(1f, false, 0.7f, false)]
    [InlineData(2f, false, 0.4f, false)]
    [InlineData(1f, true, 5f, true)]
    public void A_source_plays_for_its_clips_length_over_its_pitch_unless_it_loops(float pitch, bool loop, float seconds, bool playing)
    {
        // 13230 samples at 22050 per second last 0.6 s: still playing at 0.5 s, over at 0.7 s.
        // Pitch 2 halves that to 0.3 s, so 0.4 s is already past the end.
        var clip = new AudioClip("beep", 22050, new float[22050 * 6 / 10]);
        var (game, source) = Source(clip);
        using (game)
        {
            source.Pitch = pitch;
            source.Loop = loop;
            source.Play();
            // Rounding keeps a product such as 0.7f × 10 from being cut to one frame fewer if it
            // falls just below a whole number.
            game.Frames((int)MathF.Round(seconds * 10), 0.1f);
            Assert.Equal(playing, source.IsPlaying);
        }
    }

    [Fact]
    public void Sound_plays_on_the_real_clock_and_stops_with_its_object()
    {
        var (game, source) = Source(GeneratedClips.Horn);
        using (game)
        {
            source.Play();
            // With game time frozen, only the real frame length of 0.3 s can move the playback
            // position.
            Time.TimeScale = 0;
            game.Frames(1, 0.3f);
            Assert.True(source.Time > 0.29f);
            source.SceneObject.SetActive(false);
            // Checked before another frame runs, so deactivating the object must stop the source
            // at once; the audio world's own list is checked a frame later.
            Assert.False(source.IsPlaying);
            game.Frames(1);
            Assert.Empty(game.Host.Audio.Playing);
        }
    }

    [Fact]
    public void Without_a_device_the_game_is_silent_says_so_once_and_logs_no_error()
    {
        var (game, source) = Source(GeneratedClips.DoorChime);
        using (game)
        {
            var output = new FakeOutput(ready: false);
            game.Host.Audio.UseOutput(output);
            source.Play();
            source.PlayOneShot(GeneratedClips.ButtonClick);
            game.Frames(30);
            Assert.Equal(0, output.Updates);
            Assert.Single(game.Log.Lines(), l => l.Contains("No sound device"));
            Assert.Equal(0, game.Log.ErrorCount);
            // Playback state is kept by the engine, not by the device, so the source still counts
            // as playing.
            Assert.True(source.IsPlaying);
        }
    }

    [Fact]
    public void A_ready_device_hears_every_frame_and_each_one_shot_once()
    {
        var (game, source) = Source(GeneratedClips.Horn);
        using (game)
        {
            var output = new FakeOutput(ready: true);
            game.Host.Audio.UseOutput(output);
            source.PlayOneShot(GeneratedClips.ButtonClick);
            source.PlayOneShot(GeneratedClips.ButtonClick, 0.5f);
            game.Frames(3);
            Assert.Equal(3, output.Updates);
            // Two one-shots over three updates give 2 only if each is offered in a single frame.
            Assert.Equal(2, output.OneShotsHeard);
            Assert.DoesNotContain(game.Log.Lines(), l => l.Contains("No sound device"));
            // A volume above the range is clamped to 1 rather than rejected.
            AudioListener.Volume = 3;
            Assert.Equal(1f, AudioListener.Volume);
        }
    }

    [Fact]
    public void Generated_clips_stay_in_range_and_the_looping_ones_join_without_a_click()
    {
        AudioClip[] all = [GeneratedClips.DoorChime, GeneratedClips.Horn, GeneratedClips.EngineHum, GeneratedClips.ButtonClick,
            GeneratedClips.Explosion, GeneratedClips.WaterAmbience, GeneratedClips.MenuMusic];
        foreach (var clip in all)
        {
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
            // Rules out a silent clip, which would pass the range check.
            Assert.Contains(clip.Samples, s => MathF.Abs(s) > 0.1f);
        }
        foreach (var loop in new[] { GeneratedClips.EngineHum, GeneratedClips.MenuMusic })
        {
            var s = loop.Samples;
            // The step from the last sample back to the first is no bigger than a step inside the clip.
            Assert.True(MathF.Abs(s[0] - s[^1]) < 0.05f, $"{loop.Name} jumps by {s[0] - s[^1]} at its loop point");
        }
        Assert.Equal(8f, GeneratedClips.MenuMusic.Length, 2);
    }
}
