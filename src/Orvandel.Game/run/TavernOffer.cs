using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.State;

namespace Orvandel.Run;

/// <summary>The tavern's offer of three heroes: kept until one is taken or the tavern is left, redrawn for gold.</summary>
public sealed class TavernOffer
{
    public const int Size = 3;

    /// <summary>The offered hero ids; empty when no offer is pending.</summary>
    public readonly List<int> items = new();
    /// <summary>One new hero record per offered id, in order.</summary>
    public readonly List<HeroData> heroList = new();
    public int currQua = -1;
    public int refreshCount;

    /// <summary>A visit: the refresh price starts again; a pending offer is kept, whatever quality is asked now.</summary>
    public void Open(BattleManager battle, ConfigManager config, int qua)
    {
        currQua = qua;
        refreshCount = 0;
        if (items.Count == 0) Draw(battle, config);
    }

    void Draw(BattleManager battle, ConfigManager config)
    {
        items.Clear();
        items.AddRange(ServiceRules.GetHeroIds(battle, config, Size, currQua));
        heroList.Clear();
        heroList.AddRange(items.Select(battle.NewHeroData));
    }

    /// <summary>2, 3, 4 … gold within one visit.</summary>
    public int RefreshCost => refreshCount + 2;

    public bool Refresh(BattleManager battle, ConfigManager config)
    {
        if (battle.mapData.gold < RefreshCost) return false;
        battle.mapData.gold -= RefreshCost;
        Draw(battle, config);
        refreshCount++;
        return true;
    }

    /// <summary>The hero at <paramref name="idx"/> joins the reserve for free and the offer is dropped; null with nothing there.</summary>
    public HeroData? Take(BattleManager battle, int idx)
    {
        if (idx < 0 || idx >= heroList.Count) return null;
        var hero = heroList[idx];
        battle.AddHeroToBag(hero);
        Drop();
        return hero;
    }

    public void Drop()
    {
        items.Clear();
        heroList.Clear();
    }
}
