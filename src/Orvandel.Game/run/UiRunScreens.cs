using System.Runtime.CompilerServices;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.State;
using Orvandel.Team;
using Orvandel.UI;

namespace Orvandel.Run;

/// <summary>
/// The service screens on the pop-up manager. The offers, pickers, team, detail and end screens come from
/// <see cref="offers"/>, which the screens that own them plug in; until then <see cref="FallbackOffers"/>
/// stands in so every service can be played through.
/// </summary>
public sealed class UiRunScreens : IRunUi
{
    static readonly ConditionalWeakTable<UIManager, UiRunScreens> byUi = new();

    public readonly UIManager ui;
    public IOfferScreens offers;

    UiRunScreens(UIManager ui)
    {
        this.ui = ui;
        offers = new ShellOffers(ui);
    }

    /// <summary>The bridge of a pop-up manager (one per manager).</summary>
    public static UiRunScreens For(UIManager ui) => byUi.GetValue(ui, u => new UiRunScreens(u));

    public void CreateSelectEquip(int qua, int type, Action call) => offers.CreateSelectEquip(qua, type, call);
    public void CreateSelectWeapon(int qua, int type, Action call) => offers.CreateSelectWeapon(qua, type, call);
    public void CreateSelectGem(int qua, Action call) => offers.CreateSelectGem(qua, call);
    public void CreateTempHeros(IReadOnlyList<HeroData> heros, Action<HeroData> choose) => offers.CreateTempHeros(heros, choose);
    public void CreateTempWeapons(IReadOnlyList<WeaponData> weapons, Action<WeaponData> choose) => offers.CreateTempWeapons(weapons, choose);
    public void CreateTempEquips(IReadOnlyList<EquipmentData> equips, Action<EquipmentData> choose) => offers.CreateTempEquips(equips, choose);
    public void CreateTempGems(IReadOnlyList<GemData> gems, Action<GemData> choose) => offers.CreateTempGems(gems, choose);
    public void CreateTeam(Action? call) => offers.CreateTeam(call);
    public void CreateHeroDetail(HeroData hero, IReadOnlyList<HeroData> list, Action<HeroData>? choose) => offers.CreateHeroDetail(hero, list, choose);
    public void CreateWeaponDetail(WeaponData weapon, IReadOnlyList<WeaponData> list, Action<WeaponData>? choose) => offers.CreateWeaponDetail(weapon, list, choose);
    public void CreateEquipDetail(EquipmentData equip, IReadOnlyList<EquipmentData> list, Action<EquipmentData>? choose) => offers.CreateEquipDetail(equip, list, choose);
    public void CreateGemDetail(GemData gem, IReadOnlyList<GemData> list, Action<GemData>? choose) => offers.CreateGemDetail(gem, list, choose);
    public void CreateGameOver() => offers.CreateGameOver();
    public void CreateGameEnding() => offers.CreateGameEnding();

    public void CreateRecruit(int qua, Action call) => ui.CreateRecruit(qua, call);
    public void CreateRestStation(Action call) => ui.CreateRestStation(call);
    public void CreateStore(Action call) => ui.CreateStore(call);
    public void CreateStrengthen(Action? call) => ui.CreateStrengthen(call);
    public void CreateBlacksmith(int type, Action? call) => ui.CreateBlacksmith(type, call);

    public void Remind(int idx) => ui.CreateRemindBoard(idx);
    public void Remind(string text) => ui.CreateRemindBoard(text);

    public void WatchAdvert(Action reward) => AdvertCount.Watch(ui, reward);
}

/// <summary>Puts the service screens on the map's nodes: each runs the map's advance action when it closes.</summary>
public static class ServiceWiring
{
    public static void Install(UIManager ui)
    {
        var o = ui.runOpeners;
        o.randomEvent = call => ui.CreateDialogue(call);
        o.store = call => ui.CreateStore(call);
        o.rest = call => ui.CreateRestStation(call);
        o.blacksmith = call => ui.CreatePrivacyAgreement(call);
        o.tavern = call => ui.CreateRecruit(-1, call);
    }
}

/// <summary>
/// The screens of the shell that the services open (team, end screens, hero chooser and detail), with
/// <see cref="FallbackOffers"/> for the offers and item pickers until those are plugged in.
/// </summary>
public sealed class ShellOffers : IOfferScreens
{
    readonly UIManager ui;
    readonly FallbackOffers items;

    public ShellOffers(UIManager ui)
    {
        this.ui = ui;
        items = new FallbackOffers(() => ui.game.battle, ui.configManager);
    }

    public void CreateSelectEquip(int qua, int type, Action call) => items.CreateSelectEquip(qua, type, call);
    public void CreateSelectWeapon(int qua, int type, Action call) => items.CreateSelectWeapon(qua, type, call);
    public void CreateSelectGem(int qua, Action call) => items.CreateSelectGem(qua, call);
    public void CreateTempHeros(IReadOnlyList<HeroData> heros, Action<HeroData> choose) => ui.ChooseHero(heros.ToList(), choose);
    public void CreateTempWeapons(IReadOnlyList<WeaponData> weapons, Action<WeaponData> choose) => items.CreateTempWeapons(weapons, choose);
    public void CreateTempEquips(IReadOnlyList<EquipmentData> equips, Action<EquipmentData> choose) => items.CreateTempEquips(equips, choose);
    public void CreateTempGems(IReadOnlyList<GemData> gems, Action<GemData> choose) => items.CreateTempGems(gems, choose);
    public void CreateTeam(Action? call) => ui.CreateTeam(call);
    public void CreateHeroDetail(HeroData hero, IReadOnlyList<HeroData> list, Action<HeroData>? choose) => ui.runOpeners.heroDetail?.Invoke(hero, list.ToList(), choose);
    public void CreateWeaponDetail(WeaponData weapon, IReadOnlyList<WeaponData> list, Action<WeaponData>? choose) { }
    public void CreateEquipDetail(EquipmentData equip, IReadOnlyList<EquipmentData> list, Action<EquipmentData>? choose) { }
    public void CreateGemDetail(GemData gem, IReadOnlyList<GemData> list, Action<GemData>? choose) { }
    public void CreateGameOver() => ui.CreateGameOver();
    public void CreateGameEnding() => ui.CreateGameEnding();
}

/// <summary>The service screens' openers on the pop-up manager.</summary>
public static class ServiceOpeners
{
    public static Dialogue CreateDialogue(this UIManager ui, Action? call) => ui.Open<Dialogue>("dialogue", w => w.Init(call));
    public static Store CreateStore(this UIManager ui, Action? call) => ui.Open<Store>("store", w => w.Init(call));
    public static RestStation CreateRestStation(this UIManager ui, Action? call) => ui.Open<RestStation>("restStation", w => w.Init(call));
    public static PrivacyAgreement CreatePrivacyAgreement(this UIManager ui, Action? call) => ui.Open<PrivacyAgreement>("privacyAgreement", w => w.Init(call));
    public static Blacksmith CreateBlacksmith(this UIManager ui, int type, Action? call) => ui.Open<Blacksmith>("blacksmith", w => w.Init(type, call));
    public static Recruit CreateRecruit(this UIManager ui, int qua, Action? call) => ui.Open<Recruit>("recruit", w => w.Init(qua, call));
    public static Orvandel.Team.Strengthen CreateStrengthen(this UIManager ui, Action? call) => ui.Open<Orvandel.Team.Strengthen>("strengthen", w => w.Init(call));

    internal static IRunUi RunUi(this UIManager ui) => UiRunScreens.For(ui);
    internal static BattleManager Battle(this UIManager ui) => ui.game.battle;
}

/// <summary>
/// Stands in for the offer and picker screens until they are plugged in: an offer puts its first drawn item
/// into the bag, a picker takes the first thing listed, the other screens only run their actions.
/// </summary>
public sealed class FallbackOffers : PickFirstOffers
{
    readonly Func<BattleManager> battleOf;
    readonly ConfigManager config;

    public FallbackOffers(Func<BattleManager> battle, ConfigManager config)
    {
        battleOf = battle;
        this.config = config;
    }

    BattleManager battle => battleOf();

    public override void CreateSelectEquip(int qua, int type, Action call)
    {
        foreach (var id in LootDraws.GetEquipItems(battle, config, 1, type, qua)) battle.AddNewEquipment(id);
        call();
    }

    public override void CreateSelectWeapon(int qua, int type, Action call)
    {
        foreach (var id in LootDraws.GetWeaponItems(battle, config, 1, type, qua)) battle.AddNewWeapon(id);
        call();
    }

    public override void CreateSelectGem(int qua, Action call)
    {
        foreach (var id in LootDraws.GetGemItems(battle, config, 1, qua)) battle.AddNewGem(new GemData(id));
        call();
    }
}

/// <summary>The rewarded advert, and counting one watched: today's quest count and the profile's lifetime count.</summary>
public static class AdvertCount
{
    /// <summary>Shows the rewarded advert (an advert-free profile is rewarded at once, also without a player).</summary>
    public static void Watch(UIManager ui, Action reward)
    {
        bool vip = PlayerDataManager.instance.playerData.vip;
        if (ui.runOpeners.watchAdvert is { } watch) { watch(reward, vip); return; }
        if (vip) reward();
    }

    public static void SetNumberOfAdPlayedToday() => SetNumberOfAdPlayedToday(PlayerDataManager.instance);

    public static void SetNumberOfAdPlayedToday(PlayerDataManager profile)
    {
        var quest = profile.LoadQuest();
        quest.numberOfAds++;
        profile.SaveQuest(quest);
        profile.AddNumberOfAds();
    }
}
