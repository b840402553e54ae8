using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Run;
using Orvandel.Screens.Services;
using Orvandel.State;

namespace Orvandel.Tools.Sim;

/// <summary>
/// The services played without a window, by <see cref="ServicePolicy"/>: what an automatic run does at an
/// event, store, rest, blacksmith or tavern node. Offers go to <see cref="offers"/> (by default the first
/// drawn item is taken), pickers take the first thing listed, adverts are not watched, unless <see cref="choices"/>
/// holds a player's own choices.
/// </summary>
public sealed class ServiceAutoPlay : IRunScreens
{
    readonly BattleManager battle;
    readonly ConfigManager config;
    readonly LanguageManager? languages;
    readonly TavernOffer tavern = new();
    public IOfferScreens offers;
    /// <summary>The player's own choices in the services; null for the fixed ones.</summary>
    public IServiceChoices? choices;
    /// <summary>Reminders shown, by entry (−1 for a text of its own).</summary>
    public readonly List<int> reminds = new();

    public ServiceAutoPlay(BattleManager battle, ConfigManager config, LanguageManager? languages = null)
    {
        this.battle = battle;
        this.config = config;
        this.languages = languages;
        offers = new FirstItemOffers(() => battle, config);
    }

    MapData run => battle.mapData;

    // The simulator has no map to show.
    public void ShowNewRun(BattleManager battle) { }
    public void ShowContinuedRun(BattleManager battle) { }

    /// <summary>
    /// Draws an event and takes its options in order until one ends the dialogue (an option whose gold is
    /// missing, a bet above the gold, the advert and a picker with nothing to pick are passed over).
    /// Returns the option that ended it, or −1.
    /// </summary>
    public int PlayEvent()
    {
        bool ended = false;
        var rules = new EventRules(battle, config, languages, this) { onEnd = () => ended = true };
        rules.GetEvents();
        foreach (var id in choices?.EventOrder(rules) ?? rules.Options())
        {
            if (!(id == 13 && choices?.WatchesAdverts == true) && !Playable(rules, run, id)) continue;
            rules.ChooseOption(id);
            if (ended) return id;
        }
        return -1;
    }

    /// <summary>Whether the automatic play tries an event option: not the advert, not a bet above the gold, not one whose gold is missing.</summary>
    public static bool Playable(EventRules rules, MapData run, int id) => id switch
    {
        13 => false,
        40 => run.gold >= 5,
        41 => run.gold >= 10,
        42 => run.gold >= 20,
        _ => rules.CanAfford(id),
    };

    /// <summary>The store's goods bought by the policy; the stock is drawn as a visit draws it.</summary>
    public List<(int tab, int price)> PlayStore()
    {
        var stock = new StoreStock(battle, config);
        stock.GetItemlist();
        return ServicePolicy.PlayStore(stock, run);
    }

    /// <summary>The rest station's service chosen by the policy.</summary>
    public int PlayRest()
    {
        int id = ServicePolicy.ChooseRestOption(run);
        switch (id)
        {
            case 2: ServiceRules.PickWeaponToStrengthen(run, this, w => w.level++); break;
            case 3: ServiceRules.PickEquipToStrengthen(run, this, e => e.level++); break;
            default: ServiceRules.HealAll(run); break;
        }
        return id;
    }

    /// <summary>At the blacksmith: the cheapest strengthening first, again and again while the gold lasts.</summary>
    public int PlayBlacksmith()
    {
        int done = 0;
        while (true)
        {
            var items = ServiceRules.StrengthenWeaponList(run).Cast<EquipmentData>().Concat(ServiceRules.StrengthenEquipList(run))
                .Select(i => (item: i, cost: ServiceRules.GetCost(i.level, ServiceRules.ItemQuality(config, i), i is WeaponData)))
                .Where(x => x.cost <= run.gold).OrderBy(x => x.cost).ToList();
            if (items.Count == 0) return done;
            ServiceRules.Strengthen(run, config, items[0].item);
            done++;
        }
    }

    /// <summary>The tavern's first hero joins the reserve; null when nothing is offered.</summary>
    public HeroData? PlayTavern(int qua = -1)
    {
        tavern.Open(battle, config, qua);
        return tavern.Take(battle, choices?.TavernHero(tavern) ?? ServicePolicy.ChooseTavernHero(tavern));
    }

    // ---- the screens, played at once ----

    public void CreateSelectEquip(int qua, int type, Action call) => offers.CreateSelectEquip(qua, type, call);
    public void CreateSelectWeapon(int qua, int type, Action call) => offers.CreateSelectWeapon(qua, type, call);
    public void CreateSelectGem(int qua, Action call) => offers.CreateSelectGem(qua, call);
    public void CreateTempHeros(IReadOnlyList<HeroData> heros, Action<HeroData> choose) { if (heros.Count > 0) choose(heros[choices?.PickHero(heros) ?? 0]); }
    public void CreateTempWeapons(IReadOnlyList<WeaponData> weapons, Action<WeaponData> choose) { if (weapons.Count > 0) choose(weapons[choices?.PickWeapon(weapons) ?? 0]); }
    public void CreateTempEquips(IReadOnlyList<EquipmentData> equips, Action<EquipmentData> choose) { if (equips.Count > 0) choose(equips[choices?.PickEquipment(equips) ?? 0]); }
    public void CreateTempGems(IReadOnlyList<GemData> gems, Action<GemData> choose) { if (gems.Count > 0) choose(gems[choices?.PickGem(gems) ?? 0]); }
    public void CreateTeam(Action? call) => call?.Invoke();
    public void CreateHeroDetail(HeroData hero, IReadOnlyList<HeroData> list, Action<HeroData>? choose) { }
    public void CreateWeaponDetail(WeaponData weapon, IReadOnlyList<WeaponData> list, Action<WeaponData>? choose) { }
    public void CreateEquipDetail(EquipmentData equip, IReadOnlyList<EquipmentData> list, Action<EquipmentData>? choose) { }
    public void CreateGemDetail(GemData gem, IReadOnlyList<GemData> list, Action<GemData>? choose) { }
    public void CreateGameOver() => offers.CreateGameOver();
    public void CreateGameEnding() => offers.CreateGameEnding();
    public void CreateRecruit(int qua, Action call) { PlayTavern(qua); call(); }
    public void CreateRestStation(Action call) { PlayRest(); call(); }
    public void CreateStore(Action call) { PlayStore(); call(); }
    public void CreateStrengthen(Action? call) => call?.Invoke();
    public void CreateBlacksmith(int type, Action? call) { PlayBlacksmith(); call?.Invoke(); }
    public void Remind(int idx) => reminds.Add(idx);
    public void Remind(string text) => reminds.Add(-1);
    public void WatchAdvert(Action reward) { if (choices?.WatchesAdverts == true) reward(); }
}
