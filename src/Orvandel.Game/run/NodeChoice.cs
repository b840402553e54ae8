using Orvandel.Battle;
using Orvandel.State;

namespace Orvandel.Run;

/// <summary>Choosing a node of the stage's map.</summary>
public static class NodeChoice
{
    /// <summary>Records the pick and saves the run (the only save of a run); entering the node follows.</summary>
    public static void Record(BattleManager battle, MapSign sign)
    {
        var run = battle.mapData;
        run.mapPos.Add(new GamePos(sign.offx, sign.offy));
        run.mapCount++;
        battle.SaveMapData();
    }
}
