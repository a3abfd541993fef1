/*
 * Checks the generated meshes, which are plain lists of positions where every three in a row form
 * a triangle. Convex shapes must wind outwards and the well inwards, as judged by comparing each
 * face's normal with a direction from the middle of the shape. Sizes, centring and the well's
 * texture coordinates are checked too.
 */
using System.Numerics;

namespace Sinkhole.Tests.Rendering;

public class ShapesTests
{
    /// <summary>
    /// Each name needs a matching arm in Make, which throws for one it does not know. Only convex
    /// shapes belong here, as the winding test relies on that.
    /// </summary>
    public static TheoryData<string> ConvexShapes => new() { "Cube", "Gem", "Diamond", "Cylinder", "Sphere", "RoundedPad", "Cone" };

    static MeshData Make(string name) => name switch
    {
        "Cube" => Shapes.Cube(),
        "Gem" => Shapes.Gem(),
        "Diamond" => Shapes.Diamond(),
        "Cylinder" => Shapes.Cylinder(),
        "Sphere" => Shapes.Sphere(),
        "RoundedPad" => Shapes.RoundedPad(),
        "Cone" => Shapes.Cone(12),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Points towards the side from which the corners run counter-clockwise: (0,0,0), (1,0,0),
    /// (0,1,0) gives (0,0,1). It is not normalised; its length is twice the triangle's area.
    /// </summary>
    static Vector3 FaceNormal(MeshData m, int i) =>
        Vector3.Cross(m.Positions[i + 1] - m.Positions[i], m.Positions[i + 2] - m.Positions[i]);

    [Theory]
    [MemberData(nameof(ConvexShapes))]
    public void Every_triangle_winds_counter_clockwise_seen_from_outside(string name)
    {
        // back-face culling keeps counter-clockwise triangles: a face wound the other way is a hole in the mesh
        var m = Make(name);
        var (min, max) = m.Bounds();
        // The middle of the bounds serves as a point inside the shape, from which the faces of a
        // convex mesh all point away.
        var centre = (min + max) / 2;
        Assert.True(m.VertexCount > 0 && m.VertexCount % 3 == 0);
        for (int i = 0; i < m.VertexCount; i += 3)
        {
            var n = FaceNormal(m, i);
            // A triangle collapsed to a line or point has no usable normal to test.
            if (n.LengthSquared() < 1e-12f) continue;
            var mid = (m.Positions[i] + m.Positions[i + 1] + m.Positions[i + 2]) / 3;
            Assert.True(Vector3.Dot(n, mid - centre) > -1e-6f, $"{name}: triangle {i / 3} faces inwards");
            // the stored normal agrees with the winding
            Assert.True(Vector3.Dot(n, m.Normals[i]) > 0f, $"{name}: triangle {i / 3} normal disagrees with its winding");
        }
    }

    [Theory]
    [InlineData("Cube", 1f, 1f, 1f)]
    [InlineData("Sphere", 1f, 1f, 1f)]
    [InlineData("Cylinder", 1f, 2f, 1f)]
    [InlineData("RoundedPad", 1f, 1f, 1f)]
    public void Primitives_have_the_usual_sizes_around_the_origin(string name, float sx, float sy, float sz)
    {
        // levels place and scale objects assuming these sizes (a floor block at y -0.5 has its top at 0)
        var (min, max) = Make(name).Bounds();
        var size = max - min;
        Assert.Equal(sx, size.X, 2);
        Assert.Equal(sy, size.Y, 2);
        Assert.Equal(sz, size.Z, 2);
        // The size alone would also pass for a shape shifted off the origin.
        Assert.True(Vector3.Distance((min + max) / 2, Vector3.Zero) < 0.01f);
    }

    [Fact]
    public void The_well_faces_inwards_and_carries_its_depth_for_the_gradient()
    {
        var m = Shapes.Well();
        for (int i = 0; i < m.VertexCount; i += 3)
        {
            var n = FaceNormal(m, i);
            var mid = (m.Positions[i] + m.Positions[i + 1] + m.Positions[i + 2]) / 3;
            var radial = new Vector3(mid.X, 0, mid.Z);
            // Averaged heights tell the two kinds apart: a triangle lying at y = -1 is bottom, and
            // one with a corner clearly higher is wall.
            if (mid.Y > -0.999f) Assert.True(Vector3.Dot(n, radial) < 0f, $"wall triangle {i / 3} faces outwards");
            else Assert.True(n.Y > 0f, $"bottom triangle {i / 3} faces down");
            // The second texture coordinate is the depth below y = 0, so a vertex at y -0.5
            // carries 0.5.
            for (int k = 0; k < 3; k++) Assert.Equal(-m.Positions[i + k].Y, m.Uvs[i + k].Y, 4);
        }
    }
}
