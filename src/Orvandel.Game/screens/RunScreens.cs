/*
 * Routes every window request of a run to one of two places: offers, pickers, team, detail and end
 * screens go to the replaceable offers object, while service screens, reminders and adverts go
 * straight to the pop-up manager. The service calls land in the extension methods of
 * ServiceOpeners, which open a window by type and string key and pass the arguments on through its
 * Init. Control returns to the run through the action handed in with each request, so nothing here
 * waits for a window or returns its result. RunFlow.Attach hands the manager's runScreens to the
 * battle manager, which reaches the map through it.
 */
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Run;
using Orvandel.Screens.Events;
using Orvandel.Screens.Loot;
using Orvandel.Screens.Map;
using Orvandel.Screens.Services;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens;

/// <summary>
/// The windows a run opens, on the pop-up manager: the map when a run starts or continues, the service screens,
/// and the offers, pickers, team, detail and end screens of <see cref="offers"/>.
/// </summary>
public sealed class RunScreens : IRunScreens
{
    public readonly UIManager ui;
    /// <summary>The offer and picker windows; tests may answer them by hand instead.</summary>
    public IOfferScreens offers;

    public RunScreens(UIManager ui)
    {
        this.ui = ui;
        // Default screens, built on the same manager; a replacement assigned later takes over from
        // the next call, because each forwarder reads the field when it runs.
        offers = new LootOfferScreens(ui);
    }

    public void ShowNewRun(BattleManager battle)
    {
        // The same two steps, in the same order, as after a boss in RunFlow.GoNextAfterVictory:
        // the choice of next nodes is set up before the map scrolls.
        var map = ui.GetGameMap();
        map.ChooseNextPos();
        map.ScrollMoveToButtom();
    }

    /// <summary>
    /// A continued run restores the map from its save instead of starting a fresh choice of nodes.
    /// </summary>
    public void ShowContinuedRun(BattleManager battle) => ui.GetGameMap().ReadSaveData();

    /// <summary>
    /// The quality is passed on unchecked, including -1, which in ExtraPrize means that each
    /// offered item draws its own. An elite won at stage 1 asks for quality 2 (stage + 1).
    /// </summary>
    public void CreateSelectEquip(int qua, int type, Action call) => offers.CreateSelectEquip(qua, type, call);
    public void CreateSelectWeapon(int qua, int type, Action call) => offers.CreateSelectWeapon(qua, type, call);
    public void CreateSelectGem(int qua, Action call) => offers.CreateSelectGem(qua, call);
    /// <summary>
    /// The caller's list is handed on without a copy, so changing it while a picker still holds it
    /// changes what that picker sees.
    /// </summary>
    public void CreateTempHeros(IReadOnlyList<HeroData> heros, Action<HeroData> choose) => offers.CreateTempHeros(heros, choose);
    public void CreateTempWeapons(IReadOnlyList<WeaponData> weapons, Action<WeaponData> choose) => offers.CreateTempWeapons(weapons, choose);
    public void CreateTempEquips(IReadOnlyList<EquipmentData> equips, Action<EquipmentData> choose) => offers.CreateTempEquips(equips, choose);
    public void CreateTempGems(IReadOnlyList<GemData> gems, Action<GemData> choose) => offers.CreateTempGems(gems, choose);
    public void CreateTeam(Action? call) => offers.CreateTeam(call);
    /// <summary>
    /// A null choose action is allowed and reaches the detail screen unchanged.
    /// </summary>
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

    /// <summary>
    /// The reward is only handed over here; AdvertCount.Watch adds the profile's vip flag, read at
    /// the moment of the request.
    /// </summary>
    public void WatchAdvert(Action reward) => AdvertCount.Watch(ui, reward);
}

/// <summary>The service screens' openers on the pop-up manager.</summary>
public static class ServiceOpeners
{
    /// <summary>
    /// The action may be null and reaches the window only through Init, so a window that drops it
    /// would leave the caller, such as the map, without its continuation.
    /// </summary>
    public static Dialogue CreateDialogue(this UIManager ui, Action? call) => ui.Open<Dialogue>("dialogue", w => w.Init(call));
    public static Store CreateStore(this UIManager ui, Action? call) => ui.Open<Store>("store", w => w.Init(call));
    public static RestStation CreateRestStation(this UIManager ui, Action? call) => ui.Open<RestStation>("restStation", w => w.Init(call));
    public static PrivacyAgreement CreatePrivacyAgreement(this UIManager ui, Action? call) => ui.Open<PrivacyAgreement>("privacyAgreement", w => w.Init(call));
    public static Blacksmith CreateBlacksmith(this UIManager ui, int type, Action? call) => ui.Open<Blacksmith>("blacksmith", w => w.Init(type, call));
    public static Recruit CreateRecruit(this UIManager ui, int qua, Action? call) => ui.Open<Recruit>("recruit", w => w.Init(qua, call));
    public static Orvandel.Screens.Services.Strengthen CreateStrengthen(this UIManager ui, Action? call) => ui.Open<Orvandel.Screens.Services.Strengthen>("strengthen", w => w.Init(call));

    /// <summary>
    /// Looked up through ui.game on each call, so no battle reference is kept here that could go
    /// stale.
    /// </summary>
    internal static BattleManager Battle(this UIManager ui) => ui.game.battle;
}

/// <summary>The rewarded advert.</summary>
public static class AdvertCount
{
    /// <summary>Shows the rewarded advert (an advert-free profile is rewarded at once, also without a player).</summary>
    public static void Watch(UIManager ui, Action reward)
    {
        // A request made before the advertising service has answered its start waits for the answer.
        ui.adverts.RequestReward(reward, ui.game.profile.playerData.vip);
    }
}
