using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sinkhole.Platform;

/// <summary>Jitter shapes that know the collider they stand for (layer filter, ray cast hits, trigger pass).</summary>
internal interface IColliderShape
{
    Collider owner { get; }
    /// <summary>The collider's object (its layer is read live by the layer filter).</summary>
    SceneObject obj { get; }
}

internal sealed class ColliderBoxShape : BoxShape, IColliderShape
{
    public ColliderBoxShape(Collider owner, JVector size) : base(size) { this.owner = owner; obj = owner.sceneObject; }
    public Collider owner { get; }
    public SceneObject obj { get; }
}

internal sealed class ColliderSphereShape : SphereShape, IColliderShape
{
    public ColliderSphereShape(Collider owner, float radius) : base(radius) { this.owner = owner; obj = owner.sceneObject; }
    public Collider owner { get; }
    public SceneObject obj { get; }
}

/// <summary>A collider's shape placed inside a rigid body (offset and turned relative to the body).</summary>
internal sealed class ColliderOffsetShape : TransformedShape, IColliderShape
{
    public ColliderOffsetShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        this.owner = owner;
        obj = owner.sceneObject;
    }

    public Collider owner { get; }
    public SceneObject obj { get; }
}
