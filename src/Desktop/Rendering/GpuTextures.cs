using Raylib_cs;
using TetherGlide.Engine;
using RlTexture = Raylib_cs.Texture2D;
using EngineTexture = TetherGlide.Engine.Texture2D;

namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// Engine textures on the GPU, uploaded again whenever their version changes, mipmapped (trilinear) unless
/// they ask for point filtering. Like meshes, a texture unused through a whole scene is freed at the next load.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private sealed class Entry
    {
        public RlTexture texture;
        public int version;
        public int lastScene;
    }

    private readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> stale = new();
    private int scene;

    public RlTexture Get(EngineTexture source)
    {
        if (!entries.TryGetValue(source, out var entry))
        {
            entry = new Entry { texture = Create(source), version = source.version };
            entries[source] = entry;
        }
        else if (entry.version != source.version)
        {
            fixed (Color32* pixels = source.Pixels) Raylib.UpdateTexture(entry.texture, pixels);
            if (entry.texture.Mipmaps > 1) Raylib.GenTextureMipmaps(ref entry.texture);
            entry.version = source.version;
        }
        entry.lastScene = scene;
        return entry.texture;
    }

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

    /// <summary>A new scene was built: frees the textures unused through all of the last one.</summary>
    public void SceneLoaded()
    {
        scene++;
        foreach (var pair in entries)
            if (pair.Value.lastScene < scene - 1) stale.Add(pair.Key);
        foreach (var key in stale)
        {
            Raylib.UnloadTexture(entries[key].texture);
            entries.Remove(key);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Raylib.UnloadTexture(entry.texture);
        entries.Clear();
    }
}
