using Busline.Engine.Rendering;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The scene's procedural textures as layers of array textures, one array per texture size: every facade, road and
/// lawn of a city is read from one or two textures, so the city draws in a batch per shape rather than one per
/// texture. A layer keeps repeat and mipmaps of its own, which one big atlas picture could not give a tiling texture.
/// Equal descriptions share a layer; a texture that neither the running scene nor the two before it drew is
/// released, and its array packed and uploaded again.
/// </summary>
internal sealed class TextureArrays : IDisposable
{
    /// <summary>Scenes a texture outlives its last use by: menu and level in turn keep theirs.</summary>
    const int ScenesKept = 2;

    sealed class Entry(int group, byte[] chain, int scene)
    {
        public readonly int Group = group;
        public readonly byte[] Chain = chain;
        public int Layer;
        public int LastScene = scene;
    }

    sealed class Group(int size)
    {
        public readonly int Size = size;
        public readonly List<ProceduralTexture> Layers = new();
        public uint Id;
        public bool Changed;
    }

    /// <summary>How arrays reach GL; tests count the calls instead.</summary>
    internal interface IUpload
    {
        uint Create(int size, int layers, int levels);
        void Write(uint id, int layer, int size, byte[] chain);
        void Delete(uint id);
    }

    sealed class GlUpload : IUpload
    {
        public uint Create(int size, int layers, int levels) => Gl.CreateArray(size, layers, levels);
        public void Write(uint id, int layer, int size, byte[] chain) => Gl.WriteLayer(id, layer, size, chain);
        public void Delete(uint id) => Gl.DeleteTexture(id);
    }

    readonly Dictionary<ProceduralTexture, Entry> entries = new();
    readonly List<Group> groups = new();
    readonly List<ProceduralTexture> stale = new();
    readonly IUpload upload;
    int scene;
    int made;
    double madeMs;

    public TextureArrays(IUpload? upload = null) => this.upload = upload ?? new GlUpload();

    /// <summary>Textures held now.</summary>
    public int Count => entries.Count;

    /// <summary>Array textures held now (one per size in use).</summary>
    public int Arrays
    {
        get
        {
            var n = 0;
            foreach (var g in groups) n += g.Layers.Count > 0 ? 1 : 0;
            return n;
        }
    }

    /// <summary>Textures made since the last scene change, and the milliseconds that took.</summary>
    public (int Count, double Milliseconds) MadeThisScene => (made, madeMs);

    /// <summary>
    /// The array and layer the texture is read from, made now when it is new. Its pixels reach GL at the next
    /// <see cref="Commit"/>, before anything is drawn from it.
    /// </summary>
    public (int Array, int Layer) Place(ProceduralTexture description)
    {
        if (entries.TryGetValue(description, out var entry))
        {
            entry.LastScene = scene;
            return (entry.Group, entry.Layer);
        }
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var chain = new byte[TextureCache.ChainLength(description.Size)];
        TextureCache.MakeChain(description, chain);
        var g = GroupFor(description.Size);
        entry = new Entry(g, chain, scene) { Layer = groups[g].Layers.Count };
        groups[g].Layers.Add(description);
        groups[g].Changed = true;
        entries.Add(description, entry);
        made++;
        madeMs += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return (g, entry.Layer);
    }

    int GroupFor(int size)
    {
        for (var i = 0; i < groups.Count; i++)
            if (groups[i].Size == size) return i;
        groups.Add(new Group(size));
        return groups.Count - 1;
    }

    /// <summary>Uploads every array whose layers changed: made again at its new depth, every layer written.</summary>
    public void Commit()
    {
        foreach (var g in groups)
        {
            if (!g.Changed) continue;
            g.Changed = false;
            if (g.Id != 0) upload.Delete(g.Id);
            g.Id = 0;
            if (g.Layers.Count == 0) continue;
            var levels = 1 + System.Numerics.BitOperations.Log2((uint)g.Size);
            g.Id = upload.Create(g.Size, g.Layers.Count, levels);
            for (var layer = 0; layer < g.Layers.Count; layer++) upload.Write(g.Id, layer, g.Size, entries[g.Layers[layer]].Chain);
        }
    }

    /// <summary>The GL texture of an array, as of the last <see cref="Commit"/>.</summary>
    public uint Id(int array) => groups[array].Id;

    /// <summary>Another scene is about to be drawn: textures not drawn in the last <see cref="ScenesKept"/> scenes go.</summary>
    public void SceneChanged()
    {
        scene++;
        made = 0;
        madeMs = 0;
        foreach (var (description, entry) in entries)
            if (entry.LastScene < scene - ScenesKept) stale.Add(description);
        if (stale.Count == 0) return;
        foreach (var description in stale)
        {
            var g = groups[entries[description].Group];
            g.Layers.Remove(description);
            g.Changed = true;
            entries.Remove(description);
        }
        stale.Clear();
        // The layers left close up; their arrays are uploaded again at the next commit.
        foreach (var g in groups)
            if (g.Changed)
                for (var layer = 0; layer < g.Layers.Count; layer++) entries[g.Layers[layer]].Layer = layer;
    }

    public void Dispose()
    {
        foreach (var g in groups)
            if (g.Id != 0) upload.Delete(g.Id);
        groups.Clear();
        entries.Clear();
    }
}
