/*
 * Checks the generated sounds: which kind each clip belongs to, how loud and long each synthesized
 * sound is, how the music loops, and how samples become WAV bytes. ClipSynth returns float samples
 * from -1 to 1, and ToWav turns them into the 16-bit file.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Host;

public class ClipSynthTests
{
    [Fact]
    public void Every_clip_the_game_plays_is_made_as_the_kind_its_table_entry_plays()
    {
        foreach (var clip in Clips.All)
            Assert.True(Clips.KindOf(clip) != null, $"clip '{clip.name}' has no sound kind");
        var tabled = new HashSet<AudioClip>();
        foreach (var entry in Clips.Table())
            foreach (var clip in entry.clip)
            {
                Assert.Equal(entry.Type, Clips.KindOf(clip));
                Assert.True(tabled.Add(clip), $"clip '{clip.name}' is in two entries");
            }
        // With no clip tabled twice, equal counts mean that the table covers the whole list.
        Assert.Equal(Clips.All.Length, tabled.Count);
        Assert.Null(Clips.KindOf(new AudioClip("pop_1", 0.15f))); // a clip is known by itself, not by a look-alike name
    }

    [Fact]
    public void Every_sound_type_is_audible_and_never_clips()
    {
        foreach (var type in Enum.GetValues<SoundType>())
        {
            var s = ClipSynth.Make(type);
            // Rate is samples per second, so a fiftieth of it is 20 milliseconds.
            Assert.True(s.Length > ClipSynth.Rate / 50, $"{type} is too short");
            float peak = 0;
            double energy = 0;
            foreach (var v in s) { peak = MathF.Max(peak, MathF.Abs(v)); energy += v * v; }
            Assert.InRange(peak, 0.1f, 1f);
            // The root mean square measures loudness over the whole sound, so one lone spike in
            // silence does not pass.
            Assert.True(Math.Sqrt(energy / s.Length) > 0.01, $"{type} is nearly silent");
            // A sound that stops away from zero clicks. The background music is exempt because it
            // loops, and its seam is checked below.
            if (type != SoundType.BG) Assert.True(MathF.Abs(s[^1]) < 1e-3f, $"{type} ends with a click");
        }
    }

    [Fact]
    public void The_music_lasts_at_least_thirty_seconds_and_loops_without_a_jump()
    {
        var m = ClipSynth.Music();
        Assert.True(m.Length >= 30 * ClipSynth.Rate);
        Assert.True(MathF.Abs(m[0] - m[^1]) < 0.1f, $"seam jump {m[0] - m[^1]}");
    }

    [Fact]
    public void Wav_bytes_are_16_bit_mono_pcm_of_the_samples()
    {
        var wav = ClipSynth.ToWav(new[] { 0f, 1f, -1f, 0.5f, 2f });
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(1, BitConverter.ToInt16(wav, 22));          // channels
        Assert.Equal(ClipSynth.Rate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        // Five samples of two bytes each.
        Assert.Equal(10, BitConverter.ToInt32(wav, 40));         // data bytes
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        // Samples begin after the 44-byte header, so offset 46 is the second one, 1f. Offset 52 is
        // the fifth, 2f, which is limited to the same value.
        Assert.Equal(32767, BitConverter.ToInt16(wav, 46));
        Assert.Equal(-32767, BitConverter.ToInt16(wav, 48));
        Assert.Equal(32767, BitConverter.ToInt16(wav, 52));      // clamped
    }
}
