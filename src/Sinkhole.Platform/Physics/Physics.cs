/*
 * Forwards each call to the physics world of Engine.Current, looked up anew on every access, so no
 * state is kept here and an engine must be current before any member is used.
 */
using System.Numerics;

namespace Sinkhole.Platform;

/// <summary>Static access to the running engine's physics, as game code reaches it.</summary>
public static class Physics
{
    static PhysicsWorld W => Engine.Current!.Physics;

    public static Vector3 gravity { get => W.gravity; set => W.gravity = value; }

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => W.IgnoreLayerCollision(a, b, ignore);
    public static bool GetIgnoreLayerCollision(int a, int b) => W.GetIgnoreLayerCollision(a, b);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = PhysicsWorld.DefaultRaycastLayers) =>
        W.Raycast(origin, direction, maxDistance, out hit, layerMask);

    /// <summary>
    /// Same cast with the hit before the distance, which lets the distance be left out for an
    /// unlimited ray.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsWorld.DefaultRaycastLayers) =>
        W.Raycast(origin, direction, maxDistance, out hit, layerMask);
}
