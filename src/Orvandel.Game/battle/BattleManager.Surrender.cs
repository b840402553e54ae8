using Orvandel.Core;

namespace Orvandel.Battle;

public partial class BattleManager
{
    /// <summary>The live actors in list order, without a copy (for the screen's per-frame reads).</summary>
    public ActorList GetLiveActors() => Live;

    /// <summary>
    /// The player gives the run up from the battle menu: the turn order stops where it is and the battle is
    /// decided as lost, with the scored ending from stage 3 on and the game-over screen before.
    /// </summary>
    public Outcome Surrender()
    {
        if (decided) return outcome;
        scheduler.StopAll(this);
        foreach (var a in Live) scheduler.StopAll(a);
        turnPending = false;
        outcome = mapData.stage > 2 ? Outcome.Pass : Outcome.Defeat;
        decided = true;
        Log(BattleEntryKind.Outcome, null, outcome.ToString());
        Log(BattleEntryKind.Screen, null, outcome == Outcome.Pass ? "ending" : "defeat");
        WhenOutcome?.Invoke(outcome);
        return outcome;
    }
}
