namespace TapTrio.Game.Data;

/// <summary>What a change of the wallet made: the game record's new line and what it actually added to each (negative: took).</summary>
public readonly record struct WalletChange(string Line, long Money, long Experience);

/// <summary>
/// Money and experience change here and nowhere else: the round end, the continue, watch-and-win, the reward claims
/// and the shop. One failure rule for all: a game record that cannot be read, has fewer than its five fields, or whose
/// money or experience is not a whole number takes no change at all; that is logged once (until the record changes)
/// and the action that asked makes none of its changes. A sum past the 32-bit range stops at its edge, a take-back at 0.
/// </summary>
public static class Wallet
{
    /// <summary>Money as stored, for a price check; false (logged once) under the failure rule.</summary>
    public static bool TryMoney(DataStore store, out int money)
    {
        money = 0;
        return TryRead(store, out _, out money, out _);
    }

    /// <summary>
    /// The game record with <paramref name="money"/> and <paramref name="experience"/> added, not yet written: the
    /// caller writes it alone or with the other records of its action in one <see cref="DataStore.TryCommit"/>.
    /// </summary>
    /// <param name="everyField">Keep every field the record has (the shop's field write); otherwise the record's five (a whole rewrite).</param>
    public static bool TryChange(DataStore store, long money, long experience, out WalletChange change, bool everyField = false)
    {
        change = default;
        if (!TryRead(store, out var fields, out int m, out int x)) return false;
        int newMoney = Apply(store, m, money, "money"), newExperience = Apply(store, x, experience, "experience");
        var line = new string[everyField ? fields.Count : GameRecord.Fields];
        for (int i = 0; i < line.Length; i++) line[i] = fields[i];
        line[GameRecord.Money] = Numbers.Text(newMoney);
        line[GameRecord.Experience] = Numbers.Text(newExperience);
        change = new WalletChange(string.Join(DataFiles.Split, line), (long)newMoney - m, (long)newExperience - x);
        return true;
    }

    /// <summary>Changes the wallet alone, crash-safely; false (logged) when the rule refuses it or the write fails.</summary>
    public static bool TryApply(DataStore store, long money, long experience, out WalletChange change) =>
        TryChange(store, money, experience, out change) && store.TryWrite(GameRecord.File, change.Line);

    private static int Apply(DataStore store, int stored, long delta, string what)
    {
        if (delta >= 0) return Numbers.SaturatingAdd(stored, delta);
        long left = stored + delta;
        if (left >= 0) return (int)left;
        // Only a hand-edited record holds less than what is taken.
        store.Note($"{what} {Numbers.Text(stored)} is less than the {Numbers.Text((int)Math.Min(-delta, int.MaxValue))} taken back; it stops at 0");
        return 0;
    }

    private static bool TryRead(DataStore store, out IReadOnlyList<string> fields, out int money, out int experience)
    {
        (fields, money, experience) = ([], 0, 0);
        if (!store.TryRead(GameRecord.File, out var record)) return false;
        fields = record.Fields;
        if (fields.Count < GameRecord.Fields)
        {
            store.ReportOnce(GameRecord.File, $"has {fields.Count} fields, not {GameRecord.Fields}; money and experience are left as they are");
            return false;
        }
        return Parsed(store, fields, GameRecord.Money, "money", out money) & Parsed(store, fields, GameRecord.Experience, "experience", out experience);
    }

    private static bool Parsed(DataStore store, IReadOnlyList<string> fields, int field, string what, out int value)
    {
        if (Numbers.TryParseInt(fields[field], out value)) return true;
        store.ReportOnce(GameRecord.File, $"field {field} ({what}) is not a whole number: {Engine.LogText.Quote(fields[field])}; money and experience are left as they are");
        return false;
    }
}
