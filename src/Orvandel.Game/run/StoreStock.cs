using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.State;

namespace Orvandel.Run;

/// <summary>The goods of one store visit, their prices, buying and the paid refresh.</summary>
public sealed class StoreStock
{
    public const int Weapons = 0, Equipment = 1, Gems = 2, Heroes = 3;
    /// <summary>The price shown with nothing selected.</summary>
    public const int NoPrice = 99999;

    public readonly List<WeaponData> weaponList = new();
    public readonly List<EquipmentData> equipList = new();
    public readonly List<GemData> gemList = new();
    public readonly List<HeroData> heroList = new();
    public int refreshCount;

    readonly BattleManager battle;
    readonly ConfigManager config;

    public StoreStock(BattleManager battle, ConfigManager config)
    {
        this.battle = battle;
        this.config = config;
    }

    /// <summary>
    /// Eight equipment ids, eight weapon ids, eight gem ids and four hero ids, each with a quality drawn per
    /// item; then the goods made in turn (weapon i, equipment i, gem i, hero i), as gems draw their fetters.
    /// </summary>
    public void GetItemlist()
    {
        var eq = LootDraws.GetEquipItems(battle, config, 8, -1, -1);
        var wp = LootDraws.GetWeaponItems(battle, config, 8, -1, -1);
        var gm = LootDraws.GetGemItems(battle, config, 8, -1);
        var hr = ServiceRules.GetHeroIds(battle, config, 4, -1);
        for (int i = 0; i < 8; i++)
        {
            if (i < wp.Count) weaponList.Add(battle.NewWeaponData(wp[i], true));
            if (i < eq.Count) equipList.Add(battle.NewEquipmentData(eq[i]));
            if (i < gm.Count) gemList.Add(battle.NewGemData(gm[i]));
            if (i < 4 && i < hr.Count) heroList.Add(battle.NewHeroData(hr[i]));
        }
    }

    public void Clear()
    {
        weaponList.Clear();
        equipList.Clear();
        gemList.Clear();
        heroList.Clear();
    }

    public int Count(int tab) => tab switch
    {
        Weapons => weaponList.Count,
        Equipment => equipList.Count,
        Gems => gemList.Count,
        _ => heroList.Count,
    };

    /// <summary>Weapons and equipment 2 × quality + 4, gems quality + 2, heroes 2 × quality + 6.</summary>
    public int GetBuyCost(int tab, int idx)
    {
        if (idx < 0 || idx >= Count(tab)) return NoPrice;
        return tab switch
        {
            Weapons => 2 * config.weapons[weaponList[idx].id].quality + 4,
            Equipment => 2 * config.equipments[equipList[idx].id].quality + 4,
            Gems => config.gems[gemList[idx].id].quality + 2,
            _ => 2 * config.heros[heroList[idx].id].quality + 6,
        };
    }

    /// <summary>
    /// Buys the good at <paramref name="idx"/> of the tab. The answer is the reminder to show: 14 bought,
    /// 4 without the gold, −1 with nothing there (nothing happens).
    /// </summary>
    public int Buy(int tab, int idx)
    {
        if (idx < 0 || idx >= Count(tab)) return -1;
        int cost = GetBuyCost(tab, idx);
        var run = battle.mapData;
        if (run.gold < cost) return 4;
        run.gold -= cost;
        switch (tab)
        {
            case Weapons:
                var w = weaponList[idx];
                weaponList.RemoveAt(idx);
                w.temp = false;
                battle.AddWeapon(w);
                break;
            case Equipment:
                var e = equipList[idx];
                equipList.RemoveAt(idx);
                battle.AddEquipment(e);
                break;
            case Gems:
                var g = gemList[idx];
                gemList.RemoveAt(idx);
                battle.AddNewGem(g);
                break;
            default:
                var h = heroList[idx];
                heroList.RemoveAt(idx);
                battle.AddHeroToBag(h);
                break;
        }
        return 14;
    }

    /// <summary>3, 4, 5 … gold within one visit.</summary>
    public int RefreshCost => refreshCount + 3;

    /// <summary>A new stock for gold; false (and nothing changes) without it.</summary>
    public bool Refresh()
    {
        var run = battle.mapData;
        if (run.gold < RefreshCost) return false;
        run.gold -= RefreshCost;
        refreshCount++;
        Clear();
        GetItemlist();
        return true;
    }
}
