using Orvandel.Core;
using Orvandel.Engine.Platform;

namespace Orvandel.State;

/// <summary>
/// Keeps the profile: loads it on first use, offers every profile operation and writes the whole profile back
/// after each change. Every check of an operation comes before its first change.
/// </summary>
public sealed class PlayerDataManager
{
    /// <summary>Highest difficulty index.</summary>
    public const int maxDiff = 11;
    /// <summary>The money ceiling; money is stored as a fraction of it.</summary>
    public const int maxMoney = 9999999;

    const int HeroLvMaxLimit = 5;
    const int TeamAttriCost = 5000;
    const int MaxTeamAttri = 10;

    readonly GameManager game;

    public PlayerData playerData;
    /// <summary>Hero id → the same records <see cref="PlayerData.heroDatas"/> holds.</summary>
    public readonly Dictionary<int, BeliefData> heroDatas = new();
    public int maxGoldLimit = 16;
    /// <summary>The stored-text reader shared by the profile, the run and the settings records.</summary>
    public readonly StoredRecords records;

    /// <summary>Loads the profile from the game's store (a fresh profile when there is none).</summary>
    public PlayerDataManager(GameManager game)
    {
        this.game = game;
        records = new StoredRecords(game.prefs, game.clock);
        playerData = records.Read<PlayerData>(PPKey.playerData, p => ProfileRules.Repair(p, game.configManager)) ?? CreateFreshProfile();
        RepairAndIndex();
    }

    ConfigManager config => game.configManager;
    /// <summary>The store the profile, the saved run and the settings live in.</summary>
    public IPreferences prefs => game.prefs;

    // ---- money and difficulty ----

    /// <summary>Profile money as a whole number; writing clamps it to 0..maxMoney and saves.</summary>
    public float money
    {
        get => DecodeMoney(playerData.money);
        set
        {
            playerData.money = EncodeMoney(value);
            SaveDate();
        }
    }

    /// <summary>Clamped to 0..<see cref="maxMoney"/> and divided by it, in single precision.</summary>
    public static float EncodeMoney(float value)
    {
        if (float.IsNaN(value))
            value = 0f;
        return Math.Clamp(value, 0f, maxMoney) / maxMoney;
    }

    /// <summary>The stored fraction times <see cref="maxMoney"/>, rounded up, as a whole number.</summary>
    public static float DecodeMoney(float fraction)
    {
        float value = MathF.Ceiling(fraction * maxMoney);
        // A stored fraction outside 0..1 can only come from an edited file; it never reads past the ceiling.
        return float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, maxMoney);
    }

    /// <summary>The highest difficulty unlocked, never above <see cref="maxDiff"/>. Writing never lowers it.</summary>
    public int difficulty
    {
        get => Math.Min(playerData.difficulty, maxDiff);
        set
        {
            if (value > playerData.difficulty)
                playerData.difficulty = Math.Min(value, maxDiff);
            SaveDate();
        }
    }

    // ---- heroes ----

    public int GetHeroUnlockCost(int heroId) => 3000 * (config.heros[heroId].quality + 1);

    public static int GetHeroLvMaxLimit() => HeroLvMaxLimit;

    public int GetHeroUpgradeCost(int level, int heroId) =>
        (1000 * config.heros[heroId].quality + 3000) * (level + 1);

    /// <summary>A hero's price in team budget points: 2 × quality + 2.</summary>
    public int GetHeroGoldPrice(int heroId) => TeamRules.Price(config.heros[heroId].quality);

    /// <summary>What the picked heroes cost together.</summary>
    public int SpentGold() => playerData.pickHeros.Sum(GetHeroGoldPrice);

    public bool IsUnlocked(int heroId) => heroDatas.ContainsKey(heroId);

    /// <summary>The profile level of a hero id, 0 when the hero is not unlocked (it multiplies the hero's talents).</summary>
    public int GetHeroLevel(int heroId) => heroDatas.TryGetValue(heroId, out var belief) ? belief.level : 0;

    /// <summary>The hero's two permanent fetters while its profile record is at the level limit; none otherwise.</summary>
    public IReadOnlyList<int> GetLongTermFetters(int heroId) =>
        heroDatas.TryGetValue(heroId, out var belief) && belief.level == HeroLvMaxLimit && belief.fetters is not null
            ? belief.fetters
            : [];

    /// <summary>The four party-wide upgrades every hero of a run receives.</summary>
    public IReadOnlyList<AffixValue> GetTeamAffixs() => [GetTeamATKAffix(), GetTeamDEFAffix(), GetTeamHPAffix(), GetTeamSPDAffix()];

    /// <summary>Refused with 102 for a hero already unlocked (the roster never asks; nothing is charged).</summary>
    public Result UnlockHero(int heroId)
    {
        if (IsUnlocked(heroId))
            return Result.notExist;
        int cost = GetHeroUnlockCost(heroId);
        float have = money;
        if (have < cost)
            return Result.moneyNotEnough;
        var belief = new BeliefData(heroId, CreateNewFetters(game));
        playerData.heroDatas.Add(belief);
        heroDatas[heroId] = belief;
        money = have - cost;
        return Result.success;
    }

    /// <summary>Refused with 102 at the level limit and for a hero not unlocked.</summary>
    public Result UpgradeHeroLevel(int heroId)
    {
        if (!heroDatas.TryGetValue(heroId, out var belief) || belief.level >= HeroLvMaxLimit)
            return Result.levelLimit;
        int cost = GetHeroUpgradeCost(belief.level, heroId);
        float have = money;
        if (have < cost)
            return Result.moneyNotEnough;
        belief.level++;
        money = have - cost;
        return Result.success;
    }

    public Result PickHero(int heroId)
    {
        if (!IsUnlocked(heroId))
            return Result.notExist;
        if (playerData.pickHeros.Contains(heroId))
            return Result.other;
        playerData.pickHeros.Add(heroId);
        SaveDate();
        return Result.success;
    }

    public Result RemovePickHero(int heroId)
    {
        if (!playerData.pickHeros.Remove(heroId))
            return Result.notExist;
        SaveDate();
        return Result.success;
    }

    // ---- team budget ----

    public int GetUpgradeMaxGoldCost() => playerData.maxGold * 2500 - 7500;

    public Result UpgradeMaxGold()
    {
        if (playerData.maxGold >= maxGoldLimit)
            return Result.levelLimit;
        int cost = GetUpgradeMaxGoldCost();
        float have = money;
        if (have < cost)
            return Result.moneyNotEnough;
        playerData.maxGold++;
        money = have - cost;
        return Result.success;
    }

    // ---- fetters ----

    public int GetResetCost(int heroId)
    {
        if (!heroDatas.TryGetValue(heroId, out var belief))
            return 99999;
        return belief.fetterLocks.Any(l => l > 0) ? 30000 : 3000;
    }

    /// <summary>Two fetter ids, each drawn uniformly from the whole fetter table by the unseeded source; they may be equal.</summary>
    static List<int> CreateNewFetters(GameManager game)
    {
        var fetters = game.configManager.fetters;
        int first = fetters[game.random.Range(0, fetters.Count)].id;
        int second = fetters[game.random.Range(0, fetters.Count)].id;
        return [first, second];
    }

    /// <summary>Re-rolls every unlocked fetter of the hero. The cost is paid even when every fetter is locked.</summary>
    public Result ResetFetter(int heroId)
    {
        if (!heroDatas.TryGetValue(heroId, out var belief))
            return Result.notExist;
        int cost = GetResetCost(heroId);
        float have = money;
        if (have < cost)
            return Result.moneyNotEnough;
        var fresh = CreateNewFetters(game);
        for (int i = 0; i < belief.fetters.Count && i < fresh.Count; i++)
        {
            // A lock list shorter than the fetters (only an edited save has one) leaves the rest free.
            bool locked = i < belief.fetterLocks.Count && belief.fetterLocks[i] != 0;
            if (!locked)
                belief.fetters[i] = fresh[i];
        }
        money = have - cost;
        return Result.success;
    }

    public Result SetFetterLock(int heroId, IEnumerable<int> list)
    {
        if (!heroDatas.TryGetValue(heroId, out var belief))
            return Result.notExist;
        belief.fetterLocks = list.ToList();
        SaveDate();
        return Result.success;
    }

    // ---- achievements, team upgrades, adverts ----

    public void UnlockAchievement(int aid)
    {
        if (playerData.achievements.Contains(aid))
            return;
        playerData.achievements.Add(aid);
        SaveDate();
    }

    public int GetUpgradeTeamAttriCost() => TeamAttriCost;

    public int GetMaxTeamAttri() => MaxTeamAttri;

    public Result UpgradeTeamATK() => UpgradeTeam(ref playerData.atkLv);
    public Result UpgradeTeamDEF() => UpgradeTeam(ref playerData.defLv);
    public Result UpgradeTeamHP() => UpgradeTeam(ref playerData.hpLv);
    public Result UpgradeTeamSPD() => UpgradeTeam(ref playerData.spdLv);

    Result UpgradeTeam(ref int level)
    {
        if (level >= MaxTeamAttri)
            return Result.levelLimit;
        float have = money;
        if (have < TeamAttriCost)
            return Result.moneyNotEnough;
        level++;
        money = have - TeamAttriCost;
        return Result.success;
    }

    public AffixValue GetTeamATKAffix() => new(0, playerData.atkLv);
    public AffixValue GetTeamDEFAffix() => new(6, playerData.defLv);
    public AffixValue GetTeamHPAffix() => new(2, playerData.hpLv * 3);
    public AffixValue GetTeamSPDAffix() => new(4, playerData.spdLv);

    /// <summary>Counts one advert over the profile's life.</summary>
    public void AddNumberOfAds()
    {
        playerData.numberOfAds++;
        SaveDate();
    }

    // ---- whole profile ----

    /// <summary>Writes the profile under "playerData".</summary>
    public void SaveDate() => records.Write(PPKey.playerData, playerData);

    /// <summary>Sets a profile from outside (a download, a backup) into its ranges; says what was changed.</summary>
    public List<string> CheckProfile(PlayerData data) => ProfileRules.Repair(data, game.configManager);

    /// <summary>
    /// Replaces the whole profile (a cloud download, an imported backup): its values are set into their
    /// ranges first (<see cref="ProfileRules"/>), then it is repaired and indexed as on loading, and saved.
    /// </summary>
    public void ResetData(PlayerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ProfileRules.Repair(data, game.configManager);
        playerData = data;
        RepairAndIndex();
        SaveDate();
    }

    PlayerData CreateFreshProfile() => new()
    {
        maxGold = 4,
        heroDatas = [new BeliefData(4, CreateNewFetters(game)), new BeliefData(5, CreateNewFetters(game))],
        pickHeros = [4, 5],
    };

    void RepairAndIndex()
    {
        heroDatas.Clear();
        playerData.heroDatas.RemoveAll(b => b is null);
        foreach (var belief in playerData.heroDatas)
        {
            if (belief.fetters is null || belief.fetters.Count == 0 || belief.fetterLocks is null || belief.fetterLocks.Count == 0)
            {
                belief.fetters = CreateNewFetters(game);
                belief.fetterLocks = [0, 0];
            }
            heroDatas.TryAdd(belief.id, belief);
        }
        maxGoldLimit = 16;
    }

    // ---- the saved run across versions ----

    /// <summary>
    /// The main menu's rule on opening: a saved run is kept only for the version that wrote it (a saved run of
    /// another version is deleted), then the current version is stored. True when a run can be continued.
    /// </summary>
    public bool KeepSavedRunOfVersion(string appVersion)
    {
        string stored = prefs.GetString(PPKey.gameVersion, PPKey.gameVersionDefault);
        bool saved = records.Has(PPKey.mapData);
        bool same = stored == appVersion;
        if (!same)
        {
            if (saved)
                prefs.DeleteKey(PPKey.mapData);
            prefs.SetString(PPKey.gameVersion, appVersion);
            prefs.Save();
        }
        return saved && same;
    }

    // ---- the daily quest and the tutorial record ----

    /// <summary>The daily quest; a record of another day of the month is reset and written back at once.</summary>
    public QuestData LoadQuest()
    {
        var quest = records.Read<QuestData>(PPKey.quest) ?? new QuestData();
        int today = game.clock.LocalNow.Day;
        if (quest.day != today)
        {
            quest.claim = false;
            quest.numberOfAds = 0;
            quest.day = today;
            SaveQuest(quest);
        }
        return quest;
    }

    public void SaveQuest(QuestData quest) => records.Write(PPKey.quest, quest);

    /// <summary>One rewarded advert watched to the end: today's quest count and the lifetime count.</summary>
    public void CountAdvertWatched()
    {
        var quest = LoadQuest();
        quest.numberOfAds++;
        SaveQuest(quest);
        AddNumberOfAds();
    }

    /// <summary>The completed tutorial hints; a missing key reads as none.</summary>
    public GameTutorialData LoadTutorialData() => records.Read<GameTutorialData>(PPKey.tutorialIds) ?? new GameTutorialData();

    public void SaveTutorialData(GameTutorialData data) => records.Write(PPKey.tutorialIds, data);

    /// <summary>The stored preferences store this profile lives in.</summary>
    public IPreferences Prefs => prefs;
}
