namespace Sinkhole.Game;

/// <summary>
/// A trigger volume that moves with the hole. The pull volume (<see cref="Is_High"/>) gives each
/// collectible that enters one push towards the hole; the swallowing volume hands every
/// collectible inside it to the collectible's own swallow logic.
/// </summary>
public sealed class Hole_Physics : Component
{
    public Vector3 _Dir;
    /// <summary>The aim point inside the hole, below its rim.</summary>
    public Transform? Reachto;
    public bool Is_High;
    public float pullForce = 6f;
    public CubeProperties? Cp;
    public Rigidbody? other_Rig;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Is_High || !other.sceneObject.CompareTag("Obj")) return;
        var d = Mathx.Normalized(Reachto!.position - other.transform.position);
        d.Y *= 0.5f;
        _Dir = d;
        Cp = other.GetComponent<CubeProperties>();
        other_Rig = Cp!.GetRigidbody();
        other_Rig.velocity = _Dir * pullForce;
        Cp.SoftDrop();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (Is_High || !other.sceneObject.CompareTag("Obj")) return;
        Cp = other.GetComponent<CubeProperties>();
        Cp!.handleObj(other, this, 1f, true);
    }
}
