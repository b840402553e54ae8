using Orvandel.State;

namespace Orvandel.Run;

/// <summary>What finishing a run (reaching the ending) does to the profile beyond the prize.</summary>
public static class RunEnding
{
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
}
