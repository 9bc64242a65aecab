using Busline.Desktop.Rendering;
using Busline.Engine.Rendering;

namespace Busline.Desktop.Tests;

public class TextureArraysTests
{
    /// <summary>Records what would reach GL: arrays made (size, layers) and which texture went to which layer.</summary>
    sealed class Recorder : TextureArrays.IUpload
    {
        public readonly List<(uint Id, int Size, int Layers, int Levels)> Made = new();
        public readonly List<(uint Id, int Layer)> Written = new();
        public readonly List<uint> Deleted = new();

        public uint Create(int size, int layers, int levels)
        {
            Made.Add(((uint)Made.Count + 1, size, layers, levels));
            return (uint)Made.Count;
        }

        public void Write(uint id, int layer, int size, byte[] chain) => Written.Add((id, layer));

        public void Delete(uint id) => Deleted.Add(id);
    }

    static readonly ProceduralTexture Small = new() { Kind = TextureKind.Checker, Size = 64, Base = new Color(0.2f, 0, 0), Accent = new Color(0.2f, 0, 0) };

    [Fact]
    public void Textures_of_one_size_share_an_array_equal_ones_share_a_layer_and_the_array_reaches_gl_whole_once_a_frame()
    {
        var gl = new Recorder();
        using var arrays = new TextureArrays(gl);
        var road = arrays.Place(ProceduralTexture.Road(2));
        var lawn = arrays.Place(ProceduralTexture.Lawn());
        // Another level's description of the same road is the same layer.
        Assert.Equal(road, arrays.Place(ProceduralTexture.Road(2)));
        var small = arrays.Place(Small);
        Assert.Equal((road.Array, 1), lawn);
        Assert.NotEqual(road.Array, small.Array);
        Assert.Equal((0, 0), (road.Layer, small.Layer));
        Assert.Empty(gl.Made);

        arrays.Commit();
        Assert.Equal([(1u, 256, 2, 9), (2u, 64, 1, 7)], gl.Made);
        Assert.Equal(3, gl.Written.Count);
        Assert.Equal(1u, arrays.Id(road.Array));
        // A frame with nothing new uploads nothing.
        arrays.Commit();
        Assert.Equal(2, gl.Made.Count);

        // A new facade in the next frame: the 256 array is made again one layer deeper, every layer written.
        var facade = arrays.Place(ProceduralTexture.Facade());
        arrays.Commit();
        Assert.Equal((road.Array, 2), facade);
        Assert.Equal([1u], gl.Deleted);
        Assert.Equal((3u, 256, 3, 9), gl.Made[^1]);
        Assert.Equal([0, 1, 2], gl.Written.Where(w => w.Id == 3).Select(w => w.Layer));
    }

    [Fact]
    public void A_texture_unused_for_two_scenes_is_released_and_its_array_closes_up()
    {
        var gl = new Recorder();
        using var arrays = new TextureArrays(gl);
        arrays.Place(ProceduralTexture.Lawn());
        arrays.Place(ProceduralTexture.Road(2));
        arrays.Place(Small);
        arrays.Commit();

        // The menu between levels draws none of them; the next level draws the road and the small one again.
        arrays.SceneChanged();
        arrays.SceneChanged();
        Assert.Equal(3, arrays.Count);
        arrays.Place(ProceduralTexture.Road(2));
        arrays.Place(Small);
        arrays.SceneChanged();
        arrays.Commit();
        // The lawn went; the road moved down to layer 0 of a new, one-layer array; the small array was left alone.
        Assert.Equal(2, arrays.Count);
        Assert.Equal([1u], gl.Deleted);
        Assert.Equal((3u, 256, 1, 9), gl.Made[^1]);
        Assert.Equal((arrays.Place(ProceduralTexture.Road(2)).Array, 0), arrays.Place(ProceduralTexture.Road(2)));

        // Level after level with new textures each: only the last few scenes' textures are held.
        for (var level = 0; level < 20; level++)
        {
            arrays.SceneChanged();
            arrays.Place(ProceduralTexture.Facade(columns: 3, rows: 3 + level));
            arrays.Commit();
        }
        Assert.InRange(arrays.Count, 1, 3);
        Assert.Equal(1, arrays.Arrays);
    }
}
