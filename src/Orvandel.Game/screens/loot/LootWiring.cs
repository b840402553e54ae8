/*
 * Connects the loot windows to the rest of the run by filling delegates on ui.runOpeners and on
 * the LootLinks of the same manager. Install only stores these delegates, and windows open when a
 * delegate is called. Plain assignments replace an earlier handler, while ??= keeps one that is
 * already set, so the order of installers matters for the first kind. LootOfferScreens offers the
 * same openers to services through IOfferScreens.
 */
using Orvandel.Run;
using Orvandel.Screens.Details;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Loot;

/// <summary>Plugs the victory screen, the offers, the pickers and the property choice into the run's screens.</summary>
public static class LootWiring
{
    public static void Install(UIManager ui)
    {
        var o = ui.runOpeners;
        // The node is read when the victory opens, not at installation, so kind and prize belong
        // to the battle just fought.
        o.victory = () =>
        {
            var (kind, prize) = CurrentNode.Of(ui.game.battle);
            ui.CreateVictory(kind, prize);
        };
        o.selectProperty = (guid, call) => ui.CreateSelectProperty(guid, call);
        o.chooseHero = (list, call) => ui.CreateTempHeros(list, call);
        // Only a default: a hero detail opener installed earlier stays in force.
        o.heroDetail ??= (hero, list, call) => ui.CreateHeroDetail(hero, list, call);

        var links = LootLinks.Of(ui);
        DetailOpeners.InstallFetterBox(ui);
        // The next position is chosen for every node, but the map scrolls only after a boss.
        links.showMap ??= boss =>
        {
            var map = ui.GetGameMap();
            map.ChooseNextPos();
            if (boss) map.ScrollMoveToButtom();
        };
        links.openTeam ??= call => ui.CreateTeam(call);
        // Goes through o.heroDetail at the time of the call, so a later replacement of that opener
        // is used here too. If it is null, nothing opens.
        links.openHeroDetail ??= (hero, list, back) => o.heroDetail?.Invoke(hero, list.ToList(), back);
        // The offers object is looked up on each call, here and in the two links below, so these
        // links follow whatever offers is set at that moment.
        links.openWeaponDetail ??= (w, list, back) => UiRunScreens.For(ui).offers.CreateWeaponDetail(w, list, back);
        links.openEquipDetail ??= (e, list, back) => UiRunScreens.For(ui).offers.CreateEquipDetail(e, list, back);
        links.openGemDetail ??= (g, list, back) => UiRunScreens.For(ui).offers.CreateGemDetail(g, list, back);
    }
}

/// <summary>The offers, pickers, item and hero details of this folder behind the services' interface.</summary>
public sealed class LootOfferScreens(UIManager ui) : IOfferScreens
{
    public void CreateSelectEquip(int qua, int type, Action call) => ui.CreateSelectEquip(qua, type, call);
    public void CreateSelectWeapon(int qua, int type, Action call) => ui.CreateSelectWeapon(qua, type, call);
    public void CreateSelectGem(int qua, Action call) => ui.CreateSelectGem(qua, call);

    /// <summary>
    /// The pickers take a List, so the read-only list is copied; the copy holds the same item
    /// objects.
    /// </summary>
    public void CreateTempHeros(IReadOnlyList<HeroData> heros, Action<HeroData> choose) => ui.CreateTempHeros(heros.ToList(), choose);
    public void CreateTempWeapons(IReadOnlyList<WeaponData> weapons, Action<WeaponData> choose) => ui.CreateTempWeapons(weapons.ToList(), choose);
    public void CreateTempEquips(IReadOnlyList<EquipmentData> equips, Action<EquipmentData> choose) => ui.CreateTempEquips(equips.ToList(), choose);
    /// <summary>
    /// Membership is tested against the caller's own list, not a copy, and each test is a linear
    /// search.
    /// </summary>
    public void CreateTempGems(IReadOnlyList<GemData> gems, Action<GemData> choose) => ui.CreateTempGems(choose, g => gems.Contains(g));

    public void CreateTeam(Action? call) => ui.CreateTeam(call);
    public void CreateHeroDetail(HeroData hero, IReadOnlyList<HeroData> list, Action<HeroData>? choose) => ui.CreateHeroDetail(hero, list, choose);
    public void CreateWeaponDetail(WeaponData weapon, IReadOnlyList<WeaponData> list, Action<WeaponData>? choose) => ui.CreateWeaponDetail(weapon, list, choose);
    public void CreateEquipDetail(EquipmentData equip, IReadOnlyList<EquipmentData> list, Action<EquipmentData>? choose) => ui.CreateEquipDetail(equip, list, choose);
    public void CreateGemDetail(GemData gem, IReadOnlyList<GemData> list, Action<GemData>? choose) => ui.CreateGemDetail(gem, list, choose);
    public void CreateGameOver() => ui.CreateGameOver();
    public void CreateGameEnding() => ui.CreateGameEnding();
}
