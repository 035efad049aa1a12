using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>The opponent: walks steadily toward the player's fighter, also while it lies beaten before the next one comes.</summary>
public sealed class bEnemyControl : Base
{
    [NotData] public SceneObject? trg;
    public string img = "btl1";
    [NotData] public float Life;
    [NotData] public float Attack;
    [NotData] public float Lifeb;
    [NotData] public Vector2 lbvec;
    public float step = 2.0f;

    public override void Start2()
    {
        trg = GO("mybeetle");
        Lifeb = Life;
        var bar = GO(Owner, ["lifebar"]);
        lbvec = bar is null ? Vector2.One : new Vector2(bar.LocalScale.X, bar.LocalScale.Y);
    }

    public override void Update2()
    {
        Fighters.Upright(Owner);
        // A clash's hit-stop holds the opponent where it was struck.
        if ((_fighter ??= trg?.GetComponent<bBtlControl>()) is not { Held: true })
        {
            if (trg is not null) Fighters.MoveToward(Owner, trg, step * World.Time.DeltaTime);
            Fighters.Face(this, Owner, trg, img);
        }
        Fighters.ShowLife(this, Owner, Life, Lifeb, lbvec);
    }

    private bBtlControl? _fighter;

    /// <summary>The hit flash of the picture.</summary>
    public void Flash() => Fighters.Flash(Owner);

    /// <summary>The third opponent's look: a glow behind it.</summary>
    public void BecomeBoss() => Owner.Child("aura")?.SetActive(true);
}
