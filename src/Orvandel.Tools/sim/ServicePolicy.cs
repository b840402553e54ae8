using Orvandel.Run;
using Orvandel.State;

namespace Orvandel.Tools.Sim;

/// <summary>
/// The fixed choices an automatic run makes at the services: the first event option it can pay for, the
/// store's best affordable goods, the rest station's heal when anyone is hurt, the tavern's first hero.
/// </summary>
public static class ServicePolicy
{
    /// <summary>The first option of the shown event whose gold is at hand; −1 when the event has none.</summary>
    public static int ChooseEventOption(EventRules rules)
    {
        foreach (var id in rules.Options())
            if (rules.CanAfford(id)) return id;
        return -1;
    }

    /// <summary>
    /// Buys while anything is affordable: the dearest good first (price follows quality), heroes only while
    /// team and reserve hold fewer than six. Returns the goods bought, as (tab, price).
    /// </summary>
    public static List<(int tab, int price)> PlayStore(StoreStock stock, MapData run)
    {
        var bought = new List<(int, int)>();
        while (true)
        {
            (int tab, int idx, int price) best = (-1, -1, -1);
            for (int tab = 0; tab < 4; tab++)
            {
                if (tab == StoreStock.Heroes && run.heroDatas.Count + run.heroBag.Count >= 6) continue;
                for (int i = 0; i < stock.Count(tab); i++)
                {
                    int price = stock.GetBuyCost(tab, i);
                    if (price <= run.gold && price > best.price) best = (tab, i, price);
                }
            }
            if (best.tab < 0) return bought;
            stock.Buy(best.tab, best.idx);
            bought.Add((best.tab, best.price));
        }
    }

    /// <summary>Heal (0) when a hero of the team or the reserve is hurt; else a weapon (2), else equipment (3), else heal.</summary>
    public static int ChooseRestOption(MapData run)
    {
        if (run.heroDatas.Concat(run.heroBag).Any(h => h.hpRate < 1)) return 0;
        if (ServiceRules.StrengthenWeaponList(run).Count > 0) return 2;
        if (ServiceRules.StrengthenEquipList(run).Count > 0) return 3;
        return 0;
    }

    /// <summary>The tavern's first offered hero.</summary>
    public static int ChooseTavernHero(TavernOffer offer) => offer.heroList.Count > 0 ? 0 : -1;
}
