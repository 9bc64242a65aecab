using System.Numerics;

namespace Busline.Engine.Rendering;

/// <summary>
/// Colour and texture properties by name ("_Color", "_MainTex" and, for skies, "_TopColor", "_HorizonColor",
/// "_GroundColor"). A material may be shared by many renderers; <see cref="MeshRenderer.Material"/> makes an
/// instance of one renderer's own, so that changing it leaves the others alone.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string SkyTopProperty = "_TopColor";
    public const string SkyHorizonProperty = "_HorizonColor";
    public const string SkyGroundProperty = "_GroundColor";

    readonly List<(string Name, Color Value)> colors = new(2);
    readonly List<TextureSlot> textures = new(1);

    public Material(string name, Color color, MaterialShader shader = MaterialShader.Lit)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Shader = shader;
        colors.Add((ColorProperty, color));
    }

    /// <summary>A copy of <paramref name="source"/>, named as an instance of it.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name + " (Instance)";
        Shader = source.Shader;
        colors.AddRange(source.colors);
        textures.AddRange(source.textures);
    }

    public string Name { get; set; }

    public MaterialShader Shader { get; set; }

    /// <summary>Counts every change, so that the renderer can keep what it derived from the material.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public ProceduralTexture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    public bool HasProperty(string name) => ColorIndex(name) >= 0 || TextureIndex(name) >= 0;

    /// <summary>The colour of a property; black with no alpha when the material has no such property.</summary>
    public Color GetColor(string name)
    {
        var i = ColorIndex(name);
        return i >= 0 ? colors[i].Value : Color.Clear;
    }

    public void SetColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var i = ColorIndex(name);
        if (i >= 0)
        {
            if (colors[i].Value == value) return;
            colors[i] = (name, value);
        }
        else colors.Add((name, value));
        Version++;
    }

    public ProceduralTexture? GetTexture(string name)
    {
        var i = TextureIndex(name);
        return i >= 0 ? textures[i].Texture : null;
    }

    public void SetTexture(string name, ProceduralTexture? texture)
    {
        var i = Slot(name);
        textures[i] = textures[i] with { Texture = texture };
        Version++;
    }

    public Vector2 GetTextureOffset(string name)
    {
        var i = TextureIndex(name);
        return i >= 0 ? textures[i].Offset : Vector2.Zero;
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var i = Slot(name);
        if (textures[i].Offset == offset) return;
        textures[i] = textures[i] with { Offset = offset };
        Version++;
    }

    public Vector2 GetTextureScale(string name)
    {
        var i = TextureIndex(name);
        return i >= 0 ? textures[i].Scale : Vector2.One;
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        var i = Slot(name);
        if (textures[i].Scale == scale) return;
        textures[i] = textures[i] with { Scale = scale };
        Version++;
    }

    /// <summary>A sky: a gradient from the ground colour through the horizon to the top, with a sun disc.</summary>
    public static Material Sky(string name, Color top, Color horizon, Color ground)
    {
        var m = new Material(name, horizon, MaterialShader.Sky);
        m.SetColor(SkyTopProperty, top);
        m.SetColor(SkyHorizonProperty, horizon);
        m.SetColor(SkyGroundProperty, ground);
        return m;
    }

    int ColorIndex(string name)
    {
        for (var i = 0; i < colors.Count; i++)
            if (string.Equals(colors[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    int TextureIndex(string name)
    {
        for (var i = 0; i < textures.Count; i++)
            if (string.Equals(textures[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    int Slot(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var i = TextureIndex(name);
        if (i >= 0) return i;
        textures.Add(new TextureSlot(name, null, Vector2.Zero, Vector2.One));
        return textures.Count - 1;
    }

    public override string ToString() => Name;

    readonly record struct TextureSlot(string Name, ProceduralTexture? Texture, Vector2 Offset, Vector2 Scale);
}
