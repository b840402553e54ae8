using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Run;
using Orvandel.State;

namespace Orvandel.Tools.Sim;

/// <summary>
/// A thinking player for the simulator (<c>--policy smart</c>); the fixed policy stays the reproducible
/// yardstick. Every choice still goes through the rules the windows call; only the choosing differs.
/// <list type="bullet">
/// <item>Battle targets: the enemy with the most attack per point of health left (the one that is dangerous and
/// quick to remove); a healer heals the most hurt friend below 60 % (resting for points below 40 %); other skills
/// are cast when they can be paid, on that enemy, or on the strongest friend for a skill aimed at friends. A hero
/// below 30 % whose enemies together hit harder than its health defends while a living healer is beside it; a
/// disarmed one rests. A hero not in danger rests to save up for a skill dearer than its points (for a skill that
/// spends every point, up to three) while the enemies hold more than three times the team's attack in health.</item>
/// <item>Property points by role: healers health and speed, warriors health and defence, the others attack and
/// speed, in turn; the hero's own list (every fifth) gives its first entry.</item>
/// <item>Gear by value (10 × quality + 3 × level, weapons + 1 per hole): each bag piece to the team hero whose slot
/// holds the least value below it; each bag weapon to the hero whose accepting hand gains most (off-hand weapons
/// too, never beside a weapon of both hands); loose gems, best first, into empty holes, then in place of a gem of
/// lower quality.</item>
/// <item>Loot: the offered item of the highest quality, ties to the first.</item>
/// <item>Map by need, with h the lowest health fraction of the team: boss always; rest 8 below 0.6 (and, below difficulty 4,
/// while a fallen hero waits in the reserve for it); tavern 7 with
/// fewer than four heroes (from stage 2, where legendary heroes come up, 4.5 while the team holds fewer than four of
/// quality 3 or more); elite 6 from 0.75 (0.5 below); ordinary enemy 5 (1 below 0.35) with a little more for an
/// equipment or weapon prize; store 4 with 12 gold or more; blacksmith 3 with 8 gold or more; event 2 from 0.6.
/// Everything else 0.5, ties to the first in the map's order.</item>
/// <item>Team: after every node a living reserve hero clearly stronger (4 × quality + half its level, two more) takes the
/// place of the weakest team hero, never leaving the team without its healer or warrior.</item>
/// <item>Services: the automatic play of <see cref="SimServices"/> with this policy's gear and loot and the choices of
/// <see cref="SmartChoices"/> (event options by worth, varied by the run's seed among near-equal ones; the tavern's
/// hero by quality and need; pickers by value; adverts watched).</item>
/// </list>
/// </summary>
public sealed class SmartPolicy : SimPolicy
{
    public override MapSign ChooseNode(SimRun run, IReadOnlyList<MapSign> choices)
    {
        var mapData = run.mapData;
        float h = mapData.heroDatas.Count == 0 ? 0 : mapData.heroDatas.Min(x => x.hpRate);
        // Below difficulty 4 a fallen hero waits in the reserve, and the rest station brings him back.
        bool fallen = mapData.difficulty < 4 && mapData.heroBag.Any(x => x.hpRate <= 0);
        MapSign best = choices[0];
        float bestScore = float.MinValue;
        foreach (var s in choices)
        {
            float score = s.stageType switch
            {
                SignType.boss => 10,
                SignType.rest => h < 0.6f || fallen ? 8 : 0.5f,
                SignType.tavern => mapData.heroDatas.Count + mapData.heroBag.Count(x => x.hpRate > 0) < BattleManager.MaxTeamMember ? 7
                    // From stage 2 on the tavern can offer legendary heroes: worth a look while the team lacks strong ones.
                    : mapData.stage >= 2 && mapData.heroDatas.Count(x => run.config.heros[x.id].quality >= 3) < BattleManager.MaxTeamMember ? 4.5f : 0.5f,
                SignType.eliteEnemy => h >= 0.75f ? 6 : 0.5f,
                SignType.enemy => h < 0.35f ? 1 : 5 + s.prizeType switch { PrizeType.equipment => 0.3f, PrizeType.weapon => 0.3f, PrizeType.gem => 0.1f, _ => 0 },
                SignType.store => mapData.gold >= 12 ? 4 : 0.5f,
                SignType.blacksmith => mapData.gold >= 8 ? 3 : 0.5f,
                SignType.randomEvent => h >= 0.6f ? 2 : 0.5f,
                _ => 0.5f,
            };
            if (score > bestScore) { best = s; bestScore = score; }
        }
        return best;
    }

    const float HealBelow = 0.6f, RestToHealBelow = 0.4f, DefendBelow = 0.3f;

    static float Threat(ActorController a) => a.GetAttack() / MathF.Max(1f, a.GetHP());

    public override void Command(HeroController h)
    {
        var enemies = h.GetOpponents();
        if (enemies.Count == 0) return;
        var target = enemies.MaxBy(Threat)!;
        var row = h.SkillRow();
        var targets = h.GetSkillTargets(row.target);
        bool castable = h.Stacks(BuffGuide.silence) == 0 && h.skillUsageCount < h.GetTimesOfSkillUsage() && targets.Count > 0;
        bool affordable = h.ap >= h.GetSkillCost();
        if (SimRun.IsHealing(row.id))
        {
            var hurt = targets.MinBy(t => t.hpRate);
            if (castable && hurt != null && hurt.hpRate < HealBelow)
            {
                if (affordable) { h.StartSkill(hurt); return; }
                if (hurt.hpRate < RestToHealBelow && h.ap < h.maxAP) { h.Rest(); return; }
            }
        }
        else if (castable && SavesUp(h, enemies))
        {
            h.Rest();
            return;
        }
        else if (castable && affordable)
        {
            var aim = (SkillTarget)row.target switch
            {
                SkillTarget.Self => h,
                SkillTarget.Friend => targets.MaxBy(t => t.GetAttack())!,
                _ => targets.Contains(target) ? target : targets.MaxBy(Threat)!,
            };
            h.StartSkill(aim);
            return;
        }
        // Defending only pays while a healer can bring the hero back up; otherwise it only draws the battle out.
        bool inDanger = h.hpRate < DefendBelow && enemies.Sum(e => e.GetAttack()) >= h.GetHP()
            && h.GetFriends().Any(f => f != h && f is HeroController hero && SimRun.IsHealing(hero.SkillRow().id) && f.hpRate > 0);
        if (inDanger)
            h.StartDefend();
        else if (h.Stacks(BuffGuide.disarm) > 0)
            h.Rest();
        else
            h.StartAttack(target);
    }

    /// <summary>
    /// Whether the hero rests for its skill instead of acting: a skill dearer than the points in hand, or one that
    /// spends every point (stronger with each) below three, is saved up for while the hero is not in danger and the
    /// enemies hold enough health to outlast a few rounds of the team's blows.
    /// </summary>
    static bool SavesUp(HeroController h, IReadOnlyList<ActorController> enemies)
    {
        int want = SkillRules.SpendAllPoints.Contains(h.GetSkillId()) ? Math.Max(h.GetSkillCost(), 3) : h.GetSkillCost();
        if (h.ap >= want || want > h.maxAP || h.hpRate < 0.5f) return false;
        float blows = h.GetFriends().OfType<HeroController>().Where(f => f.hpRate > 0).Sum(f => f.GetAttack());
        return enemies.Sum(e => e.GetHP()) > 3 * blows;
    }

    public override int ChooseProperty(SimRun run, HeroData hero, IReadOnlyList<UpgradeProperty> candidates)
    {
        if (candidates.Count != 4) return 0;
        var config = run.config;
        int[] wish = SimRun.IsHealing(config.heros[hero.id].skillId) ? [2, 4]
            : config.heros[hero.id].job == HeroController.Warrior ? [2, 6]
            : [0, 4];
        int affix = wish[hero.pops.Count % 2];
        for (int i = 0; i < candidates.Count; i++)
            if (candidates[i].affix.id == affix) return i;
        return 0;
    }

    public override IServiceChoices? ServiceChoices(SimRun run) =>
        new SmartChoices(run.battle, run.config, () => run.current?.sources.Any(s => s.stageType == SignType.rest) == true);

    /// <summary>
    /// What a hero brings: a step of quality outweighs about eight level-ups. Levels count little because a newcomer
    /// catches up quickly: the first levels need far less experience than the team's later ones.
    /// </summary>
    static int Worth(ConfigManager config, HeroData h) => 4 * config.heros[h.id].quality + h.level / 2;

    // 0 healer, 1 warrior, 2 any other.
    static int Role(ConfigManager config, HeroData h) =>
        SimRun.IsHealing(config.heros[h.id].skillId) ? 0 : config.heros[h.id].job == HeroController.Warrior ? 1 : 2;

    public override void ArrangeTeam(SimRun run)
    {
        base.ArrangeTeam(run);
        Rearrange(run.battle, run.config);
    }

    /// <summary>
    /// A clearly stronger living reserve hero takes the place of the weakest team hero, again while that pays; the
    /// team never loses the healer or the warrior it had to a hero of another role.
    /// </summary>
    public static void Rearrange(BattleManager battle, ConfigManager config)
    {
        var mapData = battle.mapData;
        for (int swaps = 0; swaps < BattleManager.MaxTeamMember; swaps++)
        {
            var bench = mapData.heroBag.Where(h => h.hpRate > 0).MaxBy(h => Worth(config, h));
            if (bench == null) return;
            int role = Role(config, bench);
            var leaving = mapData.heroDatas
                .Where(h => Role(config, h) == role || Role(config, h) == 2 || mapData.heroDatas.Count(x => Role(config, x) == Role(config, h)) > 1)
                .MinBy(h => Worth(config, h));
            if (leaving == null || Worth(config, bench) < Worth(config, leaving) + 2) return;
            battle.RemoveHero(leaving.guid);
            battle.AddHeroToBag(leaving);
            battle.RemoveFromHeroBag(bench);
            battle.AddHero(bench);
        }
    }

    public override int ChooseLoot(SimRun run, LootOffer offer)
    {
        int best = 0;
        for (int i = 1; i < offer.items.Count; i++)
            if (run.Quality(offer, i) > run.Quality(offer, best)) best = i;
        return best;
    }

    static int Value(ConfigManager config, EquipmentData? e) => e is not { guid: > 0 } ? -1 : 10 * config.equipments[e.id].quality + 3 * e.level;
    static int Value(ConfigManager config, WeaponData? w) => w is not { guid: > 0 } ? -1 : 10 * config.weapons[w.id].quality + 3 * w.level + w.gemIds.Length;

    public override void ArrangeGear(SimRun run)
    {
        var battle = run.battle;
        var config = run.config;
        var mapData = run.mapData;
        foreach (var piece in mapData.equipDatas.OrderByDescending(e => Value(config, e)).ToList())
        {
            int type = config.equipments[piece.id].type;
            if (type < 0 || type > 4) continue;
            var hero = mapData.heroDatas.MinBy(x => Value(config, GearRules.Worn(x, type)));
            if (hero != null && Value(config, GearRules.Worn(hero, type)) < Value(config, piece))
                GearRules.PutOn(battle, hero, type, piece);
        }
        foreach (var weapon in mapData.weaponDatas.OrderByDescending(w => Value(config, w)).ToList())
        {
            HeroData? bestHero = null;
            int bestHand = 0, bestGain = 0;
            foreach (var hero in mapData.heroDatas)
                for (int hand = 0; hand < 2; hand++)
                {
                    if (!GearRules.Fits(config, hero, weapon, hand)) continue;
                    if (hand == GearRules.OffHand && GearRules.BothHands(config, hero.mainHand)) continue;
                    // A weapon of both hands would throw out the off hand: count what is lost there too.
                    int lost = Value(config, GearRules.Held(hero, hand));
                    if (hand == GearRules.MainHand && config.weapons[weapon.id].handCount == 1) lost += Math.Max(0, Value(config, hero.offHand));
                    int gain = Value(config, weapon) - lost;
                    if (gain > bestGain) { bestHero = hero; bestHand = hand; bestGain = gain; }
                }
            if (bestHero != null) GearRules.EquipWeapon(battle, config, bestHero, bestHand, weapon);
        }
        foreach (var gem in mapData.gemDatas.OrderByDescending(g => config.gems[g.id].quality).ToList())
        {
            var holes = mapData.heroDatas.SelectMany(x => new[] { x.mainHand, x.offHand })
                .Where(w => w is { guid: > 0 }).SelectMany(w => Enumerable.Range(0, w!.gemIds.Length).Select(i => (w, i))).ToList();
            var empty = holes.FirstOrDefault(x => x.w!.gemIds[x.i].IsEmpty());
            if (empty.w != null) { GearRules.Socket(battle, empty.w, empty.i, gem); continue; }
            var worst = holes.Where(x => config.gems[x.w!.gemIds[x.i]!.id].quality < config.gems[gem.id].quality)
                .OrderBy(x => config.gems[x.w!.gemIds[x.i]!.id].quality).FirstOrDefault();
            if (worst.w != null) GearRules.Socket(battle, worst.w, worst.i, gem);
        }
    }
}

