/*
 * Adapts the IOfferScreens interface to the opener methods on UIManager, so that services can ask
 * for offers, pickers and detail windows without knowing the window classes. It holds no state but
 * the manager, and each call goes straight to the opener of the same name, with lists converted
 * where the picker needs a List.
 */
using Orvandel.Run;
using Orvandel.Screens.Details;
using Orvandel.Screens.End;
using Orvandel.Screens.Shell;
using Orvandel.Screens.Team;
using Orvandel.State;

namespace Orvandel.Screens.Loot;

/// <summary>The offers, pickers, item and hero details of this folder behind the services' interface.</summary>
public sealed class LootOfferScreens(UIManager ui) : IOfferScreens
{
    public void CreateSelectEquip(int qua, int type, Action call) => ui.CreateSelectEquip(qua, type, call);
    public void CreateSelectWeapon(int qua, int type, Action call) => ui.CreateSelectWeapon(qua, type, call);
    public void CreateSelectGem(int qua, Action call) => ui.CreateSelectGem(qua, call);

    /// <summary>
    /// ToList gives the picker its own list, so later additions to or removals from the caller's
    /// list do not show in it. The items themselves are shared, and choose receives one of those
    /// same objects.
    /// </summary>
    public void CreateTempHeros(IReadOnlyList<HeroData> heros, Action<HeroData> choose) => ui.CreateTempHeros(heros.ToList(), choose);
    public void CreateTempWeapons(IReadOnlyList<WeaponData> weapons, Action<WeaponData> choose) => ui.CreateTempWeapons(weapons.ToList(), choose);
    public void CreateTempEquips(IReadOnlyList<EquipmentData> equips, Action<EquipmentData> choose) => ui.CreateTempEquips(equips.ToList(), choose);
    /// <summary>
    /// The gem picker takes a filter instead of a list. The lambda keeps the caller's list and
    /// searches it at each test, so later changes to that list affect the result.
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
