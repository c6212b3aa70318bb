/*
 * Turns the scene's object tree into graphics calls once a frame. Draw prepares the camera,
 * Collect and Visit walk the tree into reusable item arrays, and DrawOne sends one surface at a
 * time through the shared shader. DrawParticles then goes through the window library's own batch,
 * with directions that ParticleMotion derives from a seed. The view-projection matrix and the cull
 * factors have to be set before Collect, since Visit tests against them, and sorting has to follow
 * it. Remembered bindings and uniform values hold within one frame and are reset before its first
 * surface. A live graphics context is needed from construction to Dispose.
 */
using System.Numerics;
using Quillmore.Platform;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using GameColor = Quillmore.Platform.Color;
using RlMesh = Raylib_cs.Mesh;
using GameMaterial = Quillmore.Platform.Material;

namespace Quillmore.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene through the game's main camera: every active object with a visible renderer,
/// opaque shapes grouped by mesh and texture, then transparent ones back to front, then particle
/// bursts. World matrices are computed once per object per frame in one walk of the hierarchy,
/// which also collects the active interface canvases for the interface pass.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// The mesh number is the MeshKind value and so also the index into _meshes. The texture number
    /// is the game texture's Id, 0 for none, and serves for sorting alone; depth is filled in after
    /// collection, for transparent items only.
    /// </summary>
    struct DrawItem
    {
        public Renderer renderer;
        public Matrix4x4 world;
        public int mesh;
        public uint texture;
        public float depth;
        public int order;
    }

    struct ParticleItem
    {
        public ParticleBurst burst;
        /// <summary>
        /// Taken from the object's world matrix this frame, so a burst already in flight moves
        /// along with its object.
        /// </summary>
        public Vector3 origin;
    }

    sealed class OpaqueOrder : IComparer<DrawItem>
    {
        /// <summary>
        /// Mesh outranks texture, so a texture shared by two meshes is bound once for each: (mesh
        /// 0, texture 5), (1, 5), (0, 7) sort to (0, 5), (0, 7), (1, 5).
        /// </summary>
        public int Compare(DrawItem a, DrawItem b)
        {
            int c = a.mesh.CompareTo(b.mesh);
            return c != 0 ? c : a.texture.CompareTo(b.texture);
        }
    }

    sealed class TransparentOrder : IComparer<DrawItem>
    {
        /// <summary>
        /// The sort order outranks distance: an item of order 1 at depth 20 is drawn after, and so
        /// over, one of order 0 at depth 3.
        /// </summary>
        public int Compare(DrawItem a, DrawItem b)
        {
            int c = a.order.CompareTo(b.order);
            return c != 0 ? c : b.depth.CompareTo(a.depth);   // far first
        }
    }

    static readonly OpaqueOrder s_opaqueOrder = new();
    static readonly TransparentOrder s_transparentOrder = new();
    /// <summary>Picture lengths a belt scrolls per second for each unit of its "_Speed".</summary>
    const float BeltScroll = 0.05f;
    static readonly Vector3 s_towardsLight = Vector3.Normalize(new Vector3(-0.5f, 1f, 0.35f));

    readonly Shader _shader;
    readonly RlMesh[] _meshes;
    readonly TextureCache _textures = new();
    readonly int _locUvTransform, _locUvWorld, _locLightDir, _locViewDir, _locShading;
    readonly int _locMvp, _locModel, _locNormal, _locColor, _locTexture, _locHighlight;
    uint _boundTexture;
    int _boundMesh;
    /// <summary>
    /// The item arrays survive between frames and double when full; entries at or beyond the
    /// matching count are leftovers and must not be read.
    /// </summary>
    DrawItem[] _opaque = new DrawItem[256];
    DrawItem[] _transparent = new DrawItem[64];
    ParticleItem[] _particles = new ParticleItem[16];
    int _opaqueCount, _transparentCount, _particleCount;
    readonly List<UICanvas> _canvases = new();
    Vector4 _lastUvTransform, _lastUvWorld, _lastShading;
    Matrix4x4 _viewProjection;
    /// <summary>
    /// Reciprocals of the view's half-width and half-height, which turn a world length into clip
    /// units, where the view spans -1 to 1.
    /// </summary>
    float _cullX, _cullY;
    bool _cull;

    public SceneRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(SurfaceShader.Vertex, SurfaceShader.Fragment);
        // These names have to match the uniforms declared in SurfaceShader. A name that is not
        // found yields -1, and writes to that location are silently ignored.
        _locUvTransform = Raylib.GetShaderLocation(_shader, "uvTransform");
        _locUvWorld = Raylib.GetShaderLocation(_shader, "uvWorld");
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locViewDir = Raylib.GetShaderLocation(_shader, "viewDir");
        _locShading = Raylib.GetShaderLocation(_shader, "shading");
        _locMvp = Raylib.GetShaderLocation(_shader, "mvp");
        _locModel = Raylib.GetShaderLocation(_shader, "matModel");
        _locNormal = Raylib.GetShaderLocation(_shader, "matNormal");
        _locColor = Raylib.GetShaderLocation(_shader, "colDiffuse");
        _locTexture = Raylib.GetShaderLocation(_shader, "texture0");
        _locHighlight = Raylib.GetShaderLocation(_shader, "colHighlight");

        var kinds = Enum.GetValues<MeshKind>();
        // Sized by the number of kinds but indexed by their values, so MeshKind has to run from 0
        // upwards without gaps.
        _meshes = new RlMesh[kinds.Length];
        foreach (var k in kinds) _meshes[(int)k] = Upload(MeshFactory.Build(k));
    }

    /// <summary>Active canvases found by the last <see cref="Draw"/>, in drawing order.</summary>
    public IReadOnlyList<UICanvas> Canvases => _canvases;
    public int LastDrawCount => _opaqueCount + _transparentCount;
    public TextureCache Textures => _textures;

    /// <summary>
    /// Copies the mesh into buffers allocated by the library, which UnloadMesh later frees together
    /// with the GPU copy. Positions, normals and uvs each need VertexCount entries, and the 16-bit
    /// indices can reach vertex 65535 at most.
    /// </summary>
    static RlMesh Upload(MeshData data)
    {
        var mesh = new RlMesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.VertexCount; i++) { v[i] = data.Positions[i]; n[i] = data.Normals[i]; t[i] = data.Uvs[i]; }
        for (int i = 0; i < data.Indices.Count; i++) idx[i] = data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Clears to the camera's background and draws the scene; a screen without a camera is cleared to black.</summary>
    public void Draw(GameRuntime runtime, int width, int height)
    {
        var camera = runtime.MainCamera;
        if (camera == null || width <= 0 || height <= 0)
        {
            // With no view to test against, culling is off. The walk still runs so that Canvases
            // is filled for the interface, and EndFrame still advances the texture cache's clock.
            _cull = false;
            Collect(runtime);
            Raylib.ClearBackground(RlColor.Black);
            _textures.EndFrame();
            return;
        }
        Raylib.ClearBackground(ToRl(camera.backgroundColor));

        var camObj = camera.gameObject;
        var rotation = camObj.rotation;
        Vector3 camPos = camObj.position;
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float aspect = width / (float)height;
        // The floor keeps both half-sizes above zero, as their reciprocals are taken below.
        float halfH = MathF.Max(camera.ViewHalfHeight(aspect), 1e-4f), halfW = halfH * aspect;
        var view = CameraMath.View(camPos, right, up, forward);
        var proj = CameraMath.Orthographic(halfW, halfH, camera.nearClipPlane, camera.farClipPlane);
        // System.Numerics multiplies row vectors from the left, so the view comes first and the
        // projection second.
        _viewProjection = view * proj;
        _cullX = 1f / halfW;
        _cullY = 1f / halfH;
        _cull = true;
        Collect(runtime);

        // Flushes shapes already batched, which would otherwise be drawn with the camera matrices
        // set next.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        // These two matrices serve the batched particle quads; DrawOne passes its own combined
        // matrix to the shader.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // Flat shapes and mirrored scales show their back faces, and the fragment shader turns
        // their normals towards the viewer.
        Rlgl.DisableBackfaceCulling();

        // The surfaces are drawn straight through the shader, one call each, binding a mesh or a
        // texture only when it changes (the opaque list is sorted for that).
        Rlgl.EnableShader(_shader.Id);
        Raylib.SetShaderValue(_shader, _locLightDir, s_towardsLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locViewDir, forward, ShaderUniformDataType.Vec3);
        int slot = 0;
        Rlgl.SetUniform(_locTexture, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        // NaN compares unequal to everything, itself included, so the first surface uploads all
        // three vectors. The two values below likewise match no real texture or mesh.
        _lastUvTransform = _lastUvWorld = _lastShading = new Vector4(float.NaN);
        _boundTexture = uint.MaxValue;
        _boundMesh = -1;

        float time = runtime.Time.timeF;
        // Depth is the distance along the viewing direction, not the straight-line distance, which
        // suits an orthographic view.
        for (int i = 0; i < _transparentCount; i++)
            _transparent[i].depth = Vector3.Dot(_transparent[i].world.Translation - camPos, forward);
        Array.Sort(_opaque, 0, _opaqueCount, s_opaqueOrder);
        Array.Sort(_transparent, 0, _transparentCount, s_transparentOrder);

        for (int i = 0; i < _opaqueCount; i++) DrawOne(ref _opaque[i], time);
        if (_transparentCount > 0)
        {
            // Transparent surfaces are still hidden by nearer opaque ones, but write no depth
            // themselves, so one cannot cut holes in another.
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparentCount; i++) DrawOne(ref _transparent[i], time);
            Rlgl.EnableDepthMask();
        }
        // Direct drawing ends here; the bindings are released before the batch renderer takes over
        // for the particles.
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (_particleCount > 0) DrawParticles(runtime.Time.time, right, up);

        // Undoes the manual setup: it flushes the batch, pops the projection pushed above, resets
        // the model-view matrix and turns the depth test off.
        Raylib.EndMode3D();
        _textures.EndFrame();
    }

    void Collect(GameRuntime runtime)
    {
        _opaqueCount = _transparentCount = _particleCount = 0;
        _canvases.Clear();
        var objects = runtime.Scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            // Only roots start a walk. Children are reached through their parent, which supplies
            // their world matrix and hides them when it is inactive.
            if (o.parent == null && !o.IsDestroyed && o.activeSelf) Visit(o, Matrix4x4.Identity);
        }
        // Later canvases draw on top; keep creation order among equals.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            // The strict comparison keeps equals in place: orders 5, 0, 5 become 0, 5, 5 with the
            // two fives in the order they were found.
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    void Visit(SceneObject o, Matrix4x4 parentWorld)
    {
        Matrix4x4 world = o.LocalMatrix * parentWorld;
        var r = o.renderer;
        // Culling drops this surface alone; the object's particles, canvases and children are
        // still handled, since a child may be in view when its parent is not.
        if (r != null && r.enabled && (!_cull || OnScreen(world, r.mesh)))
        {
            var mat = r.sharedMaterial;
            bool transparent = r.transparent || r.mesh == MeshKind.Sprite;
            var item = new DrawItem
            {
                renderer = r,
                world = world,
                mesh = (int)r.mesh,
                texture = (uint)(mat.SurfaceTexture?.Id ?? 0),
                order = r.sortOrder,
            };
            if (transparent) Push(ref _transparent, ref _transparentCount, item);
            else Push(ref _opaque, ref _opaqueCount, item);
        }
        if (o.particles is { isPlaying: true } burst)
        {
            if (_particleCount == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
            _particles[_particleCount++] = new ParticleItem { burst = burst, origin = world.Translation };
        }
        var behaviours = o.behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is UICanvas canvas && canvas.enabled) _canvases.Add(canvas);
        var children = o.children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.activeSelf && !c.IsDestroyed) Visit(c, world);
        }
    }

    /// <summary>Whether a shape's bounding sphere meets the view (shapes of the next level wait off-screen).</summary>
    bool OnScreen(in Matrix4x4 world, MeshKind mesh)
    {
        var c = Vector4.Transform(new Vector4(world.Translation, 1), _viewProjection);
        // The lengths of the first three rows are the scales along the object's own axes, whatever
        // its rotation; the largest one gives a sphere that covers the shape.
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        // Every mesh fits a sphere of 0.9 around its origin except the blade and the line, which reach further along +z.
        float radius = MathF.Max(sx, MathF.Max(sy, sz)) * (mesh is MeshKind.Paddle or MeshKind.Line ? 1.4f : 0.9f);
        // An orthographic projection leaves W at 1, so no division is needed. With a half-width of
        // 10 and a scale of 2, the radius 1.8 adds 0.18, and centres up to 1.18 pass. Near and far
        // are not tested.
        return MathF.Abs(c.X) <= 1f + radius * _cullX && MathF.Abs(c.Y) <= 1f + radius * _cullY;
    }

    static void Push(ref DrawItem[] items, ref int count, in DrawItem item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    void DrawOne(ref DrawItem item, float time)
    {
        var r = item.renderer;
        GameMaterial mat = r.sharedMaterial;
        var tex = _textures.Get(mat.SurfaceTexture);

        Vector4 uvTransform = mat.HasVector("_MainTex_ST") ? mat.GetVector("_MainTex_ST") : new Vector4(1, 1, 0, 0);
        Vector4 uvWorld = Vector4.Zero;
        // The belt test comes first because a belt has a "_Speed" too and would otherwise be taken
        // for a ground-plane surface.
        if (mat.HasFloat("_Belt"))
        {
            // A belt repeats its picture "_Tiling" times along the picture's across-axis, which the belt lays
            // towards its facing, and scrolls it that way.
            float tiling = mat.HasFloat("_Tiling") ? mat.GetFloat("_Tiling") : 1f;
            // Only the fraction of the offset is used, which looks the same on a repeating picture
            // and keeps the number small: speed 3 after 10 seconds gives 1.5, so 0.5. Floor also
            // brings negative speeds into range, -0.3 becoming 0.7.
            float offset = time * mat.GetFloat("_Speed") * BeltScroll;
            uvTransform = new Vector4(tiling, 1, offset - MathF.Floor(offset), 0);
        }
        else if (mat.HasFloat("_Speed"))
        {
            float scale = mat.GetFloat("_Scale");
            if (scale <= 0) scale = 1;
            float scroll = time * mat.GetFloat("_Speed");
            // The leading 1 switches the shader to ground-plane coordinates. The picture scrolls
            // along both axes at different rates: speed 0.2 after 10 seconds gives offsets of 0.7
            // and 2.
            uvWorld = new Vector4(1, scale, scroll * 0.35f, scroll);
        }
        bool unlit = r.unlit || r.mesh == MeshKind.Sprite;
        bool twoTone = mat.HasColor("_Highlight");
        var shading = new Vector4(unlit ? 1 : 0, mat.GetFloat("_Emission"), twoTone ? 1 : 0, 0);
        // Sent only for two-tone surfaces; for others the shader ignores whatever highlight the
        // last one left behind.
        if (twoTone)
        {
            var hc = mat.GetColor("_Highlight");
            var highlight = new Vector4(Math.Clamp(hc.r, 0, 1), Math.Clamp(hc.g, 0, 1), Math.Clamp(hc.b, 0, 1), Math.Clamp(hc.a, 0, 1));
            Rlgl.SetUniform(_locHighlight, &highlight, (int)ShaderUniformDataType.Vec4, 1);
        }

        if (uvTransform != _lastUvTransform) { Raylib.SetShaderValue(_shader, _locUvTransform, uvTransform, ShaderUniformDataType.Vec4); _lastUvTransform = uvTransform; }
        if (uvWorld != _lastUvWorld) { Raylib.SetShaderValue(_shader, _locUvWorld, uvWorld, ShaderUniformDataType.Vec4); _lastUvWorld = uvWorld; }
        if (shading != _lastShading) { Raylib.SetShaderValue(_shader, _locShading, shading, ShaderUniformDataType.Vec4); _lastShading = shading; }

        var tint = mat.Tint;
        var colour = new Vector4(Math.Clamp(tint.r, 0, 1), Math.Clamp(tint.g, 0, 1), Math.Clamp(tint.b, 0, 1), Math.Clamp(tint.a, 0, 1));
        Rlgl.SetUniform(_locColor, &colour, (int)ShaderUniformDataType.Vec4, 1);
        // The window library's matrices are the transposes of System.Numerics ones; the normal
        // matrix, the transposed inverse, is therefore the plain inverse here.
        Matrix4x4 model = item.world;
        Rlgl.SetUniformMatrix(_locMvp, Matrix4x4.Transpose(model * _viewProjection));
        Rlgl.SetUniformMatrix(_locModel, Matrix4x4.Transpose(model));
        // A scale of zero on an axis has no inverse, and the failed call leaves NaN values, so
        // identity stands in for the normals.
        if (!Matrix4x4.Invert(model, out var inverse)) inverse = Matrix4x4.Identity;
        Rlgl.SetUniformMatrix(_locNormal, inverse);
        if (tex.Id != _boundTexture) { Rlgl.EnableTexture(tex.Id); _boundTexture = tex.Id; }
        var mesh = _meshes[item.mesh];
        if (item.mesh != _boundMesh) { Rlgl.EnableVertexArray(mesh.VaoId); _boundMesh = item.mesh; }
        // The bound vertex array carries its index buffer, so the null pointer means starting at
        // that buffer's first index.
        Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
    }

    /// <summary>
    /// Nothing is simulated from frame to frame: each particle's place is computed afresh from the
    /// burst's age, so skipped frames cause no drift.
    /// </summary>
    void DrawParticles(double now, Vector3 right, Vector3 up)
    {
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_textures.White.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int p = 0; p < _particleCount; p++)
        {
            var item = _particles[p];
            var b = item.burst;
            float age = (float)(now - b.startedAt);
            float life = MathF.Max(b.lifetime, 0.001f);
            // Runs from 0 at birth to 1 at the end of life and stays there, so a burst still
            // marked as playing after that is drawn fully transparent.
            float k = Math.Clamp(age / life, 0f, 1f);
            var colors = b.colors;
            for (int i = 0; i < b.count; i++)
            {
                var (dir, speedScale) = ParticleMotion.Direction(b.seed, i, b.startRotation);
                Vector3 pos = item.origin + dir * (b.speed * speedScale * age) + new Vector3(0, 0.5f * b.gravity * age * age, 0);
                // Half the side of the quad, which shrinks to half its size over the lifetime: at
                // k = 0.5 a particle of size 1 has a side of 0.75 and half its alpha.
                float half = b.size * (1f - 0.5f * k) * 0.5f;
                GameColor c = colors is { Length: > 0 } ? colors[i % colors.Length] : b.startColor;
                var (cr, cg, cb, ca) = c.WithAlpha(c.a * (1f - k)).ToBytes();
                Rlgl.Color4ub(cr, cg, cb, ca);
                Vector3 rx = right * half, uy = up * half;
                Vertex(pos - rx - uy);
                Vertex(pos + rx - uy);
                Vertex(pos + rx + uy);
                Vertex(pos - rx + uy);
            }
        }
        Rlgl.End();
        // The quads have to be flushed while depth writes are still off and the white texture is
        // still set.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
    }

    static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    public static RlColor ToRl(GameColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>
    /// Must run while the graphics context still exists. The texture cache handed out through
    /// Textures is owned here and ends with it.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        _textures.Dispose();
        Raylib.UnloadShader(_shader);
    }
}

/// <summary>Where each particle of a burst flies: the same for the same seed and index, every frame.</summary>
public static class ParticleMotion
{
    /// <summary>
    /// One hash supplies three independent choices: the low 16 bits the heading, the next 8 the
    /// lift, the top 8 the speed. Seed 0 with index 0 hashes to 0, giving the plain rotation as
    /// heading, the lowest lift and a speed of 0.5.
    /// </summary>
    public static (Vector3 direction, float speedScale) Direction(int seed, int index, float rotationDegrees)
    {
        uint h = Hash((uint)seed * 747796405u + (uint)index * 2891336453u);
        float a = (h & 0xFFFF) / 65535f * MathF.Tau + rotationDegrees * MathUtil.Deg2Rad;
        float lift = ((h >> 16) & 0xFF) / 255f;          // 0 flat .. 1 straight up
        float speed = 0.5f + ((h >> 24) & 0xFF) / 255f * 0.5f;
        float horizontal = MathF.Sqrt(1f - lift * lift * 0.75f);
        // Lift 0 rises 0.25 over a horizontal 1, about 14 degrees; lift 1 rises 1 over 0.5, about
        // 63 degrees. Normalizing then leaves the pace to the speed factor alone.
        var dir = new Vector3(MathF.Cos(a) * horizontal, 0.25f + lift * 0.75f, MathF.Sin(a) * horizontal);
        return (Vector3.Normalize(dir), speed);
    }

    /// <summary>
    /// Mixes high bits into low ones and back so that neighbouring indices fly apart. Each step is
    /// reversible, so different inputs never share a result.
    /// </summary>
    static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352d; x ^= x >> 15; x *= 0x846ca68b; x ^= x >> 16;
        return x;
    }
}
