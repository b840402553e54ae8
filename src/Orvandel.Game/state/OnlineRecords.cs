namespace Orvandel.State;

/// <summary>One leaderboard row as the backend returns it.</summary>
public sealed class RankInfo
{
    public string _id = "";
    public int score;
    public string nickname = "";
    public long seed;
}

/// <summary>The leaderboard, rows in the backend's order.</summary>
public sealed class RankData
{
    public List<RankInfo> data = new();
}

/// <summary>The answer of a cloud download: 0 nothing stored, 1 refused, any other code with the profile.</summary>
public sealed class CloudSaveResult
{
    public int code;
    public PlayerData? data;
}

/// <summary>The answer to a reward code: code 1 accepted with the amount of profile money in value.</summary>
public sealed class RewardResult
{
    public int code;
    public int value;
}
