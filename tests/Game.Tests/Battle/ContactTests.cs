/*
 * Plays real clashes in Battle1 and measures them by differences: life, sounds and messages are
 * noted first, the world is stepped until a touch happens, and the values are compared.
 * StepToClash watches htb, the fighter's recoil flag, so it returns at the first clash with the
 * opponent. Some tests set Life, Attack, htb or a position by hand to reach a case quickly, always
 * after Battle has loaded the scene, which sets up both fighters.
 */
using System.Numerics;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests.Battle;

// What a touch does: both fighters lose life in every clash with the opponent, anything else only sounds and
// sparks, a beaten opponent is thrown and loses its shape, and the attack control counts only outside the recoil.
public class ContactTests
{
    [Fact]
    public void Both_fighters_lose_the_others_attack_in_one_clash_and_the_recoil_begins()
    {
        using var w = new BattleWorld().Bug("kabuto04");
        var flow = w.Battle(1);
        var (life, foeLife) = (w.Fighter.Life, w.Enemy.Life);
        var sounds = w.Plays("atck");
        var lines = flow.Message.Count;
        Assert.True(w.StepToClash());
        // Each side loses exactly the other's Attack, once. A touch counted twice in the same
        // clash would take double and fail here.
        Assert.Equal(life - w.Enemy.Attack, w.Fighter.Life);
        Assert.Equal(foeLife - w.Fighter.Attack, w.Enemy.Life);
        Assert.Equal(sounds + 1, w.Plays("atck"));
        Assert.Equal(1, w.Clones("attack"));
        Assert.Equal(lines + 1, flow.Message.Count);
        // The opponent has to survive, or this would be the defeat case, where it is thrown and
        // replaced.
        Assert.True(w.Enemy.Life > 0);
        // the recoil ends by itself within a second, and both stand still then
        Assert.True(w.H.StepUntil(() => !w.Fighter.htb, 1.05f));
        Assert.Equal(Vector2.Zero, w.H.Get("mybeetle").GetComponent<Rigidbody2D>()!.velocity);
        Assert.Equal(Vector2.Zero, w.H.Get("enemy").GetComponent<Rigidbody2D>()!.velocity);
    }

    [Fact]
    public void A_beaten_opponent_is_thrown_without_its_shape_and_still_hits_back()
    {
        using var w = new BattleWorld().Bug("kabuto04");
        var flow = w.Battle(1);
        // An attack of a million makes the first clash decisive whatever life the opponent has.
        w.Fighter.Attack = 1e6f;
        var life = w.Fighter.Life;
        Assert.True(w.StepToClash());
        // The beaten opponent's blow still counts, because both losses belong to the same clash.
        Assert.Equal(life - w.Enemy.Attack, w.Fighter.Life);
        // With its collider off, the thrown opponent can touch nothing more on its way out.
        Assert.False(w.H.Get("enemy").GetComponent<CapsuleCollider2D>()!.enabled);
        Assert.True(w.H.Get("enemy").GetComponent<Rigidbody2D>()!.velocity.Length() > 1f);
        Assert.Equal(ShippedMessages.Text("btlcom9").Replace("{0}", w.Fighter.myBi!.TYPE_NAME_EN), flow.Message[^1]);
        // a second later the next opponent stands at the start with a shape again
        w.H.Advance(1.05f);
        Assert.Equal(2, flow.bcnt);
        Assert.True(w.H.Get("enemy").GetComponent<CapsuleCollider2D>()!.enabled);
        // Lifeb is the full life, so the newcomer starts unhurt.
        Assert.Equal(w.Enemy.Lifeb, w.Enemy.Life);
    }

    [Fact]
    public void A_touch_of_anything_else_sparks_and_sounds_but_costs_no_life()
    {
        using var w = new BattleWorld().Bug("kabuto04");
        w.Battle(1);
        var me = w.H.Get("mybeetle");
        me.Position = new Vector3(-8.1f, me.Position.Y, 0);     // into the left wall
        var (life, foeLife) = (w.Fighter.Life, w.Enemy.Life);
        var sounds = w.Plays("atck");
        // Waits for the sound and not for a clash, since a wall never sets htb.
        Assert.True(w.H.StepUntil(() => w.Plays("atck") > sounds, 1));
        Assert.Equal(1, w.Clones("attack"));
        Assert.Equal((life, foeLife), (w.Fighter.Life, w.Enemy.Life));
        Assert.False(w.Fighter.htb);
    }

    [Fact]
    public void A_tap_moves_the_fighter_half_a_unit_when_ready_and_not_at_all_in_the_recoil()
    {
        using var w = new BattleWorld().Bug("kabuto04");
        w.Battle(1);
        // The position is read only after the fighter has come to rest; otherwise its settling
        // could blur the half unit.
        w.H.Advance(0.5f);                                      // settled on the log
        var me = w.H.Get("mybeetle");
        var x = me.Position.X;
        w.H.Click("tsnbtn");
        Assert.Equal(x + 0.5f, me.Position.X, 0.01f);
        // Sets the recoil by hand, with no clash, so no push moves the fighter while the tap is
        // tested.
        w.Fighter.htb = true;
        x = me.Position.X;
        w.H.Click("tsnbtn");
        Assert.Equal(x, me.Position.X, 0.01f);
    }

    [Fact]
    public void The_life_bars_follow_the_life_and_never_go_below_empty()
    {
        using var w = new BattleWorld().Bug("kabuto04");
        w.Battle(1);
        var bar = w.H.Get("mybeetle/lifebar");
        var full = bar.LocalScale.X;
        // The bar's x scale is its full scale times Life / Lifeb: a quarter of the life leaves a
        // quarter of the width.
        w.Fighter.Life = w.Fighter.Lifeb / 4;
        w.H.Step();
        Assert.Equal(full / 4, bar.LocalScale.X, 0.001f);
        // Life may fall below zero, but the scale stops at 0; a negative one would draw the bar
        // mirrored.
        w.Enemy.Life = -50;
        w.H.Step();
        Assert.Equal(0f, w.H.Get("enemy/lifebar").LocalScale.X);
    }

    [Fact]
    public void Fighters_still_pressed_together_when_the_recoil_ends_clash_again()
    {
        using var w = new BattleWorld().Bug("kabuto04");
        w.Battle(1);
        var me = w.H.Get("mybeetle");
        var foe = w.H.Get("enemy");
        Assert.True(w.StepToClash());
        var life = w.Fighter.Life;
        // the opponent keeps pressing on the fighter through the whole recoil
        var pressed = w.H.StepUntil(() =>
        {
            // The opponent is put back beside the fighter before every step, so the recoil cannot
            // part them.
            foe.Position = me.Position + new Vector3(1.9f, 0, 0);
            return w.Fighter.Life < life;
        }, 1.5f);
        Assert.True(pressed);
        // Stepping stops at the first further loss, which must be one whole blow and not a drain
        // for each step of contact.
        Assert.Equal(life - w.Enemy.Attack, w.Fighter.Life);
    }
}
