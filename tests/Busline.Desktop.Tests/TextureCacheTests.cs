using Busline.Desktop.Rendering;
using Busline.Engine.Rendering;
using Raylib_cs;

namespace Busline.Desktop.Tests;

public class TextureCacheTests
{
    [Fact]
    public void Equal_descriptions_share_one_texture_and_one_unused_for_two_scenes_is_released()
    {
        var uploaded = new List<ProceduralTexture>();
        var unloaded = new List<uint>();
        using var cache = new TextureCache(d =>
        {
            uploaded.Add(d);
            return new Texture2D { Id = (uint)uploaded.Count };
        }, t => unloaded.Add(t.Id));

        // A level: road and lawn; a second level made its own description objects of the same road.
        var road = cache.Get(ProceduralTexture.Road(2));
        cache.Get(ProceduralTexture.Lawn());
        cache.SceneChanged();
        Assert.Equal(road.Id, cache.Get(ProceduralTexture.Road(2)).Id);
        cache.Get(ProceduralTexture.Facade());
        Assert.Equal(3, uploaded.Count);

        // The menu between levels draws none of them; the next level still finds the previous level's facade.
        cache.SceneChanged();
        Assert.Empty(unloaded);
        cache.SceneChanged();
        // The lawn was last drawn three scenes ago: gone. Road and facade are one scene older than the menu: kept.
        Assert.Equal([2u], unloaded);
        Assert.Equal(2, cache.Count);
        cache.Get(ProceduralTexture.Facade());
        Assert.Equal(3, uploaded.Count);

        // Level after level with new textures each: the cache holds the last few scenes' textures, never all of them.
        for (var level = 0; level < 20; level++)
        {
            cache.SceneChanged();
            cache.Get(ProceduralTexture.Facade(columns: 3, rows: 3 + level));
        }
        Assert.InRange(cache.Count, 1, 3);
    }

    [Fact]
    public void Each_mipmap_level_averages_four_pixels_of_the_one_above()
    {
        // 4 × 4 in quadrants of 0, 100, 200 and 255 in red; then 2 × 2 and 1 × 1 behind it.
        var pixels = new byte[(16 + 4 + 1) * 4];
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
                pixels[(y * 4 + x) * 4] = (byte)((y < 2, x < 2) switch { (true, true) => 0, (true, false) => 100, (false, true) => 200, _ => 255 });
        TextureCache.MipChain(pixels, 4);
        Assert.Equal(new byte[] { 0, 100, 200, 255 }, new[] { pixels[64], pixels[68], pixels[72], pixels[76] });
        Assert.Equal((0 + 100 + 200 + 255 + 2) / 4, pixels[80]);
    }
}
