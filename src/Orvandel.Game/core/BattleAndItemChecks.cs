namespace Orvandel.Core;

// The rules of battles, items, gems, scenes and events that a document must keep for the game it ships with.
// Like the actor rules, these run after the loading checks and guard every lookup.

/// <summary>A line-up fills the enemy side of the field, which lays out four; a longer one would stand off the board.</summary>
sealed class LineUpsFitTheBoard : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c) =>
        ContentChecks.Rows(c.battles).Where(x => x.row.enemys.Length > TeamRules.MaxLineUp)
            .Select(x => $"{ContentChecks.Doc}: battles[{x.i}].enemys has {x.row.enemys.Length} entries, expected 1-{TeamRules.MaxLineUp} (the board shows {TeamRules.MaxLineUp} enemies)");
}

/// <summary>The first enemy of a line-up leads it: an elite battle is led by an elite, a boss battle by a boss.</summary>
sealed class LineUpsLedByTheirKind : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c) =>
        from x in ContentChecks.Rows(c.battles)
        where x.row.enemys.Length > 0
        let leader = ContentChecks.At(c.enemys, x.row.enemys[0])
        where leader is not null && leader.type != x.row.type
        select $"{ContentChecks.Doc}: battles[{x.i}].enemys[0] is {x.row.enemys[0]}, an enemy of type {leader.type}, but battles[{x.i}].type is {x.row.type}: a line-up is led by its kind";
}

/// <summary>
/// Enough line-ups that a run rarely meets one twice: on stages 0-2 three of every ordinary tier, three elites and
/// two bosses; on the final stage at least one elite and one boss.
/// </summary>
sealed class EnoughBattlesPerStage : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        var rows = ContentChecks.Rows(c.battles).Select(x => x.row).ToList();
        int Count(int type, int stage, int? tier) => rows.Count(b => b.type == type && b.level == stage && (tier is null || b.quality == tier));
        string Few(string what, int have, int need) => $"{ContentChecks.Doc}: battles has {have} {what}, expected at least {need}";
        int last = BossBattleForEveryStage.Stages - 1;
        for (int stage = 0; stage < last; stage++)
        {
            for (int tier = 0; tier <= 2; tier++)
                if (Count(0, stage, tier) is var n && n < 3)
                    yield return Few($"ordinary battles (type 0) with level {stage} and quality {tier}", n, 3);
            if (Count(1, stage, null) is var e && e < 3)
                yield return Few($"elite battles (type 1) with level {stage}", e, 3);
            if (Count(2, stage, null) is var b && b < 2)
                yield return Few($"boss battles (type 2) with level {stage}", b, 2);
        }
        if (Count(1, last, null) < 1 || Count(2, last, null) < 1)
            yield return Few($"elite and boss battles with level {last} (the final stage)", Count(1, last, null) + Count(2, last, null), 2);
    }
}

/// <summary>Tables the game's content is built around: enough rows that offers, draws and the named ids work.</summary>
sealed class TablesHoldTheShippedRows : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        (string table, int rows, int need, string why)[] sizes =
        [
            ("heros", ContentChecks.Count(c.heros), 40, "offers draw by job and quality"),
            ("enemys", ContentChecks.Count(c.enemys), 94, "the skeletons are enemies 83 and 93"),
            ("weapons", ContentChecks.Count(c.weapons), 80, "every weapon type at every quality"),
            ("fetters", ContentChecks.Count(c.fetters), 25, "fetters 21-24 are the four elements"),
            ("sceneInfos", ContentChecks.Count(c.sceneInfos), 8, "the battle scenes of hard runs"),
            ("gameEvents", ContentChecks.Count(c.gameEvents), 40, "the random events"),
            ("equipments", ContentChecks.Count(c.equipments), 100, "sets of five over every quality"),
        ];
        foreach (var (table, rows, need, why) in sizes.Where(s => s.rows < s.need))
            yield return $"{ContentChecks.Doc}: {table} has {rows} rows, expected at least {need} ({why})";
    }
}

/// <summary>The buff "time" loses a stack per own turn (a time stop must run out).</summary>
sealed class TimeBuffDecays : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        if (ContentChecks.At(c.buffs, (int)BuffGuide.time) is { } b && b.type != (int)BuffType.degression)
            yield return $"{ContentChecks.Doc}: buffs[{(int)BuffGuide.time}].type is {b.type}, expected {(int)BuffType.degression} (degression): the time stop must run out";
    }
}

/// <summary>The advert reward weapon is a quality-3 melee weapon.</summary>
sealed class AdvertWeaponIsAQualityThreeSword : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        if (ContentChecks.At(c.weapons, NamedRowsExist.AdvertRewardWeapon) is not { } w)
            yield break;
        string at = $"weapons[{NamedRowsExist.AdvertRewardWeapon}]";
        if (w.quality != 3)
            yield return $"{ContentChecks.Doc}: {at}.quality is {w.quality}, expected 3: it is the advert reward weapon";
        if (w.type != (int)WeaponType.Melee)
            yield return $"{ContentChecks.Doc}: {at}.type is {w.type}, expected 0 (Melee): it is the advert reward weapon";
    }
}

/// <summary>A fetter's colour tints its stack marks: a #RRGGBB text.</summary>
sealed class FetterColoursAreHex : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c) =>
        ContentChecks.Rows(c.fetters).Where(x => !IsHex(x.row.color))
            .Select(x => $"{ContentChecks.Doc}: fetters[{x.i}].color is \"{x.row.color}\", expected a colour #RRGGBB");

    static bool IsHex(string s) => s.Length == 7 && s[0] == '#' && s.Skip(1).All(char.IsAsciiHexDigit);
}

/// <summary>Equipment comes in sets of five, one piece per slot in slot order, all of one quality, every quality present.</summary>
sealed class EquipmentInSetsOfFive : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        int n = ContentChecks.Count(c.equipments);
        if (n % 5 != 0)
            yield return $"{ContentChecks.Doc}: equipments has {n} rows, expected a multiple of 5 (sets of five, one piece per slot)";
        foreach (var (e, i) in ContentChecks.Rows(c.equipments))
        {
            if (e.type != i % 5)
                yield return $"{ContentChecks.Doc}: equipments[{i}].type is {e.type}, expected {i % 5} ({(EquipmentType)(i % 5)}): the slot of its place in the set";
            if (ContentChecks.At(c.equipments, i - i % 5) is { } first && e.quality != first.quality)
                yield return $"{ContentChecks.Doc}: equipments[{i}].quality is {e.quality}, expected {first.quality}, the quality of its set (equipments[{i - i % 5}])";
        }
        var qualities = ContentChecks.Rows(c.equipments).Select(x => x.row.quality).ToHashSet();
        foreach (int q in Enumerable.Range(0, EnumeratedValuesInRange.Qualities).Where(q => !qualities.Contains(q)))
            yield return $"{ContentChecks.Doc}: equipments has no row of quality {q}";
    }
}

/// <summary>An item is drawn with the sprites of its type: the gear id's category is the type's.</summary>
sealed class GearMatchesItsType : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c) =>
        ContentChecks.Rows(c.equipments).Select(x => Fault($"equipments[{x.i}]", x.row.gearId, GearKinds.ForEquipment(x.row.type)))
            .Concat(ContentChecks.Rows(c.weapons).Select(x => Fault($"weapons[{x.i}]", x.row.gearId, GearKinds.ForWeapon(x.row.type))))
            .OfType<string>();

    static string? Fault(string row, int gearId, GearCategory? want) =>
        want is { } w && gearId / 100 != (int)w
            ? $"{ContentChecks.Doc}: {row}.gearId is {gearId}, expected {(int)w} × 100 + number ({w}), the gear of its type"
            : null;
}

/// <summary>Every piece of equipment gives at least one fetter.</summary>
sealed class EquipmentHasFetters : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c) =>
        ContentChecks.Rows(c.equipments).Where(x => x.row.fetterIds.Length == 0)
            .Select(x => $"{ContentChecks.Doc}: equipments[{x.i}].fetterIds is empty");
}

/// <summary>Main affixes grow with strengthening and are named by statistic: they must be flat points.</summary>
sealed class MainAffixesAreFlat : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c) =>
        ContentChecks.Rows(c.equipments).Select(x => ($"equipments[{x.i}]", x.row.baseAffix))
            .Concat(ContentChecks.Rows(c.weapons).Select(x => ($"weapons[{x.i}]", x.row.baseAffix)))
            .Where(x => !AffixRules.Strengthenable.Contains(x.baseAffix.id))
            .Select(x => $"{ContentChecks.Doc}: {x.Item1}.baseAffix.id is {x.baseAffix.id}, expected a flat affix ({string.Join(", ", AffixRules.Strengthenable.Order())})");
}

/// <summary>A weapon has at most three gem holes, and a two-handed one is held in the main hand.</summary>
sealed class WeaponHandsAndHoles : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        foreach (var (w, i) in ContentChecks.Rows(c.weapons))
        {
            if (w.holeCount > 3)
                yield return $"{ContentChecks.Doc}: weapons[{i}].holeCount is {w.holeCount}, expected 0-3";
            if (w.handCount == 1 && w.pos != 0)
                yield return $"{ContentChecks.Doc}: weapons[{i}].pos is {w.pos}, expected 0 (main hand): weapons[{i}].handCount is 1 (two-handed)";
        }
    }
}

/// <summary>
/// Every weapon names a hero able to wield it (the exclusive block names that hero); one with exclusive affixes
/// names a hero who has the mastery of its type, or the affixes could never count.
/// </summary>
sealed class ExclusiveHeroWieldsTheWeapon : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        foreach (var (w, i) in ContentChecks.Rows(c.weapons))
        {
            if (ContentChecks.At(c.heros, w.exclusiveHero) is not { } hero)
            {
                // With exclusive affixes the reference check reports it already.
                if (w.exclusiveAffix.Count == 0)
                    foreach (var p in ContentChecks.Inside($"weapons[{i}].exclusiveHero", w.exclusiveHero, ContentChecks.Count(c.heros), "heros"))
                        yield return p;
                continue;
            }
            if (!GearKinds.JobWields(hero.job, w.type))
                yield return $"{ContentChecks.Doc}: weapons[{i}].exclusiveHero is {w.exclusiveHero}, a hero of job {hero.job}, who cannot wield weapon type {w.type} ({(WeaponType)w.type})";
            else if (w.exclusiveAffix.Count > 0 && !hero.weaponMasteryData.Any(m => ContentChecks.At(c.weaponMasterys, m.id)?.weaponType == w.type))
                yield return $"{ContentChecks.Doc}: weapons[{i}].exclusiveHero is {w.exclusiveHero}, who has no mastery of weapon type {w.type} ({(WeaponType)w.type}): the exclusive affixes would never count";
        }
    }
}

/// <summary>Weapons of every type at every quality, and a handful with exclusive affixes.</summary>
sealed class WeaponsCoverTypesAndQualities : IContentCheck
{
    public const int ExclusiveWeapons = 8;

    public IEnumerable<string> Check(ConfigManager c)
    {
        var seen = ContentChecks.Rows(c.weapons).Select(x => (x.row.type, x.row.quality)).ToHashSet();
        foreach (var t in Enum.GetValues<WeaponType>())
            for (int q = 0; q < EnumeratedValuesInRange.Qualities; q++)
                if (!seen.Contains(((int)t, q)))
                    yield return $"{ContentChecks.Doc}: weapons has no weapon of type {(int)t} ({t}) and quality {q}";
        int exclusive = ContentChecks.Rows(c.weapons).Count(x => x.row.exclusiveAffix.Count > 0);
        if (exclusive < ExclusiveWeapons)
            yield return $"{ContentChecks.Doc}: weapons has {exclusive} rows with exclusiveAffix, expected at least {ExclusiveWeapons}";
    }
}

/// <summary>
/// Gems: four or more of every quality; the most fetters a gem draws grows with quality; and two gems merged can
/// always fill the result's fetter slots from the fetters of both.
/// </summary>
sealed class GemFettersGrowAndMerge : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        const int qualities = EnumeratedValuesInRange.Qualities;
        var perQuality = ContentChecks.Rows(c.gems).GroupBy(x => x.row.quality).ToDictionary(g => g.Key, g => g.Select(x => x.row.fetterCount).ToList());
        bool complete = true;
        for (int q = 0; q < qualities; q++)
        {
            int n = perQuality.GetValueOrDefault(q)?.Count ?? 0;
            if (n < 4)
            {
                complete = false;
                yield return $"{ContentChecks.Doc}: gems has {n} rows of quality {q}, expected at least 4";
            }
        }
        if (!complete)
            yield break;
        var most = Enumerable.Range(0, qualities).Select(q => perQuality[q].Max()).ToArray();
        for (int q = 1; q < qualities; q++)
            if (most[q] < most[q - 1])
                yield return $"{ContentChecks.Doc}: gems of quality {q} draw at most {most[q]} fetters (fetterCount), fewer than those of quality {q - 1} ({most[q - 1]})";
        if (most[0] >= most[qualities - 1])
            yield return $"{ContentChecks.Doc}: gems of quality {qualities - 1} draw at most {most[qualities - 1]} fetters (fetterCount), expected more than those of quality 0 ({most[0]})";
        for (int q1 = 0; q1 < qualities; q1++)
            for (int q2 = q1; q2 < qualities; q2++)
            {
                int target = Math.Min(q1 == q2 ? q1 + 1 : Math.Max(q1, q2), qualities - 1);
                int offered = perQuality[q1].Min() + perQuality[q2].Min();
                if (offered < most[target])
                    yield return $"{ContentChecks.Doc}: gems of quality {q1} and {q2} merge into quality {target}, which holds up to {most[target]} fetters, but the two may bring only {offered} (fetterCount)";
            }
    }
}

/// <summary>A scene changes something about the battle fought in it.</summary>
sealed class ScenesChangeSomething : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c) =>
        ContentChecks.Rows(c.sceneInfos).Where(x => x.row.affix.Count == 0)
            .Select(x => $"{ContentChecks.Doc}: sceneInfos[{x.i}].affix is empty: the scene would change nothing");
}

/// <summary>
/// An event offers options from 1 on (1-84 have effects, any other only closes the dialogue), none twice; every option with an effect is
/// offered by some event, and every event quality has events.
/// </summary>
sealed class EventOptionsOffered : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        var used = new HashSet<int>();
        foreach (var (e, i) in ContentChecks.Rows(c.gameEvents))
        {
            if (e.options.Count == 0)
                yield return $"{ContentChecks.Doc}: gameEvents[{i}].options is empty: the dialogue could not be closed";
            var seen = new HashSet<int>();
            for (int j = 0; j < e.options.Count; j++)
            {
                int o = e.options[j];
                // Option 0 is no choice; an id past the coded effects only closes the dialogue, and needs its text (checked with the language).
                foreach (var p in ContentChecks.AtLeast($"gameEvents[{i}].options[{j}]", o, 1))
                    yield return p;
                if (!seen.Add(o))
                    yield return $"{ContentChecks.Doc}: gameEvents[{i}].options[{j}] is {o}, which the event already offers";
                used.Add(o);
            }
        }
        var never = Enumerable.Range(1, EventOptionRules.WithEffect).Where(o => !used.Contains(o)).ToList();
        if (never.Count > 0)
            yield return $"{ContentChecks.Doc}: gameEvents offers option{(never.Count == 1 ? "" : "s")} {string.Join(", ", never)} in no event (options 1-{EventOptionRules.WithEffect} have effects)";
        var qualities = ContentChecks.Rows(c.gameEvents).Select(x => x.row.quality).ToHashSet();
        foreach (int q in Enumerable.Range(0, EnumeratedValuesInRange.Qualities).Where(q => !qualities.Contains(q)))
            yield return $"{ContentChecks.Doc}: gameEvents has no event of quality {q}: a draw of that tier would find none";
    }
}

/// <summary>
/// Lists short enough to play: every affix is a line of a detail box and is summed each time a statistic is asked
/// for, every option a button of the event dialogue (which shows four), every mastery one weapon type.
/// </summary>
sealed class ListsOfPlayableSize : IContentCheck
{
    public const int Affixes = 8, Options = 4, Fetters = 5, GemFetters = 6;

    public IEnumerable<string> Check(ConfigManager c)
    {
        var lists = new List<(string path, int count, int most)>();
        foreach (var (h, i) in ContentChecks.Rows(c.heros))
        {
            lists.Add(($"heros[{i}].talents", h.talents.Count, Affixes));
            lists.Add(($"heros[{i}].prop", h.prop.Count, Affixes));
            lists.Add(($"heros[{i}].weaponMasteryData", h.weaponMasteryData.Count, Enum.GetValues<WeaponType>().Length));
        }
        lists.AddRange(ContentChecks.Rows(c.enemys).Select(x => ($"enemys[{x.i}].talent", x.row.talent.Count, Affixes)));
        lists.AddRange(ContentChecks.Rows(c.summoneds).Select(x => ($"summoneds[{x.i}].talent", x.row.talent.Count, Affixes)));
        lists.AddRange(ContentChecks.Rows(c.weapons).Select(x => ($"weapons[{x.i}].exclusiveAffix", x.row.exclusiveAffix.Count, Affixes)));
        lists.AddRange(ContentChecks.Rows(c.weaponMasterys).Select(x => ($"weaponMasterys[{x.i}].affix", x.row.affix.Count, Affixes)));
        lists.AddRange(ContentChecks.Rows(c.sceneInfos).Select(x => ($"sceneInfos[{x.i}].affix", x.row.affix.Count, Affixes)));
        lists.AddRange(ContentChecks.Rows(c.equipments).Select(x => ($"equipments[{x.i}].fetterIds", x.row.fetterIds.Length, Fetters)));
        lists.AddRange(ContentChecks.Rows(c.gameEvents).Select(x => ($"gameEvents[{x.i}].options", x.row.options.Count, Options)));
        foreach (var (path, count, most) in lists.Where(l => l.count > l.most))
            yield return $"{ContentChecks.Doc}: {path} has {count} entries, expected at most {most}";
        foreach (var (g, i) in ContentChecks.Rows(c.gems).Where(x => x.row.fetterCount > GemFetters))
            yield return $"{ContentChecks.Doc}: gems[{i}].fetterCount is {g.fetterCount}, expected at most {GemFetters}";
    }
}
