using Raylib_cs;
using TetherGlide.Engine;
using RlTexture = Raylib_cs.Texture2D;
using EngineTexture = TetherGlide.Engine.Texture2D;

namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// Engine textures on the GPU, uploaded again whenever their version changes, mipmapped (trilinear) unless
/// they ask for point filtering; kept by scene like meshes.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private sealed class Entry
    {
        public RlTexture texture;
        public int version;
    }

    private static readonly Func<EngineTexture, Entry> NewEntry = source => new Entry { texture = Create(source), version = source.version };
    private readonly SceneScopedCache<EngineTexture, Entry> entries = new(entry => Raylib.UnloadTexture(entry.texture));

    public RlTexture Get(EngineTexture source)
    {
        var entry = entries.Get(source, NewEntry);
        if (entry.version != source.version)
        {
            fixed (Color32* pixels = source.Pixels) Raylib.UpdateTexture(entry.texture, pixels);
            if (entry.texture.Mipmaps > 1) Raylib.GenTextureMipmaps(ref entry.texture);
            entry.version = source.version;
        }
        return entry.texture;
    }

    /// <summary>
    /// Uploads <paramref name="source"/> if it has no GPU copy yet; a copy whose pixels changed since is left for
    /// its next draw to refresh, since rewriting a texture the frame still on its way draws with makes a
    /// software renderer finish that frame first.
    /// </summary>
    public void Prepare(EngineTexture source) => entries.Get(source, NewEntry);

    private static RlTexture Create(EngineTexture source)
    {
        uint id;
        fixed (Color32* pixels = source.Pixels)
            id = Rlgl.LoadTexture(pixels, source.width, source.height, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new RlTexture { Id = id, Width = source.width, Height = source.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (source.pointFilter)
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Point);
        }
        else
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    /// <summary>A new scene was built: retires the textures unused through all of the last one.</summary>
    public void SceneLoaded() => entries.SceneLoaded();

    /// <summary>Frees the textures retired at the last load, once the frame after it is on screen.</summary>
    public void FreeRetired() => entries.FreeRetired();

    public void Dispose() => entries.Clear();
}
