namespace Orvandel.Core;

public sealed class AffixInfo
{
    public int id;
    /// <summary>Descriptions put a "+" before non-negative values.</summary>
    public bool sign;
    /// <summary>The value is a fraction shown as a percentage.</summary>
    public bool percentage;
}

public sealed class HeroInfo
{
    public int id;
    /// <summary>0 Warrior, 1 Archer, 2 Elementalist, 3 Duelist.</summary>
    public int job;
    public int skillId;
    public int hairId;
    public int faceId;
    public int mainHandId;
    public int quality;
    public int beginHate;
    public List<WeaponMasteryData> weaponMasteryData = new();
    public ActorProperty property = new();
    public List<AffixValue> talents = new();
    public List<AffixValue> prop = new();
}

public sealed class Battle
{
    public int id;
    /// <summary>0 ordinary, 1 elite, 2 boss.</summary>
    public int type;
    /// <summary>The stage of the run at which the battle can appear.</summary>
    public int level;
    /// <summary>Tier 0 to 2 within a stage for ordinary battles.</summary>
    public int quality;
    public int[] enemys = [];
}

public sealed class EnemyInfo
{
    public int id;
    /// <summary>0 ordinary, 1 elite, 2 boss.</summary>
    public int type;
    public int skillId;
    /// <summary>A <see cref="Behaviour"/> value.</summary>
    public int behaviour;
    public List<AffixValue> talent = new();
    public ActorProperty property = new();
}

public sealed class SummonedInfo
{
    public int id;
    public int skillId;
    /// <summary>A <see cref="Behaviour"/> value.</summary>
    public int behaviour;
    public List<AffixValue> talent = new();
    public ActorProperty property = new();
}

public sealed class SkillInfo
{
    public int id;
    /// <summary>A <see cref="SkillType"/> value.</summary>
    public int type;
    /// <summary>A <see cref="SkillTarget"/> value.</summary>
    public int target;
    public int cost;
    public float[] values = [];
    public int limit;
}

public sealed class Fetter
{
    public int id;
    /// <summary>An HTML colour: #RRGGBB or a colour name.</summary>
    public string color = "";
    /// <summary>Bonus per stack level: once for 3 copies, twice for 6 or more.</summary>
    public AffixValue affix = new();
}

public sealed class Equipment
{
    public int id;
    /// <summary>An <see cref="EquipmentType"/> value.</summary>
    public int type;
    /// <summary>Gear category × 100 + number within the category.</summary>
    public int gearId;
    public int[] fetterIds = [];
    public int quality;
    public AffixValue baseAffix = new();
    public AffixValue affix = new();
}

public sealed class Weapon
{
    public int id;
    /// <summary>A <see cref="WeaponType"/> value.</summary>
    public int type;
    /// <summary>Gear category × 100 + number within the category.</summary>
    public int gearId;
    /// <summary>0 one-handed, 1 two-handed.</summary>
    public int handCount;
    /// <summary>0 main hand, 1 off hand, 2 either.</summary>
    public int pos;
    public int quality;
    public int holeCount;
    public AffixValue baseAffix = new();
    public AffixValue affix = new();
    public int exclusiveHero;
    public List<AffixValue> exclusiveAffix = new();
}

public sealed class Gem
{
    public int id;
    public int quality;
    public int fetterCount;
}

public sealed class WeaponMastery
{
    public int id;
    /// <summary>The <see cref="WeaponType"/> it applies to.</summary>
    public int weaponType;
    public List<AffixValue> affix = new();
}

public sealed class Buff
{
    /// <summary>A <see cref="BuffGuide"/> value.</summary>
    public int id;
    /// <summary>A <see cref="BuffType"/> value.</summary>
    public int type;
    /// <summary>A <see cref="BuffEffect"/> value.</summary>
    public int effect;
}

public sealed class SceneInfo
{
    public int id;
    public List<AffixValue> affix = new();
}

public sealed class GameEvent
{
    public int id;
    public int quality;
    public List<int> options = new();
}
