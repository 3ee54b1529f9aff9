/*
 * Carries plays under way between memory and the save's rows, with the game's name as the key.
 * WriteRow replaces the game's row, so storing a play again once its prize is drawn overwrites the
 * undrawn one, and DeleteRow ends it. ReadRows returns the number of rows it skipped.
 */
using Quarrant.Engine.Storage;

namespace Quarrant.Game.Storage;

/// <summary>
/// Table <c>pending_plays</c> of the save (new in layout 4): the plays whose stake left and whose prize has not
/// arrived, one row a game (a game runs one play at a time), named by the game ("ballmachine", "fortunewheel").
/// </summary>
public sealed class PendingPlaysTable : RecordTable<string, PendingPlay>
{
    public PendingPlaysTable()
        : base("pending_plays", 4,
            [new("play", "TEXT", true), new("stake_kind", "INTEGER"), new("stake_name", "TEXT"), new("stake", "INTEGER"),
             new("prize_item", "TEXT"), new("prize", "INTEGER"), new("started", "INTEGER")],
            StringComparer.Ordinal, StringComparer.Ordinal)
    {
    }

    protected override int ReadRows(SaveTransaction tx, Dictionary<string, PendingPlay> records)
    {
        int skipped = 0;
        foreach (var row in tx.Query("SELECT play, stake_kind, stake_name, stake, prize_item, prize, started FROM pending_plays"))
        {
            // The stake kind is stored as the number of its PlayStake member, so renumbering that
            // enum would change what saved rows mean; a number without a member skips the row. A
            // prize of 0 is accepted because an undrawn play is kept with an empty prize item and
            // 0, which IsDrawn reads as false.
            if (row[0] is string play && row[1] is long kind && Enum.IsDefined((PlayStake)kind) && row[2] is string name &&
                SavedNumber.Int(row[3]) is { } stake && stake >= 0 && row[4] is string prizeItem &&
                SavedNumber.Int(row[5]) is { } prize && prize >= 0 && row[6] is long started)
                records[play] = new PendingPlay((PlayStake)kind, name, stake, prizeItem, prize, started);
            else
                skipped++;
        }
        return skipped;
    }

    /// <summary>
    /// Both prize columns are written even before the draw, as ReadRows refuses a null in either.
    /// </summary>
    protected override void WriteRow(SaveTransaction tx, string play, PendingPlay p) =>
        tx.Execute("INSERT OR REPLACE INTO pending_plays(play, stake_kind, stake_name, stake, prize_item, prize, started) VALUES ($play, $kind, $name, $stake, $prize_item, $prize, $started)",
            ("$play", play), ("$kind", (long)p.Stake), ("$name", p.StakeName), ("$stake", p.StakeAmount),
            ("$prize_item", p.PrizeItem), ("$prize", p.PrizeAmount), ("$started", p.StartedMs));

    protected override void DeleteRow(SaveTransaction tx, string play) =>
        tx.Execute("DELETE FROM pending_plays WHERE play = $play", ("$play", play));
}
