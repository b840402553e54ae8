namespace Orvandel.State;

/// <summary>What a profile operation answers. Callers compare only against <see cref="success"/>.</summary>
public enum Result
{
    success = 100,
    moneyNotEnough = 101,
    levelLimit = 102,
    other = 101,
    notExist = 102,
}

/// <summary>The persistent profile: everything that outlives a run.</summary>
public sealed class PlayerData
{
    /// <summary>Highest difficulty unlocked, 0-based.</summary>
    public int difficulty;
    /// <summary>Profile money as a fraction of <see cref="PlayerDataManager.maxMoney"/>; read it through the manager.</summary>
    public float money;
    /// <summary>Team budget.</summary>
    public int maxGold;
    /// <summary>Unlocked heroes in unlock order.</summary>
    public List<BeliefData> heroDatas = new();
    /// <summary>Hero ids picked for the next run's starting team, in pick order.</summary>
    public List<int> pickHeros = new();
    public List<int> achievements = new();
    /// <summary>Advert-free: an action that needs a watched advert is granted at once.</summary>
    public bool vip;
    public int atkLv;
    public int defLv;
    public int hpLv;
    public int spdLv;
    /// <summary>Rewarded adverts completed over the profile's life.</summary>
    public int numberOfAds;
}

/// <summary>A hero's profile record: its long-term level and two permanent fetters.</summary>
public sealed class BeliefData
{
    public int id;
    /// <summary>0 to 5; the fetters count in battle only at 5.</summary>
    public int level;
    public List<int> fetters = new();
    /// <summary>Parallel to <see cref="fetters"/>: 1 locks that fetter against re-rolls.</summary>
    public List<int> fetterLocks = new();

    public BeliefData() { }

    public BeliefData(int heroId, List<int> newFetters)
    {
        id = heroId;
        fetters = newFetters;
        fetterLocks = [0, 0];
    }
}

/// <summary>The daily advert quest; reset on the first read of a new day of the month.</summary>
public sealed class QuestData
{
    public bool claim;
    public int numberOfAds;
    /// <summary>Day of the month (1 to 31, local clock) the record belongs to.</summary>
    public int day;
    public int reward = 50000;
    public int finishCdt = 10;
}

/// <summary>The tutorial hints already completed.</summary>
public sealed class GameTutorialData
{
    public List<int> tutorialIds = new();
}
