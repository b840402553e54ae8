using Orvandel.Testing;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Platform;
using Orvandel.Run;
using Orvandel.State;
using Orvandel.Tools.Battle;
using Orvandel.Tools.Sim;

namespace Orvandel.Tests.Run;

// The simulator's battle commands, on the shipped starters (Bram the shield warrior, Lina the healer) against a slime.
public class SimPolicyTests
{
    static readonly Lazy<ConfigManager> Shipped = new(() => ConfigManager.Load(Path.Combine(Repo.Content, "config.json")));

    const int Bram = 4, Lina = 5, Slime = 1;

    static List<BattleEntry> Fight(float bramHp, float linaHp)
    {
        var run = new MapData();
        run.heroDatas.Add(HeadlessBattle.Hero(Bram, 1, bramHp));
        run.heroDatas.Add(HeadlessBattle.Hero(Lina, 2, linaHp));
        var b = new HeadlessBattle(Shipped.Value, run, new XorShiftRandom(3), 3) { command = SimRun.Command };
        b.Start(Slime).Run();
        return b.log.entries;
    }

    static List<string> LinaTurns(List<BattleEntry> log) =>
        log.Where(e => e.kind == BattleEntryKind.TurnEnd && e.actor is HeroController { actorId: Lina }).Select(e => e.text).ToList();

    [Theory]
    // nobody hurt: no heal is wasted at the start, Lina attacks
    [InlineData(1f, 1f, "attack", -1)]
    // the tank is low: heal him, then rest for the next point while he stays below half
    [InlineData(0.2f, 1f, "skill", Bram)]
    // the healer herself is the most hurt friend, not the first in the list
    [InlineData(1f, 0.3f, "skill", Lina)]
    public void A_healer_heals_the_most_hurt_friend_only_when_it_is_needed(float bramHp, float linaHp, string firstTurn, int healed)
    {
        var log = Fight(bramHp, linaHp);
        var turns = LinaTurns(log);
        Assert.Equal(firstTurn, turns[0]);
        var heals = log.Where(e => e.kind == BattleEntryKind.Heal).ToList();
        if (healed < 0)
            Assert.Empty(heals);
        else
            Assert.Equal(healed, heals[0].actor?.actorId);
        if (healed == Bram) Assert.Equal("rest", turns[1]);
    }
}

// The simulator's gear choice goes through the hero window's rules: a weapon only to a hero who accepts it, the gems of the replaced weapon with it.
[Collection(WholeGameCollection.Name)]
public class SimGearTests
{
    [Fact]
    public void A_weapon_goes_only_to_a_hero_who_accepts_it_and_takes_over_the_gems_of_the_replaced_one()
    {
        var g = RunGame.Boot();
        g.StartRun();
        var (bram, lina) = (g.run.heroDatas[0], g.run.heroDatas[1]);
        Assert.Equal((4, 5), (bram.id, lina.id));
        bram.mainHand = null;
        var old = g.battle.NewWeaponData(34, false);
        var gem = g.battle.NewGemData(0);
        old.gemIds[0] = gem;
        old.eq = true;
        lina.mainHand = old;
        var nobodys = g.battle.AddNewWeapon(5);
        var linas = g.battle.AddNewWeapon(26);

        EquipPolicy.Apply(g.battle, g.game.configManager);

        Assert.Null(bram.mainHand);
        Assert.Same(linas, lina.mainHand);
        Assert.True(linas.eq);
        Assert.Same(gem, linas.gemIds[0]);
        Assert.Equal([nobodys, old], g.run.weaponDatas);
        Assert.All(old.gemIds, x => Assert.Null(x));
        Assert.False(old.eq);
    }
}
