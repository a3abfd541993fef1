/*
 * Checks how the sound and particle managers choose an entry from their tables and what they do
 * with it. Sounds and Particles each build a bare scene with one manager and a table made by hand;
 * the tests then call the manager and read the audio engine's play record or the spawned object's
 * transform and lifetime. One test uses the full game scene instead, since it needs scene loads
 * and the managers' static Instance. The sound tests also set the static switches in GameData,
 * which the manager multiplies into its volumes.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>The sound and particle managers.</summary>
[Collection(ProcessWide.Name)]
public class FeedbackTests
{
    /// <summary>
    /// The play record holds clip names, so each clip has its own letter to be recognised by.
    /// </summary>
    static readonly AudioClip A = new("a", 0.1f), B = new("b", 0.1f), C = new("c", 0.1f), D = new("d", 0.1f);

    /// <summary>
    /// Table and both audio sources are set inside the scene callback, before any frame runs. The
    /// caller disposes the returned host.
    /// </summary>
    static (TestHost, SoundManager) Sounds(params SoundClass[] table)
    {
        SoundManager sm = null!;
        var h = TestHost.Scene(_ =>
        {
            var o = new SceneObject("sm");
            sm = o.AddComponent<SoundManager>();
            sm.soundData = table;
            sm.OneShotSound = new SceneObject("one", o.transform).AddComponent<AudioSource>();
            sm.BgSound = new SceneObject("bg", o.transform).AddComponent<AudioSource>();
        });
        return (h, sm);
    }

    [Theory]
    [InlineData(1, 0.7f, 0.7f)]
    [InlineData(0, 0.7f, 0f)]  // sound off: still played, at volume 0
    public void Effects_play_at_the_switch_times_the_volume(int soundSwitch, float vol, float heard)
    {
        var (h, sm) = Sounds(new SoundClass { Type = SoundType.PickGems, clip = new[] { A } });
        using var _ = h;
        GameData.SoundVolume = soundSwitch;
        sm.PlayOnShot(SoundType.PickGems, vol);
        sm.PlayOnShot(SoundType.Upgrade, 1f); // no entry: nothing
        // Exactly one record shows two things: the muted effect was still played, and the type
        // without an entry added nothing.
        var played = Assert.Single(h.Engine.Audio.Played);
        Assert.Equal("a", played.clip);
        Assert.Equal(heard, played.volume, 5);
        Assert.True(played.oneShot);
    }

    [Fact]
    public void The_first_entry_of_a_type_wins_and_its_clips_are_picked_evenly()
    {
        var (h, sm) = Sounds(
            new SoundClass { Type = SoundType.PickGoodObj, clip = new[] { A, B, C } },
            new SoundClass { Type = SoundType.PickGoodObj, clip = new[] { D } });
        using var _ = h;
        // The counts below need all 3000 plays in the record, so its limit is raised well above
        // that.
        h.Engine.Audio.RecordLimit = 10000;
        for (int i = 0; i < 3000; i++) sm.PlayOnShot(SoundType.PickGoodObj, 1f);
        var counts = h.Engine.Audio.Played.GroupBy(p => p.clip).ToDictionary(g => g.Key, g => g.Count());
        Assert.False(counts.ContainsKey("d"));
        // An even pick gives about 1000 each. For random picks the standard deviation is near 26,
        // so a margin of 150 practically never fails by chance.
        foreach (var name in new[] { "a", "b", "c" }) Assert.InRange(counts[name], 850, 1150);
    }

    [Fact]
    public void Music_follows_the_music_switch_and_comes_back_at_the_last_volume()
    {
        var (h, sm) = Sounds(new SoundClass { Type = SoundType.BG, clip = new[] { A } });
        using var _ = h;
        sm.BgSound!.loop = true;
        sm.PlayBG(SoundType.BG, 0.2f);
        Assert.True(sm.BgSound.isPlaying);
        Assert.Equal(0.2f, sm.BgSound.volume, 5);
        GameData.BGSoundVolume = 0;
        // UpdateBGVolume takes no volume: the manager has to remember the 0.2 from PlayBG and
        // multiply it by the switch, 0.2 x 0 and later 0.2 x 1.
        sm.UpdateBGVolume();
        Assert.Equal(0f, sm.BgSound.volume);
        Assert.True(sm.BgSound.isPlaying); // keeps running silently
        GameData.BGSoundVolume = 1;
        sm.UpdateBGVolume();
        Assert.Equal(0.2f, sm.BgSound.volume, 5);
    }

    [Fact]
    public void The_managers_survive_scene_loads_and_later_copies_remove_themselves()
    {
        using var h = TestHost.Game();
        var sm = SoundManager.Instance!;
        var pm = ParticleManager.Instance!;
        h.Frame();
        Assert.Contains(h.Engine.Audio.Played, p => p.clip == Clips.Music.name && !p.oneShot);
        h.Engine.Scenes.ReloadActive();
        // The reload builds the scene's managers anew; the copies have these two frames to go
        // before the instances are counted.
        h.Frame(2);
        Assert.Same(sm, SoundManager.Instance);
        Assert.Same(pm, ParticleManager.Instance);
        Assert.Single(h.Engine.FindObjectsOfType<SoundManager>());
        Assert.Single(h.Engine.FindObjectsOfType<ParticleManager>());
        // the music starts again with every level scene
        Assert.Equal(2, h.Engine.Audio.Played.Count(p => p.clip == Clips.Music.name));
    }

    /// <summary>
    /// The effect sits on a child, so the manager has to search below the root for it. The root's
    /// offset of 1 and turn of 30 degrees are not zero, which lets a kept template pose be told
    /// from a reset one.
    /// </summary>
    static Template Fx(bool loop, float duration) => new("fx", parent =>
    {
        var o = new SceneObject("fx", parent);
        o.transform.localPosition = new Vector3(0, 1, 0);
        o.transform.localEulerAngles = new Vector3(0, 30, 0);
        new SceneObject("inner", o.transform).AddComponent<ParticleEffect>().With(e => { e.loop = loop; e.duration = duration; });
        return o;
    });

    /// <summary>
    /// Both entries carry the same type, so a second template can only show which one is taken. The
    /// manager stands at x = 5 to make its own position visible in the results.
    /// </summary>
    static (TestHost, ParticleManager) Particles(Template t, Template? second = null)
    {
        ParticleManager pm = null!;
        var h = TestHost.Scene(_ =>
        {
            var o = new SceneObject("pm");
            o.transform.position = new Vector3(5, 0, 0);
            pm = o.AddComponent<ParticleManager>();
            pm.particleData = second == null
                ? new[] { new ParticleClass { Type = ParticleType.cloud, Particle = t } }
                : new[] { new ParticleClass { Type = ParticleType.cloud, Particle = t }, new ParticleClass { Type = ParticleType.cloud, Particle = second } };
        });
        return (h, pm);
    }

    [Fact]
    public void A_zero_position_or_rotation_leaves_the_effect_where_its_template_puts_it()
    {
        var (h, pm) = Particles(Fx(false, 1f));
        using var _ = h;
        var at = pm.spawnParticles(ParticleType.cloud, Vector3.Zero, Vector3.Zero, null)!;
        // The manager's (5, 0, 0) plus the template's local (0, 1, 0). A given position replaces
        // both: (1, 2, 3) below stays as it is and is not shifted by 5.
        Assert.Equal(new Vector3(5, 1, 0), at.transform.position);
        Assert.Equal(30f, at.transform.eulerAngles.Y, 2);
        var moved = pm.spawnParticles(ParticleType.cloud, new Vector3(1, 2, 3), new Vector3(0, 90, 0), null)!;
        Assert.Equal(new Vector3(1, 2, 3), moved.transform.position);
        Assert.Equal(90f, moved.transform.eulerAngles.Y, 2);
        Assert.True(moved.GetComponentInChildren<ParticleEffect>()!.isPlaying);
    }

    [Theory]
    [InlineData(false, 1f, 3f)]   // removed after its duration + 2 s
    [InlineData(true, 1f, float.PositiveInfinity)] // a looping effect stays
    public void Spawned_effects_remove_themselves_once_played_out(bool loop, float duration, float removedAfter)
    {
        var (h, pm) = Particles(Fx(loop, duration));
        using var _ = h;
        var fx = pm.spawnParticles(ParticleType.cloud, new Vector3(0, 2, 0), Vector3.Zero, null)!;
        // 1 s duration + 2 s is 3 s, so the effect must live at 2.9 s and be gone at 3.1 s. These
        // times are fixed, and removedAfter only tells finite from infinite: a row with another
        // duration needs other waits.
        h.Advance(2.9f);
        Assert.False(fx.destroyed);
        h.Advance(0.2f);
        Assert.Equal(!float.IsPositiveInfinity(removedAfter), fx.destroyed);
    }

    [Fact]
    public void The_first_particle_entry_wins()
    {
        var first = Fx(false, 1f);
        var second = new Template("other", p => { var o = new SceneObject("other", p); o.AddComponent<ParticleEffect>(); return o; });
        var (h, pm) = Particles(first, second);
        using var _ = h;
        Assert.Equal("fx", pm.spawnParticles(ParticleType.cloud, Vector3.One, Vector3.Zero, null)!.name);
        // 5 has no entry in the table, and the answer is null rather than an exception.
        Assert.Null(pm.spawnParticles((ParticleType)5, Vector3.One, Vector3.Zero, null));
    }
}
