namespace Sinkhole.Platform;

/// <summary>
/// A circular cut-out in the floors that receive it (<see cref="MeshRenderer.receivesCutout"/>): a
/// circle of <see cref="radius"/> × the x scale around the object, where the floor is not drawn and
/// a well of <see cref="wellColor"/> shows beneath. The renderer cuts with the first enabled one.
/// </summary>
public sealed class FloorCutout : Component, IRegistered
{
    public float radius = 0.5f;
    public Color wellColor = new(0.2f, 0.2f, 0.3f);
    public float worldRadius => radius * transform.lossyScale.X;

    int IRegistered.registrySlot { get; set; } = -1;
    protected internal override void OnEnable() => engine.FloorCutouts.Add(this);
    protected internal override void OnDisable() => engine.FloorCutouts.Remove(this);
}
