using System.Globalization;
using System.Text;
using System.Xml.Serialization;
using Orvandel.Battle;
using Orvandel.Engine.Platform;
using Orvandel.Platform;

namespace Orvandel.Core;

/// <summary>The steps of start-up, in the order <see cref="GameManager.Boot"/> runs them.</summary>
public enum BootStep
{
    version,
    language,
    configuration,
    battleManager,
    popUpManager,
    effects,
    advertising,
}

/// <summary>The start-up steps after the documents: what the composition of the game does in each.</summary>
public interface IBootSteps
{
    /// <summary>The battle manager: its pools and dictionaries, bound to the tables, clock and profile.</summary>
    void InitBattleManager();
    /// <summary>The pop-up manager: one pool per window kind; its last step opens the main menu.</summary>
    void InitPopUpManager();
    void InitEffects();
    void StartAdvertising();
}

/// <summary>
/// The one central object: owns the two loaded documents, runs start-up, and offers the shared
/// operations (player id, time stamps, instance ids, affix texts, equipment icon paths).
/// </summary>
public sealed class GameManager
{
    /// <summary>Applied by the host when the manager's scene is created.</summary>
    public const int TargetFrameRate = 60;
    public const bool MultiTouchEnabled = false;
    /// <summary>The store key of the persistent player id.</summary>
    public const string GamerIdKey = "gamerID";

    /// <summary>The application's version, captured once at start-up.</summary>
    public string version { get; private set; } = "";

    public string? gameConfigJson;
    public string? gameLanguageJson;
    public LanguageManager languages = null!;
    public ConfigManager configManager = null!;
    /// <summary>The run and battle manager (scene set-up).</summary>
    public Orvandel.Battle.BattleManager battle = null!;
    private Orvandel.State.PlayerDataManager? profile_;
    /// <summary>The profile, loaded from the store the first time it is asked for (after the documents are in).</summary>
    public Orvandel.State.PlayerDataManager profile => profile_ ??= new Orvandel.State.PlayerDataManager(this);
    /// <summary>The pop-up manager (scene set-up).</summary>
    public Orvandel.Screens.Shell.UIManager uIManager = null!;
    /// <summary>The last finished run's values for the achievements; they last as long as the program.</summary>
    public readonly Orvandel.Meta.RunEndingValues runEnding = new();
    /// <summary>The effects factory (scene set-up).</summary>
    public Orvandel.Screens.Battle.EffectManager effect = null!;
    /// <summary>The music and sound-effect player (scene set-up).</summary>
    public Orvandel.Platform.SoundManager soundManager = null!;
    /// <summary>The rewarded-video wrapper; absent until the advertising service has answered.</summary>
    public Orvandel.Platform.RewardVideoAdExample? rewardVideoAd;

    public readonly IPreferences prefs;
    public readonly IClock clock;
    public readonly IRandomSource random;
    /// <summary>The maker of the 64-bit ids of owned heroes and items.</summary>
    public readonly InstanceIds ids;

    /// <summary>Raised after each start-up step has run.</summary>
    public event Action<BootStep>? bootStepDone;

    bool booted;

    /// <summary>A manager that parses the two documents when it boots.</summary>
    public GameManager(IPreferences prefs, IClock clock, IRandomSource random, string gameConfigJson, string gameLanguageJson)
        : this(prefs, clock, random)
    {
        this.gameConfigJson = gameConfigJson;
        this.gameLanguageJson = gameLanguageJson;
    }

    /// <summary>A manager over documents already loaded; booting keeps them.</summary>
    public GameManager(IPreferences prefs, IClock clock, IRandomSource random, ConfigManager configManager, LanguageManager languages)
        : this(prefs, clock, random)
    {
        this.configManager = configManager;
        this.languages = languages;
    }

    GameManager(IPreferences prefs, IClock clock, IRandomSource random)
    {
        this.prefs = prefs;
        this.clock = clock;
        this.random = random;
        ids = new InstanceIds(clock, random);
    }

    /// <summary>This build's own version, as start-up stores it.</summary>
    public static string BuildVersion => typeof(GameManager).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>Start-up, run once on the first frame. Nothing else in the game initialises itself before these steps.</summary>
    public void Boot(string appVersion, IBootSteps? steps = null)
    {
        if (booted)
            throw new InvalidOperationException("the game manager has already booted");
        booted = true;

        StoreVersion(appVersion);
        LoadLanguages();
        LoadConfiguration();
        Step(BootStep.battleManager, steps is null ? null : steps.InitBattleManager);
        // The pop-up manager's last step opens the main menu, so the menu initialises before effects and adverts.
        Step(BootStep.popUpManager, steps is null ? null : steps.InitPopUpManager);
        Step(BootStep.effects, steps is null ? null : steps.InitEffects);
        Step(BootStep.advertising, steps is null ? null : steps.StartAdvertising);
    }

    void StoreVersion(string appVersion)
    {
        version = appVersion;
        bootStepDone?.Invoke(BootStep.version);
    }

    void LoadLanguages()
    {
        if (gameLanguageJson is not null)
            languages = LanguageManager.Load(gameLanguageJson, prefs);
        bootStepDone?.Invoke(BootStep.language);
    }

    void LoadConfiguration()
    {
        if (gameConfigJson is not null)
            configManager = ConfigManager.Parse(gameConfigJson);
        // The lists named by table ids can only be checked once both documents are in.
        var missing = new EntriesForEveryRow().Check(languages.datas, configManager).ToList();
        if (missing.Count > 0)
            throw new ContentException(missing);
        bootStepDone?.Invoke(BootStep.configuration);
    }

    void Step(BootStep step, Action? run)
    {
        run?.Invoke();
        bootStepDone?.Invoke(step);
    }

    /// <summary>The persistent player id: 32 hexadecimal digits with "p" in place of the four hyphens, created once per device.</summary>
    public string GetGamerID()
    {
        string id = prefs.GetString(GamerIdKey, "");
        if (!string.IsNullOrEmpty(id))
            return id;
        id = Guid.NewGuid().ToString("D").Replace('-', 'p');
        prefs.SetString(GamerIdKey, id);
        prefs.Save();
        return id;
    }

    /// <summary>UTC milliseconds since 1970-01-01.</summary>
    public long GetTime() => clock.UtcMilliseconds;

    /// <summary>A 64-bit instance id: the time plus an unseeded draw from 0 up to but excluding 2147483647.</summary>
    public long CreateGuid() => ids.Create();

    public static float ConvertVariableToValue(float value, float lv) => value * lv;

    /// <summary>The value of an affix as text: a percentage without its sign, or the plain number.</summary>
    public string GetAffixValueDes(int id, float value) =>
        configManager.affixInfos[id].percentage ? ConvertToPercentage2(value) : PlainNumber(value);

    /// <summary>The affix template with "?" replaced by the value ("+" before non-negative values of signed affixes).</summary>
    public string GetAffixDes(int id, float value)
    {
        string prefix = value >= 0 && configManager.affixInfos[id].sign ? "+" : "";
        return languages.GetAffixName(id).Replace("?", prefix + GetAffixValueDes(id, value));
    }

    /// <summary>One line per affix, each value multiplied by <paramref name="level"/>, joined by newlines.</summary>
    public string GetAffixsDes(IEnumerable<AffixValue> affixs, float level)
    {
        var sb = new StringBuilder();
        foreach (var affix in affixs)
        {
            if (sb.Length > 0)
                sb.Append('\n');
            sb.Append(GetAffixDes(affix.id, affix.value * level));
        }
        return sb.ToString();
    }

    /// <summary>A fetter's affix at one and at two stacks: "[x / 2x]", signed only when x is above 0.</summary>
    public string GetFetterAffixDes(int fid)
    {
        var affix = configManager.fetters[fid].affix;
        string prefix = affix.value > 0 && configManager.affixInfos[affix.id].sign ? "+" : "";
        string text = prefix + "[" + GetAffixValueDes(affix.id, affix.value) + " / " + GetAffixValueDes(affix.id, 2 * affix.value) + "]";
        return languages.GetAffixName(affix.id).Replace("?", text);
    }

    /// <summary>value × 100 rounded half to even, with "%".</summary>
    public static string ConvertToPercentage(float value) => ConvertToPercentage2(value) + "%";

    /// <summary>value × 100 rounded half to even, without "%".</summary>
    public static string ConvertToPercentage2(float value)
    {
        float hundredfold = value * 100f;
        double rounded = Math.Round((double)hundredfold, MidpointRounding.ToEven) + 0.0;
        return rounded.ToString("0", CultureInfo.InvariantCulture);
    }

    static string PlainNumber(float value) => (value + 0f).ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Icon of a gear id: equipment prefix + category + "/" + CATEGORY + " " + number.</summary>
    public string GetEquipIconPath(int gearId) => EquipIconPath(gearId);

    public static string EquipIconPath(int gearId)
    {
        var category = (GearCategory)(gearId / 100);
        if (gearId < 0 || !Enum.IsDefined(category))
            throw new ArgumentOutOfRangeException(nameof(gearId), gearId, "not a gear id");
        string name = category.ToString();
        return IconPath.equipment + name + "/" + name.ToUpperInvariant() + " " + (gearId % 100).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The number within its category of the gear of equipment row <paramref name="id"/> (or weapon row when <paramref name="equipment"/> is false).</summary>
    public int GetEquipRealId(int id, bool equipment) =>
        (equipment ? configManager.equipments[id].gearId : configManager.weapons[id].gearId) % 100;

    /// <summary>A deep copy through the XML serializer of the value's type.</summary>
    public static T Clone<T>(T value)
    {
        var serializer = new XmlSerializer(typeof(T));
        using var stream = new MemoryStream();
        serializer.Serialize(stream, value);
        stream.Position = 0;
        return (T)serializer.Deserialize(stream)!;
    }
}
