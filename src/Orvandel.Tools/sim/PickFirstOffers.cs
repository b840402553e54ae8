using Orvandel.Run;
using Orvandel.State;

namespace Orvandel.Tools.Sim;

/// <summary>
/// Offer screens played without a window: each picker takes the first thing listed (an empty list chooses
/// nothing), the team screen only runs its action and the detail and end screens show nothing. What an offer
/// puts into the bag is the subclass's own.
/// </summary>
public abstract class PickFirstOffers : IOfferScreens
{
    public abstract void CreateSelectEquip(int qua, int type, Action call);
    public abstract void CreateSelectWeapon(int qua, int type, Action call);
    public abstract void CreateSelectGem(int qua, Action call);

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
    public virtual void CreateGameOver() { }
    public virtual void CreateGameEnding() { }
}
