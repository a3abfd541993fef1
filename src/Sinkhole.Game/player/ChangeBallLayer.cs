namespace Sinkhole.Game;

/// <summary>
/// A trigger volume that puts the player's object on <see cref="LayerOnEnter"/> when it comes in
/// and on <see cref="LayerOnExit"/> when it leaves, whatever layer it had before. Other objects
/// and the player's children keep their layers. The volume's own layer must meet both layers, or
/// the player would seem to leave the moment its layer changes.
/// </summary>
public sealed class ChangeBallLayer : Component
{
    public int LayerOnEnter;
    public int LayerOnExit;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.sceneObject.CompareTag("Player")) other.sceneObject.layer = LayerOnEnter;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.sceneObject.CompareTag("Player")) other.sceneObject.layer = LayerOnExit;
    }
}
