/*
 * Checks that starting a level switches on the looping tune for its kind, that the SoundControls
 * setting decides whether it is active in the scene, and that the kinds have different, audible
 * tunes.
 */
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Game.Content;
using Busline.Game.Content.Levels;

namespace Busline.Game.Tests.Content;

public class ModeMusicTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_level_switches_its_mode_s_music_on_under_the_sound_setting(int soundControls, bool heard)
    {
        var catalogue = GameCatalogue.Create();
        using var host = new GameHost(new GameHostOptions { Catalogue = catalogue, ResetStatics = GameStatics.Reset });
        // Stored before Start, so the level comes up with the setting already in force.
        host.Store.SetInt("SoundControls", soundControls);
        Assert.True(host.Start("Level1"));
        var music = host.Find(ModeMusic.ObjectName, includeInactive: true)!;
        Assert.False(music.ActiveSelf);
        host.RunFrames(2);
        Assert.True(music.ActiveSelf);
        // ActiveSelf is true under both settings; the setting shows only in the hierarchy, through
        // a parent that is switched off.
        Assert.Equal(heard, music.ActiveInHierarchy);
        var source = music.GetComponent<AudioSource>()!;
        Assert.True(source.Loop);
        Assert.Same(ModeMusic.ClipFor(LevelFile.RouteKind), source.Clip);
    }

    [Fact]
    public void Every_kind_of_level_has_its_own_tune()
    {
        var clips = LevelFile.Kinds.Select(ModeMusic.ClipFor).ToList();
        Assert.Equal(clips.Count, clips.Distinct().Count());
        // Different clip objects could still hold the same sound, so the first 20000 samples are
        // compared too, rounded to three decimals so that tiny differences do not count as another
        // tune.
        Assert.Equal(clips.Count, clips.Select(c => string.Join(",", c.Samples.Take(20000).Select(v => MathF.Round(v, 3)))).Distinct().Count());
        Assert.All(clips, c => Assert.True(c.Samples.Max() > 0.05f, c.Name + " is silent"));
    }
}
