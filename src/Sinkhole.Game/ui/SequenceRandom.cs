namespace Sinkhole.Game;

/// <summary>A shuffle bag of the indices 0 to <see cref="initlength"/> − 1: each is dealt once per cycle, in random order (drawn from the engine's random source it is given).</summary>
public sealed class SequenceRandom
{
    public int initlength;
    public List<int> Rand = null!;
    readonly Rng _random;

    public SequenceRandom(Rng random) { _random = random; }

    public void InitilizeRandom(int length)
    {
        initlength = length;
        Rand = new List<int>(length);
        for (int i = 0; i < length; i++) Rand.Add(i);
    }

    public void AddIndex(bool reset, int index)
    {
        if (reset) Rand = new List<int>();
        else Rand.Add(index);
    }

    public int getSequenceRandom()
    {
        if (Rand.Count == 0) InitilizeRandom(initlength);
        int at = _random.Range(0, Rand.Count);
        int index = Rand[at];
        Rand.RemoveAt(at);
        return index;
    }
}
