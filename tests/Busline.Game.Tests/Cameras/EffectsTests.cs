using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Game.Cameras;

namespace Busline.Game.Tests.Cameras;

public class EffectsTests
{
    [Fact]
    public void The_texture_scrolls_with_game_time_on_its_own_material_only()
    {
        var shared = new Material("Water", Color.White);
        using var game = new CameraGame(scene =>
        {
            var water = scene.CreateObject("Water");
            water.AddComponent<MeshRenderer>().SharedMaterial = shared;
            water.AddComponent<AnimatedUVs>().scrollSpeed = 0.25f;
            scene.CreateObject("Pond").AddComponent<MeshRenderer>().SharedMaterial = shared;
        });
        var uvs = game.Find("Water").GetComponent<AnimatedUVs>()!;
        game.Frames(100); // two seconds
        Assert.Same(game.Find("Water").GetComponent<MeshRenderer>(), uvs.rend);
        Assert.Equal(new Vector2(Time.GameTime * 0.25f, 0), uvs.rend!.Material.GetTextureOffset(Material.MainTextureProperty));
        Assert.Equal(0.5f, uvs.rend.Material.MainTextureOffset.X, 3);

        // Game time drives it: twice as fast at time scale 2, still while paused.
        Time.TimeScale = 2;
        game.Frames(50);
        Assert.Equal(1f, uvs.rend.Material.MainTextureOffset.X, 3);
        Time.TimeScale = 0;
        game.Frames(50);
        Assert.Equal(1f, uvs.rend.Material.MainTextureOffset.X, 3);

        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
        Assert.Equal(Vector2.Zero, game.Find("Pond").GetComponent<MeshRenderer>()!.DrawnMaterial.MainTextureOffset);
    }

    [Fact]
    public void The_mode_music_is_shown_at_the_first_frame()
    {
        using var game = new CameraGame(scene =>
        {
            var music = scene.CreateObject("CareerMusic");
            music.SetActive(false);
            scene.CreateObject("Mode").AddComponent<GameModeMusic>().GameMusic = music;
        });
        Assert.False(game.Find("CareerMusic").ActiveSelf);
        game.Frames(1);
        Assert.True(game.Find("CareerMusic").ActiveSelf);
    }
}
