using Orvandel.Core;

namespace Orvandel.State;

/// <summary>A chosen map node: its column and row offset on the map grid.</summary>
public sealed class GamePos
{
    public int x;
    public int y;

    public GamePos() { }

    public GamePos(int a, int b)
    {
        x = a;
        y = b;
    }
}

/// <summary>
/// One equipment piece owned in a run; also the base of <see cref="WeaponData"/>.
/// A slot holding no record and a slot holding a record with guid 0 are both empty (see <see cref="Slots"/>).
/// </summary>
public class EquipmentData
{
    public long guid;
    /// <summary>Row of the equipment table (of the weapon table for a weapon).</summary>
    public int id;
    /// <summary>Strengthening level.</summary>
    public int level;
    /// <summary>The "new" marker, cleared when the piece is put on a hero.</summary>
    public bool red;
    /// <summary>Weapons only: true while the weapon sits in a hero's hand.</summary>
    public bool eq;

    /// <summary>An empty record, for loading.</summary>
    public EquipmentData() { }

    /// <summary>A new piece of equipment row <paramref name="eId"/> with the instance id <paramref name="guid"/>.</summary>
    public EquipmentData(long guid, int eId)
    {
        this.guid = guid;
        id = eId;
        red = true;
    }

    /// <summary>The fetters this piece gives its wearer: those of its equipment row. Nothing for an empty record.</summary>
    public virtual IEnumerable<int> GetFetters(ConfigManager config) =>
        guid <= 0 ? [] : config.equipments[id].fetterIds;

    /// <summary>
    /// The strengthening bonus of a base affix of value <paramref name="value"/> at level <paramref name="lv"/>:
    /// the ceiling of 0.2 × value × (1 + 1.08 + … + 1.08^(lv−1)), in single precision; 0 at level 0.
    /// </summary>
    public static int GetEquipStrengthenValue(int lv, float value)
    {
        if (lv <= 0)
            return 0;
        float growth = 1f - MathF.Pow(1.08f, lv);
        float bonus = value * 0.2f * growth / -0.08000004f;
        return (int)MathF.Ceiling(bonus);
    }
}

/// <summary>One weapon owned in a run, or offered (<see cref="temp"/>).</summary>
public sealed class WeaponData : EquipmentData
{
    /// <summary>The gem holes; an empty hole holds no record or one with guid 0.</summary>
    public GemData?[] gemIds = [];
    /// <summary>An offer that is not owned yet.</summary>
    public bool temp;

    public WeaponData() { }

    /// <summary>A new weapon of weapon row <paramref name="wid"/> with as many empty holes as the row has.</summary>
    public WeaponData(long guid, int wid, bool isTemp, ConfigManager config)
    {
        id = wid;
        temp = isTemp;
        this.guid = guid;
        gemIds = new GemData?[Math.Max(0, config.weapons[wid].holeCount)];
        red = true;
    }

    /// <summary>The fetters of the gems in its holes: holes in order, each gem's list in order, empty holes skipped.</summary>
    public override IEnumerable<int> GetFetters(ConfigManager config)
    {
        if (guid <= 0 || gemIds is null)
            yield break;
        foreach (var gem in gemIds)
        {
            if (gem.IsEmpty())
                continue;
            foreach (int f in gem!.fetterIds ?? [])
                yield return f;
        }
    }

    /// <summary>The gems socketed in this weapon, holes in order.</summary>
    public IEnumerable<GemData> Gems()
    {
        foreach (var gem in gemIds ?? [])
            if (gem.IsFilled())
                yield return gem!;
    }
}

/// <summary>One gem owned in a run.</summary>
public sealed class GemData
{
    public long guid;
    /// <summary>Row of the gem table.</summary>
    public int id;
    /// <summary>The fetters this gem carries; the same fetter may appear twice.</summary>
    public int[] fetterIds = [];

    public GemData() { }

    /// <summary>A new gem carrying exactly <paramref name="arr"/> (gem merging fills it from the player's picks).</summary>
    public GemData(long guid, int gid, int[] arr)
    {
        this.guid = guid;
        id = gid;
        fetterIds = arr;
    }

    /// <summary>
    /// A new gem of gem row <paramref name="gid"/> whose fetters are drawn from the run's gem generator,
    /// owned fetters of the party first. Without a generator (no run) the fetters stay 0.
    /// </summary>
    public static GemData Draw(long guid, int gid, ConfigManager config, SeedRandom? gemSeed, IEnumerable<HeroData>? party, PlayerDataManager? profile)
    {
        var gem = new GemData(guid, gid, new int[Math.Max(0, config.gems[gid].fetterCount)]);
        if (gemSeed is not null)
            DrawFetters(gem.fetterIds, gemSeed, config, party, profile);
        return gem;
    }

    /// <summary>
    /// One key per fetter row (Range(0, 99), plus 99 for a fetter the party already owns), all drawn before
    /// sorting; rows sorted by key, highest first, equal keys in table order; then one Range(0, 20) per slot
    /// picks the row at that position.
    /// </summary>
    public static void DrawFetters(int[] slots, SeedRandom gen, ConfigManager config, IEnumerable<HeroData>? party, PlayerDataManager? profile)
    {
        var owned = new HashSet<int>();
        foreach (var hero in party ?? [])
            if (hero.IsFilled())
                owned.UnionWith(hero.GetOwnFetters(config, profile));

        var fetters = config.fetters;
        var keyed = new (int key, int row)[fetters.Count];
        for (int i = 0; i < fetters.Count; i++)
        {
            int key = gen.Range(0, 99);
            if (owned.Contains(fetters[i].id))
                key += 99;
            keyed[i] = (key, i);
        }
        // Stable: rows with equal keys keep table order.
        var sorted = keyed.OrderByDescending(k => k.key).Select(k => fetters[k.row].id).ToArray();
        for (int s = 0; s < slots.Length; s++)
            slots[s] = sorted[gen.Range(0, 20)];
    }
}

/// <summary>One hero owned in a run: its level, health, permanent modifiers and gear.</summary>
public sealed class HeroData
{
    public long guid;
    /// <summary>Row of the hero table.</summary>
    public int id;
    /// <summary>Current health as a fraction of maximum health; carried from battle to battle.</summary>
    public float hpRate;
    public int level;
    public int exp;
    /// <summary>Unspent property points.</summary>
    public int propPoint;
    /// <summary>Permanent modifiers gained during the run.</summary>
    public List<AffixValue> buffs = new();
    /// <summary>Property upgrades chosen so far, in order.</summary>
    public List<UpgradeProperty> pops = new();
    public EquipmentData? helmet;
    public EquipmentData? armor;
    public EquipmentData? arm;
    public EquipmentData? feet;
    public EquipmentData? shoulder;
    public WeaponData? mainHand;
    public WeaponData? offHand;
    /// <summary>0: commands by hand; any other value lets the hero act on its own.</summary>
    public int autoCMD;

    /// <summary>An empty record, for loading.</summary>
    public HeroData() { }

    /// <summary>A new copy of hero row <paramref name="heroId"/> at full health.</summary>
    public HeroData(long guid, int heroId)
    {
        this.guid = guid;
        id = heroId;
        hpRate = 1f;
    }

    /// <summary>The piece in the slot of equipment type <paramref name="type"/> (may be empty).</summary>
    public EquipmentData? GetEquipment(EquipmentType type) => type switch
    {
        EquipmentType.Armor => armor,
        EquipmentType.Helmet => helmet,
        EquipmentType.Shoulder => shoulder,
        EquipmentType.Arm => arm,
        EquipmentType.Feet => feet,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not an equipment slot"),
    };

    public void SetEquipment(EquipmentType type, EquipmentData? data)
    {
        switch (type)
        {
            case EquipmentType.Armor: armor = data; break;
            case EquipmentType.Helmet: helmet = data; break;
            case EquipmentType.Shoulder: shoulder = data; break;
            case EquipmentType.Arm: arm = data; break;
            case EquipmentType.Feet: feet = data; break;
            default: throw new ArgumentOutOfRangeException(nameof(type), type, "not an equipment slot");
        }
    }

    /// <summary>The weapon in hand 0 (main) or 1 (off).</summary>
    public WeaponData? GetWeapon(int hand) => hand switch
    {
        0 => mainHand,
        1 => offHand,
        _ => throw new ArgumentOutOfRangeException(nameof(hand), hand, "not a hand"),
    };

    public void SetWeapon(int hand, WeaponData? data)
    {
        switch (hand)
        {
            case 0: mainHand = data; break;
            case 1: offHand = data; break;
            default: throw new ArgumentOutOfRangeException(nameof(hand), hand, "not a hand");
        }
    }

    /// <summary>The five equipment slots in equipment-type order (armour, helmet, shoulder, arm, feet).</summary>
    public IEnumerable<EquipmentData?> EquipmentSlots()
    {
        yield return armor;
        yield return helmet;
        yield return shoulder;
        yield return arm;
        yield return feet;
    }

    /// <summary>
    /// The fetters the hero owns, in order: its armour, helmet, shoulder, arm and feet pieces; the gems of its
    /// main-hand, then off-hand weapon; and its profile's two fetters while that record is at the level limit.
    /// Empty slots and holes give nothing.
    /// </summary>
    public List<int> GetOwnFetters(ConfigManager config, PlayerDataManager? profile)
    {
        var list = new List<int>();
        foreach (var piece in EquipmentSlots())
            if (piece.IsFilled())
                list.AddRange(piece!.GetFetters(config));
        if (mainHand.IsFilled())
            list.AddRange(mainHand!.GetFetters(config));
        if (offHand.IsFilled())
            list.AddRange(offHand!.GetFetters(config));
        if (profile is not null)
            list.AddRange(profile.GetLongTermFetters(id));
        return list;
    }
}

/// <summary>The one empty-slot rule: no record, or a record whose guid is 0 or less.</summary>
public static class Slots
{
    public static bool IsEmpty(this EquipmentData? data) => data is null || data.guid <= 0;
    public static bool IsFilled(this EquipmentData? data) => data is not null && data.guid > 0;
    public static bool IsEmpty(this GemData? data) => data is null || data.guid <= 0;
    public static bool IsFilled(this GemData? data) => data is not null && data.guid > 0;
    public static bool IsEmpty(this HeroData? data) => data is null || data.guid <= 0;
    public static bool IsFilled(this HeroData? data) => data is not null && data.guid > 0;
}
