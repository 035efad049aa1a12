using System.Globalization;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>A stage button of the battle map: tells the map's controller its stage number.</summary>
public sealed class bStageBtn : Behaviour
{
    /// <summary>The stage 1..17; 0 reads it from the object's name ("btlst" and the number).</summary>
    public int stage;

    public void Click()
    {
        var n = stage;
        if (n == 0 && Owner.Name.StartsWith("btlst", StringComparison.Ordinal))
            int.TryParse(Owner.Name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out n);
        if (n is < 1 or > BattleRules.StageCount) throw new InvalidOperationException($"\"{Owner.Name}\" names no stage");
        var map = World.Find("Main")?.GetComponent<bMap>() ?? throw new InvalidOperationException("no battle map controller on \"Main\"");
        map.btlStart(n);
    }
}
