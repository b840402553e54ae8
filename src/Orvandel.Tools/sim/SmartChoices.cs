using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Run;
using Orvandel.State;

namespace Orvandel.Tools.Sim;

/// <summary>
/// The smart player inside the services. Each event option gets a rough worth in points (an offer of quality q is
/// worth 3 + 3q, a gem 1.5 + 2q, a recruit 5 + 3q while team and reserve have room; a point of attack or speed 1, of
/// defence 0.5, six of maximum health 1, per hero it hits; lost health 5 per whole bar per hero (1 when a rest station is
/// one of the next nodes); a gold piece 0.25;
/// a bet or walking on 0; a spare item given away 0.5 + its quality). Options that would kill a hero or that the run cannot pay are left out, and among the
/// rest the player takes one of those within <see cref="NearlyAsGood"/> of the best, drawn by the run's seed, so
/// that runs differ where a player would hesitate while every run stays reproducible; walking on (or a bet, worth nothing
/// either way) is among those only while no option is worth anything. Pickers take the healthiest
/// hero, the best item to strengthen and the least item to give away; the tavern's best hero by quality and by what
/// the team lacks (ties by the seed), redrawn up to three times while it holds nothing better than the team's
/// weakest and ten gold stay in hand; a rewarded advert is watched.
/// </summary>
public sealed class SmartChoices(BattleManager battle, ConfigManager config, Func<bool>? restAhead = null) : IServiceChoices
{
    /// <summary>Options this close to the best are taken as equally good.</summary>
    public const float NearlyAsGood = 3f;

    // Options that hand over an item for their reward: the picker then gives away the least one.
    static readonly IReadOnlySet<int> GiveAway = new HashSet<int> { 31, 33, 35, 77, 79, 81 };

    int option = -1;

    MapData mapData => battle.mapData;

    public bool WatchesAdverts => true;

    /// <summary>A number from 0 to <paramref name="count"/> − 1 fixed by the run's seed, the node and <paramref name="salt"/>.</summary>
    public int Draw(int salt, int count)
    {
        ulong x = unchecked((ulong)mapData.seed * 0x9E3779B97F4A7C15UL + (ulong)mapData.mapCount * 0xBF58476D1CE4E5B9UL + (ulong)salt * 0x94D049BB133111EBUL);
        x ^= x >> 31; x *= 0xD6E8FEB86CA77B51UL; x ^= x >> 29; x *= 0x8E5B9C3C9E1A2E4DUL; x ^= x >> 32;
        return (int)(x % (ulong)count);
    }

    public IEnumerable<int> EventOrder(EventRules rules)
    {
        var worth = rules.Options().Select(id => (id, value: Worth(rules, id))).Where(x => x.value is not null).Select(x => (x.id, value: x.value!.Value)).ToList();
        if (worth.Count == 0) return rules.Options();
        float best = worth.Max(x => x.value);
        // Walking on (or a gamble worth nothing) is taken only when nothing on offer is worth having.
        var near = worth.Where(x => x.value >= best - NearlyAsGood && (x.value > 0 || best <= 0)).Select(x => x.id).ToList();
        int first = near[Draw(rules.eventId, near.Count)];
        if (GiveAwayPiece.Contains(first) && mapData.equipDatas.Count == 0 && LeastWorn() is { hero: { } wearer } worn)
            GearRules.TakeOff(battle, wearer, worn.type);
        // The chosen one first; should it not end the dialogue (nothing to give away), the others by worth, then the rest.
        var order = new List<int> { first };
        order.AddRange(worth.OrderByDescending(x => x.value).Select(x => x.id).Where(id => id != first));
        order.AddRange(rules.Options().Where(id => !order.Contains(id)));
        return Track(order);
    }

    IEnumerable<int> Track(List<int> order)
    {
        try
        {
            foreach (var id in order)
            {
                option = id;
                yield return id;
            }
        }
        finally { option = -1; }
    }

    int Living => mapData.heroDatas.Count(h => h.hpRate > 0);
    int Owned => mapData.heroDatas.Concat(mapData.heroBag).Count(h => h.hpRate > 0);
    float Healthiest => mapData.heroDatas.Where(h => h.hpRate > 0).Select(h => h.hpRate).DefaultIfEmpty(0).Max();
    float Weakest => mapData.heroDatas.Where(h => h.hpRate > 0).Select(h => h.hpRate).DefaultIfEmpty(0).Min();

    // The mean quality of a drawn offer at this stage.
    float Drawn => (float)TreasureQuality.Table(mapData.stage).Average();

    static float Item(float q) => 3 + 3 * q;
    static float Gem(float q) => 1.5f + 2 * q;
    float Recruit(int q) => Owned < 6 ? 5 + 3 * q : 3 * q - 3;
    static float Gold(int g) => 0.25f * g;

    // Cost of a permanent change of one hero's statistic (affix ids: 0 attack, 2 maximum health, 4 speed, 6 defence).
    static float Stat(int affix, int points) => affix switch
    {
        0 or 4 => points,
        6 => 0.5f * points,
        2 => points / 6f,
        _ => 0,
    };

    // Lost health is cheap when a rest station is one of the next nodes: the player goes there and is whole again.
    float HealthCost => restAhead?.Invoke() == true ? 1 : 5;
    float? One(float health) => Healthiest > health ? HealthCost * health : null;
    float? All(float health) => Weakest > health ? HealthCost * health * Living : null;
    float AllStat(int affix, int points) => Stat(affix, points) * Living;

    /// <summary>What the option is worth now; null when it cannot be taken or would kill a hero.</summary>
    public float? Worth(EventRules rules, int id)
    {
        if (id != 13 && !ServiceAutoPlay.Playable(rules, mapData, id)) return null;
        bool hurt = mapData.heroDatas.Concat(mapData.heroBag).Any(h => h.hpRate < 0.8f);
        return id switch
        {
            1 => Item(0) - One(0.2f),
            2 => Item(0) - All(0.06f),
            3 => Item(0) - Stat(2, 9),
            4 => Item(0) - AllStat(2, 3),
            5 => Gem(0) - Stat(0, 3),
            6 => Gem(0) - AllStat(0, 1),
            7 => Item(1) - Stat(4, 4),
            8 => Item(1) - AllStat(4, 1),
            9 => Gold(2) - One(0.2f),
            10 => Gold(10) - All(0.3f),
            11 => Item(2) - Stat(6, 5),
            12 => Item(2) - AllStat(6, 2),
            13 => Item(3),
            14 => Item(3) - Stat(0, 6),
            15 => Item(3) - AllStat(0, 2),
            16 => Item(1) - Stat(4, 4),
            17 => Item(1) - AllStat(4, 1),
            18 => Item(2) - Stat(6, 5),
            19 => Item(2) - AllStat(6, 2),
            20 => Gem(1) - Stat(0, 4),
            21 => Gem(1) - AllStat(0, 1),
            22 => Gem(2) - Stat(0, 5),
            23 => Gem(2) - AllStat(0, 2),
            24 => Gem(3) - All(0.2f),
            25 => Gem(3) - Gold(3),
            26 => Gem(4) - One(0.8f),
            27 => Gem(4) - All(0.3f),
            28 => hurt ? 6 : 1.5f,
            29 => mapData.gold >= 10 ? 4 : 0.5f,
            30 => Recruit(0) - Gold(3),
            31 => Recruit(0) - Spare(mapData.gemDatas.Select(g => config.gems[g.id].quality)),
            32 => Recruit(1) - Gold(5),
            33 => Recruit(1) - Spare(mapData.weaponDatas.Select(w => config.weapons[w.id].quality)),
            34 => Recruit(2) - Gold(7),
            35 => Recruit(2) - SparePiece(),
            36 => Recruit(3) - Gold(9),
            37 => Recruit(3) - AllStat(0, 2),
            38 => Gold(20) - AllStat(0, 2),
            39 => Gold(10),
            43 => Gold(30) - All(0.3f),
            44 => Gold(15),
            45 => Item(Drawn) - Stat(4, 2),
            46 => Item(Drawn) - Stat(0, 2),
            47 or 52 or 54 or 56 => Item(Drawn) - Stat(6, 2),
            48 or 50 or 64 or 66 => Item(Drawn) - Stat(4, 2),
            58 or 60 or 62 => Item(Drawn) - Stat(0, 2),
            49 or 51 or 53 or 55 or 57 or 59 or 61 or 63 or 65 or 67 or 69 => Item(Drawn) - One(0.2f),
            // The starting hate lands on a hero drawn at random: it can pull the blows off the warrior.
            68 or 70 => Item(Drawn) - 1,
            71 => Topped(ServiceRules.StrengthenWeaponList(mapData)) - All(0.5f),
            72 => Topped(ServiceRules.StrengthenWeaponList(mapData)) - Gold(mapData.gold),
            73 => Topped(ServiceRules.StrengthenEquipList(mapData)) - All(0.5f),
            74 => Topped(ServiceRules.StrengthenEquipList(mapData)) - Gold(mapData.gold),
            75 => Gold(50) - All(0.5f),
            76 => Gold(20),
            77 => Stat(0, 4) - Spare(mapData.weaponDatas.Select(w => config.weapons[w.id].quality)),
            78 => Stat(0, 10) - Gold(10),
            79 => Stat(4, 4) - Spare(mapData.gemDatas.Select(g => config.gems[g.id].quality)),
            80 => Stat(4, 10) - Gold(10),
            81 => Stat(6, 4) - SparePiece(),
            82 => Stat(6, 10) - Gold(10),
            83 => Stat(2, 12) - Gold(4),
            84 => Stat(2, 30) - Gold(10),
            _ => 0,
        };
    }

    /// <summary>What giving away the least of the bag's spare items costs (the gear choice left them unworn); null with none.</summary>
    static float? Spare(IEnumerable<int> qualities) => qualities.Select(q => (float?)(0.5f + q)).Min();

    // Options that give away an equipment piece: with none spare in the bag, the player takes one off first, through
    // the dialogue's team button.
    static readonly IReadOnlySet<int> GiveAwayPiece = new HashSet<int> { 35, 81 };

    /// <summary>A piece from the bag, else the least worn one (a worn piece is missed a little more).</summary>
    float? SparePiece() => Spare(mapData.equipDatas.Select(e => config.equipments[e.id].quality)) ?? (LeastWorn() is { hero: not null } worn ? 1.5f + worn.quality : null);

    (HeroData? hero, int type, int quality) LeastWorn()
    {
        (HeroData? hero, int type, int quality) least = (null, -1, -1);
        foreach (var h in mapData.heroDatas)
            for (int type = 0; type < 5; type++)
                if (GearRules.Worn(h, type) is { guid: > 0 } e && (least.hero == null || config.equipments[e.id].quality < least.quality))
                    least = (h, type, config.equipments[e.id].quality);
        return least;
    }

    /// <summary>The blacksmith's price, in points, of taking the best listed item to the top level; null with none listed.</summary>
    float? Topped<T>(IReadOnlyList<T> items) where T : EquipmentData
    {
        if (items.Count == 0) return null;
        var item = items[PickEquipment(items.Cast<EquipmentData>().ToList())];
        int gold = 0;
        for (int level = item.level; level < 9; level++)
            gold += ServiceRules.GetCost(level, ServiceRules.ItemQuality(config, item), item is WeaponData);
        return Gold(gold);
    }

    public int TavernHero(TavernOffer offer)
    {
        if (offer.heroList.Count == 0) return -1;
        var owned = mapData.heroDatas.Concat(mapData.heroBag).Where(h => h.hpRate > 0).ToList();
        bool healer = owned.Any(h => SimRun.IsHealing(config.heros[h.id].skillId));
        bool warrior = owned.Any(h => config.heros[h.id].job == HeroController.Warrior);
        float Value(HeroData h)
        {
            var row = config.heros[h.id];
            return 3 * row.quality + (!healer && SimRun.IsHealing(row.skillId) ? 4 : 0) + (!warrior && row.job == HeroController.Warrior ? 2 : 0);
        }
        // Nothing better than the weakest of the team on offer: redraw a few times while the gold lasts.
        int weakest = mapData.heroDatas.Count < BattleManager.MaxTeamMember ? -1 : mapData.heroDatas.Min(h => 4 * config.heros[h.id].quality + h.level);
        while (offer.refreshCount < 3 && mapData.gold >= offer.RefreshCost + 10 && offer.heroList.All(h => 4 * config.heros[h.id].quality <= weakest))
            offer.Refresh(battle, config);
        float best = offer.heroList.Max(Value);
        var tied = Enumerable.Range(0, offer.heroList.Count).Where(i => Value(offer.heroList[i]) >= best).ToList();
        return tied[Draw(offer.items.Sum(), tied.Count)];
    }

    public int PickHero(IReadOnlyList<HeroData> heroes)
    {
        int best = 0;
        for (int i = 1; i < heroes.Count; i++)
            if (heroes[i].hpRate > heroes[best].hpRate) best = i;
        return best;
    }

    int Pick<T>(IReadOnlyList<T> items, Func<T, int> value)
    {
        bool least = GiveAway.Contains(option);
        int best = 0;
        for (int i = 1; i < items.Count; i++)
            if (least ? value(items[i]) < value(items[best]) : value(items[i]) > value(items[best])) best = i;
        return best;
    }

    public int PickWeapon(IReadOnlyList<WeaponData> weapons) => Pick(weapons, w => 10 * config.weapons[w.id].quality + 3 * w.level);
    public int PickEquipment(IReadOnlyList<EquipmentData> equips) =>
        Pick(equips, e => e is WeaponData w ? 10 * config.weapons[w.id].quality + 3 * w.level : 10 * config.equipments[e.id].quality + 3 * e.level);
    public int PickGem(IReadOnlyList<GemData> gems) => Pick(gems, g => config.gems[g.id].quality);
}
