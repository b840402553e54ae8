namespace Orvandel.Core;

// The rules of skills, heroes, enemies and summoned allies that a document must keep for the game it ships with.
// Each class is one rule; the rules run after the loading checks, so a row may still hold an id outside its
// table (that is reported elsewhere) and every lookup here is guarded.

/// <summary>The skill table holds one row per effect of the catalogue.</summary>
sealed class SkillRowPerEffect : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        int n = ContentChecks.Count(c.skills);
        if (n != SkillRules.Count)
            yield return $"{ContentChecks.Doc}: skills has {n} rows, expected {SkillRules.Count} (one per effect of the skill catalogue, ids 0-{SkillRules.Count - 1})";
    }
}

/// <summary>A skill's effect reads its numbers by position: the row holds exactly as many as its effect reads.</summary>
sealed class SkillValuesFitTheirEffect : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c) =>
        from x in ContentChecks.Rows(c.skills)
        let n = x.row.values.Length
        let want = SkillRules.Arity(x.i)
        where x.i < SkillRules.Count && n != want
        select $"{ContentChecks.Doc}: skills[{x.i}].values has {n} entr{(n == 1 ? "y" : "ies")}, expected {want} (the numbers its effect reads)";
}

sealed class SkillCostAndLimitNotNegative : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c) =>
        ContentChecks.Rows(c.skills).SelectMany(x => ContentChecks.AtLeast($"skills[{x.i}].cost", x.row.cost, 0)
            .Concat(ContentChecks.AtLeast($"skills[{x.i}].limit", x.row.limit, 0)));
}

/// <summary>A skill's target kind is the one its effect is written for (a heal aimed at enemies would heal them).</summary>
sealed class SkillTargetFitsItsEffect : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c) =>
        from x in ContentChecks.Rows(c.skills)
        let want = SkillRules.TargetOf(x.i)
        where want is not null && x.row.target != (int)want
        select $"{ContentChecks.Doc}: skills[{x.i}].target is {x.row.target}, expected {(int)want!} ({want}): the skill's effect is aimed at that kind";
}

/// <summary>Effects that spend every action point would be cast for nothing at cost 0.</summary>
sealed class AllPointSkillsCostAPoint : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c) =>
        ContentChecks.Rows(c.skills).Where(x => SkillRules.SpendAllPoints.Contains(x.i) && x.row.cost < 1)
            .Select(x => $"{ContentChecks.Doc}: skills[{x.i}].cost is {x.row.cost}, expected at least 1: the skill spends every action point");
}

/// <summary>A hero always casts its skill when told to: an inert skill would leave the command doing nothing.</summary>
sealed class HeroesHaveARealSkill : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c) =>
        ContentChecks.Rows(c.heros).Where(x => SkillRules.Inert.Contains(x.row.skillId))
            .Select(x => $"{ContentChecks.Doc}: heros[{x.i}].skillId is {x.row.skillId}, an inert skill: a hero needs one that does something");
}

/// <summary>A hero can only wield weapons it has a mastery for; the masteries fit its job, one to three levels each.</summary>
sealed class HeroMasteriesFitTheJob : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        foreach (var (h, i) in ContentChecks.Rows(c.heros))
        {
            if (h.weaponMasteryData.Count == 0)
                yield return $"{ContentChecks.Doc}: heros[{i}].weaponMasteryData is empty: the hero could wield no weapon";
            for (int j = 0; j < h.weaponMasteryData.Count; j++)
            {
                var m = h.weaponMasteryData[j];
                foreach (var p in ContentChecks.InRange($"heros[{i}].weaponMasteryData[{j}].level", m.level, 1, 3, "a mastery level"))
                    yield return p;
                if (ContentChecks.At(c.weaponMasterys, m.id) is { } row && !GearKinds.JobWields(h.job, row.weaponType))
                    yield return $"{ContentChecks.Doc}: heros[{i}].weaponMasteryData[{j}].id is {m.id}, a mastery of weapon type {row.weaponType} ({(WeaponType)row.weaponType}), which job {h.job} does not wield";
            }
        }
    }
}

/// <summary>Every hero has talents, special improvements, a starting hate of 0 or more and positive statistics.</summary>
sealed class HeroRowsComplete : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        foreach (var (h, i) in ContentChecks.Rows(c.heros))
        {
            if (h.talents.Count == 0)
                yield return $"{ContentChecks.Doc}: heros[{i}].talents is empty";
            if (h.prop.Count == 0)
                yield return $"{ContentChecks.Doc}: heros[{i}].prop is empty: every fifth improvement choice offers from it";
            foreach (var p in ContentChecks.AtLeast($"heros[{i}].beginHate", h.beginHate, 0))
                yield return p;
            foreach (var p in ContentChecks.Positive($"heros[{i}].property", h.property))
                yield return p;
        }
    }
}

/// <summary>The two starting heroes are of quality 0 and fit the fresh profile's budget together.</summary>
sealed class StartersFitTheFreshBudget : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        var starters = StartingHeroesExist.StartingHeroes.Select(h => (h, row: ContentChecks.At(c.heros, h))).Where(x => x.row is not null).ToList();
        foreach (var (h, row) in starters.Where(x => x.row!.quality != 0))
            yield return $"{ContentChecks.Doc}: heros[{h}].quality is {row!.quality}, expected 0: hero {h} starts a fresh profile";
        int price = starters.Sum(x => TeamRules.Price(x.row!.quality));
        if (price > TeamRules.FreshBudget)
            yield return $"{ContentChecks.Doc}: heros[{string.Join("] and heros[", starters.Select(x => x.h))}].quality make a team price of {price}, more than the fresh budget of {TeamRules.FreshBudget}";
    }
}

/// <summary>Every job can be offered at every quality (the tavern, the loot and the roster draw by quality).</summary>
sealed class OfferedHeroesCoverJobsAndQualities : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        var offered = ContentChecks.Rows(c.heros).Where(x => !TeamRules.NeverOffered.Contains(x.i)).Select(x => (x.row.job, x.row.quality)).ToHashSet();
        for (int job = 0; job < GearKinds.JobWeapons.Count; job++)
            for (int q = 0; q < EnumeratedValuesInRange.Qualities; q++)
                if (!offered.Contains((job, q)))
                    yield return $"{ContentChecks.Doc}: heros has no offered hero of job {job} and quality {q} (heroes {string.Join(", ", TeamRules.NeverOffered.Order())} are never offered)";
    }
}

/// <summary>An enemy that acts by skill has a skill that does something, and a healer a healing skill.</summary>
sealed class EnemySkillsFitTheirBehaviour : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        foreach (var (e, i) in ContentChecks.Rows(c.enemys))
        {
            if (e.behaviour != (int)Behaviour.Attack && SkillRules.Inert.Contains(e.skillId))
                yield return $"{ContentChecks.Doc}: enemys[{i}].skillId is {e.skillId}, an inert skill, but enemys[{i}].behaviour {e.behaviour} ({(Behaviour)e.behaviour}) acts by skill";
            if (e.behaviour == (int)Behaviour.Heal && !SkillRules.Healing.Contains(e.skillId))
                yield return $"{ContentChecks.Doc}: enemys[{i}].skillId is {e.skillId}, expected a healing skill ({string.Join(", ", SkillRules.Healing.Order())}): enemys[{i}].behaviour is 3 (Heal)";
        }
    }
}

sealed class EnemyStatisticsNotNegative : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c) =>
        ContentChecks.Rows(c.enemys).SelectMany(x => ContentChecks.NotNegative($"enemys[{x.i}].property", x.row.property))
            .Concat(ContentChecks.Rows(c.summoneds).SelectMany(x => ContentChecks.NotNegative($"summoneds[{x.i}].property", x.row.property)));
}

/// <summary>The summoned skeletons stand among ordinary enemies (their information board is the ordinary one).</summary>
sealed class SkeletonsAreOrdinary : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c) =>
        NamedRowsExist.NamedEnemies.Select(id => (id, row: ContentChecks.At(c.enemys, id)))
            .Where(x => x.row is not null && x.row.type != 0)
            .Select(x => $"{ContentChecks.Doc}: enemys[{x.id}].type is {x.row!.type}, expected 0: it is a summoned skeleton, an ordinary enemy");
}

/// <summary>A summoned ally knows attack, skill and defend (any other behaviour only rests); one that casts has a usable skill.</summary>
sealed class SummonedBehaviourKnown : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        foreach (var (s, i) in ContentChecks.Rows(c.summoneds))
        {
            if (s.behaviour is not ((int)Behaviour.Attack or (int)Behaviour.Skill or (int)Behaviour.Defend))
                yield return $"{ContentChecks.Doc}: summoneds[{i}].behaviour is {s.behaviour}, expected 0 (Attack), 1 (Skill) or 2 (Defend): a summoned ally knows no other";
            else if (s.behaviour == (int)Behaviour.Skill
                     && (SkillRules.Inert.Contains(s.skillId) || ContentChecks.At(c.skills, s.skillId) is { limit: <= 0 }))
                yield return $"{ContentChecks.Doc}: summoneds[{i}].skillId is {s.skillId}, which cannot be cast, but summoneds[{i}].behaviour is 1 (Skill)";
        }
    }
}

/// <summary>Affixes that only one side reads must sit on that side; elsewhere they do nothing.</summary>
sealed class AffixesOnTheSideThatReadsThem : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        foreach (var (path, a) in HeroSide(c))
            if (AffixRules.EnemyOnly.Contains(a.id) || AffixRules.SummonedOwn.Contains(a.id))
                yield return $"{ContentChecks.Doc}: {path}.id is {a.id}, an affix only enemies or summoned allies read: it does nothing on a hero";
        foreach (var (e, i) in ContentChecks.Rows(c.enemys))
            for (int j = 0; j < e.talent.Count; j++)
                if (AffixRules.HeroOnly.Contains(e.talent[j].id) || AffixRules.SummonedReads.Contains(e.talent[j].id))
                    yield return $"{ContentChecks.Doc}: enemys[{i}].talent[{j}].id is {e.talent[j].id}, an affix only heroes or summoned allies read: it does nothing on an enemy";
    }

    // The tables whose affixes a hero carries into battle.
    static readonly string[] HeroTables = ["heros[", "equipments[", "weapons[", "weaponMasterys[", "fetters["];

    static IEnumerable<(string path, AffixValue a)> HeroSide(ConfigManager c) =>
        from x in AffixIdsInsideTable.Affixes(c)
        where x.affix is not null && HeroTables.Any(t => x.path.StartsWith(t, StringComparison.Ordinal))
        select (x.path, x.affix!);
}
