using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.State;
using Orvandel.Team;

namespace Orvandel.Run;

/// <summary>
/// The simulator's fixed choices at the service nodes, on the services' own rules:
/// <list type="bullet">
/// <item>Rest: full health for everyone when any hero of the team or reserve is hurt, otherwise the lowest-level
/// hero of the reserve and team is raised to the team's level.</item>
/// <item>Event: the first option the run can afford, the advert option only when it is the only one; the
/// offers it opens take the best item, its hero pickers the first hero listed.</item>
/// <item>Store: buys, tab by tab (equipment, weapons, gems, heroes), every good it can still pay for, in order; no redraws.</item>
/// <item>Tavern: takes the first of the three heroes offered (into the reserve; the team screen then fills free places).</item>
/// <item>Blacksmith: strengthens the team's worn pieces and weapons, cheapest first, while the gold lasts.</item>
/// </list>
/// </summary>
public static class SimServices
{
    public static void Visit(SimRun run, MapSign node)
    {
        var battle = run.battle;
        var config = run.config;
        switch (node.stageType)
        {
            case SignType.rest:
                Rest(battle.mapData);
                break;
            case SignType.randomEvent:
                Event(run);
                break;
            case SignType.store:
                var stock = new StoreStock(battle, config);
                stock.GetItemlist();
                foreach (int tab in new[] { StoreStock.Equipment, StoreStock.Weapons, StoreStock.Gems, StoreStock.Heroes })
                    for (int i = 0; i < stock.Count(tab); i++)
                        if (stock.GetBuyCost(tab, i) <= battle.mapData.gold && stock.Buy(tab, i) == 14)
                            i--; // the bought good left the list
                EquipPolicy.Apply(battle, config);
                break;
            case SignType.tavern:
                var offer = new TavernOffer();
                offer.Open(battle, config, -1);
                offer.Take(battle, 0);
                break;
            case SignType.blacksmith:
                var items = new List<EquipmentData>();
                foreach (var h in battle.mapData.heroDatas)
                {
                    items.AddRange(h.EquipmentSlots().Where(e => e is not null && e.guid != 0)!);
                    if (h.mainHand.IsFilled()) items.Add(h.mainHand!);
                    if (h.offHand.IsFilled()) items.Add(h.offHand!);
                }
                for (int guard = 0; guard < 200; guard++)
                {
                    var cheapest = items.Where(e => e.level < ServiceRules.MaxItemLevel)
                        .OrderBy(e => ServiceRules.GetCost(e.level, ServiceRules.ItemQuality(config, e), e is WeaponData)).FirstOrDefault();
                    if (cheapest is null || ServiceRules.Strengthen(battle.mapData, config, cheapest) != 7) break;
                }
                break;
        }
    }

    static void Rest(MapData run)
    {
        if (run.heroDatas.Concat(run.heroBag).Any(h => h.hpRate < 1f))
        {
            ServiceRules.HealAll(run);
            return;
        }
        var lowest = ServiceRules.RaiseCandidates(run).OrderBy(h => h.level).FirstOrDefault();
        if (lowest is not null) ServiceRules.RaiseToTeamLevel(run, lowest);
    }

    static void Event(SimRun run)
    {
        var ui = new SimRunUi(run);
        var rules = new EventRules(run.battle, run.config, null, ui);
        rules.GetEvents();
        var options = rules.Options();
        if (options.Count == 0) return;
        var affordable = options.Where(rules.CanAfford).ToList();
        int choice = affordable.FirstOrDefault(o => o != 13, affordable.Count > 0 ? affordable[0] : options[^1]);
        rules.ChooseOption(choice);
        EquipPolicy.Apply(run.battle, run.config);
    }

    /// <summary>The screens an event asks for, answered at once by the simulator's choices.</summary>
    sealed class SimRunUi(SimRun run) : IRunUi
    {
        BattleManager battle => run.battle;

        void Offer(LootOffer offer, int qua, int type, Action call)
        {
            offer.Open(battle, qua, type);
            run.TakeBest(offer);
            call();
        }

        public void CreateSelectEquip(int qua, int type, Action call) => Offer(LootOffers.Of(battle).equipment, qua, type, call);
        public void CreateSelectWeapon(int qua, int type, Action call) => Offer(LootOffers.Of(battle).weapon, qua, type, call);
        public void CreateSelectGem(int qua, Action call) => Offer(LootOffers.Of(battle).gem, qua, -1, call);

        static void First<T>(IReadOnlyList<T> list, Action<T> choose)
        {
            if (list.Count > 0) choose(list[0]);
        }

        public void CreateTempHeros(IReadOnlyList<HeroData> heros, Action<HeroData> choose) => First(heros, choose);
        public void CreateTempWeapons(IReadOnlyList<WeaponData> weapons, Action<WeaponData> choose) => First(weapons, choose);
        public void CreateTempEquips(IReadOnlyList<EquipmentData> equips, Action<EquipmentData> choose) => First(equips, choose);
        public void CreateTempGems(IReadOnlyList<GemData> gems, Action<GemData> choose) => First(gems, choose);
        public void CreateTeam(Action? call) => call?.Invoke();
        public void CreateHeroDetail(HeroData hero, IReadOnlyList<HeroData> list, Action<HeroData>? choose) { }
        public void CreateWeaponDetail(WeaponData weapon, IReadOnlyList<WeaponData> list, Action<WeaponData>? choose) { }
        public void CreateEquipDetail(EquipmentData equip, IReadOnlyList<EquipmentData> list, Action<EquipmentData>? choose) { }
        public void CreateGemDetail(GemData gem, IReadOnlyList<GemData> list, Action<GemData>? choose) { }
        public void CreateGameOver() => run.end = SimOutcome.gameOver;
        public void CreateGameEnding() => run.end = SimOutcome.ending;
        public void CreateRecruit(int qua, Action call) => call();
        public void CreateRestStation(Action call) => call();
        public void CreateStore(Action call) => call();
        public void CreateStrengthen(Action? call) => call?.Invoke();
        public void CreateBlacksmith(int type, Action? call) => call?.Invoke();
        public void Remind(int idx) { }
        public void Remind(string text) { }
        // The simulator watches no adverts.
        public void WatchAdvert(Action reward) { }
    }
}
