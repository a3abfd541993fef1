using System.Numerics;

namespace Sinkhole.Platform;

/// <summary>
/// The game world is left-handed (x right, y up, z forward); the GL renderer is right-handed.
/// Mirroring z maps one onto the other, so that what is to the right in the game is to the right
/// on screen. Meshes are built in the mirrored local space too, which keeps the conjugated model
/// matrix S·W·S free of a reflection (triangle winding and back-face culling stay correct).
/// </summary>
public static class WorldToView
{
    /// <summary>The mirror S = diag(1, 1, -1).</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>
    /// The view-space model matrix (row-vector convention) of an object whose local-to-world matrix
    /// is <paramref name="localToWorld"/>: S·W·S.
    /// </summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld)
    {
        // S * W * S negates the third row and the third column (their shared element twice)
        var m = localToWorld;
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
        return m;
    }

    /// <summary>Eye, target and up of a camera in view space, from its world position and rotation.</summary>
    public static (Vector3 eye, Vector3 target, Vector3 up) Camera(Vector3 position, Quaternion rotation)
    {
        var fwd = Vector3.Transform(Mathx.Forward, rotation);
        var up = Vector3.Transform(Mathx.Up, rotation);
        var eye = Point(position);
        return (eye, eye + Direction(fwd), Direction(up));
    }
}
