using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>How the renderer shades a material. Every kind multiplies by the mesh's vertex colours when it has them.</summary>
public enum MaterialKind
{
    /// <summary>Opaque, lit by the sun and point lights, shadowed.</summary>
    Lit,
    /// <summary>Opaque, colour and texture as they are.</summary>
    Unlit,
    /// <summary>Lit and alpha-blended by the alpha of colour and texture, drawn after opaque geometry.</summary>
    Transparent,
    /// <summary>Unlit vertex colours alpha-blended by their alpha (skid marks, trails).</summary>
    VertexColor,
    /// <summary>Unlit, adds <see cref="Material.emissionColor"/>; glows regardless of light (lamps, neon).</summary>
    Emissive,
}

/// <summary>
/// The look of a mesh: shading kind, colour, texture with offset and scale, and named values for effects.
/// Renderers share material instances; one that animates its material works on its own copy
/// (<see cref="Material(Material)"/>). The common shader names "_Color", "_MainTex" and "_EmissionColor" are
/// the same values as <see cref="color"/>, <see cref="mainTexture"/> and <see cref="emissionColor"/>.
/// </summary>
public sealed class Material
{
    /// <summary>Draw order of opaque materials; lower queues draw first.</summary>
    public const int OpaqueQueue = 2000;
    /// <summary>Draw order of blended materials (back to front within the queue).</summary>
    public const int TransparentQueue = 3000;

    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, Color> _colors;
    private readonly Dictionary<string, Texture2D?> _textures;
    private int? _renderQueue;

    public string name = "";
    public MaterialKind kind = MaterialKind.Lit;
    public Color color = Color.white;
    public Texture2D? mainTexture;
    public Vector2 mainTextureOffset = Vector2.Zero;
    public Vector2 mainTextureScale = Vector2.One;
    public Color emissionColor = Color.black;
    public bool doubleSided;
    public bool castShadows = true;
    public bool receiveShadows = true;

    public Material() : this(MaterialKind.Lit, Color.white) { }

    public Material(MaterialKind kind, Color color, Texture2D? mainTexture = null, string name = "")
    {
        this.kind = kind;
        this.color = color;
        this.mainTexture = mainTexture;
        this.name = name;
        _floats = [];
        _colors = [];
        _textures = [];
    }

    /// <summary>A copy with its own values (textures are shared).</summary>
    public Material(Material source)
    {
        name = source.name;
        kind = source.kind;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        emissionColor = source.emissionColor;
        doubleSided = source.doubleSided;
        castShadows = source.castShadows;
        receiveShadows = source.receiveShadows;
        _renderQueue = source._renderQueue;
        _floats = new(source._floats);
        _colors = new(source._colors);
        _textures = new(source._textures);
    }

    /// <summary>Whether the kind blends with what is behind it.</summary>
    public bool isTransparent => kind is MaterialKind.Transparent or MaterialKind.VertexColor;

    /// <summary>Draw order; by default <see cref="TransparentQueue"/> for blended kinds, else <see cref="OpaqueQueue"/>.</summary>
    public int renderQueue
    {
        get => _renderQueue ?? (isTransparent ? TransparentQueue : OpaqueQueue);
        set => _renderQueue = value;
    }

    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property) => _floats.GetValueOrDefault(property);
    public bool HasFloat(string property) => _floats.ContainsKey(property);

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case "_Color": color = value; break;
            case "_EmissionColor": emissionColor = value; break;
            default: _colors[property] = value; break;
        }
    }

    public Color GetColor(string property) => property switch
    {
        "_Color" => color,
        "_EmissionColor" => emissionColor,
        _ => _colors.GetValueOrDefault(property, Color.clear),
    };

    public bool HasColor(string property) => property is "_Color" or "_EmissionColor" || _colors.ContainsKey(property);

    public void SetTexture(string property, Texture2D? value)
    {
        if (property == "_MainTex") mainTexture = value;
        else _textures[property] = value;
    }

    public Texture2D? GetTexture(string property) => property == "_MainTex" ? mainTexture : _textures.GetValueOrDefault(property);

    public bool HasTexture(string property) => property == "_MainTex" || _textures.ContainsKey(property);

    public override string ToString() => $"Material '{name}' ({kind})";
}
