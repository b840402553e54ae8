namespace Orvandel.Core;

/// <summary>
/// What the code's skill catalogue does with each skill id, as far as the data must agree with it: how many
/// numbers an effect reads, whom it can be aimed at, which effects heal and which spend every action point.
/// </summary>
public static class SkillRules
{
    /// <summary>The catalogue's effects are ids 0 to <see cref="Count"/> − 1.</summary>
    public const int Count = 53;

    /// <summary>"No Skill": the skill of enemies that only attack.</summary>
    public const int NoSkill = 45;

    /// <summary>Rows that do nothing when cast (no skill, and the two idle rows).</summary>
    public static readonly IReadOnlySet<int> Inert = new HashSet<int> { 45, 46, 49 };

    /// <summary>The healing effects (by own health, by attack, regeneration, every friend, all-in).</summary>
    public static readonly IReadOnlySet<int> Healing = new HashSet<int> { 1, 4, 11, 18, 25 };

    /// <summary>Effects that spend every action point the caster has, so casting them must cost at least one.</summary>
    public static readonly IReadOnlySet<int> SpendAllPoints = new HashSet<int> { 21, 23, 24, 25, 26, 48 };

    static readonly Dictionary<int, int> arity = new()
    {
        [7] = 0, [23] = 0, [32] = 0, [38] = 0, [45] = 0, [46] = 0, [49] = 0,
        [6] = 2, [8] = 2, [13] = 2, [20] = 2, [35] = 2, [40] = 2, [41] = 2, [43] = 2, [44] = 2, [47] = 2,
    };

    /// <summary>How many entries of <c>values</c> the effect of skill <paramref name="id"/> reads (1 unless listed).</summary>
    public static int Arity(int id) => arity.GetValueOrDefault(id, 1);

    static readonly Dictionary<SkillTarget, HashSet<int>> fits = new()
    {
        [SkillTarget.Friend] = [1, 2, 4, 9, 11, 16, 18, 22, 25, 33, 34, 35, 36, 37, 40],
        [SkillTarget.Self] = [7, 15, 23, 32, 42, 43, 44, 45, 46, 49],
        [SkillTarget.Enemy] = [0, 5, 6, 8, 13, 14, 20, 21, 26, 28, 29, 30, 31, 38, 39, 41, 47, 48],
        [SkillTarget.all] = [3, 10, 12, 17, 19, 24, 27, 50, 51, 52],
    };

    /// <summary>The one target kind the effect of skill <paramref name="id"/> is written for, or null for an id past the catalogue.</summary>
    public static SkillTarget? TargetOf(int id) => fits.Where(kv => kv.Value.Contains(id)).Select(kv => (SkillTarget?)kv.Key).FirstOrDefault();
}

/// <summary>The rules about affix ids that the data must keep: where an affix is read, and which grow by strengthening.</summary>
public static class AffixRules
{
    /// <summary>Read only on enemies: on a hero's side they do nothing.</summary>
    public static readonly IReadOnlySet<int> EnemyOnly = new HashSet<int> { 112, 113, 114, 119, 120, 121, 124, 149, 150, 158 };

    /// <summary>Read on a summoned ally of its own rows only.</summary>
    public static readonly IReadOnlySet<int> SummonedOwn = new HashSet<int> { 183 };

    /// <summary>Read only on heroes.</summary>
    public static readonly IReadOnlySet<int> HeroOnly = new HashSet<int> { 96, 111, 133, 170, 171 };

    /// <summary>Read on summoned allies, summed over their friends: an enemy holding them gives nothing to anyone.</summary>
    public static readonly IReadOnlySet<int> SummonedReads = new HashSet<int> { 177, 178, 179, 180, 181, 182, 183 };

    /// <summary>Flat main affixes: strengthening adds to them, and the item screens name them by statistic.</summary>
    public static readonly IReadOnlySet<int> Strengthenable = new HashSet<int> { 0, 2, 4, 6, 8, 12, 74, 177, 179, 181 };
}

/// <summary>Which weapons a job handles, and which gear sprites a weapon or equipment type is drawn with.</summary>
public static class GearKinds
{
    /// <summary>The weapon types of each job (0 Warrior, 1 Archer, 2 Elementalist, 3 Duelist).</summary>
    public static readonly IReadOnlyList<IReadOnlySet<WeaponType>> JobWeapons =
    [
        new HashSet<WeaponType> { WeaponType.Melee, WeaponType.Shield, WeaponType.Axe },
        new HashSet<WeaponType> { WeaponType.Bow, WeaponType.Quiver, WeaponType.Knife },
        new HashSet<WeaponType> { WeaponType.Staff, WeaponType.MagicWand },
        new HashSet<WeaponType> { WeaponType.Melee, WeaponType.Knife, WeaponType.Axe },
    ];

    public static bool JobWields(int job, int weaponType) =>
        job >= 0 && job < JobWeapons.Count && JobWeapons[job].Contains((WeaponType)weaponType);

    /// <summary>The gear category a weapon type's sprites come from.</summary>
    public static GearCategory? ForWeapon(int type) => (WeaponType)type switch
    {
        WeaponType.Melee or WeaponType.Axe => GearCategory.Melee,
        WeaponType.Shield => GearCategory.Shield,
        WeaponType.Bow => GearCategory.Bow,
        WeaponType.Quiver => GearCategory.Quiver,
        WeaponType.Staff or WeaponType.MagicWand => GearCategory.Staff,
        WeaponType.Knife => GearCategory.DuelistOffhand,
        _ => null,
    };

    /// <summary>The gear category an equipment slot's sprites come from.</summary>
    public static GearCategory? ForEquipment(int type) => (EquipmentType)type switch
    {
        EquipmentType.Armor => GearCategory.Armor,
        EquipmentType.Helmet => GearCategory.Helmet,
        EquipmentType.Shoulder => GearCategory.Shoulder,
        EquipmentType.Arm => GearCategory.Arm,
        EquipmentType.Feet => GearCategory.Feet,
        _ => null,
    };
}

/// <summary>Hero prices and the heroes a fresh profile brings.</summary>
public static class TeamRules
{
    /// <summary>What a hero costs of the team budget.</summary>
    public static int Price(int quality) => 2 * quality + 2;

    /// <summary>The team budget of a fresh profile.</summary>
    public const int FreshBudget = 4;

    /// <summary>Heroes never listed in the roster, the team menu or any offer (they keep their rows, numbered by id).</summary>
    public static readonly IReadOnlySet<int> NeverOffered = new HashSet<int> { 16, 22, 27, 29, 30, 31, 34, 35, 36, 37, 39 };

    /// <summary>The longest line-up the battle field lays out: four a side, as many as a team holds.</summary>
    public const int MaxLineUp = 4;
}

/// <summary>Random event options: ids 1 to <see cref="WithEffect"/> have effects; any other id (85 "Walk on.", …) only closes the dialogue.</summary>
public static class EventOptionRules
{
    public const int WithEffect = 84;
}
