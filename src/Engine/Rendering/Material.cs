using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>
/// How a surface looks under the engine's one lit shader: a colour (its alpha fades the surface), an
/// optional texture (plain or a tint mask), an emission colour added after lighting, or no lighting at all.
/// Materials are shared by reference; <see cref="MeshRenderer.material"/> gives a renderer its own copy.
/// </summary>
public sealed class Material
{
    /// <summary>Queues from this one up draw after the opaque ones, blended, back to front.</summary>
    public const int TransparentQueue = 3000;

    public string name;
    public Color color = Color.white;
    public Texture2D? mainTexture;
    /// <summary>Texture repeats across the surface (with <see cref="mainTextureOffset"/>): uv × scale + offset.</summary>
    public Vector2 mainTextureScale = Vector2.One;
    public Vector2 mainTextureOffset;
    /// <summary>
    /// The texture is a tint mask: each texel shows its own rgb plus the surface's colour (vertex × material)
    /// weighted by its alpha, <c>rgb + colour × a</c>, and the surface stays opaque. One mask then serves a
    /// picture in any colour, so surfaces that differ only in it share a texture (and, merged, a draw call).
    /// Honoured on lit surfaces.
    /// </summary>
    public bool tintMask;
    public Color emissionColor = Color.black;
    /// <summary>Skip the sun and ambient light: the colour is shown as it is (still fogged).</summary>
    public bool unlit;
    public int renderQueue = 2000;

    private Dictionary<string, float>? numbers;
    private HashSet<string>? keywords;

    public Material(string name = "Material") => this.name = name;

    public Material(Color color, string name = "Material") : this(name) => this.color = color;

    /// <summary>A copy of another material, values and all.</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        tintMask = source.tintMask;
        emissionColor = source.emissionColor;
        unlit = source.unlit;
        renderQueue = source.renderQueue;
        if (source.numbers != null) numbers = new Dictionary<string, float>(source.numbers);
        if (source.keywords != null) keywords = new HashSet<string>(source.keywords);
    }

    /// <summary>Blended rather than opaque: a transparent queue, or a colour that is not fully opaque.</summary>
    public bool isTransparent => renderQueue >= TransparentQueue || color.a < 0.999f;

    // Named shader values and keywords, as material set-ups written for other engines set them.
    // The renderer reads none of them except through renderQueue.
    public void SetFloat(string property, float value) => (numbers ??= new())[property] = value;
    public void SetInt(string property, int value) => SetFloat(property, value);
    public float GetFloat(string property) => numbers != null && numbers.TryGetValue(property, out var v) ? v : 0f;
    public int GetInt(string property) => (int)GetFloat(property);
    public bool HasProperty(string property) => numbers != null && numbers.ContainsKey(property);
    public void EnableKeyword(string keyword) => (keywords ??= new()).Add(keyword);
    public void DisableKeyword(string keyword) => keywords?.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => keywords != null && keywords.Contains(keyword);

    public override string ToString() => $"Material '{name}' {color}";
}
