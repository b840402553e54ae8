namespace Orvandel.State;

/// <summary>The fourteen keys of the preferences store, and the value each reads as when absent.</summary>
public static class PPKey
{
    /// <summary>int: language id.</summary>
    public const string gameLang = "gameLang";
    /// <summary>text: the profile as JSON.</summary>
    public const string playerData = "playerData";
    /// <summary>float: music attenuation in decibels, −80 to 0.</summary>
    public const string musicVolume = "gameMusic";
    /// <summary>float: sound-effect attenuation in decibels.</summary>
    public const string SDEVolume = "gameSoundEffect";
    /// <summary>text: the saved run as JSON.</summary>
    public const string mapData = "mapData";
    /// <summary>text: leaderboard nickname.</summary>
    public const string userName = "userName";
    /// <summary>int: difficulty last chosen on the team screen.</summary>
    public const string gameDifficulty = "gameDifficulty";
    /// <summary>text: the player's identity towards the backend.</summary>
    public const string gamerID = "gamerID";
    /// <summary>text: decimal network time (ms) of the last main-menu advert.</summary>
    public const string startTime = "startTime";
    /// <summary>text: the application version that last opened the main menu.</summary>
    public const string gameVersion = "gameVersion";
    /// <summary>text: <see cref="GameTutorialData"/> as JSON.</summary>
    public const string tutorialIds = "tutorialIds";
    /// <summary>int 0/1: fast battles.</summary>
    public const string fastMode = "fastMode";
    /// <summary>text: the daily quest as JSON. The key text is historical.</summary>
    public const string quest = "privacy";
    /// <summary>int 0/1: turn-order list instead of the animated track.</summary>
    public const string progressBarMode = "progressBarMode";

    public const int gameLangDefault = 0;
    public const float musicVolumeDefault = 0.5f;
    public const float SDEVolumeDefault = 0.5f;
    public const string userNameDefault = "";
    public const int gameDifficultyDefault = 0;
    public const string startTimeDefault = "0";
    public const string gameVersionDefault = "";
    public const string tutorialIdsDefault = "{}";
    public const int fastModeDefault = 0;
    public const int progressBarModeDefault = 0;

    /// <summary>Every key, in the order above.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        gameLang, playerData, musicVolume, SDEVolume, mapData, userName, gameDifficulty, gamerID,
        startTime, gameVersion, tutorialIds, fastMode, quest, progressBarMode,
    ];
}
