/*
 * Brings a loaded run within its bounds by changing the MapData in place and returning the
 * messages gathered on the way. Repair clamps the plain numbers first, then filters the heroes,
 * moves those past the team size into the reserve and filters the reserve too. Gear is checked
 * after that, because it looks at the heroes of both lists. The local functions share the config
 * tables and the problems list.
 */
using Orvandel.Core;

namespace Orvandel.State;

/// <summary>
/// The ranges a saved run must keep before it is continued: numbers are clamped, and heroes and items whose
/// table row does not exist are left out (an item slot becomes empty), so that an edited or damaged save
/// cannot stop the game. Every change is named.
/// </summary>
public static class RunRules
{
    public const int MaxStage = 3;
    public const int MaxTeam = 4;

    public static List<string> Repair(MapData m, ConfigManager config)
    {
        var problems = new List<string>();
        int Clamp(string name, int value, int min, int max)
        {
            int c = Math.Clamp(value, min, max);
            if (c != value) problems.Add($"{name} {value} is outside {min} to {max}; it is now {c}");
            return c;
        }

        m.difficulty = Clamp("difficulty", m.difficulty, 0, PlayerDataManager.maxDiff);
        m.stage = Clamp("stage", m.stage, 0, MaxStage);
        m.gold = Clamp("gold", m.gold, 0, int.MaxValue);
        m.level = Clamp("level", m.level, 0, int.MaxValue);
        m.exp = Clamp("exp", m.exp, 0, int.MaxValue);

        // An id is a row index here: with 3 heroes in the table, 0 to 2 pass and 3 or -1 fail.
        bool Hero(int id) => id >= 0 && id < config.heros.Count;
        bool Weapon(int id) => id >= 0 && id < config.weapons.Count;
        bool Equip(int id) => id >= 0 && id < config.equipments.Count;
        bool Gem(int id) => id >= 0 && id < config.gems.Count;

        // Builds a new list in the old order, so a null list comes back empty and the caller can
        // enumerate the result. Null elements are dropped without a message.
        List<T> Keep<T>(string name, List<T>? list, Func<T, bool> known, Func<T, int> id)
        {
            var kept = new List<T>();
            foreach (var x in list ?? [])
            {
                if (x is null) continue;
                if (!known(x)) { problems.Add($"{name} {id(x)} does not exist; it is left out"); continue; }
                kept.Add(x);
            }
            return kept;
        }

        // A guid of 0 counts as an empty slot, so its id is not looked up; a null item stays null.
        T? Slot<T>(string name, T? item, Func<int, bool> known) where T : EquipmentData, new()
        {
            if (item is null || item.guid == 0 || known(item.id)) return item;
            problems.Add($"{name} {item.id} does not exist; the slot is empty");
            return new T();
        }

        void Gems(WeaponData? w)
        {
            if (w?.gemIds is null) return;
            // An unknown gem is replaced at its own index, so the array keeps its length and the
            // other gems their holes.
            for (int i = 0; i < w.gemIds.Length; i++)
                if (w.gemIds[i] is { guid: not 0 } g && !Gem(g.id))
                {
                    problems.Add($"gem {g.id} does not exist; its hole is empty");
                    w.gemIds[i] = new GemData();
                }
        }

        void Gear(HeroData h)
        {
            h.level = Math.Max(0, h.level);
            // NaN fails every comparison, so only the IsFinite test catches it. NaN and infinity
            // become 1, while 1.5 becomes 1 and -0.2 becomes 0.
            if (!float.IsFinite(h.hpRate) || h.hpRate < 0f || h.hpRate > 1f)
            {
                problems.Add($"hero {h.id} health {h.hpRate} is outside 0 to 1");
                h.hpRate = float.IsFinite(h.hpRate) ? Math.Clamp(h.hpRate, 0f, 1f) : 1f;
            }
            h.helmet = Slot("equipment", h.helmet, Equip);
            h.armor = Slot("equipment", h.armor, Equip);
            h.arm = Slot("equipment", h.arm, Equip);
            h.feet = Slot("equipment", h.feet, Equip);
            h.shoulder = Slot("equipment", h.shoulder, Equip);
            h.mainHand = Slot("weapon", h.mainHand, Weapon);
            h.offHand = Slot("weapon", h.offHand, Weapon);
            Gems(h.mainHand);
            Gems(h.offHand);
        }

        m.heroDatas = Keep("hero", m.heroDatas, h => Hero(h.id), h => h.id);
        // Counted after the unknown heroes are gone, so they take no place in the team: of 6 known
        // heroes the first 4 stay and 2 join the reserve.
        if (m.heroDatas.Count > MaxTeam)
        {
            problems.Add($"the team has {m.heroDatas.Count} heroes; those past {MaxTeam} go to the reserve");
            (m.heroBag ??= []).AddRange(m.heroDatas.Skip(MaxTeam));
            m.heroDatas = m.heroDatas.Take(MaxTeam).ToList();
        }
        // Must follow the move above: the reserve may still be null or hold unknown heroes until
        // here, and Concat below needs a list.
        m.heroBag = Keep("hero", m.heroBag, h => Hero(h.id), h => h.id);
        foreach (var h in m.heroDatas.Concat(m.heroBag)) Gear(h);
        m.weaponDatas = Keep("weapon", m.weaponDatas, w => w.guid == 0 || Weapon(w.id), w => w.id);
        foreach (var w in m.weaponDatas) Gems(w);
        m.equipDatas = Keep("equipment", m.equipDatas, e => e.guid == 0 || Equip(e.id), e => e.id);
        m.gemDatas = Keep("gem", m.gemDatas, g => g.guid == 0 || Gem(g.id), g => g.id);
        return problems;
    }
}
