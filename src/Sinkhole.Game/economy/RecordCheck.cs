namespace Sinkhole.Game;

/// <summary>
/// Loading a machine's or pad's record with a look at its values. A file that is not JSON for the
/// record, or lacks one of its fields (a record of another kind), is already moved aside by the
/// save-file store. A record that parses but holds values the game can never have written (a
/// negative stock, a remaining price above the full price, ...) is moved aside the same way, and
/// the designer's record is used and written instead. Values the game can reach (a paid pad, a
/// price of 0 or less, a stock above capacity) are kept as they are.
/// </summary>
internal static class RecordCheck
{
    /// <param name="problem">What is wrong with a stored record, or null when it can be used.</param>
    public static T Read<T>(DataBase owner, T designer, Func<T, string?> problem) where T : class
    {
        var stored = owner.ReadData(designer);
        if (ReferenceEquals(stored, designer)) return stored;
        var fault = problem(stored);
        if (fault == null) return stored;
        FileHandler.MoveAside(owner.GetPath(owner.FileName), fault);
        return owner.ReadData(designer);
    }
}
