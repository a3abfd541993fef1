namespace Sinkhole.Game;

/// <summary>
/// A zone in the level that runs <see cref="OnTrigger"/> once the player's hole has stood in it
/// for half a second (it opens the upgrade panel). Leaving starts the count again; staying on
/// after it fired does nothing more.
/// </summary>
public sealed class UpgradingTrigger : Component
{
    public readonly EventList OnTrigger = new();
    public float t;

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.sceneObject.CompareTag("Player")) return;
        // at 1 or more it has fired (a progress that lands exactly on 1 must not fire twice)
        if (t >= 1f) return;
        t += 2f * engine.Time.deltaTime;
        if (t >= 1f) OnTrigger.Invoke(engine.Log);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.sceneObject.CompareTag("Player")) t = 0f;
    }
}
