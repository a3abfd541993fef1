/*
 * Checks the triangle geometry drawn for the game's named meshes, and the well. Every three
 * vertices form one triangle, so the tests walk the positions in steps of three and compute face
 * normals from the corner order. Named finds the game's mesh, Make turns it into geometry, and the
 * tests compare its bounds, winding and normals with what the levels and the renderer rely on.
 */
using System.Numerics;
using Sinkhole.Game;

namespace Sinkhole.Tests.Host;

public class ShapesTests
{
    /// <summary>
    /// Only closed convex shapes belong here, because the winding test takes "away from the centre"
    /// to mean "outside", which fails for a shape with hollows.
    /// </summary>
    public static TheoryData<string> ConvexShapes => new() { "Cube", "Box", "Gem", "Diamond", "Cylinder", "Sphere", "RoundedPad", "Cone" };

    /// <summary>
    /// An unknown name throws, so a misspelt row fails instead of testing nothing.
    /// </summary>
    static Mesh Named(string name)
    {
        foreach (var m in MeshKind.All) if (m.name == name) return m;
        throw new ArgumentException(name);
    }

    /// <summary>The geometry the window draws for the game's mesh of this name.</summary>
    static MeshData Make(string name) => Shapes.For(Named(name));

    [Fact]
    public void Every_mesh_the_game_names_has_geometry_of_its_own_and_its_place_in_the_library()
    {
        var names = new HashSet<string>();
        for (int i = 0; i < MeshKind.All.Count; i++)
        {
            var mesh = MeshKind.All[i];
            // A mesh's id must equal its index in the list, so reordering the list without the ids
            // breaks this.
            Assert.Equal(i, mesh.id);
            Assert.True(names.Add(mesh.name), $"two meshes are named {mesh.name}");
            var m = Shapes.For(mesh);
            Assert.True(m.VertexCount > 0 && m.VertexCount % 3 == 0, mesh.name);
        }
        Assert.Throws<ArgumentException>(() => Shapes.For(new MeshLibrary().Add("Teapot")));
    }

    [Theory]
    [InlineData("Cube")]
    [InlineData("RoundedPad")]
    [InlineData("Plane")]
    public void A_floor_mesh_is_taken_for_the_box_its_geometry_fills(string name)
    {
        // the cut-out's floor height, the well's footprint and the camera's ground all read these facts
        var mesh = Named(name);
        var (min, max) = Make(name).Bounds();
        // The last argument is decimal places, so the bounds need to agree only to about 0.01,
        // which leaves room for rounded shapes.
        Assert.Equal(mesh.top, max.Y, 2);
        Assert.Equal(mesh.halfWidth, max.X, 2);
        Assert.Equal(mesh.halfWidth, -min.X, 2);
        Assert.Equal(mesh.halfWidth, max.Z, 2);
        Assert.Equal(mesh.halfWidth, -min.Z, 2);
    }

    /// <summary>
    /// The cross product of two edges points towards the side from which the corners run
    /// counter-clockwise. It is not normalized: its length is twice the triangle's area, and zero
    /// when the corners fall in a line.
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
        var centre = (min + max) / 2;
        Assert.True(m.VertexCount > 0 && m.VertexCount % 3 == 0);
        for (int i = 0; i < m.VertexCount; i += 3)
        {
            var n = FaceNormal(m, i);
            // A triangle with practically no area has no usable direction and can't be seen, so it
            // is passed over.
            if (n.LengthSquared() < 1e-12f) continue;
            var mid = (m.Positions[i] + m.Positions[i + 1] + m.Positions[i + 2]) / 3;
            // The line from the centre to the triangle's middle points outwards, so a negative
            // product means an inward face. The small tolerance absorbs rounding.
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
            // Triangles whose middle lies above -0.999 count as wall and must face the axis; the
            // rest are the bottom and must face up.
            if (mid.Y > -0.999f) Assert.True(Vector3.Dot(n, radial) < 0f, $"wall triangle {i / 3} faces outwards");
            else Assert.True(n.Y > 0f, $"bottom triangle {i / 3} faces down");
            // The second texture coordinate is the depth below zero: a vertex at y -0.5 carries
            // 0.5.
            for (int k = 0; k < 3; k++) Assert.Equal(-m.Positions[i + k].Y, m.Uvs[i + k].Y, 4);
        }
    }
}
