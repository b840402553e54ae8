using Orvandel.Core;
using Orvandel.Run;
using Orvandel.State;

namespace Orvandel.Battle;

/// <summary>
/// The run the battle manager keeps: the run state, its five seeded generators, the owned instances indexed by
/// guid, saving and continuing, and the operations through which the rest of the game changes the party and
/// its inventory. Each dictionary holds exactly the instances of its list in <see cref="mapData"/>.
/// </summary>
public partial class BattleManager
{
    /// <summary>The largest party.</summary>
    public const int MaxTeamMember = 4;
    /// <summary>The highest level a hero or the party reaches.</summary>
    public const int MaxLevel = 29;

    /// <summary>The current run; null until a run is started or continued.</summary>
    public MapData mapData = null!;

    // The run's generators; null until a run is started or continued.
    public SeedRandom seedRandom = null!;
    public SeedRandom weaponSeed = null!;
    public SeedRandom equipSeed = null!;
    public SeedRandom gemSeed = null!;
    public SeedRandom heroSeed = null!;

    /// <summary>The party by guid (heroes in the reserve bag are not here).</summary>
    public readonly Dictionary<long, HeroData> heroDatas = new();
    /// <summary>The equipment in the run's bag by guid; worn pieces are not here.</summary>
    public readonly Dictionary<long, EquipmentData> equipDatas = new();
    /// <summary>The weapons in the run's bag by guid; weapons in hand are not here.</summary>
    public readonly Dictionary<long, WeaponData> weaponDatas = new();
    /// <summary>The loose gems by guid; socketed gems are not here.</summary>
    public readonly Dictionary<long, GemData> gemDatas = new();

    /// <summary>Where a started or continued run is shown. The map screen sets this.</summary>
    public IRunScreens? runScreens;

    /// <summary>
    /// Receives the two battle display switches read from the store whenever a run is started or continued,
    /// so that a change in the settings applies from the next start or continuation.
    /// </summary>
    partial void OnRunSettingsRead(int fastModeSetting, int progressBarModeSetting);

    /// <summary>Run money as a whole number, stored in <see cref="MapData.money"/> like the profile's money.</summary>
    public float money
    {
        get => mapData is null ? 0f : PlayerDataManager.DecodeMoney(mapData.money);
        set
        {
            if (mapData is not null)
                mapData.money = PlayerDataManager.EncodeMoney(value);
        }
    }

    StoredRecords Records => profile.records;

    // ---- run life ----

    /// <summary>Begins a new run with the heroes picked in the profile; a seed of 0 takes the clock.</summary>
    public void StartNewGame(int id, int dfLv, int gold, long seed)
    {
        mapData = new MapData(id, dfLv, profile.playerData.pickHeros.Select(NewHeroData), gold, seed == 0 ? ids.Now : seed);
        InitGameData();
        runScreens?.ShowNewRun(this);
    }

    /// <summary>True when a saved run is stored.</summary>
    public bool HasSavedRun() => Records.Has(PPKey.mapData);

    /// <summary>Deletes the saved run (a run that ended, or a new game over the old one).</summary>
    public void DeleteSavedRun() => Records.Delete(PPKey.mapData);

    /// <summary>
    /// Resumes the saved run: counts the continuation and writes that back at once, then sets the run up and
    /// shows it. False when there is no saved run, or when its text could not be read (it is then kept aside
    /// and announced by <see cref="StoredRecords"/>).
    /// </summary>
    public bool ContinueGame()
    {
        var saved = Records.Read<MapData>(PPKey.mapData, m => RunRules.Repair(m, config));
        if (saved is null)
            return false;
        // Nothing of the team was left to play with; the text is kept aside by the records.
        if (saved.heroDatas.Count == 0)
        {
            DeleteSavedRun();
            return false;
        }
        saved.slCount++;
        Records.Write(PPKey.mapData, saved);
        mapData = saved;
        InitGameData();
        runScreens?.ShowContinuedRun(this);
        return true;
    }

    /// <summary>
    /// Reads the display switches, creates the five generators at their saved counts and indexes the party and
    /// the bags. The dictionaries are emptied first, so they hold this run only.
    /// </summary>
    public void InitGameData()
    {
        var prefs = profile.prefs;
        OnRunSettingsRead(prefs.GetInt(PPKey.fastMode, PPKey.fastModeDefault), prefs.GetInt(PPKey.progressBarMode, PPKey.progressBarModeDefault));

        long seed = mapData.seed;
        seedRandom = new SeedRandom(seed, mapData.rndTimes);
        weaponSeed = new SeedRandom(unchecked(seed + 9), mapData.wpTimes);
        equipSeed = new SeedRandom(unchecked(seed + 19), mapData.eqTimes);
        gemSeed = new SeedRandom(unchecked(seed + 29), mapData.gemTimes);
        heroSeed = new SeedRandom(unchecked(seed + 39), mapData.heroTimes);

        ClearRunDictionaries();
        // Empty records in a list can only come from an edited save; they would be bag entries of nothing.
        mapData.heroDatas.RemoveAll(h => h.IsEmpty());
        mapData.equipDatas.RemoveAll(e => e.IsEmpty());
        mapData.weaponDatas.RemoveAll(w => w.IsEmpty());
        mapData.gemDatas.RemoveAll(g => g.IsEmpty());
        mapData.heroBag.RemoveAll(h => h.IsEmpty());
        IndexAll(mapData.heroDatas, heroDatas, h => h.guid);
        IndexAll(mapData.equipDatas, equipDatas, e => e.guid);
        IndexAll(mapData.weaponDatas, weaponDatas, w => w.guid);
        IndexAll(mapData.gemDatas, gemDatas, g => g.guid);
    }

    static void IndexAll<T>(List<T> list, Dictionary<long, T> index, Func<T, long> guid)
    {
        // Guids are unique in a run; a repeated one (an edited save) is kept once so list and index agree.
        var seen = new HashSet<long>();
        list.RemoveAll(x => !seen.Add(guid(x)));
        foreach (var x in list)
            index[guid(x)] = x;
    }

    /// <summary>Forgets the run's instances (leaving a run).</summary>
    public void ClearRunDictionaries()
    {
        heroDatas.Clear();
        equipDatas.Clear();
        weaponDatas.Clear();
        gemDatas.Clear();
    }

    /// <summary>Writes the run: the generators' draw counts, the largest team size, then the record under "mapData".</summary>
    public void SaveMapData()
    {
        if (mapData is null)
            return;
        if (seedRandom is not null) mapData.rndTimes = seedRandom.count;
        if (weaponSeed is not null) mapData.wpTimes = weaponSeed.count;
        if (equipSeed is not null) mapData.eqTimes = equipSeed.count;
        if (gemSeed is not null) mapData.gemTimes = gemSeed.count;
        if (heroSeed is not null) mapData.heroTimes = heroSeed.count;
        mapData.maxTeamMember = Math.Max(mapData.maxTeamMember, mapData.heroDatas.Count);
        Records.Write(PPKey.mapData, mapData);
    }

    // ---- new instances ----

    public HeroData NewHeroData(int heroId) => new(ids.Create(), heroId);
    public EquipmentData NewEquipmentData(int eId) => new(ids.Create(), eId);
    public WeaponData NewWeaponData(int wid, bool isTemp) => new(ids.Create(), wid, isTemp, config);
    public GemData NewGemData(int gid, int[] fetterIds) => new(ids.Create(), gid, fetterIds);

    /// <summary>A new gem whose fetters are drawn from the run's gem generator (0 without a run).</summary>
    public GemData NewGemData(int gid) => GemData.Draw(ids.Create(), gid, config, gemSeed, mapData?.heroDatas, profile);

    // ---- inventory and party ----
    // Every add ignores an absent instance, one whose guid is 0 and one already indexed;
    // every remove of a guid that is not indexed does nothing.

    /// <summary>A new piece of equipment row <paramref name="tId"/>, marked new, into the bag.</summary>
    public EquipmentData AddNewEquipment(int tId)
    {
        var data = NewEquipmentData(tId);
        AddEquipment(data);
        return data;
    }

    /// <summary>Into the bag; the piece's flags stay as they are.</summary>
    public void AddEquipment(EquipmentData? data)
    {
        if (data.IsEmpty() || equipDatas.ContainsKey(data!.guid))
            return;
        mapData.equipDatas.Add(data);
        equipDatas[data.guid] = data;
    }

    public void RemoveEquipment(long gid) => Unlist(equipDatas, mapData.equipDatas, gid);

    /// <summary>A new weapon of weapon row <paramref name="wid"/> (not an offer) into the bag.</summary>
    public WeaponData AddNewWeapon(int wid)
    {
        var data = NewWeaponData(wid, false);
        AddWeapon(data);
        return data;
    }

    /// <summary>Into the bag, no longer in a hand.</summary>
    public void AddWeapon(WeaponData? data)
    {
        if (data.IsEmpty() || weaponDatas.ContainsKey(data!.guid))
            return;
        data.eq = false;
        mapData.weaponDatas.Add(data);
        weaponDatas[data.guid] = data;
    }

    public void RemoveWeapon(long gid) => Unlist(weaponDatas, mapData.weaponDatas, gid);

    /// <summary>An existing gem into the loose gems.</summary>
    public void AddNewGem(GemData? data)
    {
        if (data.IsEmpty() || gemDatas.ContainsKey(data!.guid))
            return;
        mapData.gemDatas.Add(data);
        gemDatas[data.guid] = data;
    }

    public void RemoveGem(long guid) => Unlist(gemDatas, mapData.gemDatas, guid);

    /// <summary>A new hero of hero row <paramref name="hid"/> into the party (nothing when the party is full).</summary>
    public HeroData AddNewHero(int hid)
    {
        var data = NewHeroData(hid);
        AddHero(data);
        return data;
    }

    /// <summary>Into the party; a full party is left as it is, without a message (callers check first).</summary>
    public void AddHero(HeroData? data)
    {
        if (data.IsEmpty() || heroDatas.ContainsKey(data!.guid) || mapData.heroDatas.Count >= MaxTeamMember)
            return;
        mapData.heroDatas.Add(data);
        heroDatas[data.guid] = data;
    }

    /// <summary>Into the reserve (not indexed).</summary>
    public void AddHeroToBag(HeroData? data)
    {
        if (data.IsEmpty())
            return;
        mapData.heroBag.Add(data!);
    }

    public void RemoveFromHeroBag(HeroData? data)
    {
        if (data is not null)
            mapData.heroBag.Remove(data);
    }

    /// <summary>A party hero leaves the party.</summary>
    public void RemoveHero(long gid) => Unlist(heroDatas, mapData.heroDatas, gid);

    /// <summary>Drops an indexed instance from the index and from the run's list.</summary>
    static void Unlist<T>(Dictionary<long, T> index, List<T> list, long guid)
    {
        if (index.Remove(guid, out var data))
            list.Remove(data);
    }

    /// <summary>
    /// A party hero died. Below difficulty 4 it goes to the reserve with all its items; from difficulty 4 on its
    /// weapons (main hand, then off hand) and equipment (helmet, arm, armour, shoulder, feet) go back to the
    /// bags and the hero is lost. A hero that is not in the party is left alone.
    /// </summary>
    public void RecoverEquipWhenHeroDeath(HeroData? data)
    {
        if (data.IsEmpty() || !heroDatas.ContainsKey(data!.guid))
            return;
        statRevision++;
        if (mapData.difficulty < 4)
        {
            RemoveHero(data.guid);
            AddHeroToBag(data);
            return;
        }
        AddWeapon(data.mainHand);
        AddWeapon(data.offHand);
        AddEquipment(data.helmet);
        AddEquipment(data.arm);
        AddEquipment(data.armor);
        AddEquipment(data.shoulder);
        AddEquipment(data.feet);
        // The items now belong to the bags; the lost hero keeps no second hold on them.
        data.mainHand = data.offHand = null;
        data.helmet = data.arm = data.armor = data.shoulder = data.feet = null;
        RemoveHero(data.guid);
    }

    // ---- hero improvements ----

    /// <summary>A lasting modifier for a party hero.</summary>
    public void AddBuff(long guid, AffixValue? affix)
    {
        if (affix is not null && heroDatas.TryGetValue(guid, out var hero))
        {
            hero.buffs.Add(affix);
            statRevision++;
        }
    }

    /// <summary>A chosen property upgrade for a party hero.</summary>
    public void AddPops(long guid, UpgradeProperty? affix)
    {
        if (affix is not null && heroDatas.TryGetValue(guid, out var hero))
        {
            hero.pops.Add(affix);
            statRevision++;
        }
    }

    // ---- experience ----

    /// <summary>What level <paramref name="level"/> needs to reach the next: 25 (45 from difficulty 5) × (level + 1) + 50.</summary>
    public float GetExpOfUpgradeWithLevel(int level)
    {
        float step = mapData is not null && mapData.difficulty >= 5 ? 45f : 25f;
        return step * (level + 1) + 50f;
    }

    /// <summary>What the party hero needs for its next level; 99999 for a guid that is not a party hero.</summary>
    public float GetExpOfUpgrade(long guid) =>
        heroDatas.TryGetValue(guid, out var hero) ? GetExpOfUpgradeWithLevel(hero.level) : 99999f;

    /// <summary>Adds experience to a party hero; returns the levels gained, each with a property point.</summary>
    public int AddExp(int exp, long guid)
    {
        if (!heroDatas.TryGetValue(guid, out var hero))
            return 0;
        int gained = GainLevels(ref hero.level, ref hero.exp, exp);
        hero.propPoint += gained;
        return gained;
    }

    /// <summary>Adds experience to the party's own level; returns the levels gained.</summary>
    public int AddTeamExp(int exp)
    {
        if (mapData is null)
            return 0;
        return GainLevels(ref mapData.level, ref mapData.exp, exp);
    }

    /// <summary>
    /// Solves, in single precision, how many levels the collected experience pays for when each level after the
    /// current one is taken to need 18.5 more than the one before, and charges them.
    /// </summary>
    int GainLevels(ref int level, ref int exp, int gain)
    {
        if (level > MaxLevel - 1)
            return 0;
        exp += gain;
        float b = GetExpOfUpgradeWithLevel(level);
        float a = b / 18.5f - 0.5f;
        float root = MathF.Sqrt(a * a + 2f * exp / 18.5f);
        float k = MathF.Ceiling((root - a) * 1000f);
        // Between −999 and 999 no level is gained. A negative experience total (only a negative gain makes one)
        // never takes levels away.
        if (float.IsNaN(k) || k <= 999f)
            return 0;
        int levels = (int)k / 1000;
        // A large gain near the top would solve past the highest level; only the levels up to it are taken.
        levels = Math.Min(levels, MaxLevel - level);
        float cost = b * levels + (levels * (levels - 1) / 2) * 18.5f;
        level += levels;
        exp -= (int)MathF.Round(cost, MidpointRounding.ToEven);
        return levels;
    }
}
