using System.Collections;

namespace Sinkhole.Game;

/// <summary>
/// A burst of reward coins: after <see cref="InitDelay"/> the coin sound plays, then a coin pops up
/// every <see cref="waitInGenerate"/> seconds somewhere in a small square around the generator
/// and flies off to the target. Coin k is due at InitDelay + k × waitInGenerate after the burst
/// began, on the game clock, so the intervals do not drift by a frame each. The coins are only a
/// show: the balance has already been paid.
/// </summary>
public sealed class CoinsGenerator : Component
{
    public Transform? endingPosition;
    public Transform? ending2;
    public Template? coin;
    public float InitDelay;
    public float randomDifference = 5f;
    public float waitInGenerate = 0.125f;
    public int totalNumOfCoins;
    public SceneObject? tempCoins;

    /// <summary>Starts a burst towards <paramref name="temp"/>, or towards <see cref="endingPosition"/> when none is given.</summary>
    public void Generate(Transform? temp = null) => StartRoutine(Burst(temp ?? endingPosition));

    IEnumerator Burst(Transform? target)
    {
        double start = engine.Time.time;
        while (engine.Time.time + 1e-6 < start + InitDelay) yield return null;
        SoundManager.Instance?.PlayOnShot(SoundType.CoinAddition, 1f);
        for (int i = 0; i < totalNumOfCoins; i++)
        {
            double due = start + InitDelay + (i + 1) * (double)waitInGenerate;
            while (engine.Time.time + 1e-6 < due) yield return null;
            if (coin == null) continue;
            var copy = coin.Instantiate(transform);
            tempCoins = copy;
            copy.SetActive(true);
            var mover = copy.GetComponent<MoveCoins>();
            if (target != null && mover != null) mover.target = target;
            float r = randomDifference;
            UiSpace.Place(copy.transform, new Vector3(engine.Random.Range(-r, r), engine.Random.Range(-r, r), 0f));
            Vibrator.Vibrate(engine, 10);
        }
    }
}
