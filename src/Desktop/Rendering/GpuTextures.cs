using Raylib_cs;
using TetherGlide.Engine;
using RlTexture = Raylib_cs.Texture2D;
using EngineTexture = TetherGlide.Engine.Texture2D;

namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// Engine textures on the GPU, uploaded again whenever their version changes, mipmapped (trilinear) unless
/// they ask for point filtering (the mipmaps made on the CPU: <see cref="MipChain"/>); kept by scene like meshes.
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
            // A changed picture (a video's next frame) goes up anew with its own mipmaps: having the driver remake
            // them cost a software renderer 15-30 ms a time. Only earlier frames drew the old copy.
            Raylib.UnloadTexture(entry.texture);
            entry.texture = Create(source);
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
        var texture = new RlTexture { Width = source.width, Height = source.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (source.pointFilter)
        {
            fixed (Color32* pixels = source.Pixels)
                texture.Id = Rlgl.LoadTexture(pixels, source.width, source.height, PixelFormat.UncompressedR8G8B8A8, 1);
            Raylib.SetTextureFilter(texture, TextureFilter.Point);
        }
        else
        {
            using var chain = new MipChain(source.Pixels, source.width, source.height);
            texture.Id = Rlgl.LoadTexture(chain.data, source.width, source.height, PixelFormat.UncompressedR8G8B8A8, chain.levels);
            texture.Mipmaps = chain.levels;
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
