namespace Orvandel.Core;

/// <summary>The name of a configuration table and the ids of its rows, in list order.</summary>
public sealed record ConfigTable(string Name, IReadOnlyList<int> Ids);

/// <summary>
/// The fourteen read-only tables of the configuration document. Every lookup is plain indexing by id:
/// the row at position n has id n.
/// </summary>
public sealed class ConfigManager
{
    public const string DocumentName = "config.json";

    public IReadOnlyList<AffixInfo> affixInfos = [];
    public IReadOnlyList<HeroInfo> heros = [];
    public IReadOnlyList<Battle> battles = [];
    public IReadOnlyList<EnemyInfo> enemys = [];
    public IReadOnlyList<SkillInfo> skills = [];
    public IReadOnlyList<Fetter> fetters = [];
    public IReadOnlyList<Equipment> equipments = [];
    public IReadOnlyList<Weapon> weapons = [];
    public IReadOnlyList<Gem> gems = [];
    public IReadOnlyList<WeaponMastery> weaponMasterys = [];
    public IReadOnlyList<Buff> buffs = [];
    public IReadOnlyList<SceneInfo> sceneInfos = [];
    public IReadOnlyList<GameEvent> gameEvents = [];
    public IReadOnlyList<SummonedInfo> summoneds = [];

    /// <summary>The checks every configuration document must pass, in the order they report.</summary>
    public static IReadOnlyList<IContentCheck> Checks { get; } = ContentChecks.All;

    /// <summary>Reads and validates the document at <paramref name="path"/>; throws a <see cref="ContentException"/> naming every problem.</summary>
    public static ConfigManager Load(string path) => ReadFile(path).GetOrThrow();

    /// <summary>Reads and validates a document's text; throws a <see cref="ContentException"/> naming every problem.</summary>
    public static ConfigManager Parse(string json) => Read(json).GetOrThrow();

    public static ContentResult<ConfigManager> ReadFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new ContentResult<ConfigManager>(null, [$"{DocumentName}: cannot be read from {path}: {e.Message}"]);
        }
        return Read(text);
    }

    /// <summary>Reads a document's text and runs every check; never throws for faults of the document.</summary>
    public static ContentResult<ConfigManager> Read(string json)
    {
        var problems = new List<string>();
        var config = ContentJson.Read<ConfigManager>(json, DocumentName, problems);
        if (config is not null)
            problems.AddRange(config.Validate());
        return new ContentResult<ConfigManager>(config, problems);
    }

    /// <summary>Every problem the checks find in these tables (empty when the tables are sound).</summary>
    public IReadOnlyList<string> Validate()
    {
        var problems = new List<string>();
        foreach (var check in Checks)
            problems.AddRange(check.Check(this));
        return problems;
    }

    /// <summary>The tables in document order, with the ids of their rows.</summary>
    public IReadOnlyList<ConfigTable> Tables() =>
    [
        Table(nameof(affixInfos), affixInfos, r => r.id),
        Table(nameof(heros), heros, r => r.id),
        Table(nameof(battles), battles, r => r.id),
        Table(nameof(enemys), enemys, r => r.id),
        Table(nameof(skills), skills, r => r.id),
        Table(nameof(fetters), fetters, r => r.id),
        Table(nameof(equipments), equipments, r => r.id),
        Table(nameof(weapons), weapons, r => r.id),
        Table(nameof(gems), gems, r => r.id),
        Table(nameof(weaponMasterys), weaponMasterys, r => r.id),
        Table(nameof(buffs), buffs, r => r.id),
        Table(nameof(sceneInfos), sceneInfos, r => r.id),
        Table(nameof(gameEvents), gameEvents, r => r.id),
        Table(nameof(summoneds), summoneds, r => r.id),
    ];

    static ConfigTable Table<T>(string name, IReadOnlyList<T>? rows, Func<T, int> id) where T : class =>
        new(name, (rows ?? []).Select(r => r is null ? -1 : id(r)).ToArray());
}
