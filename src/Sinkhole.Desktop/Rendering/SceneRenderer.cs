using System.Numerics;
using Raylib_cs;
using Sinkhole.Platform;
using PColor = Sinkhole.Platform.Color;
using Mesh = Raylib_cs.Mesh;
using PMesh = Sinkhole.Platform.Mesh;

namespace Sinkhole.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene: reads cameras, mesh renderers, the floor cut-out and particle effects from the
/// engine and never writes to them. Only what the camera can see is collected: the engine's culling
/// grid hands over the renderers whose boxes touch the view (a still field off-screen costs a few
/// cell tests). Instances are grouped by mesh and look; each group is one instanced draw. It draws
/// the meshes of one library, whose geometry the host makes.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>The looks, each drawn by a program of its own (see <see cref="ShaderSource"/>).</summary>
    enum Look { Lit, Unlit, Shiny, Ground, GroundCut, Floor, Fade, Count }

    const int LookCount = (int)Look.Count;
    /// <summary>How far above the floor a blob shadow still shows (it fades out on the way).</summary>
    const float ShadowReach = 6f;

    /// <summary>A shader program with the uniform locations the renderer sets.</summary>
    sealed class Program
    {
        public readonly string Name;
        public readonly Shader Shader;
        public readonly Material Material;
        public readonly int Hole, ViewPos, Haze, HazeRange, Falloff;

        public Program(string name, string vertex, string fragment, Vector3 toSun, Vector3 sun, Vector3 sky, Vector3 ground)
        {
            Name = name;
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            // raylib feeds the per-instance matrices to the attribute at the model-matrix location
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
            Hole = Raylib.GetShaderLocation(Shader, "hole");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            Haze = Raylib.GetShaderLocation(Shader, "haze");
            HazeRange = Raylib.GetShaderLocation(Shader, "hazeRange");
            Falloff = Raylib.GetShaderLocation(Shader, "falloff");
            Set("toSun", toSun); Set("sunColor", sun); Set("skyColor", sky); Set("groundColor", ground);
        }

        void Set(string name, Vector3 v)
        {
            int loc = Raylib.GetShaderLocation(Shader, name);
            if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
        }

        public void Dispose() => Raylib.UnloadShader(Shader);
    }

    readonly MeshLibrary _library;
    readonly int _kindCount;
    readonly Mesh[] _meshes;
    readonly int[] _triangles;
    readonly InstanceBatch[] _batches;
    readonly Program _lit, _flat, _shiny, _floor, _ground, _groundCut, _well, _soft;
    readonly Program[] _programs;
    readonly Shader _sky;
    readonly int _skyTop, _skyHorizon, _skyY, _skySpread;
    readonly Mesh _wellMesh, _rimMesh, _discMesh, _particleCube, _particleBall;
    readonly InstanceBatch _contacts = new(), _shadows = new(), _single = new(), _particleCubes = new(), _particleBalls = new();
    readonly List<MeshRenderer> _visible = new();
    readonly List<MeshRenderer> _floors = new();

    /// <summary>Draw calls issued by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Instances drawn by the last <see cref="Draw"/>.</summary>
    public int Instances { get; private set; }
    /// <summary>Triangles drawn by the last <see cref="Draw"/>.</summary>
    public int Triangles { get; private set; }
    /// <summary>Renderers the culling grid handed over in the last <see cref="Draw"/> (the rest were out of view).</summary>
    public int Visible { get; private set; }
    /// <summary>Time the last <see cref="Draw"/> spent finding what is in view and filling batches (Stopwatch ticks).</summary>
    public long CollectTicks { get; private set; }
    /// <summary>The raylib camera of the last frame (for world labels and picking).</summary>
    public Camera3D LastCamera { get; private set; }
    /// <summary>A camera shake is running until this real time (vibration stand-in).</summary>
    public double ShakeUntil { get; set; }
    /// <summary>How far the camera shakes (1 the full few pixels; less with reduced shake).</summary>
    public float ShakeAmount { get; set; } = 1f;

    public Vector3 ToSun = Vector3.Normalize(new Vector3(0.35f, 1f, 0.55f));
    public Vector3 SunColor = new(0.50f, 0.47f, 0.42f);
    public Vector3 SkyColor = new(0.56f, 0.58f, 0.66f);
    public Vector3 GroundColor = new(0.40f, 0.36f, 0.40f);

    readonly Vector2 _sunAway;

    /// <summary>A renderer for the meshes of <paramref name="library"/>, each uploaded once from what <paramref name="geometry"/> makes of it (which also measures each mesh's box).</summary>
    public SceneRenderer(MeshLibrary library, Func<PMesh, MeshData> geometry)
    {
        _sunAway = Vector2.Normalize(new Vector2(ToSun.X, ToSun.Z));
        _library = library;
        _kindCount = library.Count;
        _meshes = new Mesh[_kindCount];
        _triangles = new int[_kindCount];
        for (int i = 0; i < _kindCount; i++)
        {
            var data = geometry(library[i]);
            library[i].bounds = data.GameBounds();
            _meshes[i] = GpuMesh.Upload(data);
            _triangles[i] = data.VertexCount / 3;
        }
        _batches = new InstanceBatch[_kindCount * LookCount];
        for (int i = 0; i < _batches.Length; i++) _batches[i] = new InstanceBatch();
        _wellMesh = GpuMesh.Upload(Shapes.Well());
        _rimMesh = GpuMesh.Upload(Shapes.Annulus(1.1f));
        _discMesh = GpuMesh.Upload(Shapes.Disc(16));
        _particleCube = GpuMesh.Upload(Shapes.Box());
        _particleBall = GpuMesh.Upload(Shapes.Sphere(1));

        Program P(string name, string v, string f) => new(name, v, f, ToSun, SunColor, SkyColor, GroundColor);
        _lit = P("lit", ShaderSource.VertexLit, ShaderSource.ColourFragment);
        _flat = P("unlit", ShaderSource.VertexFlat, ShaderSource.ColourFragment);
        _shiny = P("shiny", ShaderSource.VertexPlain, ShaderSource.ShinyFragment);
        _floor = P("floor", ShaderSource.VertexLit, ShaderSource.FloorFragment);
        _ground = P("ground", ShaderSource.VertexLitOnly, ShaderSource.GroundFragment);
        _groundCut = P("ground-cut", ShaderSource.VertexLitOnly, ShaderSource.GroundCutFragment);
        _well = P("well", ShaderSource.VertexPlain, ShaderSource.WellFragment);
        _soft = P("soft", ShaderSource.VertexPlain, ShaderSource.SoftFragment);
        _programs = new[] { _lit, _flat, _shiny, _floor, _ground, _groundCut, _well, _soft };
        _sky = Raylib.LoadShaderFromMemory(null, ShaderSource.SkyFragment);
        _skyTop = Raylib.GetShaderLocation(_sky, "sky");
        _skyHorizon = Raylib.GetShaderLocation(_sky, "horizon");
        _skyY = Raylib.GetShaderLocation(_sky, "horizonY");
        _skySpread = Raylib.GetShaderLocation(_sky, "spread");
    }

    static Vector4 V4(PColor c) => new(c.r, c.g, c.b, c.a);

    /// <summary>The sky's colour where it meets the ground: the camera's background lightened, as haze is.</summary>
    static PColor Horizon(PColor sky) => PColor.Lerp(sky, PColor.White, 0.45f).WithAlpha(1f);

    /// <summary>What the frame is cleared to: the horizon of the active camera's sky (sky blue when there is no camera).</summary>
    public static Raylib_cs.Color ClearColor(Engine engine)
    {
        var cam = Camera.Main(engine);
        var c = cam != null ? Horizon(cam.backgroundColor) : new PColor(0.55f, 0.8f, 0.95f);
        return new Raylib_cs.Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255);
    }

    // GL's blend factors: colour blends as usual, the target's alpha is left as it is (the frame's
    // smoothing pass reads it: text clears it, see UiShader)
    const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>Draws the scene through its main camera. Call inside the frame target, before the interface.</summary>
    public void Draw(Engine engine, int width, int height)
    {
        DrawCalls = 0; Instances = 0; Triangles = 0; Visible = 0;
        var cam = Camera.Main(engine);
        if (cam == null || width <= 0 || height <= 0) return;

        var camPos = cam.transform.position;
        var camRot = cam.transform.rotation;
        var (eye, target, up) = WorldToView.Camera(camPos, camRot);
        float shakeReach = 0f;
        if (engine.Time.realtimeSinceStartup < ShakeUntil)
        {
            float t = (float)engine.Time.realtimeSinceStartup * 60f;
            var shake = new Vector3(MathF.Sin(t * 1.7f), MathF.Sin(t * 2.3f + 1f), MathF.Sin(t * 1.3f + 2f)) * (0.06f * ShakeAmount);
            eye += shake; target += shake;
            shakeReach = 0.12f;
        }
        var camera = new Camera3D(eye, target, up, cam.fieldOfView, CameraProjection.Perspective);
        LastCamera = camera;
        float aspect = width / (float)height;
        float near = Math.Max(0.01f, cam.nearClipPlane), far = Math.Max(cam.nearClipPlane + 1f, cam.farClipPlane);

        long collectStart = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var b in _batches) b.Clear();
        _contacts.Clear(); _shadows.Clear(); _particleCubes.Clear(); _particleBalls.Clear();

        // what the camera can see: a shadow may lie a little beside its object, and below it
        var view = Frustum.Of(camPos, camRot, cam.fieldOfView, aspect, near, far, margin: 0.8f + shakeReach);
        _visible.Clear();
        engine.Culling.Query(view, ShadowReach, _visible);
        Visible = _visible.Count;

        // the cut-out, and the height of the floors it cuts
        var holes = engine.FloorCutouts;
        FloorCutout? hole = holes.Count > 0 ? holes[0] : null;
        float groundY = float.NegativeInfinity;
        _floors.Clear();
        for (int i = 0; i < _visible.Count; i++)
        {
            var mr = _visible[i];
            if (!mr.visible || !mr.receivesCutout || !_library.Contains(mr.mesh)) continue;
            _floors.Add(mr);
            var t = mr.transform;
            float top = t.position.Y + mr.mesh!.top * t.lossyScale.Y;
            if (top > groundY) groundY = top;
        }
        if (float.IsNegativeInfinity(groundY)) groundY = 0f;
        // a cut-out that has left every floor has nothing to cut and no well to show
        if (hole != null && !OverAFloor(_floors, hole.transform.position)) hole = null;

        Vector4 holeUniform = Vector4.Zero;
        float holeR = 0f;
        Vector3 holePos = default;
        if (hole != null)
        {
            holePos = hole.transform.position;
            holeR = hole.worldRadius;
            var c = WorldToView.Point(holePos);
            holeUniform = new Vector4(c.X, c.Z, holeR, 1f);
        }

        for (int i = 0; i < _visible.Count; i++) CollectMesh(_visible[i], groundY, holePos, holeR);
        var effects = engine.ParticleEffects;
        for (int i = 0; i < effects.Count; i++) CollectParticles(effects[i]);
        CollectTicks = System.Diagnostics.Stopwatch.GetTimestamp() - collectStart;

        var sky = cam.backgroundColor;
        var horizon = Horizon(sky);
        DrawSky(camRot, cam.fieldOfView, width, height, sky, horizon);

        var projection = Raymath.MatrixPerspective(cam.fieldOfView * Mathx.Deg2Rad, aspect, near, far);
        Record?.Add(RecordedOp.Begin3D(camera, projection));
        Raylib.BeginMode3D(camera);
        Rlgl.SetMatrixProjection(projection);
        Blend(keepAlpha: true);
        var haze = new Vector4(horizon.r, horizon.g, horizon.b, 0.85f);
        var hazeRange = HazeRange(camPos, camRot, groundY);
        foreach (var p in _programs)
        {
            Uniform(p, p.ViewPos, new Vector4(eye, 0f), ShaderUniformDataType.Vec3);
            Uniform(p, p.Haze, haze, ShaderUniformDataType.Vec4);
            Uniform(p, p.HazeRange, hazeRange, ShaderUniformDataType.Vec2);
        }

        // opaque, nearest kinds first, so the floor under things is not shaded twice
        DrawLook(Look.Lit, _lit);
        DrawLook(Look.Unlit, _flat);
        DrawLook(Look.Shiny, _shiny);
        Issue("particles", _particleCubes, _particleCube, _lit, 12);
        // the well: beneath the floor, seen only through the cut
        if (hole != null && holeR > 0.001f)
        {
            float depth = MathF.Max(2.5f, 3f * holeR);
            var wellModel = Matrix4x4.CreateScale(holeR, depth, holeR) * Matrix4x4.CreateTranslation(WorldToView.Point(new Vector3(holePos.X, groundY, holePos.Z)));
            _single.Clear(); _single.Add(wellModel, V4(hole.wellColor));
            Issue("well", _single, _wellMesh, _well, 48 * 3);
        }
        DrawLook(Look.Ground, _ground);
        Uniform(_groundCut, _groundCut.Hole, holeUniform, ShaderUniformDataType.Vec4);
        DrawLook(Look.GroundCut, _groundCut);
        Uniform(_floor, _floor.Hole, holeUniform, ShaderUniformDataType.Vec4);
        DrawLook(Look.Floor, _floor);

        // soft things: shadows, the rim, fading objects, puffs
        DepthMask(false);
        Uniform(_soft, _soft.Hole, holeUniform, ShaderUniformDataType.Vec4);
        Uniform(_soft, _soft.Falloff, new Vector4(0.15f, 1f, 0f, 0f), ShaderUniformDataType.Vec2);
        Issue("shadows", _shadows, _discMesh, _soft, 16);
        Uniform(_soft, _soft.Falloff, new Vector4(0.45f, 1f, 0f, 0f), ShaderUniformDataType.Vec2);
        Issue("contact shadows", _contacts, _discMesh, _soft, 16);
        if (hole != null && holeR > 0.001f)
        {
            Uniform(_soft, _soft.Hole, Vector4.Zero, ShaderUniformDataType.Vec4);
            Uniform(_soft, _soft.Falloff, new Vector4(0.35f, 1f, 0f, 0f), ShaderUniformDataType.Vec2);
            var rimModel = Matrix4x4.CreateScale(holeR) * Matrix4x4.CreateTranslation(WorldToView.Point(new Vector3(holePos.X, groundY + 0.015f, holePos.Z)));
            _single.Clear(); _single.Add(rimModel, new Vector4(1f, 1f, 1f, 0.85f));
            Issue("rim", _single, _rimMesh, _soft, 128);
        }
        DrawLook(Look.Fade, _lit);
        Issue("puffs", _particleBalls, _particleBall, _lit, 80);
        DepthMask(true);
        Blend(keepAlpha: false);
        Record?.Add(RecordedOp.End3D());
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Where the haze begins and how far it takes to build up: from a little beyond the ground at
    /// the centre of the view, over two and a half times that distance (so it reads the same however
    /// far the camera has pulled back); (start, 1 / length).
    /// </summary>
    static Vector4 HazeRange(Vector3 camPos, Quaternion camRot, float groundY)
    {
        var fwd = Vector3.Transform(Mathx.Forward, camRot);
        float height = MathF.Max(1f, camPos.Y - groundY);
        // the distance along the view to the ground, or, looking level or up, as if at 30 degrees down
        float toGround = fwd.Y < -0.5f ? height / -fwd.Y : height * 2f;
        float start = toGround * 1.3f, length = toGround * 2.5f;
        return new Vector4(start, 1f / length, 0f, 0f);
    }

    /// <summary>
    /// Where the view reaches above the horizon, the sky behind everything: a fade from the pale
    /// horizon up to the sky's colour (the frame is cleared to the horizon's colour, which is also
    /// where the haze takes far things). Nothing is drawn when the horizon is above the view.
    /// </summary>
    void DrawSky(Quaternion camRot, float fov, int width, int height, PColor sky, PColor horizon)
    {
        var fwd = Vector3.Transform(Mathx.Forward, camRot);
        float pitch = MathF.Asin(Math.Clamp(-fwd.Y, -1f, 1f)); // looking down is positive
        float ndc = MathF.Tan(pitch) / MathF.Tan(fov * Mathx.Deg2Rad / 2f);
        if (ndc >= 1f) return;
        float horizonY = Math.Clamp((1f - ndc) / 2f, 0f, 1.5f);
        var top = new Vector3(sky.r, sky.g, sky.b);
        var low = new Vector3(horizon.r, horizon.g, horizon.b);
        Record?.Add(RecordedOp.Sky(this, top, low, horizonY, width, height));
        SkyQuad(top, low, horizonY, width, height);
        DrawCalls++;
    }

    void SkyQuad(Vector3 sky, Vector3 horizon, float horizonY, int width, int height)
    {
        Raylib.SetShaderValue(_sky, _skyTop, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyHorizon, horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyY, horizonY, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_sky, _skySpread, 0.45f, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_sky);
        // the shape's texture coordinates run 0..1 down the screen
        Raylib.DrawTexturePro(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, width, height * MathF.Min(1f, horizonY + 0.02f)), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
    }

    // ------------------------------------------------------------------ issuing, and the record of it

    void DrawLook(Look look, Program p)
    {
        int baseIdx = (int)look * _kindCount;
        for (int k = 0; k < _kindCount; k++)
        {
            var b = _batches[baseIdx + k];
            if (b.Count == 0) continue;
            Issue(p.Name, b, _meshes[k], p, _triangles[k], _library[k].name);
        }
    }

    void Issue(string what, InstanceBatch batch, Mesh mesh, Program p, int triangles, string? meshName = null)
    {
        if (batch.Count == 0) return;
        Record?.Add(RecordedOp.Draw(meshName == null ? what : $"{what} {meshName}", mesh, p.Material, batch.Items.ToArray(), triangles));
        DrawCalls += batch.Draw(mesh, p.Material);
        Instances += batch.Count;
        Triangles += batch.Count * triangles;
    }

    // (the recorded steps are made in RecordedOp's factories: a lambda here would allocate its captures on every call)
    void Uniform(Program p, int loc, Vector4 v, ShaderUniformDataType type)
    {
        if (loc < 0) return;
        Record?.Add(RecordedOp.Uniform(p.Shader, loc, v, type));
        SetUniform(p.Shader, loc, v, type);
    }

    void DepthMask(bool on)
    {
        Record?.Add(RecordedOp.Depth(on));
        SetDepthMask(on);
    }

    void Blend(bool keepAlpha)
    {
        Record?.Add(RecordedOp.Blending(keepAlpha));
        SetBlend(keepAlpha);
    }

    /// <summary>When set, every draw and state change of the next frames is appended here (benchmarks only; allocates).</summary>
    public List<RecordedOp>? Record { get; set; }

    /// <summary>
    /// One step of a frame's drawing as it was issued: a draw (with a copy of its instances) or a
    /// state change, and how to issue it again straight to raylib; a draw can be left out, to see
    /// what it costs.
    /// </summary>
    public sealed class RecordedOp
    {
        public string Label { get; }
        public bool IsDraw { get; }
        public int Instances { get; }
        public int Triangles { get; }
        readonly Action<bool> _again;

        RecordedOp(string label, bool isDraw, int instances, int triangles, Action<bool> again)
        {
            Label = label; IsDraw = isDraw; Instances = instances; Triangles = triangles; _again = again;
        }

        /// <summary>Issues the step again; <paramref name="skip"/> leaves a draw out (state changes always happen).</summary>
        public void Replay(bool skip = false) => _again(skip && IsDraw);

        public static RecordedOp Draw(string label, Mesh mesh, Material material, Matrix4x4[] transforms, int triangles) =>
            new(label, true, transforms.Length, triangles * transforms.Length, skip => { if (!skip) Raylib.DrawMeshInstanced(mesh, material, transforms, transforms.Length); });
        public static RecordedOp Uniform(Shader s, int loc, Vector4 v, ShaderUniformDataType type) => new("", false, 0, 0, _ => SetUniform(s, loc, v, type));
        public static RecordedOp Depth(bool on) => new("", false, 0, 0, _ => SetDepthMask(on));
        public static RecordedOp Blending(bool keepAlpha) => new("", false, 0, 0, _ => SetBlend(keepAlpha));
        public static RecordedOp Begin3D(Camera3D camera, Matrix4x4 projection) => new("", false, 0, 0, _ => { Raylib.BeginMode3D(camera); Rlgl.SetMatrixProjection(projection); });
        public static RecordedOp End3D() => new("", false, 0, 0, _ => Raylib.EndMode3D());
        internal static RecordedOp Sky(SceneRenderer r, Vector3 top, Vector3 low, float horizonY, int width, int height) =>
            new("sky", true, 1, 2, skip => { if (!skip) r.SkyQuad(top, low, horizonY, width, height); });
    }

    static void SetUniform(Shader s, int loc, Vector4 v, ShaderUniformDataType type)
    {
        switch (type)
        {
            case ShaderUniformDataType.Float: Raylib.SetShaderValue(s, loc, v.X, type); break;
            case ShaderUniformDataType.Vec2: Raylib.SetShaderValue(s, loc, new Vector2(v.X, v.Y), type); break;
            case ShaderUniformDataType.Vec3: Raylib.SetShaderValue(s, loc, new Vector3(v.X, v.Y, v.Z), type); break;
            default: Raylib.SetShaderValue(s, loc, v, type); break;
        }
    }

    static void SetDepthMask(bool on)
    {
        if (on) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
    }

    static void SetBlend(bool keepAlpha)
    {
        if (keepAlpha)
        {
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        }
        else Raylib.EndBlendMode();
    }

    // ------------------------------------------------------------------ collecting

    void CollectMesh(MeshRenderer mr, float groundY, Vector3 holePos, float holeR)
    {
        if (!mr.visible || mr.color.a <= 0.004f || !_library.Contains(mr.mesh)) return;
        var mesh = mr.mesh!;
        var t = mr.transform;
        var world = t.localToWorldMatrix;
        var color = V4(mr.color);
        // the game fades what stands between the camera and the player: drawn see-through with the fading things
        color.W *= Mathx.Clamp01(mr.fade);
        Look look = mr.receivesCutout ? Look.Floor
            : color.W < 0.995f ? Look.Fade
            : mr.unlit ? Look.Unlit
            : mesh.shiny ? Look.Shiny
            : Look.Lit;
        if (look == Look.Lit && IsGround(mr, world, groundY, holeR))
            look = holeR > 0f && UnderHole(mr, world, holePos, holeR) ? Look.GroundCut : Look.Ground;
        _batches[(int)look * _kindCount + mesh.id].Add(WorldToView.Model(world), color);

        if (mr.castsShadow && !mr.receivesCutout && !mr.unlit && !mesh.flat) AddShadows(mr, mesh, world, groundY);
    }

    /// <summary>
    /// Two blobs under a thing: a small dark one where it touches the floor (so even the smallest
    /// cube sits on the ground), and a larger, lighter one cast a little away from the sun. Both
    /// fade as the thing rises; nothing falls on the floor from what sinks into the hole.
    /// </summary>
    void AddShadows(MeshRenderer mr, PMesh mesh, in Matrix4x4 world, float groundY)
    {
        var p = world.Translation;
        var s = mr.transform.lossyScale;
        float above = p.Y - mesh.bottom * s.Y - groundY;
        if (above < -0.05f) return;
        float fade = Mathx.Clamp01(1f - above / ShadowReach);
        if (fade <= 0f) return;
        var ax = new Vector3(world.M11, 0f, world.M13);
        var az = new Vector3(world.M31, 0f, world.M33);
        if (mesh.round) { ax *= 0.85f; az *= 0.85f; }
        float alpha = fade * mr.color.a;

        // the contact: right under the footprint, gone once the thing is a little off the ground
        float touch = Mathx.Clamp01(1f - MathF.Max(above, 0f) / 0.6f);
        if (touch > 0f)
        {
            float k = 0.62f * mesh.halfWidth / 0.5f;
            _contacts.Add(WorldToView.Model(Flat(ax * k, az * k, p.X, groundY + 0.021f, p.Z)), new Vector4(0.14f, 0.10f, 0.22f, 0.42f * touch * alpha));
        }

        // the cast: an ellipse turned with the thing (long walls get long, narrow shadows), a little away from the sun
        float grow = 0.68f * (1f + 0.15f * MathF.Max(above, 0f)) * mesh.halfWidth / 0.5f;
        var m = WorldToView.Model(Flat(ax * grow, az * grow, p.X, groundY + 0.02f, p.Z));
        float size = MathF.Min(MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)), 2f);
        m.M41 -= _sunAway.X * size * 0.3f;
        m.M43 -= _sunAway.Y * size * 0.3f;
        _shadows.Add(m, new Vector4(0.16f, 0.12f, 0.26f, 0.45f * alpha));
    }

    static Matrix4x4 Flat(Vector3 ax, Vector3 az, float x, float y, float z) => new(
        ax.X, 0f, ax.Z, 0f,
        0f, 1f, 0f, 0f,
        az.X, 0f, az.Z, 0f,
        x, y, z, 1f);

    static bool OverAFloor(List<MeshRenderer> floors, Vector3 p)
    {
        for (int i = 0; i < floors.Count; i++)
        {
            var mr = floors[i];
            // the floor's footprint, through its rotation and scale
            var local = mr.transform.InverseTransformPoint(p);
            float half = mr.mesh!.halfWidth;
            if (MathF.Abs(local.X) <= half && MathF.Abs(local.Z) <= half) return true;
        }
        return false;
    }

    /// <summary>
    /// Ground below the floor (grass around the level, the sea): wholly under the floor and too wide
    /// to fit through the hole, so it cannot be inside the well. Things that fall in are smaller than
    /// the hole and stay ordinary things.
    /// </summary>
    static bool IsGround(MeshRenderer mr, in Matrix4x4 world, float groundY, float holeR)
    {
        var s = mr.transform.lossyScale;
        var mesh = mr.mesh!;
        float top = world.M42 + mesh.top * MathF.Abs(s.Y);
        float width = 2f * mesh.halfWidth * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        return top < groundY - 0.01f && width > MathF.Max(2.5f * holeR, 3f);
    }

    /// <summary>The hole's circle reaches over this piece of ground, which must then be cut like the floor.</summary>
    static bool UnderHole(MeshRenderer mr, in Matrix4x4 world, Vector3 holePos, float holeR)
    {
        var b = mr.mesh!.bounds.Transformed(world);
        return MathF.Abs(holePos.X - b.center.X) <= b.extents.X + holeR && MathF.Abs(holePos.Z - b.center.Z) <= b.extents.Z + holeR;
    }

    static float Hash(int seed, int i, int k)
    {
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)i * 0x85EBCA77u ^ (uint)k * 0xC2B2AE3Du;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Particles are a pure function of the effect's data and the time since it played.</summary>
    void CollectParticles(ParticleEffect pe)
    {
        float since = pe.timeSincePlay;
        if (float.IsInfinity(since) || since < 0f) return;
        int count = Math.Max(0, pe.count);
        float life = MathF.Max(0.05f, pe.lifetime);
        float dur = MathF.Max(0.01f, pe.duration);
        bool stream = pe.loop || pe.shape == ParticleShape.Sparkle;
        for (int i = 0; i < count; i++)
        {
            // bursts leave all at once; looping and sparkling effects spread their births over the duration
            float birth = stream ? dur * i / count : 0f;
            float age;
            if (pe.loop && pe.isPlaying)
            {
                age = since - birth;
                if (age < 0f) continue;
                age %= dur;
            }
            else age = since - birth;
            if (age < 0f || age >= life) continue;
            if (!pe.loop && birth > dur) continue;
            int cycle = pe.loop ? (int)((since - birth) / dur) : 0;
            int s = pe.seed + cycle * 7919;
            float u = Hash(s, i, 1), w = Hash(s, i, 2), z = Hash(s, i, 3);
            float theta = u * MathF.Tau, cosPhi = 2f * w - 1f, sinPhi = MathF.Sqrt(1f - cosPhi * cosPhi);
            var dir = new Vector3(MathF.Cos(theta) * sinPhi, MathF.Abs(cosPhi), MathF.Sin(theta) * sinPhi);
            float speed = pe.speed * (0.6f + 0.4f * z);
            float f = age / life;
            Vector3 pos;
            float size;
            var col = PColor.Lerp(pe.color, pe.color2, Hash(s, i, 4));
            switch (pe.shape)
            {
                case ParticleShape.Puff:
                    // slow clouds that swell and fade
                    dir.Y *= 0.5f;
                    pos = pe.origin + dir * speed * 0.5f * (1f - (1f - f) * (1f - f)) * life;
                    size = pe.size * (0.6f + 0.9f * f) * (0.7f + 0.6f * z);
                    col = col.WithAlpha(col.a * (1f - f * f));
                    // clouds: over-bright so the lit spheres read as soft white puffs, not grey balls
                    var puff = new Vector4(col.r * 1.35f, col.g * 1.35f, col.b * 1.35f, col.a);
                    _particleBalls.Add(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(WorldToView.Point(pos)), puff);
                    continue;
                case ParticleShape.Sparkle:
                    pos = pe.origin + new Vector3(dir.X * 0.6f, 0, dir.Z * 0.6f) * pe.size * 4f + Vector3.UnitY * speed * 0.3f * age;
                    size = pe.size * MathF.Sin(MathF.PI * f);
                    break;
                default:
                    pos = pe.origin + dir * speed * age + 0.5f * pe.gravity * age * age * Vector3.UnitY;
                    size = pe.size * (1f - f * 0.7f);
                    break;
            }
            float spin = (u + w) * 10f + age * (pe.shape == ParticleShape.Confetti ? 8f : 3f);
            var scale = pe.shape == ParticleShape.Confetti ? new Vector3(size, size * 0.15f, size * 0.7f) : new Vector3(size);
            var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromYawPitchRoll(spin, spin * 0.7f, 0f) * Matrix4x4.CreateTranslation(WorldToView.Point(pos));
            _particleCubes.Add(m, V4(col));
        }
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        Raylib.UnloadMesh(_wellMesh); Raylib.UnloadMesh(_rimMesh); Raylib.UnloadMesh(_discMesh);
        Raylib.UnloadMesh(_particleCube); Raylib.UnloadMesh(_particleBall);
        foreach (var p in _programs) p.Dispose();
        Raylib.UnloadShader(_sky);
    }
}
