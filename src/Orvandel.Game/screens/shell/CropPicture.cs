using Orvandel.Core;

namespace Orvandel.Screens.Shell;

public enum AvatarType { Hero = 0, Enemy = 1, Summoned = 2 }

/// <summary>One portrait to capture: the file it is saved as and what is drawn into it.</summary>
/// <param name="fileName">"Avatar_3.png", "EnemyAvatar_12.png" or "S_Avatar_0.png".</param>
/// <param name="figurePath">The figure to render: a hero (by id) or the display template of the monster or summoned ally.</param>
/// <param name="portraitPath">The icon the game shows for it, drawn procedurally while no figure art exists.</param>
/// <param name="orthographicSize">Half the captured height in world units: close for heroes, wide for monsters.</param>
public sealed record AvatarShot(AvatarType type, int id, string fileName, string figurePath, string portraitPath, float orthographicSize);

/// <summary>
/// The avatar capture tool of the authoring build: every hero, enemy and summoned ally, one 128 × 128
/// picture each. The host renders the shots (the command "avatars --out DIR").
/// </summary>
public static class CropPicture
{
    public const int PictureSize = 128;

    public static string Prefix(AvatarType t) => t switch
    {
        AvatarType.Hero => "Avatar_",
        AvatarType.Enemy => "EnemyAvatar_",
        _ => "S_Avatar_",
    };

    public static IReadOnlyList<AvatarShot> Shots(ConfigManager config)
    {
        var shots = new List<AvatarShot>();
        for (int i = 0; i < config.heros.Count; i++)
            shots.Add(new AvatarShot(AvatarType.Hero, i, Prefix(AvatarType.Hero) + i + ".png", "Heroes/Hero_" + i, IconPath.avatar + i, 0.7f));
        for (int i = 0; i < config.enemys.Count; i++)
            shots.Add(new AvatarShot(AvatarType.Enemy, i, Prefix(AvatarType.Enemy) + i + ".png", PrefabPath.enemy + i, IconPath.enemyAvatar + i, 5f));
        for (int i = 0; i < config.summoneds.Count; i++)
            shots.Add(new AvatarShot(AvatarType.Summoned, i, Prefix(AvatarType.Summoned) + i + ".png", PrefabPath.summoned + i, IconPath.summonedAvatar + i, 5f));
        return shots;
    }

    /// <summary>The (file name, resource path) pairs to render, portraits standing in for the figures.</summary>
    public static IReadOnlyList<(string fileName, string resourcePath)> Files(ConfigManager config) =>
        Shots(config).Select(s => (s.fileName, s.portraitPath)).ToList();
}
