/*
 * Gives names to the integer codes that configuration rows keep in plain int fields, such as a
 * skill's target or a weapon's type. For the enums it covers, the range check takes the number of
 * members less one as the highest valid code, so their values must run from 0 without gaps.
 * Renumbering a member changes the meaning of rows that already hold its number.
 */
namespace Orvandel.Core;

public enum SkillTarget
{
    Self = 0,
    Friend = 1,
    Enemy = 2,
    all = 3,
}

public enum Behaviour
{
    Attack = 0,
    Skill = 1,
    Defend = 2,
    Heal = 3,
    Mix = 4,
}

public enum SkillType
{
    /// <summary>The user plays its attack animation.</summary>
    attckAnim = 0,
    /// <summary>The user plays its buff animation; enemies play none.</summary>
    buffAnim = 1,
}

public enum EquipmentType
{
    Armor = 0,
    Helmet = 1,
    Shoulder = 2,
    Arm = 3,
    Feet = 4,
}

/// <summary>
/// Eight members make 0 to 7 the accepted codes, both for a weapon's type and for a mastery's
/// weaponType.
/// </summary>
public enum WeaponType
{
    Melee = 0,
    Shield = 1,
    Bow = 2,
    Quiver = 3,
    Staff = 4,
    Axe = 5,
    Knife = 6,
    MagicWand = 7,
}

public enum BuffType
{
    normal = 0,
    degression = 1,
    empty = 2,
    PorN = 3,
}

public enum BuffEffect
{
    positive = 0,
    negative = 1,
    both = 2,
}

/// <summary>The buff ids; the buffs table holds one row per value, at the position equal to the value.</summary>
public enum BuffGuide
{
    exhaustion = 0,
    shield = 1,
    force = 2,
    dodge = 3,
    frailty = 4,
    poison = 5,
    inability = 6,
    vulnerability = 7,
    anger = 8,
    agility = 9,
    wisdom = 10,
    adamancy = 11,
    regeneration = 12,
    piety = 13,
    disarm = 14,
    silence = 15,
    dizziness = 16,
    attack = 17,
    speed = 18,
    dexterity = 19,
    yin = 20,
    yang = 21,
    defense = 22,
    maxHP = 23,
    magic = 24,
    therapy = 25,
    jian = 26,
    calmness = 27,
    quake = 28,
    forbear = 29,
    damnation = 30,
    carditis = 31,
    onemind = 32,
    patience = 33,
    count = 34,
    confused = 35,
    depressed = 36,
    anxiety = 37,
    positive = 38,
    negative = 39,
    life = 40,
    death = 41,
    dissocial = 42,
    openminded = 43,
    earth = 44,
    water = 45,
    fire = 46,
    wind = 47,
    /// <summary>
    /// The highest id, which makes 49 buff rows; a new buff takes 49 and needs a row at that
    /// position.
    /// </summary>
    time = 48,
}
