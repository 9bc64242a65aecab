using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Game.Cameras;
using Busline.Game.Content.Levels;

namespace Busline.Game.Content;

/// <summary>
/// Each kind of level plays its own tune: an easy stroll for the routes, a driving beat for the career, a rising
/// line for flight and a slow, careful one for parking. The music rides under the level's sound object, so the
/// sound setting that hides that object silences it too.
/// </summary>
public static class ModeMusic
{
    public const string ObjectName = "GameMusic";

    const float C4 = 261.6f, D4 = 293.7f, E4 = 329.6f, F4 = 349.2f, G4 = 392f, A4 = 440f, B4 = 493.9f;
    const float C5 = 523.3f, D5 = 587.3f, E5 = 659.3f, G5 = 784f, A5 = 880f;
    const float C3 = 130.8f, D3 = 146.8f, E3 = 164.8f, F3 = 174.6f, G3 = 196f, A3 = 220f;

    static readonly Dictionary<string, (float[] Melody, float[] Bass, float Note)> Tunes = new()
    {
        [LevelFile.RouteKind] = ([E4, G4, A4, G4, E4, D4, C4, D4, E4, G4, C5, B4, A4, G4, E4, 0], [C3, A3, F3, G3], 0.42f),
        [LevelFile.CareerKind] = ([A4, A4, C5, A4, D5, C5, A4, G4, A4, A4, C5, E5, D5, C5, A4, 0], [A3, A3, F3, G3], 0.26f),
        [LevelFile.FlyKind] = ([C5, E5, G5, A5, G5, E5, D5, E5, C5, D5, E5, G5, A5, G5, E5, 0], [C3, F3, G3, C3], 0.34f),
        [LevelFile.ParkingKind] = ([E4, 0, G4, 0, A4, G4, E4, 0, D4, 0, F4, 0, E4, D4, C4, 0], [C3, E3, D3, G3], 0.5f),
    };

    public static AudioClip ClipFor(string kind)
    {
        var (melody, bass, note) = Tunes.TryGetValue(kind, out var tune) ? tune : Tunes[LevelFile.RouteKind];
        return GeneratedClips.Tune("Music " + kind, melody, bass, note);
    }

    /// <summary>The level's music, off until its <see cref="GameModeMusic"/> switches it on at the level's start.</summary>
    public static GameModeMusic Build(Scene scene, SceneObject soundObject, string kind)
    {
        var music = scene.CreateObject(ObjectName, soundObject);
        var source = music.AddComponent<AudioSource>();
        source.Clip = ClipFor(kind);
        source.Loop = true;
        source.Music = true;
        source.Volume = 0.3f;
        source.PlayOnAwake = true;
        music.SetActive(false);
        var switcher = scene.CreateObject("GameModeMusic").AddComponent<GameModeMusic>();
        switcher.GameMusic = music;
        return switcher;
    }
}
