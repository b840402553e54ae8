/*
 * Checks the configuration tables for broken references, codes out of range and rows the rules
 * need, and words each fault as one message. ConfigManager.Validate runs the checks of
 * ContentChecks.All in list order over one set of tables and gathers what they return; those in
 * ForPlay are kept apart as stricter rules. The checks share the helpers of ContentChecks, which
 * skip null rows while keeping the positions of the others, so that a message points at the right
 * place in the document. A check reports and changes nothing, and one that finds faults does not
 * stop the next.
 */
namespace Orvandel.Core;

/// <summary>One rule the configuration tables must keep. Each message names document, table, row and field.</summary>
public interface IContentCheck
{
    /// <summary>
    /// Returns one message per fault and an empty sequence when the rule holds. Validate runs every
    /// check whatever the earlier ones found, so an implementation must cope with null rows and
    /// with ids outside their table. Iterators and queries do their work only while the result is
    /// enumerated.
    /// </summary>
    IEnumerable<string> Check(ConfigManager c);
}

/// <summary>
/// Holds the two lists of checks and the helpers that walk tables and word messages. The helpers
/// return sequences instead of adding to a list, so a check can join them with SelectMany and
/// Concat.
/// </summary>
static class ContentChecks
{
    /// <summary>
    /// A check added here applies to every document that ConfigManager reads, small ones included,
    /// and its place in the list sets where its messages appear. Rules that only a playable
    /// document must keep belong in ForPlay.
    /// </summary>
    public static readonly IReadOnlyList<IContentCheck> All =
    [
        new RowIdsMatchPositions(),
        new BuffTableMatchesGuide(),
        new NamedRowsExist(),
        new BossBattleForEveryStage(),
        new SkillIdsInsideTable(),
        new AffixIdsInsideTable(),
        new BattleEnemiesInsideTable(),
        new FetterIdsInsideTable(),
        new MasteryIdsInsideTable(),
        new ExclusiveHeroInsideTable(),
        new EnumeratedValuesInRange(),
        new GearIdsWellFormed(),
        new CountsNotNegative(),
    ];

    /// <summary>
    /// Rules the shipped content keeps beyond what loading needs (what a run needs to be played through, and the
    /// rules the content is built on): the small documents of tests may leave them out, so only the content check
    /// (<see cref="ContentValidator"/>: <c>orvandel validate</c>, every command and the window) holds a document to them.
    /// </summary>
    public static readonly IReadOnlyList<IContentCheck> ForPlay =
    [
        new StartingHeroesExist(),
        new LineUpsForEveryDraw(),
        new TablesHoldTheShippedRows(),
        new SkillRowPerEffect(),
        new SkillValuesFitTheirEffect(),
        new SkillCostAndLimitNotNegative(),
        new SkillTargetFitsItsEffect(),
        new AllPointSkillsCostAPoint(),
        new HeroesHaveARealSkill(),
        new HeroMasteriesFitTheJob(),
        new HeroRowsComplete(),
        new StartersFitTheFreshBudget(),
        new OfferedHeroesCoverJobsAndQualities(),
        new EnemySkillsFitTheirBehaviour(),
        new EnemyStatisticsNotNegative(),
        new SkeletonsAreOrdinary(),
        new SummonedBehaviourKnown(),
        new AffixesOnTheSideThatReadsThem(),
        new LineUpsFitTheBoard(),
        new LineUpsLedByTheirKind(),
        new EnoughBattlesPerStage(),
        new TimeBuffDecays(),
        new AdvertWeaponIsAQualityThreeSword(),
        new FetterColoursAreHex(),
        new EquipmentInSetsOfFive(),
        new GearMatchesItsType(),
        new EquipmentHasFetters(),
        new MainAffixesAreFlat(),
        new WeaponHandsAndHoles(),
        new ExclusiveHeroWieldsTheWeapon(),
        new WeaponsCoverTypesAndQualities(),
        new GemFettersGrowAndMerge(),
        new ScenesChangeSomething(),
        new EventOptionsOffered(),
        new ListsOfPlayableSize(),
    ];

    /// <summary>
    /// Starts every message, so that a problem names its document first.
    /// </summary>
    public const string Doc = ConfigManager.DocumentName;

    /// <summary>The rows of a table with their positions; missing rows are skipped (their ids are reported elsewhere).</summary>
    public static IEnumerable<(T row, int i)> Rows<T>(IReadOnlyList<T>? rows) where T : class =>
        (rows ?? []).Select((row, i) => (row, i)).Where(x => x.row is not null);

    /// <summary>
    /// A null table counts as 0 rows. Null rows inside a table are counted, because ids are
    /// positions and a missing row still takes up its number.
    /// </summary>
    public static int Count<T>(IReadOnlyList<T>? rows) => rows?.Count ?? 0;

    /// <summary>A message when <paramref name="value"/> is no row of a table of <paramref name="count"/> rows, else nothing.</summary>
    public static IEnumerable<string> Inside(string path, int value, int count, string table)
    {
        // The last valid id is count - 1: with 12 skills, 11 passes and 12 is reported as outside
        // skills (0-11). An empty table rejects every value, and the message then says "empty"
        // because there is no range to print.
        if (value < 0 || value >= count)
            yield return $"{Doc}: {path} is {value}, outside {table} ({(count == 0 ? "empty" : $"0-{count - 1}")})";
    }

    /// <summary>
    /// Reports a value below min or above max; both ends are allowed, so 0 and 3 pass for a range
    /// of 0-3. The word given as what goes into the message just before the range.
    /// </summary>
    public static IEnumerable<string> InRange(string path, int value, int min, int max, string what)
    {
        if (value < min || value > max)
            yield return $"{Doc}: {path} is {value}, expected {what} {min}-{max}";
    }

    /// <summary>
    /// Sets a lower bound only; a value equal to min passes.
    /// </summary>
    public static IEnumerable<string> AtLeast(string path, int value, int min)
    {
        if (value < min)
            yield return $"{Doc}: {path} is {value}, expected {min} or more";
    }

    /// <summary>The row at <paramref name="id"/>, or null when the id is outside the table (reported by the reference checks).</summary>
    public static T? At<T>(IReadOnlyList<T>? rows, int id) where T : class => rows is not null && id >= 0 && id < rows.Count ? rows[id] : null;

    /// <summary>Statistics every one of which is above 0.</summary>
    public static IEnumerable<string> Positive(string path, ActorProperty p) =>
        Fields(p).Where(f => f.value <= 0).Select(f => $"{Doc}: {path}.{f.name} is {f.value}, expected more than 0");

    /// <summary>Statistics of 0 or more, with some health.</summary>
    public static IEnumerable<string> NotNegative(string path, ActorProperty p) =>
        Fields(p).Where(f => f.value < 0 || (f.name == nameof(ActorProperty.maxHP) && f.value == 0))
            .Select(f => $"{Doc}: {path}.{f.name} is {f.value}, expected {(f.name == nameof(ActorProperty.maxHP) ? "more than 0" : "0 or more")}");

    /// <summary>
    /// Pairs each statistic with its field name, so that messages can name the field and
    /// NotNegative can hold maxHP to a stricter bound than the others. Positive and NotNegative see
    /// only what is listed here, so a new statistic goes unchecked until it is added.
    /// </summary>
    static (string name, int value)[] Fields(ActorProperty p) =>
        [(nameof(p.attack), p.attack), (nameof(p.maxHP), p.maxHP), (nameof(p.speed), p.speed), (nameof(p.defense), p.defense)];
}

/// <summary>
/// The other checks treat a position as an id, which holds only while this rule does. It also
/// catches duplicate ids, since an id can match just one position.
/// </summary>
sealed class RowIdsMatchPositions : IContentCheck
{
    /// <summary>
    /// Rows with ids 0, 1, 3 give one message: position 2 has id 3, expected 2. Tables() writes -1
    /// for a null row, but a real row may also carry the id -1, so HasRow looks at the table itself
    /// to choose between "is empty" and "id is -1".
    /// </summary>
    public IEnumerable<string> Check(ConfigManager c) =>
        c.Tables().SelectMany(t => t.Ids.Select((id, i) => (t, id, i)))
                  .Where(x => x.id != x.i)
                  .Select(x => x.id == -1 && !HasRow(c, x.t.Name, x.i)
                      ? $"{ContentChecks.Doc}: {x.t.Name}[{x.i}] is empty"
                      : $"{ContentChecks.Doc}: {x.t.Name}[{x.i}].id is {x.id}, expected {x.i}");

    /// <summary>
    /// Finds the table by reflection, which works because Tables() takes its names from the public
    /// fields with nameof. The index comes from that same list, so it is within bounds.
    /// </summary>
    static bool HasRow(ConfigManager c, string table, int i) =>
        typeof(ConfigManager).GetField(table)?.GetValue(c) is System.Collections.IList list && list[i] is not null;
}

/// <summary>
/// Compares only the number of rows with the number of BuffGuide values; that each row sits at its
/// own id is left to RowIdsMatchPositions.
/// </summary>
sealed class BuffTableMatchesGuide : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        // Enum.GetValues returns the values in ascending order, so missing buffs are reported from
        // the lowest id up.
        var guide = Enum.GetValues<BuffGuide>();
        int count = ContentChecks.Count(c.buffs);
        // With 47 rows, the values 47 (wind) and 48 (time) have no row and each gets a message.
        foreach (var b in guide.Where(b => (int)b >= count))
            yield return $"{ContentChecks.Doc}: buffs[{(int)b}] is missing: the buff table needs one row per buff ({b})";
        // Cannot fire together with the messages above, as these need fewer rows than values. With
        // 51 rows the message expects 49.
        if (count > guide.Length)
            yield return $"{ContentChecks.Doc}: buffs has {count} rows, expected {guide.Length} (one per buff)";
    }
}

/// <summary>Rows the rules name by number.</summary>
sealed class NamedRowsExist : IContentCheck
{
    /// <summary>The game reads affix ids 0 to 186.</summary>
    public const int MinimumAffixRows = 187;
    /// <summary>
    /// A row count, so the ids needed are 0 to 19.
    /// </summary>
    public const int MinimumFetterRows = 20;
    /// <summary>
    /// Ids, not counts: enemy 93 exists only when the table has at least 94 rows. The message below
    /// reads both entries by index.
    /// </summary>
    public static readonly int[] NamedEnemies = [83, 93];
    public const int AdvertRewardWeapon = 73;
    public const int SummonedRows = 5;

    /// <summary>
    /// Looks at table lengths only. The ids are positions, so a long enough table contains the row;
    /// a null row at that position is reported by RowIdsMatchPositions.
    /// </summary>
    public IEnumerable<string> Check(ConfigManager c)
    {
        string doc = ContentChecks.Doc;
        // Each missing id gets its own message: a table of 90 enemies lacks only 93, one of 80
        // lacks both.
        foreach (int e in NamedEnemies.Where(e => e >= ContentChecks.Count(c.enemys)))
            yield return $"{doc}: enemys[{e}] is missing: the summoned skeletons are enemy {NamedEnemies[0]} and {NamedEnemies[1]}";
        if (AdvertRewardWeapon >= ContentChecks.Count(c.weapons))
            yield return $"{doc}: weapons[{AdvertRewardWeapon}] is missing: it is the advert reward weapon";
        if (ContentChecks.Count(c.summoneds) < SummonedRows)
            yield return $"{doc}: summoneds has {ContentChecks.Count(c.summoneds)} rows, expected at least {SummonedRows} (skill 23 summons rows 0-4)";
        if (ContentChecks.Count(c.fetters) < MinimumFetterRows)
            yield return $"{doc}: fetters has {ContentChecks.Count(c.fetters)} rows, expected at least {MinimumFetterRows} (new gems draw from the first 20)";
        if (ContentChecks.Count(c.affixInfos) < MinimumAffixRows)
            yield return $"{doc}: affixInfos has {ContentChecks.Count(c.affixInfos)} rows, expected at least {MinimumAffixRows} (affix ids 0-{MinimumAffixRows - 1} are read)";
    }
}

/// <summary>
/// Asks for at least one battle of type 2 on each level from 0 to 3; several on the same level are
/// fine.
/// </summary>
sealed class BossBattleForEveryStage : IContentCheck
{
    /// <summary>
    /// Also used by LineUpsForEveryDraw for its loops and by EnumeratedValuesInRange for the
    /// highest battle level, so changing it moves all three rules together.
    /// </summary>
    public const int Stages = 4;

    public IEnumerable<string> Check(ConfigManager c)
    {
        for (int stage = 0; stage < Stages; stage++)
        {
            // A for loop has one variable for all its passes, so the lambda captures a copy that
            // belongs to this pass.
            int s = stage;
            if (!ContentChecks.Rows(c.battles).Any(x => x.row.type == 2 && x.row.level == s))
                yield return $"{ContentChecks.Doc}: battles has no boss battle (type 2) with level {s}";
        }
    }
}

/// <summary>A fresh profile has heroes 4 and 5 unlocked and picked.</summary>
sealed class StartingHeroesExist : IContentCheck
{
    /// <summary>
    /// The larger id, 5, means that at least six hero rows are needed.
    /// </summary>
    public static readonly int[] StartingHeroes = [4, 5];

    /// <summary>
    /// Comparing with the row count is enough, since the ids are fixed and not negative.
    /// </summary>
    public IEnumerable<string> Check(ConfigManager c) =>
        StartingHeroes.Where(h => h >= ContentChecks.Count(c.heros))
            .Select(h => $"{ContentChecks.Doc}: heros[{h}] is missing: a fresh profile starts with heroes {StartingHeroes[0]} and {StartingHeroes[1]}");
}

/// <summary>
/// Ordinary battles are drawn by stage and tier (stages 0-2, tiers 0-2), elite battles by stage (0-3): a draw
/// without candidates would pick from an empty list.
/// </summary>
sealed class LineUpsForEveryDraw : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        // Kept as a list because it is searched once per draw: 3 stages × 3 tiers for ordinary
        // battles, then 4 stages for elite ones, 13 searches in all.
        var rows = ContentChecks.Rows(c.battles).Select(x => x.row).ToList();
        // Stops one stage early: stage 3 needs no ordinary battle, only an elite one here and a
        // boss from BossBattleForEveryStage.
        for (int stage = 0; stage < BossBattleForEveryStage.Stages - 1; stage++)
            for (int tier = 0; tier <= 2; tier++)
                if (!rows.Any(b => b.type == 0 && b.level == stage && b.quality == tier))
                    yield return $"{ContentChecks.Doc}: battles has no ordinary battle (type 0) with level {stage} and quality {tier}: its line-up draw has no candidates";
        // Elite battles are matched by stage alone, so their quality plays no part, and the last
        // stage is included.
        for (int stage = 0; stage < BossBattleForEveryStage.Stages; stage++)
            if (!rows.Any(b => b.type == 1 && b.level == stage))
                yield return $"{ContentChecks.Doc}: battles has no elite battle (type 1) with level {stage}: its line-up draw has no candidates";
    }
}

/// <summary>
/// Covers the three kinds of row that carry a skillId: heroes, enemies and summoned units.
/// </summary>
sealed class SkillIdsInsideTable : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        // Read once and captured by the queries below. In an empty skill table no id is valid, so
        // every hero, enemy and summoned row is reported.
        int n = ContentChecks.Count(c.skills);
        return ContentChecks.Rows(c.heros).SelectMany(x => ContentChecks.Inside($"heros[{x.i}].skillId", x.row.skillId, n, "skills"))
            .Concat(ContentChecks.Rows(c.enemys).SelectMany(x => ContentChecks.Inside($"enemys[{x.i}].skillId", x.row.skillId, n, "skills")))
            .Concat(ContentChecks.Rows(c.summoneds).SelectMany(x => ContentChecks.Inside($"summoneds[{x.i}].skillId", x.row.skillId, n, "skills")));
    }
}

/// <summary>
/// Walks the affixes of all tables through Affixes, so a new affix field is covered once it is
/// added there.
/// </summary>
sealed class AffixIdsInsideTable : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        int n = ContentChecks.Count(c.affixInfos);
        foreach (var (path, affix) in Affixes(c))
        {
            // A missing affix has no id to test, so it gets a message of its own, and the walk
            // goes on to the next one.
            if (affix is null)
                yield return $"{ContentChecks.Doc}: {path} is empty";
            else
                foreach (var m in ContentChecks.Inside($"{path}.id", affix.id, n, "affixInfos"))
                    yield return m;
        }
    }

    /// <summary>
    /// Gives each entry its path, such as heros[4].talents[0]. A null list yields nothing, but a
    /// null entry is passed on so that Check can report it; the cast makes the tuple type nullable
    /// for that purpose.
    /// </summary>
    static IEnumerable<(string, AffixValue?)> List(string path, List<AffixValue>? list) =>
        (list ?? []).Select((a, j) => ($"{path}[{j}]", (AffixValue?)a));

    /// <summary>Every affix of the tables with its place, table by table (an entry may be missing in a broken document).</summary>

    internal static IEnumerable<(string path, AffixValue? affix)> Affixes(ConfigManager c)
    {
        // The order of these loops is the order of the messages. For heroes the talents come
        // before prop, row by row.
        foreach (var (h, i) in ContentChecks.Rows(c.heros))
            foreach (var a in List($"heros[{i}].talents", h.talents).Concat(List($"heros[{i}].prop", h.prop)))
                yield return a;
        foreach (var (e, i) in ContentChecks.Rows(c.enemys))
            foreach (var a in List($"enemys[{i}].talent", e.talent))
                yield return a;
        foreach (var (s, i) in ContentChecks.Rows(c.summoneds))
            foreach (var a in List($"summoneds[{i}].talent", s.talent))
                yield return a;
        // A fetter has a single affix instead of a list, so it is yielded even when null and then
        // reported as empty.
        foreach (var (f, i) in ContentChecks.Rows(c.fetters))
            yield return ($"fetters[{i}].affix", f.affix);
        // Both single affixes of a piece of equipment are required, so a null in either place is
        // reported.
        foreach (var (q, i) in ContentChecks.Rows(c.equipments))
        {
            yield return ($"equipments[{i}].baseAffix", q.baseAffix);
            yield return ($"equipments[{i}].affix", q.affix);
        }
        // The two single affixes are required, while exclusiveAffix is a list that may be empty.
        foreach (var (w, i) in ContentChecks.Rows(c.weapons))
        {
            yield return ($"weapons[{i}].baseAffix", w.baseAffix);
            yield return ($"weapons[{i}].affix", w.affix);
            foreach (var a in List($"weapons[{i}].exclusiveAffix", w.exclusiveAffix))
                yield return a;
        }
        foreach (var (m, i) in ContentChecks.Rows(c.weaponMasterys))
            foreach (var a in List($"weaponMasterys[{i}].affix", m.affix))
                yield return a;
        foreach (var (s, i) in ContentChecks.Rows(c.sceneInfos))
            foreach (var a in List($"sceneInfos[{i}].affix", s.affix))
                yield return a;
    }
}

/// <summary>
/// A battle must name at least one enemy, and each id must be a row of the enemy table. The same
/// enemy may appear more than once in a battle.
/// </summary>
sealed class BattleEnemiesInsideTable : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        int n = ContentChecks.Count(c.enemys);
        foreach (var (b, i) in ContentChecks.Rows(c.battles))
        {
            // A null array is treated like an empty one and gets the same message.
            var ids = b.enemys ?? [];
            if (ids.Length == 0)
                yield return $"{ContentChecks.Doc}: battles[{i}].enemys is empty";
            // Checks every entry and keeps its index, so one battle with two bad ids gives two
            // messages, each with its own place.
            for (int j = 0; j < ids.Length; j++)
                foreach (var m in ContentChecks.Inside($"battles[{i}].enemys[{j}]", ids[j], n, "enemys"))
                    yield return m;
        }
    }
}

/// <summary>
/// Tests each fetter id of each piece of equipment. A null or empty list passes, as there is
/// nothing to look up.
/// </summary>
sealed class FetterIdsInsideTable : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        int n = ContentChecks.Count(c.fetters);
        return ContentChecks.Rows(c.equipments).SelectMany(x => (x.row.fetterIds ?? [])
            .SelectMany((f, j) => ContentChecks.Inside($"equipments[{x.i}].fetterIds[{j}]", f, n, "fetters")));
    }
}

sealed class MasteryIdsInsideTable : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        int n = ContentChecks.Count(c.weaponMasterys);
        // A null entry is reported as empty, because reading its id would throw. The index j
        // counts null entries too, so it agrees with the place in the document.
        return ContentChecks.Rows(c.heros).SelectMany(x => (x.row.weaponMasteryData ?? [])
            .SelectMany((m, j) => m is null
                ? [$"{ContentChecks.Doc}: heros[{x.i}].weaponMasteryData[{j}] is empty"]
                : ContentChecks.Inside($"heros[{x.i}].weaponMasteryData[{j}].id", m.id, n, "weaponMasterys")));
    }
}

/// <summary>A weapon with exclusive affixes names the hero they are for; the weapon detail shows that hero's name.</summary>
sealed class ExclusiveHeroInsideTable : IContentCheck
{
    public IEnumerable<string> Check(ConfigManager c)
    {
        // The pattern below is false for a null list as well as an empty one. A weapon without
        // exclusive affixes may therefore hold any number in exclusiveHero, such as -1, without a
        // message.
        int n = ContentChecks.Count(c.heros);
        return ContentChecks.Rows(c.weapons)
            .Where(x => x.row.exclusiveAffix is { Count: > 0 })
            .SelectMany(x => ContentChecks.Inside($"weapons[{x.i}].exclusiveHero", x.row.exclusiveHero, n, "heros"));
    }
}

/// <summary>
/// Tests fields that hold a code, a tier or a stage against their lowest and highest value. Rows
/// store these as plain ints, so reading the document accepts any 32-bit number.
/// </summary>
sealed class EnumeratedValuesInRange : IContentCheck
{
    /// <summary>
    /// The number of quality grades, so the valid grades are 0 to 4. A battle's quality is a tier
    /// and has its own range of 0 to 2.
    /// </summary>
    public const int Qualities = 5;

    public IEnumerable<string> Check(ConfigManager c)
    {
        // Shortens the long query below; it adds nothing to InRange.
        IEnumerable<string> R(string path, int value, int min, int max, string what) => ContentChecks.InRange(path, value, min, max, what);
        // Takes the highest code from the number of members: WeaponType has 8, so 7 is the last.
        // This is right only while the enum runs from 0 without gaps; a new member with the next
        // number widens the range by itself.
        int Last<TEnum>() where TEnum : struct, Enum => Enum.GetValues<TEnum>().Length - 1;
        const string q = "a quality";

        // Joins the tables one after another and, within a table, reports all fields of a row
        // before the next row. Ranges without an enum behind them are written as numbers, so they
        // must be changed here by hand.
        return ContentChecks.Rows(c.heros).SelectMany(x =>
                R($"heros[{x.i}].job", x.row.job, 0, 3, "a job")
                .Concat(R($"heros[{x.i}].quality", x.row.quality, 0, Qualities - 1, q)))
            .Concat(ContentChecks.Rows(c.battles).SelectMany(x =>
                R($"battles[{x.i}].type", x.row.type, 0, 2, "a battle type")
                .Concat(R($"battles[{x.i}].level", x.row.level, 0, BossBattleForEveryStage.Stages - 1, "a stage"))
                .Concat(R($"battles[{x.i}].quality", x.row.quality, 0, 2, "a tier"))))
            .Concat(ContentChecks.Rows(c.enemys).SelectMany(x =>
                R($"enemys[{x.i}].type", x.row.type, 0, 2, "an enemy type")
                .Concat(R($"enemys[{x.i}].behaviour", x.row.behaviour, 0, Last<Behaviour>(), "a behaviour"))))
            .Concat(ContentChecks.Rows(c.summoneds).SelectMany(x =>
                R($"summoneds[{x.i}].behaviour", x.row.behaviour, 0, Last<Behaviour>(), "a behaviour")))
            .Concat(ContentChecks.Rows(c.skills).SelectMany(x =>
                R($"skills[{x.i}].type", x.row.type, 0, Last<SkillType>(), "a skill type")
                .Concat(R($"skills[{x.i}].target", x.row.target, 0, Last<SkillTarget>(), "a skill target"))))
            .Concat(ContentChecks.Rows(c.equipments).SelectMany(x =>
                R($"equipments[{x.i}].type", x.row.type, 0, Last<EquipmentType>(), "an equipment type")
                .Concat(R($"equipments[{x.i}].quality", x.row.quality, 0, Qualities - 1, q))))
            .Concat(ContentChecks.Rows(c.weapons).SelectMany(x =>
                R($"weapons[{x.i}].type", x.row.type, 0, Last<WeaponType>(), "a weapon type")
                .Concat(R($"weapons[{x.i}].handCount", x.row.handCount, 0, 1, "a hand count"))
                .Concat(R($"weapons[{x.i}].pos", x.row.pos, 0, 2, "a hand"))
                .Concat(R($"weapons[{x.i}].quality", x.row.quality, 0, Qualities - 1, q))))
            .Concat(ContentChecks.Rows(c.gems).SelectMany(x =>
                R($"gems[{x.i}].quality", x.row.quality, 0, Qualities - 1, q)))
            // An event is drawn among those of a drawn treasure quality; another tier would only be met by chance.
            .Concat(ContentChecks.Rows(c.gameEvents).SelectMany(x =>
                R($"gameEvents[{x.i}].quality", x.row.quality, 0, Qualities - 1, q)))
            .Concat(ContentChecks.Rows(c.weaponMasterys).SelectMany(x =>
                R($"weaponMasterys[{x.i}].weaponType", x.row.weaponType, 0, Last<WeaponType>(), "a weapon type")))
            .Concat(ContentChecks.Rows(c.buffs).SelectMany(x =>
                R($"buffs[{x.i}].type", x.row.type, 0, Last<BuffType>(), "a buff type")
                .Concat(R($"buffs[{x.i}].effect", x.row.effect, 0, Last<BuffEffect>(), "a buff effect"))));
    }
}

/// <summary>A gear id is category × 100 + number; the category must be one of the art pack's.</summary>
sealed class GearIdsWellFormed : IContentCheck
{
    /// <summary>
    /// Fault gives null for a good id, and OfType drops the nulls, which leaves only messages.
    /// Equipment is reported before weapons.
    /// </summary>
    public IEnumerable<string> Check(ConfigManager c) =>
        ContentChecks.Rows(c.equipments).Select(x => Fault($"equipments[{x.i}].gearId", x.row.gearId))
            .Concat(ContentChecks.Rows(c.weapons).Select(x => Fault($"weapons[{x.i}].gearId", x.row.gearId)))
            .OfType<string>();

    /// <summary>
    /// Integer division gives the category: 305 / 100 is 3, with number 5. The test for negative
    /// ids must stay, because division rounds towards zero and -50 / 100 would pass for category 0.
    /// The message prints the number of categories less one as the upper end, which assumes that
    /// GearCategory is numbered from 0 without gaps.
    /// </summary>
    static string? Fault(string path, int gearId) =>
        gearId < 0 || !Enum.IsDefined((GearCategory)(gearId / 100))
            ? $"{ContentChecks.Doc}: {path} is {gearId}, expected a gear category 0-{Enum.GetValues<GearCategory>().Length - 1} × 100 + number"
            : null;
}

/// <summary>
/// Sets no upper limit.
/// </summary>
sealed class CountsNotNegative : IContentCheck
{
    /// <summary>
    /// Zero is allowed for both counts: a weapon without holes and a gem without fetters pass.
    /// </summary>
    public IEnumerable<string> Check(ConfigManager c) =>
        ContentChecks.Rows(c.weapons).Where(x => x.row.holeCount < 0)
            .Select(x => $"{ContentChecks.Doc}: weapons[{x.i}].holeCount is {x.row.holeCount}")
        .Concat(ContentChecks.Rows(c.gems).Where(x => x.row.fetterCount < 0)
            .Select(x => $"{ContentChecks.Doc}: gems[{x.i}].fetterCount is {x.row.fetterCount}"));
}
