using System.Text;

namespace BeetleSummer.Game;

/// <summary>
/// What a save holds, in the words a player checks a copy by: the bugs owned, the coins, and the furthest battle stage
/// open. Read from the two stored records with the same readers as every load of the game, so a copy that gives a
/// summary is one the game can play on.
/// </summary>
public readonly record struct SaveSummary(int Bugs, int Coins, int Stage)
{
    /// <summary>The store key of the progress record and of the collection record.</summary>
    public static readonly string ProgressKey = nameof(dDataMain), CollectionKey = nameof(dDataBeetle);

    /// <summary>Reads the stored texts of the two records (null or empty: not stored yet, so the record's defaults).
    /// A record that cannot be read fails with <see cref="RecordException"/>, naming it.</summary>
    public static SaveSummary Read(string? progress, string? collection)
    {
        var main = string.IsNullOrEmpty(progress) ? new dDataMain() : (dDataMain)DataMng.DecodeText(typeof(dDataMain), Encoding.ASCII.GetBytes(progress));
        var bugs = string.IsNullOrEmpty(collection) ? new dDataBeetle() : (dDataBeetle)DataMng.DecodeText(typeof(dDataBeetle), Encoding.ASCII.GetBytes(collection));
        var stages = new List<int>(main.stageList);
        // As the battle map reads the list: an empty one is stage 1 open, a damaged one mended.
        BattleRules.Repair(stages);
        var furthest = stages.FindLastIndex(s => s > 0) + 1;
        return new SaveSummary(bugs.myBugs.Count, main.goldCoin, Math.Max(1, furthest));
    }

    public override string ToString() => $"{Bugs} {(Bugs == 1 ? "bug" : "bugs")}, {Coins} coins, stage {Stage}";
}
