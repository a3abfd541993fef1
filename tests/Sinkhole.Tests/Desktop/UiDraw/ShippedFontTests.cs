using System.Buffers.Binary;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Sinkhole.Tests.Desktop;

/// <summary>
/// The executable carries the game's font inside it (taken out of the font package when it is
/// built), so no system's fonts decide how the game looks. Read from the built file itself,
/// without loading it.
/// </summary>
public sealed class ShippedFontTests
{
    static byte[] Resource(string name)
    {
        using var pe = new PEReader(File.OpenRead(GameProcess.Dll));
        var md = pe.GetMetadataReader();
        var blob = pe.GetSectionData(pe.PEHeaders.CorHeader!.ResourcesDirectory.RelativeVirtualAddress);
        foreach (var h in md.ManifestResources)
        {
            var r = md.GetManifestResource(h);
            if (md.GetString(r.Name) != name) continue;
            Assert.True(r.Implementation.IsNil, $"{name} lives outside the executable");
            var reader = blob.GetReader((int)r.Offset, blob.Length - (int)r.Offset);
            return reader.ReadBytes(reader.ReadInt32());
        }
        Assert.Fail($"the executable carries no resource {name}");
        return [];
    }

    /// <summary>The font's own names: (name id) -> text, from its Windows Unicode records.</summary>
    static Dictionary<int, string> Names(byte[] ttf)
    {
        int table = Table(ttf, "name");
        int count = U16(ttf, table + 2), strings = table + U16(ttf, table + 4);
        var names = new Dictionary<int, string>();
        for (int i = 0; i < count; i++)
        {
            int rec = table + 6 + 12 * i;
            if (U16(ttf, rec) != 3 || U16(ttf, rec + 2) != 1) continue;
            names[U16(ttf, rec + 6)] = Encoding.BigEndianUnicode.GetString(ttf, strings + U16(ttf, rec + 10), U16(ttf, rec + 8));
        }
        return names;
    }

    /// <summary>The characters of the font's Unicode map (format 4: the Basic Multilingual Plane).</summary>
    static HashSet<int> Characters(byte[] ttf)
    {
        int cmap = Table(ttf, "cmap");
        var set = new HashSet<int>();
        for (int i = 0; i < U16(ttf, cmap + 2); i++)
        {
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(cmap + 8 + 8 * i));
            if (U16(ttf, sub) != 4) continue;
            int segments = U16(ttf, sub + 6) / 2;
            for (int s = 0; s < segments; s++)
            {
                int end = U16(ttf, sub + 14 + 2 * s), start = U16(ttf, sub + 16 + 2 * segments + 2 * s);
                if (start == 0xFFFF) continue;
                // a range maps to glyphs through its delta or its offsets; glyph 0 is "missing"
                int delta = U16(ttf, sub + 16 + 4 * segments + 2 * s), rangeAt = sub + 16 + 6 * segments + 2 * s, range = U16(ttf, rangeAt);
                for (int c = start; c <= end; c++)
                {
                    int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(ttf, rangeAt + range + 2 * (c - start));
                    if (glyph != 0) set.Add(c);
                }
            }
        }
        return set;
    }

    static int Table(byte[] ttf, string tag)
    {
        for (int i = 0; i < U16(ttf, 4); i++)
            if (Encoding.ASCII.GetString(ttf, 12 + 16 * i, 4) == tag)
                return (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(12 + 16 * i + 8));
        Assert.Fail($"the font has no {tag} table");
        return 0;
    }

    static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));

    [Theory]
    [InlineData("fonts/Inter-Regular.ttf", "Regular")]
    [InlineData("fonts/Inter-Bold.ttf", "Bold")]
    public void Each_weight_is_Inter_under_the_Open_Font_License_and_draws_every_letter_of_the_labels(string resource, string style)
    {
        var ttf = Resource(resource);
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(ttf));

        var names = Names(ttf);
        Assert.Equal("Inter", names[1]);
        Assert.Equal(style, names[2]);
        // the licence travels with the font, in its own metadata
        Assert.Contains("SIL Open Font License, Version 1.1", names[13]);
        Assert.Contains("The Inter Project Authors", names[0]);

        var chars = Characters(ttf);
        var missing = new List<string>();
        // printable ASCII and Latin-1, and the signs the interface uses (arrows, ellipsis, bullet, star, tick)
        IEnumerable<int> wanted = Enumerable.Range(32, 95).Concat(Enumerable.Range(161, 95))
            .Concat(new[] { 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x20AC });
        foreach (int c in wanted) if (!chars.Contains(c) && c != 0xAD) missing.Add($"U+{c:X4}");
        Assert.True(missing.Count == 0, "no glyph for " + string.Join(" ", missing));
    }
}
