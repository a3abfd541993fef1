/*
 * Checks the mapping from the game's world space into the right-handed view space used for
 * drawing, in which z is negated. One test projects points through a follow camera and compares
 * where they land on screen, one checks that model matrices agree with mapping the points
 * themselves, and one pins the camera's eye, target and up vectors. Together they guard against a
 * mirrored picture and against flipped triangle winding.
 */
using System.Numerics;
using Sinkhole.Platform;

namespace Sinkhole.Tests.Platform;

public class WorldToViewTests
{
    // Projects a world point through a camera the way the GL renderer does (right-handed look-at
    // and perspective after the world-to-view mapping) and returns normalised device x, y.
    static Vector2 Ndc(Vector3 world, Vector3 camPos, Quaternion camRot)
    {
        var (eye, target, up) = WorldToView.Camera(camPos, camRot);
        var view = Matrix4x4.CreateLookAt(eye, target, up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(60f * Mathx.Deg2Rad, 540f / 960f, 0.1f, 500f);
        var clip = Vector4.Transform(new Vector4(WorldToView.Point(world), 1f), view * proj);
        // With W at or below zero the division would flip signs or blow up, and the x and y
        // comparisons would mean nothing.
        Assert.True(clip.W > 0, "point behind the camera");
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-45f)]
    [InlineData(30f)]
    public void Stick_right_moves_the_hole_right_on_screen_and_stick_up_moves_it_up(float cameraYaw)
    {
        // a follow camera behind and above the hole, looking down at it
        var camRot = Mathx.Euler(50f, cameraYaw, 0f);
        var fwd = Vector3.Transform(Mathx.Forward, camRot);
        // The camera's forward laid on the ground. The 50 degree pitch leaves a horizontal part to
        // normalise; looking straight down would leave none. A flat of (0, 0, 1) gives a right of
        // (1, 0, 0) below.
        var flat = Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z));
        var hole = new Vector3(3f, 0f, -2f);
        // Backing off along the view direction puts the hole on the camera's axis, which is why
        // its x is expected to be 0.
        var camPos = hole - fwd * 12f;
        // the game's own right of a forward direction
        var right = new Vector3(flat.Z, 0f, -flat.X);

        var at = Ndc(hole, camPos, camRot);
        var movedRight = Ndc(hole + right, camPos, camRot);
        var movedUp = Ndc(hole + flat, camPos, camRot);

        Assert.Equal(0f, at.X, 3);
        Assert.True(movedRight.X > at.X + 0.05f, $"right went to x {movedRight.X} from {at.X}");
        Assert.Equal(at.Y, movedRight.Y, 2);
        Assert.True(movedUp.Y > at.Y + 0.05f, $"forward went to y {movedUp.Y} from {at.Y}");
        Assert.Equal(at.X, movedUp.X, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(10f, 35f, -20f, 2f, 0.5f, 3f)]
    [InlineData(0f, 200f, 0f, 1.5f, 1.5f, 1.5f)]
    public void Model_matrix_maps_mirrored_mesh_points_onto_mirrored_world_points_without_a_reflection(
        float rx, float ry, float rz, float sx, float sy, float sz)
    {
        var w = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromQuaternion(Mathx.Euler(rx, ry, rz))
                * Matrix4x4.CreateTranslation(1f, -2f, 5f);
        var parent = Matrix4x4.CreateFromQuaternion(Mathx.Euler(0f, 15f, 0f)) * Matrix4x4.CreateTranslation(-4f, 0f, 2f);
        // Vectors are rows here, so the parent goes on the right and is applied after the object's
        // own scale, rotation and translation.
        w *= parent;
        var m = WorldToView.Model(w);
        foreach (var local in new[] { new Vector3(0.5f, 0.5f, 0.5f), new Vector3(-0.3f, 0.1f, 0.9f), Vector3.Zero })
        {
            // Both routes must meet: into the world and then mirrored, or mirrored first and then
            // through the model matrix.
            var viaWorld = WorldToView.Point(Vector3.Transform(local, w));
            var viaModel = Vector3.Transform(WorldToView.Point(local), m);
            Assert.True(Vector3.Distance(viaWorld, viaModel) < 1e-4f, $"{viaWorld} vs {viaModel}");
        }
        // Mirroring both the mesh and the world cancels out, so the sign stays that of w. For the
        // second row the determinant is 2 * 0.5 * 3 = 3.
        Assert.True(m.GetDeterminant() > 0f, "the view-space model matrix must not mirror (culling would flip)");
    }

    [Fact]
    public void Camera_looks_where_the_game_camera_looks()
    {
        var rot = Mathx.Euler(0f, 90f, 0f); // facing world +x
        var (eye, target, up) = WorldToView.Camera(new Vector3(1f, 2f, 3f), rot);
        // Only z changes sign, 3 to -3, so a camera facing world +x still faces +x in view space.
        Assert.Equal(new Vector3(1f, 2f, -3f), eye);
        Assert.True(Vector3.Distance(target - eye, Vector3.UnitX) < 1e-5f);
        Assert.True(Vector3.Distance(up, Vector3.UnitY) < 1e-5f);
    }
}
