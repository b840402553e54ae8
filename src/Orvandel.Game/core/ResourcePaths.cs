using Orvandel.Run;

namespace Orvandel.Core;

/// <summary>Sound and music resources, played through the sound player.</summary>
public static class SoundPath
{
    public const string cut = "SoundEffects/Sword Stab (Flesh) 4";
    public const string tap = "SoundEffects/sfx_sound_neutral8";
    public const string Rest = "SoundEffects/sfx_sounds_button1";
    public const string Defend = "SoundEffects/Shield block 1";
    public const string thunder = "SoundEffects/thunder";
    public const string Healing = "SoundEffects/resumeHP";
    public const string BGM = "Casual - Store (Loop_02)";
    public const string BGM2 = "New Hope_Drums Only";
    public const string BGM3 = "Caketown1";
    public const string explosion = "SoundEffects/explosion";
    public const string explosion2 = "SoundEffects/explosion2";
    public const string explosion3 = "SoundEffects/sfx_sounds_powerup17";
}

/// <summary>Prefixes of icon images; the caller appends an id or a name.</summary>
public static class IconPath
{
    public const string mapSign = "Icons/MapSign/MapSign_";
    public const string frame = "Icons/Frame/Frame_";
    public const string equipment = "Icons/Equipment/";
    public const string fetter = "Icons/Fetter/Fetter_";
    public const string gem = "Icons/Gem/Gem_";
    public const string skill = "Icons/Skill/Skill_";
    public const string background = "Icons/BG/BG_";
    public const string avatar = "Icons/Avatar/Avatar_";
    public const string enemyAvatar = "Icons/EnemyAvatar/EnemyAvatar_";
    public const string weaponType = "Icons/WeaponType/WeaponType_";
    public const string prizeType = "Icons/PrizeSign/PrizeSign_";
    public const string Buff = "Icons/Buff/Buff_";
    public const string Scenes = "Icons/Scenes/Scenes_";
    public const string Achievement = "Icons/Achievement/Achievement_";
    public const string summonedAvatar = "Icons/SummonedAvatar/S_Avatar_";
    public const string eventTex = "Icons/EventTex/EventTex_";
}

/// <summary>Prefixes of display templates; the caller appends the table id.</summary>
public static class PrefabPath
{
    public const string enemy = "Prefabs/Enemy/Enemy_";
    public const string summoned = "Prefabs/Summoned/Summoned_";
}

/// <summary>Gear sprite categories of the character art. A gear id is category × 100 + number within the category.</summary>
public enum GearCategory
{
    Melee = 0,
    Shield = 1,
    Bow = 2,
    Quiver = 3,
    Armor = 4,
    Helmet = 5,
    Shoulder = 6,
    Arm = 7,
    Feet = 8,
    Hair = 9,
    Face = 10,
    Staff = 11,
    DuelistOffhand = 12,
}
