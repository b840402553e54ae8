using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.State;

namespace Orvandel.Run;

/// <summary>What a property point can buy, and spending it.</summary>
public static class PropertyRules
{
    /// <summary>
    /// The candidates of the hero's next upgrade: at every fifth the hero's own list at quality 4, otherwise
    /// attack b, health 3b, speed b and defense b at quality b − 1, with b growing by one every five upgrades up to 4.
    /// </summary>
    public static List<UpgradeProperty> GetPropertys(HeroData hero, ConfigManager config)
    {
        int k = hero.pops.Count + 1;
        var result = new List<UpgradeProperty>();
        if (k % 5 == 0)
        {
            foreach (var a in config.heros[hero.id].prop)
                result.Add(new UpgradeProperty { affix = new AffixValue { id = a.id, value = a.value }, quality = 4 });
            return result;
        }
        int b = Math.Min((k + 4) / 5, 4);
        result.Add(Pop(0, b, b - 1));
        result.Add(Pop(2, 3 * b, b - 1));
        result.Add(Pop(4, b, b - 1));
        result.Add(Pop(6, b, b - 1));
        return result;
    }

    static UpgradeProperty Pop(int affix, int value, int quality) =>
        new() { affix = new AffixValue(affix, value), quality = quality };

    /// <summary>Spends one point of a party hero on the upgrade; false (nothing changes) without a point.</summary>
    public static bool AddProperty(BattleManager battle, long guid, UpgradeProperty pop)
    {
        if (!battle.heroDatas.TryGetValue(guid, out var hero) || hero.propPoint <= 0)
            return false;
        battle.AddPops(guid, pop);
        hero.propPoint--;
        return true;
    }
}
