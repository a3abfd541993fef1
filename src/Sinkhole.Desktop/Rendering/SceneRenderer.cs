using System.Numerics;
using Raylib_cs;
using Sinkhole.Platform;
using PColor = Sinkhole.Platform.Color;
using Mesh = Raylib_cs.Mesh;
using PMesh = Sinkhole.Platform.Mesh;

namespace Sinkhole.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene: reads cameras, mesh renderers, the floor cut-out and particle effects from the
/// engine's registries of enabled ones (never every object) and never writes to them. Instances are grouped by mesh and material; each
/// group is one instanced draw. It draws the meshes of one library, whose geometry the host makes.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    enum Variant { Lit, Shiny, Floor, Unlit, Fade, Under, Count }

    const int VariantCount = (int)Variant.Count;

    readonly MeshLibrary _library;
    readonly int _kindCount;
    readonly Mesh[] _meshes;
    readonly InstanceBatch[] _batches;
    readonly Shader _lit, _unlit, _well, _soft;
    readonly Material _litMat, _unlitMat, _wellMat, _softMat;
    readonly Mesh _wellMesh, _rimMesh, _discMesh, _particleCube, _particleBall;
    readonly InstanceBatch _shadows = new(), _single = new(), _particleCubes = new(), _particleBalls = new();
    readonly List<MeshRenderer> _floors = new();
    readonly int _litHole, _litSpec, _litView, _softHole, _softFalloff;

    /// <summary>Draw calls issued by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Instances drawn by the last <see cref="Draw"/>.</summary>
    public int Instances { get; private set; }
    /// <summary>Time the last <see cref="Draw"/> spent walking the scene and filling batches (Stopwatch ticks).</summary>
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

    /// <summary>A renderer for the meshes of <paramref name="library"/>, each uploaded once from what <paramref name="geometry"/> makes of it.</summary>
    public SceneRenderer(MeshLibrary library, Func<PMesh, MeshData> geometry)
    {
        _sunAway = Vector2.Normalize(new Vector2(ToSun.X, ToSun.Z));
        _library = library;
        _kindCount = library.Count;
        _meshes = new Mesh[_kindCount];
        for (int i = 0; i < _kindCount; i++) _meshes[i] = GpuMesh.Upload(geometry(library[i]));
        _batches = new InstanceBatch[_kindCount * VariantCount];
        for (int i = 0; i < _batches.Length; i++) _batches[i] = new InstanceBatch();
        _wellMesh = GpuMesh.Upload(Shapes.Well());
        _rimMesh = GpuMesh.Upload(Shapes.Annulus(1.1f));
        _discMesh = GpuMesh.Upload(Shapes.Disc());
        _particleCube = GpuMesh.Upload(Shapes.Cube());
        _particleBall = GpuMesh.Upload(Shapes.Sphere());

        _lit = LoadInstanced(ShaderSource.LitFragment);
        _unlit = LoadInstanced(ShaderSource.UnlitFragment);
        _well = LoadInstanced(ShaderSource.WellFragment);
        _soft = LoadInstanced(ShaderSource.SoftFragment);
        _litMat = MaterialFor(_lit); _unlitMat = MaterialFor(_unlit); _wellMat = MaterialFor(_well); _softMat = MaterialFor(_soft);
        _litHole = Raylib.GetShaderLocation(_lit, "hole");
        _litSpec = Raylib.GetShaderLocation(_lit, "specular");
        _litView = Raylib.GetShaderLocation(_lit, "viewPos");
        _softHole = Raylib.GetShaderLocation(_soft, "hole");
        _softFalloff = Raylib.GetShaderLocation(_soft, "falloff");
        SetVec3(_lit, "toSun", ToSun);
        SetVec3(_lit, "sunColor", SunColor);
        SetVec3(_lit, "skyColor", SkyColor);
        SetVec3(_lit, "groundColor", GroundColor);
    }

    static Shader LoadInstanced(string fragment)
    {
        var s = Raylib.LoadShaderFromMemory(ShaderSource.InstancedVertex, fragment);
        // raylib feeds the per-instance matrices to the attribute at the model-matrix location
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
        return s;
    }

    static Material MaterialFor(Shader s)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = s;
        return m;
    }

    static void SetVec3(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

    static Vector4 V4(PColor c) => new(c.r, c.g, c.b, c.a);

    /// <summary>The clear colour of the active camera (sky blue when there is none).</summary>
    public static Raylib_cs.Color ClearColor(Engine engine)
    {
        var cam = Camera.Main(engine);
        var c = cam != null ? cam.backgroundColor : new PColor(0.55f, 0.8f, 0.95f);
        return new Raylib_cs.Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255);
    }

    /// <summary>Draws the scene through its main camera. Call between BeginDrawing and the UI.</summary>
    public void Draw(Engine engine, int width, int height)
    {
        DrawCalls = 0; Instances = 0;
        var cam = Camera.Main(engine);
        if (cam == null || width <= 0 || height <= 0) return;

        var (eye, target, up) = WorldToView.Camera(cam.transform.position, cam.transform.rotation);
        if (engine.Time.realtimeSinceStartup < ShakeUntil)
        {
            float t = (float)engine.Time.realtimeSinceStartup * 60f;
            var shake = new Vector3(MathF.Sin(t * 1.7f), MathF.Sin(t * 2.3f + 1f), MathF.Sin(t * 1.3f + 2f)) * (0.06f * ShakeAmount);
            eye += shake; target += shake;
        }
        var camera = new Camera3D(eye, target, up, cam.fieldOfView, CameraProjection.Perspective);
        LastCamera = camera;

        long collectStart = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var b in _batches) b.Clear();
        _shadows.Clear(); _particleCubes.Clear(); _particleBalls.Clear();

        // the cut-out, and the height of the floors it cuts
        var holes = engine.FloorCutouts;
        FloorCutout? hole = holes.Count > 0 ? holes[0] : null;
        var meshes = engine.MeshRenderers;
        float groundY = float.NegativeInfinity;
        _floors.Clear();
        for (int i = 0; i < meshes.Count; i++)
        {
            var mr = meshes[i];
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
            holeUniform = new Vector4(c.X, c.Z, holeR, 2f);
        }

        // collect instances
        for (int i = 0; i < meshes.Count; i++) CollectMesh(meshes[i], groundY, holeR);
        var effects = engine.ParticleEffects;
        for (int i = 0; i < effects.Count; i++) CollectParticles(effects[i], engine.Time.time);

        CollectTicks = System.Diagnostics.Stopwatch.GetTimestamp() - collectStart;
        Raylib.BeginMode3D(camera);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(cam.fieldOfView * Mathx.Deg2Rad, width / (float)height,
            Math.Max(0.01f, cam.nearClipPlane), Math.Max(cam.nearClipPlane + 1f, cam.farClipPlane)));
        Raylib.SetShaderValue(_lit, _litView, eye, ShaderUniformDataType.Vec3);

        // the well first: beneath the floor, seen only through the cut
        if (hole != null && holeR > 0.001f)
        {
            float depth = MathF.Max(2.5f, 3f * holeR);
            var wellModel = Matrix4x4.CreateScale(holeR, depth, holeR) * Matrix4x4.CreateTranslation(WorldToView.Point(new Vector3(holePos.X, groundY, holePos.Z)));
            _single.Clear(); _single.Add(wellModel, V4(hole.wellColor));
            DrawCalls += Issue(_single, _wellMesh, _wellMat);
        }

        // opaque groups
        Raylib.SetShaderValue(_lit, _litHole, holeUniform, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _litSpec, 0f, ShaderUniformDataType.Float);
        DrawVariant(Variant.Floor, _litMat);
        Raylib.SetShaderValue(_lit, _litHole, holeUniform with { W = hole != null ? 1f : 0f }, ShaderUniformDataType.Vec4);
        DrawVariant(Variant.Under, _litMat);
        Raylib.SetShaderValue(_lit, _litHole, Vector4.Zero, ShaderUniformDataType.Vec4);
        DrawVariant(Variant.Lit, _litMat);
        DrawVariant(Variant.Unlit, _unlitMat);
        Raylib.SetShaderValue(_lit, _litSpec, 1f, ShaderUniformDataType.Float);
        DrawVariant(Variant.Shiny, _litMat);
        Raylib.SetShaderValue(_lit, _litSpec, 0f, ShaderUniformDataType.Float);
        DrawCalls += Issue(_particleCubes, _particleCube, _litMat);
        Instances += _particleCubes.Count;

        // soft things: shadows, the rim, fading objects, puffs
        Rlgl.DisableDepthMask();
        Raylib.SetShaderValue(_soft, _softHole, holeUniform, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_soft, _softFalloff, new Vector2(0.15f, 1f), ShaderUniformDataType.Vec2);
        DrawCalls += Issue(_shadows, _discMesh, _softMat);
        Instances += _shadows.Count;
        if (hole != null && holeR > 0.001f)
        {
            Raylib.SetShaderValue(_soft, _softHole, Vector4.Zero, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_soft, _softFalloff, new Vector2(0.35f, 1f), ShaderUniformDataType.Vec2);
            var rimModel = Matrix4x4.CreateScale(holeR) * Matrix4x4.CreateTranslation(WorldToView.Point(new Vector3(holePos.X, groundY + 0.015f, holePos.Z)));
            _single.Clear(); _single.Add(rimModel, new Vector4(1f, 1f, 1f, 0.85f));
            DrawCalls += Issue(_single, _rimMesh, _softMat);
        }
        DrawVariant(Variant.Fade, _litMat);
        DrawCalls += Issue(_particleBalls, _particleBall, _litMat);
        Instances += _particleBalls.Count;
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    /// <summary>A draw as issued, kept when <see cref="Record"/> is set (the benchmark's bare baseline replays these).</summary>
    public sealed record RecordedDraw(Mesh Mesh, Material Material, Matrix4x4[] Transforms);

    /// <summary>When set, every draw of the next frames is appended here (benchmarks only; allocates).</summary>
    public List<RecordedDraw>? Record { get; set; }

    int Issue(InstanceBatch batch, Mesh mesh, Material material)
    {
        if (Record != null && batch.Count > 0) Record.Add(new RecordedDraw(mesh, material, batch.Items.ToArray()));
        return batch.Draw(mesh, material);
    }

    void DrawVariant(Variant v, Material mat)
    {
        int baseIdx = (int)v * _kindCount;
        for (int k = 0; k < _kindCount; k++)
        {
            var b = _batches[baseIdx + k];
            Instances += b.Count;
            DrawCalls += Issue(b, _meshes[k], mat);
        }
    }

    void CollectMesh(MeshRenderer mr, float groundY, float holeR)
    {
        if (!mr.visible || mr.color.a <= 0.004f || !_library.Contains(mr.mesh)) return;
        var mesh = mr.mesh!;
        var t = mr.transform;
        var world = t.localToWorldMatrix;
        var model = WorldToView.Model(world);
        var color = V4(mr.color);
        // the game fades what stands between the camera and the player: drawn see-through with the fading things
        color.W *= Mathx.Clamp01(mr.fade);
        Variant v = mr.receivesCutout ? Variant.Floor
            : color.W < 0.995f ? Variant.Fade
            : mr.unlit ? Variant.Unlit
            : mesh.shiny ? Variant.Shiny
            : Variant.Lit;
        if (v == Variant.Lit && holeR > 0f && IsUnderground(mr, world, groundY, holeR)) v = Variant.Under;
        _batches[(int)v * _kindCount + mesh.id].Add(model, color);

        if (mr.castsShadow && !mr.receivesCutout && !mr.unlit && !mesh.flat)
        {
            var p = world.Translation;
            var s = t.lossyScale;
            float halfHeight = mesh.bottom * s.Y;
            float above = p.Y - halfHeight - groundY;
            if (above < -0.05f) return; // sinking into the hole: no shadow on the floor
            float fade = Mathx.Clamp01(1f - above / 6f);
            if (fade <= 0f) return;
            // an ellipse under the object, turned with it: long walls get long, narrow shadows
            float grow = 0.68f * (1f + 0.15f * MathF.Max(above, 0f));
            var ax = new Vector3(world.M11, 0f, world.M13) * grow;
            var az = new Vector3(world.M31, 0f, world.M33) * grow;
            if (mesh.round) { ax *= 0.85f; az *= 0.85f; }
            var shadowWorld = new Matrix4x4(
                ax.X, 0f, ax.Z, 0f,
                0f, 1f, 0f, 0f,
                az.X, 0f, az.Z, 0f,
                p.X, groundY + 0.02f, p.Z, 1f);
            var shadowView = WorldToView.Model(shadowWorld);
            // cast a little away from the sun, so a shadow shows beside the object, not only under it
            float size = MathF.Min(MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)), 2f);
            shadowView.M41 -= _sunAway.X * size * 0.3f;
            shadowView.M43 -= _sunAway.Y * size * 0.3f;
            _shadows.Add(shadowView, new Vector4(0.16f, 0.12f, 0.26f, 0.55f * fade * mr.color.a));
        }
    }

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
    /// Ground below the floor (grass around the level and the like): wholly under the floor and too
    /// wide to fit through the hole, so it cannot be inside the well and is cut like the floor.
    /// Things that fall in are smaller than the hole and stay visible in the well.
    /// </summary>
    static bool IsUnderground(MeshRenderer mr, in Matrix4x4 world, float groundY, float holeR)
    {
        var s = mr.transform.lossyScale;
        var mesh = mr.mesh!;
        float half = mesh.halfWidth;
        float top = world.M42 + mesh.top * MathF.Abs(s.Y);
        float width = 2f * half * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        return top < groundY - 0.01f && width > 2.5f * holeR;
    }

    static float Hash(int seed, int i, int k)
    {
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)i * 0x85EBCA77u ^ (uint)k * 0xC2B2AE3Du;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Particles are a pure function of the effect's data and the time since it played.</summary>
    void CollectParticles(ParticleEffect pe, double now)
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
        Raylib.UnloadShader(_lit); Raylib.UnloadShader(_unlit); Raylib.UnloadShader(_well); Raylib.UnloadShader(_soft);
    }
}
