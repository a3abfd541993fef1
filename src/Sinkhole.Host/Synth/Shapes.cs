
namespace Sinkhole.Host;

/// <summary>
/// The game's meshes, made in code. Sizes follow the usual primitive conventions: the cube is 1 on
/// a side, the sphere 1 across, the cylinder 1 across and 2 tall, the plane 10 x 10 — so the
/// scale a level gives an object means what it says.
/// </summary>
public static class Shapes
{
    /// <summary>The geometry of one of the game's meshes (<see cref="MeshKind"/>), by its name.</summary>
    public static MeshData For(Mesh mesh) => mesh.name switch
    {
        "Cube" => Cube(),
        "Box" => Box(),
        "Gem" => Gem(),
        "Diamond" => Diamond(),
        "Cylinder" => Cylinder(),
        "Plane" => Plane(),
        "Sphere" => Sphere(),
        "RoundedPad" => RoundedPad(),
        "Cone" => Cone(12),
        "Torus" => Torus(),
        "Tree" => Tree(),
        "Rock" => Rock(),
        "Crate" => Crate(),
        "Coin" => Coin(),
        _ => throw new ArgumentException($"No geometry is made for a mesh named \"{mesh.name}\".", nameof(mesh)),
    };

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static MeshData Cube(float bevel = 0.06f)
    {
        // A cube with small chamfered edges catches the light on its edges and looks less like a box.
        var m = new MeshData();
        float h = 0.5f, i = 0.5f - bevel;
        // six faces (inset), twelve edge strips, eight corner triangles
        for (int axis = 0; axis < 3; axis++)
            for (int s = -1; s <= 1; s += 2)
            {
                Vector3 n = Axis(axis) * s, u = Axis((axis + 1) % 3), v = Axis((axis + 2) % 3);
                var c = n * h;
                AddQuadFacing(m, c - u * i - v * i, c + u * i - v * i, c + u * i + v * i, c - u * i + v * i, n);
            }
        // edges: for each pair of adjacent faces
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    // corner triangle joins the three face corners near (sx,sy,sz)
                    var px = V(sx * h, sy * i, sz * i);
                    var py = V(sx * i, sy * h, sz * i);
                    var pz = V(sx * i, sy * i, sz * h);
                    AddFacing(m, px, py, pz, V(sx, sy, sz));
                }
        for (int axis = 0; axis < 3; axis++)
        {
            int a1 = (axis + 1) % 3, a2 = (axis + 2) % 3;
            for (int s1 = -1; s1 <= 1; s1 += 2)
                for (int s2 = -1; s2 <= 1; s2 += 2)
                {
                    // edge along 'axis' between face a1 (sign s1) and face a2 (sign s2)
                    Vector3 along = Axis(axis) * i;
                    Vector3 pA = Axis(a1) * s1 * h + Axis(a2) * s2 * i;
                    Vector3 pB = Axis(a1) * s1 * i + Axis(a2) * s2 * h;
                    var outward = Axis(a1) * s1 + Axis(a2) * s2;
                    AddQuadFacing(m, pA - along, pA + along, pB + along, pB - along, outward);
                }
        }
        return m;
    }

    /// <summary>A plain box 1 on a side, twelve triangles (ground blocks, sparks and confetti).</summary>
    public static MeshData Box()
    {
        var m = new MeshData();
        for (int axis = 0; axis < 3; axis++)
            for (int s = -1; s <= 1; s += 2)
            {
                Vector3 n = Axis(axis) * s, u = Axis((axis + 1) % 3) * 0.5f, v = Axis((axis + 2) % 3) * 0.5f;
                var c = n * 0.5f;
                AddQuadFacing(m, c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        return m;
    }

    static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    /// <summary>Adds a triangle wound so that its front faces <paramref name="outward"/>.</summary>
    static void AddFacing(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) m.Tri(a, c, b);
        else m.Tri(a, b, c);
    }

    static void AddQuadFacing(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        AddFacing(m, a, b, c, outward);
        AddFacing(m, a, c, d, outward);
    }

    /// <summary>A cut gem: a hexagonal crystal with a flat table, a crown and a pointed base, 1 tall.</summary>
    public static MeshData Gem()
    {
        var m = new MeshData();
        const int n = 6;
        float tableR = 0.22f, girdleR = 0.42f, tableY = 0.5f, crownY = 0.22f, girdleY = 0.05f, tipY = -0.5f;
        var table = Ring(n, tableR, tableY, 0f);
        var crown = Ring(n, girdleR, crownY, 0f);
        var girdle = Ring(n, girdleR, girdleY, 0f);
        var top = V(0, tableY, 0);
        var tip = V(0, tipY, 0);
        for (int k = 0; k < n; k++)
        {
            int k1 = (k + 1) % n;
            AddFacing(m, top, table[k], table[k1], Vector3.UnitY);
            AddQuadFacing(m, table[k], crown[k], crown[k1], table[k1], Out(crown[k], crown[k1]) + Vector3.UnitY);
            AddQuadFacing(m, crown[k], girdle[k], girdle[k1], crown[k1], Out(crown[k], crown[k1]));
            AddFacing(m, girdle[k], tip, girdle[k1], Out(girdle[k], girdle[k1]) - Vector3.UnitY);
        }
        return m;
    }

    /// <summary>A brilliant-cut diamond: octagonal table, star and kite facets in the crown, a deep pavilion.</summary>
    public static MeshData Diamond()
    {
        var m = new MeshData();
        const int n = 8;
        float tableY = 0.3f, girdleY = 0.05f, tipY = -0.6f;
        var table = Ring(n, 0.28f, tableY, 0f);
        var girdle = Ring(2 * n, 0.5f, girdleY, 0f);
        var girdleLow = Ring(2 * n, 0.5f, girdleY - 0.04f, 0f);
        var mid = Ring(n, 0.42f, 0.18f, MathF.PI / n); // kite tips between table corners
        var top = V(0, tableY, 0);
        var tip = V(0, tipY, 0);
        for (int k = 0; k < n; k++)
        {
            int k1 = (k + 1) % n;
            AddFacing(m, top, table[k], table[k1], Vector3.UnitY);
            // star facet: table edge to the kite tip between
            AddFacing(m, table[k], mid[k], table[k1], Vector3.UnitY + Out(table[k], table[k1]));
            // kite facets around each table corner, down to the girdle
            var g0 = girdle[2 * k]; var g1 = girdle[2 * k + 1]; var g2 = girdle[(2 * k + 2) % (2 * n)];
            var prevMid = mid[(k + n - 1) % n];
            AddFacing(m, table[k], prevMid, g0, Out(prevMid, mid[k]) + Vector3.UnitY);
            AddFacing(m, table[k], g0, mid[k], Out(prevMid, mid[k]) + Vector3.UnitY);
            AddFacing(m, mid[k], g0, g1, Out(g0, g1) + Vector3.UnitY * 0.5f);
            AddFacing(m, mid[k], g1, g2, Out(g1, g2) + Vector3.UnitY * 0.5f);
            AddFacing(m, mid[k], g2, table[k1], Out(g1, g2) + Vector3.UnitY);
        }
        for (int k = 0; k < 2 * n; k++)
        {
            int k1 = (k + 1) % (2 * n);
            AddQuadFacing(m, girdle[k], girdleLow[k], girdleLow[k1], girdle[k1], Out(girdle[k], girdle[k1]));
            AddFacing(m, girdleLow[k], tip, girdleLow[k1], Out(girdle[k], girdle[k1]) - Vector3.UnitY);
        }
        return m;
    }

    static Vector3 Out(Vector3 a, Vector3 b)
    {
        var c = (a + b) * 0.5f;
        c.Y = 0;
        return c.LengthSquared() > 0 ? Vector3.Normalize(c) : Vector3.UnitX;
    }

    static Vector3[] Ring(int n, float r, float y, float phase)
    {
        var p = new Vector3[n];
        for (int k = 0; k < n; k++)
        {
            float a = phase + k * MathF.Tau / n;
            p[k] = V(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
        }
        return p;
    }

    /// <summary>A closed cylinder, 1 across and 2 tall, with smooth sides.</summary>
    public static MeshData Cylinder(int segments = 16, float radius = 0.5f, float bottom = -1f, float top = 1f, bool caps = true)
    {
        var m = new MeshData();
        for (int k = 0; k < segments; k++)
        {
            float a0 = k * MathF.Tau / segments, a1 = (k + 1) * MathF.Tau / segments;
            var d0 = V(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = V(MathF.Cos(a1), 0, MathF.Sin(a1));
            var b0 = d0 * radius + V(0, bottom, 0); var b1 = d1 * radius + V(0, bottom, 0);
            var t0 = d0 * radius + V(0, top, 0); var t1 = d1 * radius + V(0, top, 0);
            // outward facing: (b0, t0, t1) winding checked against d0
            if (Vector3.Dot(Vector3.Cross(t0 - b0, t1 - b0), d0) > 0)
            {
                m.Tri(b0, t0, t1, d0, d0, d1); m.Tri(b0, t1, b1, d0, d1, d1);
            }
            else
            {
                m.Tri(b0, t1, t0, d0, d1, d0); m.Tri(b0, b1, t1, d0, d1, d1);
            }
            if (caps)
            {
                AddFacing(m, V(0, top, 0), t0, t1, Vector3.UnitY);
                AddFacing(m, V(0, bottom, 0), b0, b1, -Vector3.UnitY);
            }
        }
        return m;
    }

    /// <summary>
    /// The well under the hole: the inside of an open tube of radius 1 from y 0 down to y -1, and a
    /// bottom disc. The uv's y carries the depth (0 at the rim, 1 at the bottom) for the gradient.
    /// </summary>
    public static MeshData Well(int segments = 48)
    {
        var m = new MeshData();
        for (int k = 0; k < segments; k++)
        {
            float a0 = k * MathF.Tau / segments, a1 = (k + 1) * MathF.Tau / segments;
            var d0 = V(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = V(MathF.Cos(a1), 0, MathF.Sin(a1));
            var t0 = d0; var t1 = d1; var b0 = d0 - Vector3.UnitY; var b1 = d1 - Vector3.UnitY;
            // faces point inwards
            var u0 = new Vector2(0, 0); var u1 = new Vector2(0, 1);
            if (Vector3.Dot(Vector3.Cross(t0 - b0, t1 - b0), -d0) > 0)
            {
                m.Tri(b0, t0, t1, -d0, -d0, -d1, u1, u0, u0); m.Tri(b0, t1, b1, -d0, -d1, -d1, u1, u0, u1);
            }
            else
            {
                m.Tri(b0, t1, t0, -d0, -d1, -d0, u1, u0, u0); m.Tri(b0, b1, t1, -d0, -d1, -d1, u1, u1, u0);
            }
            var c = -Vector3.UnitY;
            if (Vector3.Dot(Vector3.Cross(b0 - c, b1 - c), Vector3.UnitY) > 0)
                m.Tri(c, b0, b1, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, u1, u1, u1);
            else
                m.Tri(c, b1, b0, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, u1, u1, u1);
        }
        return m;
    }

    /// <summary>A flat ring in the xz plane facing up, inner radius 1; uv.x runs 0 (inner) to 1 (outer).</summary>
    public static MeshData Annulus(float outer, int segments = 64)
    {
        var m = new MeshData();
        for (int k = 0; k < segments; k++)
        {
            float a0 = k * MathF.Tau / segments, a1 = (k + 1) * MathF.Tau / segments;
            var d0 = V(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = V(MathF.Cos(a1), 0, MathF.Sin(a1));
            var up = Vector3.UnitY;
            Vector3 i0 = d0, i1 = d1, o0 = d0 * outer, o1 = d1 * outer;
            Vector2 ui = new(0, 0), uo = new(1, 0);
            if (Vector3.Dot(Vector3.Cross(o0 - i0, o1 - i0), up) > 0)
            {
                m.Tri(i0, o0, o1, up, up, up, ui, uo, uo); m.Tri(i0, o1, i1, up, up, up, ui, uo, ui);
            }
            else
            {
                m.Tri(i0, o1, o0, up, up, up, ui, uo, uo); m.Tri(i0, i1, o1, up, up, up, ui, ui, uo);
            }
        }
        return m;
    }

    /// <summary>A disc of radius 1 facing up; uv.x is the distance from the centre (for soft shadows).</summary>
    public static MeshData Disc(int segments = 24)
    {
        var m = new MeshData();
        var up = Vector3.UnitY;
        for (int k = 0; k < segments; k++)
        {
            float a0 = k * MathF.Tau / segments, a1 = (k + 1) * MathF.Tau / segments;
            var p0 = V(MathF.Cos(a0), 0, MathF.Sin(a0));
            var p1 = V(MathF.Cos(a1), 0, MathF.Sin(a1));
            if (Vector3.Dot(Vector3.Cross(p0, p1), up) > 0)
                m.Tri(Vector3.Zero, p0, p1, up, up, up, new(0, 0), new(1, 0), new(1, 0));
            else
                m.Tri(Vector3.Zero, p1, p0, up, up, up, new(0, 0), new(1, 0), new(1, 0));
        }
        return m;
    }

    /// <summary>A flat plane 10 x 10 in xz facing up, split into tiles so the lighting has vertices to work with.</summary>
    public static MeshData Plane(float size = 10f, int tiles = 10)
    {
        var m = new MeshData();
        float step = size / tiles, o = -size / 2;
        for (int x = 0; x < tiles; x++)
            for (int z = 0; z < tiles; z++)
            {
                var a = V(o + x * step, 0, o + z * step);
                var b = a + V(step, 0, 0);
                var c = a + V(step, 0, step);
                var d = a + V(0, 0, step);
                AddQuadFacing(m, a, b, c, d, Vector3.UnitY);
            }
        return m;
    }

    /// <summary>
    /// A sphere 1 across: an icosahedron subdivided <paramref name="subdivisions"/> times, smooth
    /// shaded (80 triangles read as a ball at the sizes balls are seen); flat facets with
    /// <paramref name="faceted"/>, for rocks.
    /// </summary>
    public static MeshData Sphere(int subdivisions = 1, bool faceted = false)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var verts = new List<Vector3>
        {
            V(-1, t, 0), V(1, t, 0), V(-1, -t, 0), V(1, -t, 0),
            V(0, -1, t), V(0, 1, t), V(0, -1, -t), V(0, 1, -t),
            V(t, 0, -1), V(t, 0, 1), V(-t, 0, -1), V(-t, 0, 1),
        };
        var faces = new List<(int, int, int)>
        {
            (0,11,5),(0,5,1),(0,1,7),(0,7,10),(0,10,11),(1,5,9),(5,11,4),(11,10,2),(10,7,6),(7,1,8),
            (3,9,4),(3,4,2),(3,2,6),(3,6,8),(3,8,9),(4,9,5),(2,4,11),(6,2,10),(8,6,7),(9,8,1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var next = new List<(int, int, int)>();
            var cache = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (cache.TryGetValue(key, out int idx)) return idx;
                verts.Add((verts[a] + verts[b]) * 0.5f);
                cache[key] = verts.Count - 1;
                return verts.Count - 1;
            }
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var m = new MeshData();
        foreach (var (a, b, c) in faces)
        {
            var na = Vector3.Normalize(verts[a]); var nb = Vector3.Normalize(verts[b]); var nc = Vector3.Normalize(verts[c]);
            Vector3 pa = na * 0.5f, pb = nb * 0.5f, pc = nc * 0.5f;
            if (faceted) AddFacing(m, pa, pb, pc, pa + pb + pc);
            else if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), pa + pb + pc) < 0) m.Tri(pa, pc, pb, na, nc, nb);
            else m.Tri(pa, pb, pc, na, nb, nc);
        }
        return m;
    }

    /// <summary>
    /// A rounded box: 1 x 1 x 1 around the origin like the cube, with rounded vertical edges and a
    /// soft bevel on top. Scaled flat it is a pad; scaled long, a soft border.
    /// </summary>
    public static MeshData RoundedPad(float corner = 0.16f, int cornerSegments = 3)
    {
        var m = new MeshData();
        float inner = 0.5f - corner;
        var outline = new List<Vector2>();
        Vector2[] centres = { new(inner, inner), new(-inner, inner), new(-inner, -inner), new(inner, -inner) };
        for (int c = 0; c < 4; c++)
            for (int k = 0; k <= cornerSegments; k++)
            {
                float a = (c + k / (float)cornerSegments) * MathF.PI / 2f;
                outline.Add(centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * corner);
            }
        const float height = 0.5f, bottom = -0.5f, bevel = 0.05f;
        int n = outline.Count;
        var topC = V(0, height, 0);
        for (int k = 0; k < n; k++)
        {
            var p0 = outline[k]; var p1 = outline[(k + 1) % n];
            var q0 = p0 * ((0.5f - bevel) / 0.5f); var q1 = p1 * ((0.5f - bevel) / 0.5f);
            Vector3 top0 = V(q0.X, height, q0.Y), top1 = V(q1.X, height, q1.Y);
            Vector3 e0 = V(p0.X, height - bevel, p0.Y), e1 = V(p1.X, height - bevel, p1.Y);
            Vector3 b0 = V(p0.X, bottom, p0.Y), b1 = V(p1.X, bottom, p1.Y);
            var outward = V((p0.X + p1.X) / 2, 0, (p0.Y + p1.Y) / 2);
            AddFacing(m, topC, top0, top1, Vector3.UnitY);
            AddQuadFacing(m, top0, e0, e1, top1, outward + Vector3.UnitY);
            AddQuadFacing(m, e0, b0, b1, e1, outward);
        }
        return m;
    }

    /// <summary>A cone 1 across and 1 tall standing on y 0.</summary>
    public static MeshData Cone(int segments = 8)
    {
        var m = new MeshData();
        var apex = V(0, 1, 0);
        for (int k = 0; k < segments; k++)
        {
            float a0 = k * MathF.Tau / segments, a1 = (k + 1) * MathF.Tau / segments;
            var p0 = V(MathF.Cos(a0) * 0.5f, 0, MathF.Sin(a0) * 0.5f);
            var p1 = V(MathF.Cos(a1) * 0.5f, 0, MathF.Sin(a1) * 0.5f);
            AddFacing(m, p0, p1, apex, Out(p0, p1) + Vector3.UnitY * 0.5f);
            AddFacing(m, Vector3.Zero, p0, p1, -Vector3.UnitY);
        }
        return m;
    }

    /// <summary>A low-poly tree (trunk and two cones), 1 across and about 2 tall, standing on y 0.</summary>
    public static MeshData Tree()
    {
        var m = new MeshData();
        m.Append(Cylinder(8, 0.5f, 0f, 1f, true), V(0.25f, 0.5f, 0.25f), Vector3.Zero);
        m.Append(Cone(8), V(1f, 1f, 1f), V(0, 0.45f, 0));
        m.Append(Cone(8), V(0.75f, 0.8f, 0.75f), V(0, 1.05f, 0));
        return m;
    }

    /// <summary>A low-poly rock (a squashed, jittered icosahedron), 1 across.</summary>
    public static MeshData Rock()
    {
        var s = Sphere(0, faceted: true);
        var m = new MeshData();
        for (int i = 0; i < s.VertexCount; i += 3)
        {
            var a = Jitter(s.Positions[i]); var b = Jitter(s.Positions[i + 1]); var c = Jitter(s.Positions[i + 2]);
            AddFacing(m, a, b, c, a + b + c);
        }
        return m;

        static Vector3 Jitter(Vector3 p)
        {
            float h = MathF.Sin(p.X * 12.9898f + p.Y * 78.233f + p.Z * 37.719f) * 43758.5453f;
            h -= MathF.Floor(h);
            return new Vector3(p.X, p.Y * 0.6f, p.Z) * (0.85f + 0.3f * h);
        }
    }

    /// <summary>A ring lying in xz: 0.8 across the middle of the tube, tube 0.2 thick.</summary>
    public static MeshData Torus(int major = 16, int minor = 6, float r = 0.4f, float tube = 0.1f)
    {
        var m = new MeshData();
        Vector3 P(int i, int j)
        {
            float a = i * MathF.Tau / major, b = j * MathF.Tau / minor;
            var d = V(MathF.Cos(a), 0, MathF.Sin(a));
            return d * (r + tube * MathF.Cos(b)) + V(0, tube * MathF.Sin(b), 0);
        }
        Vector3 N(int i, int j)
        {
            float a = i * MathF.Tau / major, b = j * MathF.Tau / minor;
            var d = V(MathF.Cos(a), 0, MathF.Sin(a));
            return Vector3.Normalize(d * MathF.Cos(b) + V(0, MathF.Sin(b), 0));
        }
        for (int i = 0; i < major; i++)
            for (int j = 0; j < minor; j++)
            {
                var a = P(i, j); var b = P(i + 1, j); var c = P(i + 1, j + 1); var d = P(i, j + 1);
                var na = N(i, j); var nb = N(i + 1, j); var nc = N(i + 1, j + 1); var nd = N(i, j + 1);
                if (Vector3.Dot(Vector3.Cross(b - a, c - a), na) > 0) { m.Tri(a, b, c, na, nb, nc); m.Tri(a, c, d, na, nc, nd); }
                else { m.Tri(a, c, b, na, nc, nb); m.Tri(a, d, c, na, nd, nc); }
            }
        return m;
    }

    /// <summary>A coin: a disc 1 across and 0.1 thick; each face a raised rim round a slightly sunk middle.</summary>
    public static MeshData Coin(int segments = 14)
    {
        var m = new MeshData();
        const float r = 0.5f, inner = 0.38f, h = 0.05f, sunk = 0.03f;
        for (int k = 0; k < segments; k++)
        {
            float a0 = k * MathF.Tau / segments, a1 = (k + 1) * MathF.Tau / segments;
            var d0 = V(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = V(MathF.Cos(a1), 0, MathF.Sin(a1));
            // the edge, smooth
            Vector3 b0 = d0 * r - V(0, h, 0), b1 = d1 * r - V(0, h, 0), t0 = d0 * r + V(0, h, 0), t1 = d1 * r + V(0, h, 0);
            if (Vector3.Dot(Vector3.Cross(t0 - b0, t1 - b0), d0) > 0) { m.Tri(b0, t0, t1, d0, d0, d1); m.Tri(b0, t1, b1, d0, d1, d1); }
            else { m.Tri(b0, t1, t0, d0, d1, d0); m.Tri(b0, b1, t1, d0, d1, d1); }
            for (int side = -1; side <= 1; side += 2)
            {
                var up = V(0, side, 0);
                Vector3 o0 = d0 * r + up * h, o1 = d1 * r + up * h;
                Vector3 i0 = d0 * inner + up * h, i1 = d1 * inner + up * h;
                Vector3 s0 = d0 * inner + up * sunk, s1 = d1 * inner + up * sunk;
                AddQuadFacing(m, o0, o1, i1, i0, up);                       // the rim's flat top
                AddQuadFacing(m, i0, i1, s1, s0, -(d0 + d1) * 0.5f + up);  // its inner wall, down to the middle
                AddFacing(m, up * sunk, s0, s1, up);                        // the sunk middle
            }
        }
        return m;
    }

    /// <summary>A wooden crate: a cube with wide chamfers and a raised plank across each side (open boxes: their inner face is never seen).</summary>
    public static MeshData Crate()
    {
        var m = Cube(0.1f);
        for (int k = 0; k < 4; k++)
        {
            float a = k * MathF.PI / 2;
            var n = V(MathF.Cos(a), 0, MathF.Sin(a));
            var t = V(-n.Z, 0, n.X);
            var c = n * 0.5f;
            // a plank 0.8 long, 0.18 tall and 0.04 proud of the face: its front, ends, top and bottom
            Vector3 along = t * 0.4f, upH = V(0, 0.09f, 0), out_ = n * 0.04f;
            var f = c + out_;
            AddQuadFacing(m, f - along - upH, f + along - upH, f + along + upH, f - along + upH, n);
            AddQuadFacing(m, f - along + upH, f + along + upH, c + along + upH, c - along + upH, Vector3.UnitY);
            AddQuadFacing(m, f - along - upH, c - along - upH, c + along - upH, f + along - upH, -Vector3.UnitY);
            AddQuadFacing(m, f + along - upH, c + along - upH, c + along + upH, f + along + upH, t);
            AddQuadFacing(m, f - along - upH, f - along + upH, c - along + upH, c - along - upH, -t);
        }
        return m;
    }
}
