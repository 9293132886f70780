using System.Numerics;
using Raylib_cs;
using TetherGlide.Engine;
using EngineColor = TetherGlide.Engine.Color;
using EngineMaterial = TetherGlide.Engine.Material;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace TetherGlide.Desktop.Rendering;

/// <summary>
/// Draws the 3D world through the main camera: opaque meshes front to back, then the sky on the far plane
/// (only the pixels no surface covered are shaded for it, where a sky painted first was mostly painted
/// over), then lines, then everything blended (transparent meshes, sprites, 3D text) back to front. All of it
/// goes through the one lit shader, so fog treats every surface alike. Nothing here allocates once the
/// caches are warm.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private enum Kind : byte { Mesh, Sprite, Text, Particles }

    /// <summary>
    /// One entry of the back-to-front list. DrawBlended casts the component by its kind, so the two
    /// must be set as a matching pair, as Collect does.
    /// </summary>
    private struct Item
    {
        public Kind kind;
        public Component component;
    }

    private readonly LitShader lit;
    private readonly GpuMeshes meshes;
    private readonly GpuTextures textures;
    private readonly FontSet fonts;
    private RlMaterial material;
    private readonly RlTexture white;
    private readonly EngineMaterial fallbackMaterial = new("Default");
    private readonly Engine.Texture2D particleDisc = SoftDisc(32);
    private readonly Engine.Texture2D ropeStrands = RopeStrands(16, 64);

    /// <summary>
    /// Sort keys and items are parallel arrays: index i of one belongs to index i of the other,
    /// they grow together, and only the first opaqueCount or blendedCount entries are valid.
    /// </summary>
    private float[] opaqueKeys = new float[256];
    private MeshRenderer[] opaque = new MeshRenderer[256];
    private float[] blendedKeys = new float[256];
    private Item[] blended = new Item[256];
    private int opaqueCount, blendedCount;

    /// <summary>
    /// Camera state copied at the start of Draw; culling, depth sorting, the sky grid and the
    /// camera-facing quads read it, so those helpers only make sense during a Draw.
    /// </summary>
    private Vector3 cameraPosition, cameraRight, cameraUp, cameraForward;
    private Matrix4x4 worldToCamera;
    private float tanHalfHeight, tanHalfWidth, near, far;
    /// <summary>
    /// True from OpenBatch to CloseBatch; batchSurface means something only while this is set.
    /// </summary>
    private bool batchOpen;
    private LitShader.Surface batchSurface;

    /// <summary>Mesh draw calls in the last frame (batched geometry counts once per flush).</summary>
    public int drawCalls { get; private set; }

    /// <summary>
    /// Needs a live GL context, since it compiles the shaders and asks Raylib for its defaults;
    /// LitShader throws if a variant does not compile.
    /// </summary>
    public WorldRenderer(GpuMeshes meshes, GpuTextures textures, FontSet fonts)
    {
        this.meshes = meshes;
        this.textures = textures;
        this.fonts = fonts;
        lit = new LitShader();
        material = Raylib.LoadMaterialDefault();
        white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Draws the world into <paramref name="view"/> of a framebuffer <paramref name="framebufferHeight"/> pixels tall.</summary>
    public void Draw(Runtime engine, GameView view, int framebufferWidth, int framebufferHeight)
    {
        // Reset before the camera check, so a frame without a main camera reports zero draws
        // rather than the previous frame's count.
        drawCalls = 0;
        var camera = Camera.main;
        if (camera == null) return;

        cameraPosition = camera.transform.position;
        cameraRight = camera.transform.right;
        cameraUp = camera.transform.up;
        cameraForward = camera.transform.forward;
        worldToCamera = camera.worldToCameraMatrix;
        near = camera.nearClipPlane;
        far = camera.farClipPlane;
        // Clamped to the same range as in ViewMatrices.Projection, so culling and drawing agree on
        // the view's angle. A field of view of 60° gives tan 30° = 0.577; at an aspect of 2 the
        // half width becomes 1.155.
        tanHalfHeight = MathF.Tan(Math.Clamp(camera.fieldOfView, 0.01f, 179f) * 0.5f * MathX.Deg2Rad);
        float aspect = view.height > 0 ? (float)view.width / view.height : 1f;
        tanHalfWidth = tanHalfHeight * aspect;

        // Draws whatever was queued before the world pass while its own matrices are still set.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        // GL counts the viewport's y from the bottom, the view from the top: in a framebuffer 1080
        // tall, a view at y 100 and 800 high starts at 1080 - 900 = 180.
        Rlgl.Viewport(view.x, framebufferHeight - (view.y + view.height), view.width, view.height);
        Rlgl.SetMatrixProjection(ViewMatrices.ToRaylib(ViewMatrices.Projection(camera.fieldOfView, aspect, near, far)));
        Rlgl.SetMatrixModelView(ViewMatrices.ToRaylib(ViewMatrices.View(camera)));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        SetSceneUniforms();

        Collect(engine);
        DrawOpaque();
        DrawSky();
        DrawLines(engine);
        DrawBlended();
        // The lines leave the batch open when nothing blended follows them.
        CloseBatch();

        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1); // back faces again, as the 2D pass expects
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        // Restored only after the flush above, because queued vertices are drawn with the matrices
        // set at that moment.
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
    }

    private void SetSceneUniforms()
    {
        var sun = Light.sun;
        // Without a sun the colour below is zero, so this stand-by direction adds no light; it
        // only gives the uniform a proper unit vector.
        var sunDirection = sun != null ? Vector3.Normalize(sun.direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var sunColor = sun != null ? Rgb(sun.color) * sun.intensity : Vector3.Zero;
        lit.SetScene(cameraPosition, sunDirection, sunColor, Rgb(RenderSettings.ambientLight), RenderSettings.fog,
            Rgb(RenderSettings.fogColor), RenderSettings.fogStartDistance, RenderSettings.fogEndDistance,
            Rgb(RenderSettings.skyTopColor), Rgb(RenderSettings.skyBottomColor));
    }

    // ---- gathering ----

    private void Collect(Runtime engine)
    {
        // Only the counts restart: the arrays keep the size they have grown to, which spares later
        // frames the allocation.
        opaqueCount = 0;
        blendedCount = 0;
        var renderers = engine.Set<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.mesh == null) continue;
            var world = r.transform.localToWorldMatrix;
            // Only meshes are tested against the view. Sprites, particles and texts below are
            // listed wherever they stand, with the depth of their transform's position.
            if (!InView(world, r.mesh.bounds, out float depth)) continue;
            var mat = r.sharedMaterial ?? fallbackMaterial;
            if (mat.isTransparent) AddBlended(Kind.Mesh, r, depth);
            else AddOpaque(r, depth);
        }
        var sprites = engine.Set<SpriteRenderer>();
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.sprite != null) AddBlended(Kind.Sprite, s, Depth(s.transform.position));
        }
        var systems = engine.Set<ParticleSystem>();
        for (int i = 0; i < systems.Count; i++)
        {
            var p = systems[i];
            if (p.particleCount > 0) AddBlended(Kind.Particles, p, Depth(p.transform.position));
        }
        var texts = engine.Set<TextMesh>();
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!string.IsNullOrEmpty(t.text)) AddBlended(Kind.Text, t, Depth(t.transform.position));
        }
    }

    /// <summary>
    /// Distance along the camera's forward axis, not straight-line distance: a point 3 to the side
    /// and 4 ahead has depth 4. Points behind the camera come out negative.
    /// </summary>
    private float Depth(Vector3 world) => Vector3.Transform(world, worldToCamera).Z;

    /// <summary>Bounding-sphere test against the view frustum; also gives the centre's view depth.</summary>
    private bool InView(in Matrix4x4 world, Bounds local, out float depth)
    {
        BoundingSphere(world, local, out var centre, out float radius);
        var c = Vector3.Transform(centre, worldToCamera);
        depth = c.Z;
        if (c.Z + radius < near || c.Z - radius > far) return false;
        if (MathF.Abs(c.X) - c.Z * tanHalfWidth > radius * MathF.Sqrt(1 + tanHalfWidth * tanHalfWidth)) return false;
        if (MathF.Abs(c.Y) - c.Z * tanHalfHeight > radius * MathF.Sqrt(1 + tanHalfHeight * tanHalfHeight)) return false;
        return true;
    }

    private static void BoundingSphere(in Matrix4x4 world, Bounds local, out Vector3 centre, out float radius)
    {
        centre = Vector3.Transform(local.center, world);
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        radius = local.extents.Length() * scale;
    }

    /// <summary>Whether every point of the mesh is nearer the camera than the fog's start (or there is no fog): it needs none.</summary>
    private bool ClearOfFog(in Matrix4x4 world, Bounds local)
    {
        if (!RenderSettings.fog) return true;
        BoundingSphere(world, local, out var centre, out float radius);
        return Vector3.Distance(centre, cameraPosition) + radius < RenderSettings.fogStartDistance;
    }

    private void AddOpaque(MeshRenderer r, float depth)
    {
        // Both arrays double together, 256 to 512 and so on; resizing only one would break the
        // pairing that Array.Sort depends on.
        if (opaqueCount == opaque.Length)
        {
            Array.Resize(ref opaque, opaque.Length * 2);
            Array.Resize(ref opaqueKeys, opaqueKeys.Length * 2);
        }
        opaque[opaqueCount] = r;
        opaqueKeys[opaqueCount++] = depth;
    }

    /// <summary>
    /// Array.Sort is ascending, so depths are stored negated: 2 and 10 become -2 and -10, and the
    /// item at 10 is drawn first. The sort is not stable, so items of equal depth have no
    /// guaranteed order.
    /// </summary>
    private void AddBlended(Kind kind, Component c, float depth)
    {
        if (blendedCount == blended.Length)
        {
            Array.Resize(ref blended, blended.Length * 2);
            Array.Resize(ref blendedKeys, blendedKeys.Length * 2);
        }
        blended[blendedCount] = new Item { kind = kind, component = c };
        blendedKeys[blendedCount++] = -depth; // far first
    }

    // ---- drawing ----

    private void DrawOpaque()
    {
        // Near first: hidden fragments then fail the depth test early, which matters on software GL.
        Array.Sort(opaqueKeys, opaque, 0, opaqueCount);
        Rlgl.EnableBackfaceCulling();
        // 0 selects GL's front faces. The view matrix mirrors z and so reverses the winding, which
        // makes these the faces turned away from the camera.
        Rlgl.SetCullFace(0);
        // Half way, the first half goes to the rasteriser (see GlFlush) and is drawn while the rest is submitted:
        // frames at 540 × 960 0.3–1.5 ms shorter in six alternating rounds. Flushing at thirds, or after every
        // sixth mesh, saved no more: each flush costs this thread 0.1–0.2 ms.
        int half = opaqueCount / 2;
        for (int i = 0; i < opaqueCount; i++)
        {
            // With five meshes the flush comes before the third. With a single mesh half is 0, and
            // the i > 0 test prevents a flush with nothing submitted.
            if (i == half && i > 0) GlFlush.Now();
            DrawMesh(opaque[i]);
        }
        // Drops the references so that the array does not keep removed renderers alive; the keys
        // hold no references and can stay.
        Array.Clear(opaque, 0, opaqueCount);
    }

    private void DrawMesh(MeshRenderer r)
    {
        if (!meshes.TryGet(r.mesh!, out var mesh)) return;
        var mat = r.sharedMaterial ?? fallbackMaterial;
        var surface = mat.unlit ? LitShader.Surface.Unlit
            : mat.mainTexture == null ? LitShader.Surface.Lit
            : mat.tintMask ? LitShader.Surface.LitTinted : LitShader.Surface.LitTextured;
        var world = r.transform.localToWorldMatrix;
        bool clear = ClearOfFog(world, r.mesh!.bounds);
        lit.SetSurface(surface, clear, Rgba(mat.color), Rgb(mat.emissionColor),
            new Vector4(mat.mainTextureScale.X, mat.mainTextureScale.Y, mat.mainTextureOffset.X, mat.mainTextureOffset.Y));
        material.Shader = lit.For(surface, clear);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = mat.mainTexture != null ? textures.Get(mat.mainTexture) : white;
        Raylib.DrawMesh(mesh, material, ViewMatrices.ToRaylib(world));
        drawCalls++;
    }

    /// <summary>
    /// A grid of quads filling the view, in sky mode: the shader puts it at the far plane, where the depth test
    /// leaves only the pixels that no opaque surface covered; each gets the sky's colour for its direction.
    /// </summary>
    private const int SkyRows = 24, SkyColumns = 4;

    private void DrawSky()
    {
        OpenBatch(LitShader.Surface.Sky);
        // The sky is tested against depth but leaves none behind, so lines and blended items drawn
        // later are not hidden by the grid.
        Rlgl.DisableDepthMask();
        // The shader replaces the grid's depth and colours it by direction alone, so the distance
        // changes neither; it only has to fit the width and height below. The 1.01 lets the grid
        // overlap the view's edges slightly.
        float distance = far * 0.5f;
        var centre = cameraPosition + cameraForward * distance;
        var right = cameraRight * (tanHalfWidth * distance * 1.01f);
        var up = cameraUp * (tanHalfHeight * distance * 1.01f);
        Rlgl.SetTexture(white.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The shader colours the grid's corners; cells this small blend between them without a visible seam.
        for (int row = 0; row < SkyRows; row++)
        {
            // Maps rows to -1..1 across the view: row 0 runs from -1 to about -0.917, and row 23
            // ends at 1. A row's upper edge uses the same expression as the next row's lower edge,
            // so no gap opens between them.
            float v0 = row * 2f / SkyRows - 1f, v1 = (row + 1) * 2f / SkyRows - 1f;
            for (int column = 0; column < SkyColumns; column++)
            {
                float u0 = column * 2f / SkyColumns - 1f, u1 = (column + 1) * 2f / SkyColumns - 1f;
                Vertex(centre + right * u0 + up * v0);
                Vertex(centre + right * u1 + up * v0);
                Vertex(centre + right * u1 + up * v1);
                Vertex(centre + right * u0 + up * v1);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The grid is only drawn at this flush, so it must come before depth writing is switched
        // on again.
        CloseBatch();
        Rlgl.EnableDepthMask();
    }

    private void DrawLines(Runtime engine)
    {
        var lines = engine.Set<LineRenderer>();
        if (lines.Count == 0) return;
        OpenBatch(LitShader.Surface.Unlit);
        uint strands = textures.Get(ropeStrands).Id;
        for (int i = 0; i < lines.Count; i++) EmitLine(lines[i], strands);
        Rlgl.SetTexture(0);
    }

    private void DrawBlended()
    {
        if (blendedCount == 0) return;
        Array.Sort(blendedKeys, blended, 0, blendedCount);
        // Lines may still be queued, and they are to be drawn with depth writing on, so they go
        // out before it is switched off.
        Rlgl.DrawRenderBatchActive();
        // Blended items are still hidden by opaque surfaces but write no depth, so the transparent
        // parts of one cannot cut holes in another.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < blendedCount; i++)
        {
            var item = blended[i];
            switch (item.kind)
            {
                case Kind.Mesh:
                    // A mesh is drawn immediately, so quads queued before it, which lie farther
                    // away, must be flushed first to keep the order. Sprite, text, mesh, sprite
                    // thus counts as three draws: a batch, the mesh and another batch.
                    CloseBatch();
                    // OpenBatch switches culling off and CloseBatch does not switch it back on, so
                    // it is set again for each mesh.
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.SetCullFace(0);
                    DrawMesh((MeshRenderer)item.component);
                    break;
                case Kind.Sprite:
                    OpenBatch(LitShader.Surface.Unlit);
                    EmitSprite((SpriteRenderer)item.component);
                    break;
                case Kind.Text:
                    OpenBatch(LitShader.Surface.Unlit);
                    EmitText((TextMesh)item.component);
                    break;
                case Kind.Particles:
                    OpenBatch(LitShader.Surface.Unlit);
                    EmitParticles((ParticleSystem)item.component);
                    break;
            }
        }
        CloseBatch();
        Rlgl.EnableDepthMask();
        Array.Clear(blended, 0, blendedCount);
    }

    /// <summary>Immediate-mode geometry: unlit (or the sky), world-space vertices, both sides visible.</summary>
    private void OpenBatch(LitShader.Surface surface)
    {
        if (batchOpen && batchSurface == surface) return;
        CloseBatch();
        Rlgl.DrawRenderBatchActive();
        batchSurface = surface;
        Raylib.BeginShaderMode(lit.For(surface));
        lit.SetSurface(surface, false, Vector4.One, Vector3.Zero, new Vector4(1, 1, 0, 0));
        lit.SetIdentityModel(surface);
        Rlgl.DisableBackfaceCulling();
        batchOpen = true;
    }

    private void CloseBatch()
    {
        if (!batchOpen) return;
        // Flushed while the shader is still active; after EndShaderMode the same vertices would be
        // drawn with Raylib's default shader.
        Rlgl.DrawRenderBatchActive();
        drawCalls++;
        Raylib.EndShaderMode();
        batchOpen = false;
    }

    /// <summary>Pieces of a two-point line drawn as a sagging curve: enough that the bend shows no corners.</summary>
    private const int SagPieces = 16;
    /// <summary>The sag at the middle, as a share of the line's length, and at most in world units: slight, a rope under load.</summary>
    private const float SagShare = 0.015f, SagMost = 0.35f;
    /// <summary>Strand repeats along the line per unit of its width, so the twist keeps its shape as the rope tapers.</summary>
    private const float StrandsPerWidth = 0.4f;

    private void EmitLine(LineRenderer line, uint texture)
    {
        int n = line.positionCount;
        if (n < 2) return;
        var c = ToBytes(line.color);
        Rlgl.Begin(DrawMode.Triangles);
        // After the begin: a change of draw mode puts the default texture back.
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        if (n == 2) EmitSagging(line);
        else EmitPolyline(line, n);
        Rlgl.End();
    }

    /// <summary>
    /// A two-point line hangs a little between its ends, drawn as a smooth curve through both of them; the line
    /// itself keeps its two points (the sag is only drawn).
    /// </summary>
    private void EmitSagging(LineRenderer line)
    {
        var a = line.GetWorldPosition(0);
        var b = line.GetWorldPosition(1);
        float length = Vector3.Distance(a, b);
        float sag = MathF.Min(length * SagShare, SagMost);
        var previous = a;
        var previousSide = Side(a, SagTangent(a, b, sag, 0), line.startWidth);
        float along = 0, previousV = 0;
        for (int i = 1; i <= SagPieces; i++)
        {
            float s = (float)i / SagPieces;
            var point = Vector3.Lerp(a, b, s) - Vector3.UnitY * (4 * sag * s * (1 - s));
            float width = MathX.Lerp(line.startWidth, line.endWidth, s);
            var side = Side(point, SagTangent(a, b, sag, s), width);
            along += Vector3.Distance(previous, point);
            float v = along * StrandsPerWidth / MathF.Max(width, 0.01f);
            Quad(previous, previousSide, previousV, point, side, v);
            previous = point;
            previousSide = side;
            previousV = v;
        }
    }

    private static Vector3 SagTangent(Vector3 a, Vector3 b, float sag, float s) => b - a - Vector3.UnitY * (4 * sag * (1 - 2 * s));

    private void EmitPolyline(LineRenderer line, int n)
    {
        var previous = line.GetWorldPosition(0);
        var previousSide = Side(previous, line.GetWorldPosition(1) - previous, Width(line, 0, n));
        float along = 0, previousV = 0;
        for (int i = 1; i < n; i++)
        {
            var point = line.GetWorldPosition(i);
            var tangent = i + 1 < n ? line.GetWorldPosition(i + 1) - previous : point - previous;
            float width = Width(line, i, n);
            var side = Side(point, tangent, width);
            along += Vector3.Distance(previous, point);
            float v = along * StrandsPerWidth / MathF.Max(width, 0.01f);
            Quad(previous, previousSide, previousV, point, side, v);
            previous = point;
            previousSide = side;
            previousV = v;
        }
    }

    /// <summary>One piece of a strip, its texture across (u) and along (v).</summary>
    private static void Quad(Vector3 from, Vector3 fromSide, float fromV, Vector3 to, Vector3 toSide, float toV)
    {
        Rlgl.TexCoord2f(0, fromV); Vertex(from - fromSide);
        Rlgl.TexCoord2f(1, fromV); Vertex(from + fromSide);
        Rlgl.TexCoord2f(1, toV); Vertex(to + toSide);
        Rlgl.TexCoord2f(0, fromV); Vertex(from - fromSide);
        Rlgl.TexCoord2f(1, toV); Vertex(to + toSide);
        Rlgl.TexCoord2f(0, toV); Vertex(to - toSide);
    }

    /// <summary>
    /// Blends from start to end width by point index, not by length along the line: widths 1 to 0
    /// over three points give 1, 0.5 and 0.
    /// </summary>
    private static float Width(LineRenderer line, int index, int count)
        => MathX.Lerp(line.startWidth, line.endWidth, count > 1 ? (float)index / (count - 1) : 0f);

    /// <summary>Half the strip's width, across the line and across the view, so the strip faces the camera.</summary>
    private Vector3 Side(Vector3 point, Vector3 tangent, float width)
    {
        var across = Vector3.Cross(tangent, cameraPosition - point);
        float length = across.Length();
        // The cross product vanishes when neighbouring points coincide or the line runs straight
        // at the camera. A zero side pinches the strip there instead of dividing by zero.
        if (length < 1e-6f) return Vector3.Zero;
        return across * (width * 0.5f / length);
    }

    private void EmitSprite(SpriteRenderer s)
    {
        var sprite = s.sprite!;
        Rlgl.SetTexture(textures.Get(sprite.texture).Id);
        var uv = sprite.uv;
        var t = s.transform;
        float hx = s.size.X * 0.5f, hy = s.size.Y * 0.5f;
        var c = ToBytes(s.color);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        // No vertical flip: engine textures keep row 0 at the bottom, so v rises with y. The quad
        // is centred on the transform, which also applies its rotation and scale.
        Rlgl.TexCoord2f(uv.xMin, uv.yMin); Vertex(t.TransformPoint(new Vector3(-hx, -hy, 0)));
        Rlgl.TexCoord2f(uv.xMax, uv.yMin); Vertex(t.TransformPoint(new Vector3(hx, -hy, 0)));
        Rlgl.TexCoord2f(uv.xMax, uv.yMax); Vertex(t.TransformPoint(new Vector3(hx, hy, 0)));
        Rlgl.TexCoord2f(uv.xMin, uv.yMax); Vertex(t.TransformPoint(new Vector3(-hx, hy, 0)));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Each particle a soft round quad turned to the camera.</summary>
    private void EmitParticles(ParticleSystem system)
    {
        // Particles are drawn in array order, not sorted among themselves; only the system as a
        // whole has a place in the back-to-front list.
        var particles = system.particles;
        int count = Math.Min(system.particleCount, particles.Length);
        Rlgl.SetTexture(textures.Get(particleDisc).Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            if (p.size <= 0f || p.color.a <= 0f) continue;
            var c = ToBytes(p.color);
            Rlgl.Color4ub(c.r, c.g, c.b, c.a);
            // Uses the camera's axes rather than the system's transform, so the quad faces the
            // view; the particle's position is taken as world space.
            var r = cameraRight * (p.size * 0.5f);
            var u = cameraUp * (p.size * 0.5f);
            Rlgl.TexCoord2f(0, 0); Vertex(p.position - r - u);
            Rlgl.TexCoord2f(1, 0); Vertex(p.position + r - u);
            Rlgl.TexCoord2f(1, 1); Vertex(p.position + r + u);
            Rlgl.TexCoord2f(0, 1); Vertex(p.position - r + u);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Twisted strands across a round rope: diagonal grooves towards its sides, a lit core, shaded to its edges, with soft
    /// edges so the strip's outline does not stair-step. Tinted by the line's colour.
    /// </summary>
    private static Engine.Texture2D RopeStrands(int across, int along)
    {
        var rope = new Engine.Texture2D(across, along, "Rope");
        for (int y = 0; y < along; y++)
        for (int x = 0; x < across; x++)
        {
            float u = (x + 0.5f) / across * 2 - 1;
            float round = MathF.Sqrt(MathF.Max(0, 1 - u * u));
            float strand = 0.5f + 0.5f * MathF.Cos(MathF.Tau * ((y + 0.5f) / along * 3 + (u + 1) * 0.5f));
            // The grooves between strands show towards the sides; the lit core keeps the line's own colour.
            float groove = (1 - strand) * MathX.Clamp01((MathF.Abs(u) - 0.35f) / 0.4f);
            float light = (0.6f + 0.4f * round) * (1 - 0.45f * groove);
            float a = MathX.Clamp01((1 - MathF.Abs(u)) * 6.5f);
            byte l = (byte)(MathX.Clamp01(light) * 255);
            rope.SetPixel(x, y, new Color32(l, l, l, (byte)(a * 255)));
        }
        return rope;
    }

    private static Engine.Texture2D SoftDisc(int size)
    {
        var disc = new Engine.Texture2D(size, size, "Particle");
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance from the centre as a share of the radius, measured at pixel centres
                // (hence 0.5). The alpha below stays 1 up to two thirds of the radius and falls to
                // 0 at the rim: 0.8 gives about 0.6. Corners lie beyond 1 and clamp to 0.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(half)) / half;
                float a = MathX.Clamp01((1f - d) * 3f);
                disc.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        }
        return disc;
    }

    /// <summary>
    /// Lays the text out in atlas pixels in two passes: the first counts lines and finds the
    /// widest, which the anchor needs before a glyph can be placed; the second emits a quad per
    /// character.
    /// </summary>
    private void EmitText(TextMesh mesh)
    {
        var face = fonts.Pick(72, true);
        string text = mesh.text;
        // Object units per atlas pixel, applied only when vertices are emitted: one line is
        // mesh.size high whatever the atlas resolution.
        float scale = mesh.size / face.pixelSize;
        int lineCount = 1;
        float widest = 0;
        foreach (var range in text.AsSpan().Split('\n'))
        {
            widest = MathF.Max(widest, face.LineWidth(text.AsSpan()[range]));
            lineCount++;
        }
        // The count started at 1 and rose once per line, so two lines reach 3 and come back to 2.
        // A trailing line break counts as an extra, empty line.
        lineCount--;
        float blockHeight = lineCount * face.pixelSize;
        var t = mesh.transform;
        var c = ToBytes(mesh.color);
        float texW = face.texture.Width, texH = face.texture.Height;
        Rlgl.SetTexture(face.texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        // Atlas pixels, y up, origin at the block's bottom-left; the anchor point moves to the object.
        float top = blockHeight - mesh.anchorY * blockHeight;
        int line = 0;
        foreach (var range in text.AsSpan().Split('\n'))
        {
            var chars = text.AsSpan()[range];
            // Comes down to -anchorX times this line's own width, so the anchor also aligns the
            // lines: 0 left, 0.5 centred, 1 right. With widest 100, a line of 80 and anchor 0.5 it
            // is -50 + 10 = -40.
            float pen = -mesh.anchorX * widest + (widest - face.LineWidth(chars)) * mesh.anchorX;
            // Lines go downwards from the block's top: two lines of 40 pixels with anchorY 0.5
            // start at 40 and 0, which centres the block on the origin.
            float lineTop = top - line * face.pixelSize;
            foreach (var ch in chars)
            {
                int g = face.GlyphIndex(ch);
                var rect = face.AtlasRect(g);
                var offset = face.Offset(g);
                float x0 = pen + offset.X, x1 = x0 + rect.Width;
                // The glyph's offset is measured down from the line's top while y points up here,
                // so it is subtracted.
                float y1 = lineTop - offset.Y, y0 = y1 - rect.Height;
                float u0 = rect.X / texW, u1 = (rect.X + rect.Width) / texW;
                float v0 = rect.Y / texH, v1 = (rect.Y + rect.Height) / texH; // atlas rows run top-down
                Rlgl.TexCoord2f(u0, v1); Vertex(t.TransformPoint(new Vector3(x0 * scale, y0 * scale, 0)));
                Rlgl.TexCoord2f(u1, v1); Vertex(t.TransformPoint(new Vector3(x1 * scale, y0 * scale, 0)));
                Rlgl.TexCoord2f(u1, v0); Vertex(t.TransformPoint(new Vector3(x1 * scale, y1 * scale, 0)));
                Rlgl.TexCoord2f(u0, v0); Vertex(t.TransformPoint(new Vector3(x0 * scale, y1 * scale, 0)));
                pen += face.Advance(g);
            }
            line++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);
    private static Vector4 Rgba(EngineColor c) => new(c.r, c.g, c.b, c.a);
    private static Color32 ToBytes(EngineColor c) => c;

    /// <summary>
    /// Frees only the shader programs made in the constructor; the mesh and texture caches and the
    /// fonts were passed in and are left alone.
    /// </summary>
    public void Dispose()
    {
        // The material's maps belong to Raylib; the shaders are ours and unload with LitShader.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
        lit.Dispose();
    }
}
