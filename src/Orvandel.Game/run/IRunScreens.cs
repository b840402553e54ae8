using Orvandel.Battle;
using Orvandel.State;

namespace Orvandel.Run;

/// <summary>
/// The screens the services open that other parts of the game own: the loot offers, the pickers over owned
/// things, the team and detail screens, and the end screens. Each action given runs when that screen closes
/// (offers) or when the player chooses (pickers); closing a picker without a choice runs nothing.
/// </summary>
public interface IOfferScreens
{
    /// <summary>The equipment offer; quality −1 draws a quality per item, type −1 any type.</summary>
    void CreateSelectEquip(int qua, int type, Action call);
    void CreateSelectWeapon(int qua, int type, Action call);
    void CreateSelectGem(int qua, Action call);

    void CreateTempHeros(IReadOnlyList<HeroData> heros, Action<HeroData> choose);
    void CreateTempWeapons(IReadOnlyList<WeaponData> weapons, Action<WeaponData> choose);
    void CreateTempEquips(IReadOnlyList<EquipmentData> equips, Action<EquipmentData> choose);
    void CreateTempGems(IReadOnlyList<GemData> gems, Action<GemData> choose);

    /// <summary>The team formation screen.</summary>
    void CreateTeam(Action? call);
    void CreateHeroDetail(HeroData hero, IReadOnlyList<HeroData> list, Action<HeroData>? choose);
    void CreateWeaponDetail(WeaponData weapon, IReadOnlyList<WeaponData> list, Action<WeaponData>? choose);
    void CreateEquipDetail(EquipmentData equip, IReadOnlyList<EquipmentData> list, Action<EquipmentData>? choose);
    void CreateGemDetail(GemData gem, IReadOnlyList<GemData> list, Action<GemData>? choose);

    /// <summary>The run is lost (stages 0 to 2).</summary>
    void CreateGameOver();
    /// <summary>The run ends with its score (from stage 3 on).</summary>
    void CreateGameEnding();
}

/// <summary>
/// Everything the run's rules ask of the screens: the map when a run starts or continues, the offers and
/// pickers of <see cref="IOfferScreens"/>, the service screens, reminders and the rewarded advert.
/// </summary>
public interface IRunScreens : IOfferScreens
{
    /// <summary>A new run is set up: the map picks its next position and scrolls to its bottom.</summary>
    void ShowNewRun(BattleManager battle);

    /// <summary>A saved run is restored: the map rebuilds itself from it.</summary>
    void ShowContinuedRun(BattleManager battle);

    void CreateRecruit(int qua, Action call);
    void CreateRestStation(Action call);
    void CreateStore(Action call);
    void CreateStrengthen(Action? call);
    void CreateBlacksmith(int type, Action? call);

    /// <summary>A reminder of language category <c>remind</c>.</summary>
    void Remind(int idx);
    /// <summary>A reminder with a text of its own.</summary>
    void Remind(string text);

    /// <summary>Runs <paramref name="reward"/> when an advert was watched to the end (at once for an advert-free profile).</summary>
    void WatchAdvert(Action reward);
}
