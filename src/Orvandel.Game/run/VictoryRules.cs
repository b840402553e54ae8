using Orvandel.Battle;
using Orvandel.Core;

namespace Orvandel.Run;

/// <summary>Which extra prizes a won node offers, and at what quality (−1: each offered item draws its own).</summary>
public readonly record struct ExtraPrize(bool equipment, bool weapon, bool gem, bool goldPanel, int equipQua, int weaponQua, int gemQua)
{
    public bool any => equipment || weapon || gem;
}

/// <summary>The pay of a won battle: gold, experience, the extra prize, and the stage advance after a boss.</summary>
public static class VictoryRules
{
    /// <summary>Gold: base 3 (elite), 4 (boss), 3 (ordinary with a gold prize) or 0, raised by 75 % per stage and by the coin bonus.</summary>
    public static int GetMoney(SignType kind, PrizeType prize, int stage, float coinBonus)
    {
        float baseGold = kind switch
        {
            SignType.eliteEnemy => 3f,
            SignType.boss => 4f,
            _ => prize == PrizeType.gold ? 3f : 0f,
        };
        return (int)MathF.Ceiling(baseGold * (1f + 0.75f * stage) * (1f + coinBonus));
    }

    /// <summary>Experience for each hero and for the team: base 200 (elite), 300 (boss) or 100, raised by the bonus.</summary>
    public static int GetExp(SignType kind, float expBonus)
    {
        float baseExp = kind switch
        {
            SignType.eliteEnemy => 200f,
            SignType.boss => 300f,
            _ => 100f,
        };
        return (int)MathF.Ceiling(baseExp * (1f + expBonus));
    }

    /// <summary>The coin bonus of one actor: A92, plus A171 when the party started the battle with 4 or more heroes.</summary>
    public static float IncreaseCoin(ActorController actor, int partySize) =>
        actor.GetAffixValue(92) + (partySize >= 4 ? actor.GetAffixValue(171) : 0f);

    /// <summary>The experience bonus of one actor: A170 when the party started the battle with fewer than 2 heroes.</summary>
    public static float AddExpWhenTwoElement(ActorController actor, int partySize) =>
        partySize < 2 ? actor.GetAffixValue(170) : 0f;

    /// <summary>The largest coin bonus over the actors still on the battlefield; 0 when none is left.</summary>
    public static float CoinBonus(BattleManager battle) => Largest(battle, IncreaseCoin);

    /// <summary>The largest experience bonus over the actors still on the battlefield; 0 when none is left.</summary>
    public static float ExpBonus(BattleManager battle) => Largest(battle, AddExpWhenTwoElement);

    static float Largest(BattleManager battle, Func<ActorController, int, float> value)
    {
        float best = 0f;
        bool first = true;
        foreach (var a in battle.GetAllActors())
        {
            float v = value(a, battle.actorNums);
            if (first || v > best) best = v;
            first = false;
        }
        return best;
    }

    /// <summary>The extra prizes by node kind; the qualities are those handed to the offer screens.</summary>
    public static ExtraPrize GetExtraPrize(SignType kind, PrizeType prize, int stage) => kind switch
    {
        SignType.eliteEnemy => new ExtraPrize(true, false, false, true, stage + 1, -1, -1),
        SignType.boss => new ExtraPrize(false, true, true, true, -1, stage + 2, stage + 2),
        _ => new ExtraPrize(prize == PrizeType.equipment, prize == PrizeType.weapon, prize == PrizeType.gem, prize == PrizeType.gold, -1, -1, -1),
    };

    /// <summary>
    /// Pays the gold into the run at once and returns it with the experience each hero and the team will get
    /// (the bonuses are read from the actors still on the battlefield).
    /// </summary>
    public static (int gold, int exp) PayGold(BattleManager battle, SignType kind, PrizeType prize)
    {
        int gold = GetMoney(kind, prize, battle.mapData.stage, CoinBonus(battle));
        int exp = GetExp(kind, ExpBonus(battle));
        battle.mapData.gold += gold;
        return (gold, exp);
    }

    /// <summary>The experience of a victory for the team and then for every team hero, in team order.</summary>
    public static void GiveExp(BattleManager battle, int exp)
    {
        battle.AddTeamExp(exp);
        foreach (var hero in battle.mapData.heroDatas.ToList())
            battle.AddExp(exp, hero.guid);
    }

    /// <summary>Leaving the victory for the map: the battle ends, and after a boss the next stage begins. True after a boss.</summary>
    public static bool Leave(BattleManager battle, SignType kind)
    {
        battle.BattleEnd();
        if (kind != SignType.boss) return false;
        AdvanceStage(battle);
        return true;
    }

    /// <summary>The stage advance after a boss: battles of the stage back to 0, next stage, no nodes chosen, the team healed (not the reserve).</summary>
    public static void AdvanceStage(BattleManager battle)
    {
        var run = battle.mapData;
        run.battleAmount = 0;
        run.stage++;
        run.mapPos.Clear();
        foreach (var hero in run.heroDatas)
            hero.hpRate = 1f;
    }
}

/// <summary>The node a battle was fought for.</summary>
public static class CurrentNode
{
    /// <summary>
    /// The kind of the battle being fought and the prize of the node chosen last. The map screen is closed during a
    /// battle, so the stage's map is built again from the seed (the same build every time) to read the prize.
    /// </summary>
    public static (SignType kind, PrizeType prize) Of(BattleManager battle)
    {
        var run = battle.mapData;
        var kind = (SignType)(battle.currSign?.stageType ?? 0);
        var prize = PrizeType.gold;
        if (run.mapPos.Count > 0)
        {
            var config = battle.config;
            var map = MapGenerator.Build(run.seed, run.stage, MapGenerator.BossBattleIds(config.battles, run.stage));
            var last = run.mapPos[^1];
            if (map.At(last.x, last.y) is { } node)
            {
                prize = node.prizeType;
                if (battle.currSign is null) kind = node.stageType;
            }
        }
        return (kind, prize);
    }
}
