namespace Sinkhole.Game;

/// <summary>
/// Turns coins into gems while the player's hole stands on it: after a second on the machine it
/// takes one coin per tick, and after every <see cref="Ratio"/> coins the next tick gives a gem.
/// Every coin taken and every gem given flies (<see cref="Anim"/>, <see cref="outGem"/>).
/// </summary>
public sealed class ConvertCubesToGem : Component
{
    /// <summary>Coins per gem.</summary>
    public int Ratio;
    /// <summary>Ticks per second.</summary>
    public int speed;
    /// <summary>Flies once per coin taken.</summary>
    public SpendAnim? Anim;
    /// <summary>Flies once per gem given.</summary>
    public SpendAnim? outGem;
    float time;
    int ratioSkip;
    float temp;

    /// <summary>Coins taken towards the next gem (kept between visits, not saved).</summary>
    public int coinsTowardsGem => ratioSkip;

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.sceneObject.CompareTag("Player")) return;
        if (time < 1f) time += engine.Time.deltaTime;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.sceneObject.CompareTag("Player")) time = 0f;
    }

    protected override void Update()
    {
        if (time < 1f) return;
        // a gem tick too waits for a coin in the balance, though it takes none
        if (GameData.Coins <= 0) return;
        if (temp < 1f)
        {
            temp += engine.Time.deltaTime * speed;
            return;
        }
        temp = 0f;
        if (ratioSkip < Ratio)
        {
            ratioSkip++;
            engine.Ledger.Add(Currency.Coins, -1, BalanceSource.Converter);
            Anim?.action();
        }
        else
        {
            ratioSkip = 0;
            engine.Ledger.Add(Currency.Gems, 1, BalanceSource.Converter);
            outGem?.action();
        }
    }
}
