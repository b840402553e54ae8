using Orvandel.Battle;
using Orvandel.State;

namespace Orvandel.Run;

/// <summary>What the end of a run does to the profile, the same whether a window shows it or not.</summary>
public static class RunEnd
{
    /// <summary>The heroes lost: the prize is paid, the saved run deleted, the heroes' automatic commands off. Returns the prize.</summary>
    public static int GameOver(BattleManager battle, PlayerDataManager profile)
    {
        var run = battle.mapData;
        int pay = RunScore.Prize(run);
        profile.money += pay;
        battle.DeleteSavedRun();
        foreach (var h in run.heroDatas) h.autoCMD = 0;
        foreach (var h in run.heroBag) h.autoCMD = 0;
        return pay;
    }

    /// <summary>
    /// The run is finished: the saved run deleted, the prize paid, and the difficulty ceiling raised by one when the
    /// run was played at it (and below the highest). Returns the prize and whether the ceiling rose.
    /// </summary>
    public static (int prize, bool raised) Ending(BattleManager battle, PlayerDataManager profile)
    {
        var run = battle.mapData;
        battle.DeleteSavedRun();
        int pay = RunScore.Prize(run);
        profile.money += pay;
        return (pay, RaiseDifficulty(run, profile));
    }

    /// <summary>
    /// A run finished at the highest unlocked difficulty unlocks the next one (up to the last). True when it did.
    /// </summary>
    public static bool RaiseDifficulty(MapData run, PlayerDataManager profile)
    {
        if (run.difficulty != profile.difficulty || run.difficulty >= PlayerDataManager.maxDiff) return false;
        profile.difficulty = run.difficulty + 1;
        profile.SaveDate();
        return true;
    }

    /// <summary>The advert's second prize: the run's prize once more.</summary>
    public static int PaySecondPrize(PlayerDataManager profile, MapData run)
    {
        int pay = RunScore.Prize(run);
        profile.money += pay;
        return pay;
    }
}
