using Orvandel.Core;

namespace Orvandel.State;

/// <summary>
/// The ranges a profile must keep, checked whenever one comes from outside the running game (the store at
/// start, a cloud download, an imported backup). Each value out of its range is clamped, an unknown id is
/// dropped, and every change is named, so that the rest of the profile stays as it was.
/// </summary>
public static class ProfileRules
{
    public const int MinMaxGold = 4;
    public const int MaxTeamSize = 4;

    /// <summary>Sets the profile right in place; the list says what was changed (empty when nothing was).</summary>
    public static List<string> Repair(PlayerData p, ConfigManager config)
    {
        var problems = new List<string>();
        bool KnownHero(int id) => id >= 0 && id < config.heros.Count && config.heros[id].id == id;
        bool KnownFetter(int id) => config.fetters.Any(f => f.id == id);

        int Clamp(string name, int value, int min, int max)
        {
            int c = Math.Clamp(value, min, max);
            if (c != value) problems.Add($"{name} {value} is outside {min} to {max}; it is now {c}");
            return c;
        }

        p.difficulty = Clamp("difficulty", p.difficulty, 0, PlayerDataManager.maxDiff);
        if (!float.IsFinite(p.money) || p.money < 0f || p.money > 1f)
        {
            float fixedMoney = float.IsFinite(p.money) ? Math.Clamp(p.money, 0f, 1f) : 0f;
            problems.Add($"money {p.money} is outside the stored range; it is now {PlayerDataManager.DecodeMoney(fixedMoney)}");
            p.money = fixedMoney;
        }
        p.maxGold = Clamp("maxGold", p.maxGold, MinMaxGold, 16);
        p.atkLv = Clamp("atkLv", p.atkLv, 0, 10);
        p.defLv = Clamp("defLv", p.defLv, 0, 10);
        p.hpLv = Clamp("hpLv", p.hpLv, 0, 10);
        p.spdLv = Clamp("spdLv", p.spdLv, 0, 10);
        p.numberOfAds = Clamp("numberOfAds", p.numberOfAds, 0, int.MaxValue);

        p.heroDatas ??= [];
        var seen = new HashSet<int>();
        var heroes = new List<BeliefData>();
        foreach (var b in p.heroDatas)
        {
            if (b is null) continue;
            if (!KnownHero(b.id)) { problems.Add($"hero {b.id} does not exist; it is left out"); continue; }
            if (!seen.Add(b.id)) { problems.Add($"hero {b.id} is listed twice; the second is left out"); continue; }
            b.level = Clamp($"hero {b.id} level", b.level, 0, PlayerDataManager.GetHeroLvMaxLimit());
            b.fetters ??= [];
            b.fetterLocks ??= [];
            if (b.fetters.Count != 2 || b.fetters.Any(f => !KnownFetter(f)))
            {
                if (b.fetters.Count > 0) problems.Add($"hero {b.id} fetters [{string.Join(", ", b.fetters)}] are not two known fetters; they are drawn again");
                b.fetters = [];
                b.fetterLocks = [];
            }
            // No locks at all is repaired on loading by a new draw; a malformed list is only unlocked.
            else if (b.fetterLocks.Count > 0 && (b.fetterLocks.Count != 2 || b.fetterLocks.Any(l => l is not (0 or 1))))
            {
                problems.Add($"hero {b.id} fetter locks [{string.Join(", ", b.fetterLocks)}] are not two 0/1 flags; they are unlocked");
                b.fetterLocks = [0, 0];
            }
            heroes.Add(b);
        }
        p.heroDatas = heroes;

        p.pickHeros ??= [];
        var picks = new List<int>();
        foreach (int id in p.pickHeros)
        {
            if (!seen.Contains(id)) { problems.Add($"picked hero {id} is not unlocked; it is left out"); continue; }
            if (picks.Contains(id)) { problems.Add($"picked hero {id} is picked twice"); continue; }
            if (picks.Count == MaxTeamSize) { problems.Add($"picked hero {id} is past a team of {MaxTeamSize}"); continue; }
            picks.Add(id);
        }
        p.pickHeros = picks;

        p.achievements ??= [];
        var achievements = p.achievements.Where(a => a >= 0).Distinct().ToList();
        if (achievements.Count != p.achievements.Count) problems.Add("achievements held negative or repeated ids; they are left out");
        p.achievements = achievements;
        return problems;
    }
}
