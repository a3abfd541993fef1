namespace Sinkhole.Game;

/// <summary>
/// What the builder does with a level record that cannot be built as it stands: a record without
/// areas gets one plain lawn, a record without pads gets a single finishing pad, so the level can
/// still be played and completed, and a chain where no pad grows the hole has its first gate (or
/// its middle pad) grow it. Each repair is a warning in the log naming the level.
/// </summary>
public static class LevelCheck
{
    /// <summary>The price of the stand-in finishing pad of a level whose pad chain is empty.</summary>
    public const int FallbackFinishPrice = 100;

    /// <summary><paramref name="d"/> itself when it is usable, else a repaired copy (the record is left as it is); each repair is a warning in <paramref name="log"/>.</summary>
    public static LevelData Usable(LevelData d, Logger log)
    {
        var fixedUp = d;
        string name = d.Title.Length > 0 ? d.Title : "(untitled)";
        if (d.Areas.Length == 0)
        {
            log.Warning($"level '{name}' has no areas; it is built on one plain area");
            fixedUp = fixedUp.Copy();
            fixedUp.Areas = new[] { new AreaData { Name = "Lawn", Centre = Vector2.Zero, Half = new Vector2(12, 12), Clusters = 10, GemPiles = 2, Diamonds = 1 } };
            if (LevelBuilder.AreaAt(fixedUp, fixedUp.HoleStart) < 0) fixedUp.HoleStart = new Vector2(0, -6);
        }
        if (d.Pads.Length == 0)
        {
            log.Warning($"level '{name}' has an empty pad chain; a single finishing pad of {FallbackFinishPrice} coins completes it");
            if (ReferenceEquals(fixedUp, d)) fixedUp = fixedUp.Copy();
            var first = fixedUp.Areas[0];
            var (_, _, _, z1) = LevelBuilder.Rect(first);
            var at = new Vector2(first.Centre.X, MathF.Max(first.Centre.Y, z1 - 5f));
            fixedUp.Pads = new[]
            {
                new PadData { FileName = FileNameFor(name) + "_finish", Price = FallbackFinishPrice, Position = at - new Vector2(0, 3), At = at,
                    Reward = PadReward.Finale, Label = "FINISH" },
            };
        }
        bool grows = false;
        foreach (var p in fixedUp.Pads) grows |= p.GrowsHole;
        if (!grows && fixedUp.Pads.Length > 1)
        {
            // every level grows the hole at least once: the first gate does, else the pad half-way along the chain
            int at = fixedUp.Pads.Length / 2;
            for (int i = fixedUp.Pads.Length - 2; i >= 0; i--)
                if (fixedUp.Pads[i].Reward == PadReward.Gate) at = i;
            log.Warning($"level '{name}' has no pad that grows the hole; paying '{fixedUp.Pads[at].FileName}' grows it");
            if (ReferenceEquals(fixedUp, d)) fixedUp = fixedUp.Copy();
            fixedUp.Pads = (PadData[])fixedUp.Pads.Clone();
            fixedUp.Pads[at] = fixedUp.Pads[at].Copy();
            fixedUp.Pads[at].GrowsHole = true;
        }
        return fixedUp;
    }

    /// <summary>The level's name as letters, digits and underscores, for a save file name of its own.</summary>
    static string FileNameFor(string title)
    {
        var chars = new char[title.Length];
        for (int i = 0; i < title.Length; i++) chars[i] = char.IsAsciiLetterOrDigit(title[i]) ? char.ToLowerInvariant(title[i]) : '_';
        return new string(chars);
    }
}
