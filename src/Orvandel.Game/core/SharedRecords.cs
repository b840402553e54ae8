namespace Orvandel.Core;

/// <summary>One modifier: an affix id and its value. Affix ids are the one modifier vocabulary of the game.</summary>
public sealed class AffixValue
{
    public int id;
    public float value;

    public AffixValue() { }

    public AffixValue(int id, int value)
    {
        this.id = id;
        this.value = value;
    }

    public AffixValue(int id, float value)
    {
        this.id = id;
        this.value = value;
    }
}

/// <summary>Base statistics of an actor.</summary>
public sealed class ActorProperty
{
    public int attack;
    public int maxHP;
    public int speed;
    public int defense;
}

/// <summary>A weapon mastery of a hero: a row of weaponMasterys and the multiplier of its affix values.</summary>
public sealed class WeaponMasteryData
{
    public int id;
    public int level;
}

/// <summary>One bought or chosen hero improvement; built from the tables, never read from them.</summary>
public sealed class UpgradeProperty
{
    public AffixValue affix = new();
    public int quality;
}

/// <summary>The backend's answer to a time request, in milliseconds.</summary>
public sealed class NetTime
{
    public long time;
}
