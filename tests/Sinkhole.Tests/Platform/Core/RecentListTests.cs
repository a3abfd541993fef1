/*
 * Tests a bounded list that drops its oldest entries once its capacity is reached, and two users
 * of such a record, the audio log and the animator's fired triggers. The values added are mostly
 * running numbers, so the expected content follows from the count added and the capacity alone.
 */
namespace Sinkhole.Tests.Platform;

/// <summary>The records kept for tests and reports: the latest entries, oldest first, at any length.</summary>
public class RecentListTests
{
    [Theory]
    [InlineData(4, 3)]     // never full
    [InlineData(4, 4)]     // just full
    [InlineData(4, 11)]    // wrapped round more than twice
    [InlineData(20, 37)]   // grown past its first buffer, then wrapped
    [InlineData(1, 5)]
    public void Keeps_the_latest_entries_oldest_first(int capacity, int added)
    {
        // Room made ahead may change only when memory is taken, so both modes must give the same
        // content.
        foreach (bool roomAhead in new[] { false, true })
        {
            var r = new RecentList<int>(capacity, roomAhead);
            for (int i = 0; i < added; i++) r.Add(i);
            // With capacity 4 and 11 added the range starts at 11 - 4 = 7 and has 4 entries, 7 to
            // 10. With 3 added it starts at 0 and has 3.
            var expected = Enumerable.Range(Math.Max(0, added - capacity), Math.Min(added, capacity)).ToArray();
            Assert.Equal(expected, r);
            Assert.Equal(expected.Length, r.Count);
            for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], r[i]);
            // Count is the bound, even when the capacity has room for more.
            Assert.Throws<ArgumentOutOfRangeException>(() => r[r.Count]);
        }
    }

    [Fact]
    public void A_list_with_its_room_made_ahead_allocates_nothing_as_it_fills_and_wraps()
    {
        var r = new RecentList<int>(100, roomAhead: true);
        r.Add(-1); // the JIT's first call
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 250; i++) r.Add(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Of 0 to 249 the last 100 remain, so the oldest is 150 and the -1 is long gone.
        Assert.Equal(150, r[0]);
        r.Capacity = 40; // a new limit keeps its room made ahead too
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) r.Add(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(10, r[0]);
    }

    [Fact]
    public void A_new_capacity_keeps_the_newest_and_a_cleared_list_starts_over()
    {
        var r = new RecentList<int>(5);
        for (int i = 0; i < 8; i++) r.Add(i);          // 3..7, wrapped
        r.Capacity = 3;
        Assert.Equal(new[] { 5, 6, 7 }, r);
        r.Capacity = 6;
        // Three entries plus four make seven, one over the new limit of 6, so 5 drops out. This
        // also shows that order survives growing after a wrap.
        r.Add(8); r.Add(9); r.Add(10); r.Add(11);
        Assert.Equal(new[] { 6, 7, 8, 9, 10, 11 }, r);
        r.Clear();
        Assert.Empty(r);
        r.Add(12);
        Assert.Equal(new[] { 12 }, r);
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Capacity = 0);
    }

    [Fact]
    public void The_audio_record_and_the_animator_keep_their_latest_entries()
    {
        using var e = new Engine();
        var source = new SceneObject("speaker", null, e).AddComponent<AudioSource>();
        var clip = new AudioClip("tick", 0.1f);
        // Volumes alternate with the index, so the ends can be told apart: the last index, 4099,
        // is odd and the oldest kept, 4, is even.
        for (int i = 0; i < 4100; i++) source.PlayOneShot(clip, i % 2 == 0 ? 1f : 0.5f);
        Assert.Equal(4096, e.Audio.Played.Count);
        Assert.Equal(0.5f, e.Audio.Played[^1].volume);   // the 4,100th
        Assert.Equal(1f, e.Audio.Played[0].volume);      // the 5th of them
        // Lowering the limit trims the existing record at once, without another play.
        e.Audio.RecordLimit = 2;
        Assert.Equal(2, e.Audio.Played.Count);

        var anim = new SceneObject("label", null, e).AddComponent<Animator>();
        for (int i = 0; i < 300; i++) anim.SetTrigger("t" + i);
        // Of 300 triggers 256 are kept, so the oldest is number 300 - 256 = 44.
        Assert.Equal(256, anim.FiredTriggers.Count);
        Assert.Equal("t44", anim.FiredTriggers[0]);
        Assert.Equal("t299", anim.FiredTriggers[^1]);
    }
}
