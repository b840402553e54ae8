using Orvandel.Core;
using Orvandel.Run;

namespace Orvandel.Screens.Battle;

/// <summary>Puts the battle screen into the run: the map tells it of every battle it starts.</summary>
public static class BattleScreenWiring
{
    /// <summary>How long a won battle stays on screen (the band, the cheering) before the run moves on.</summary>
    public const float VictoryPause = 1.5f;

    /// <summary>
    /// Makes the screen now, so it follows every battle from its start, and registers it as the run's
    /// battle display (which also leaves the commands of waiting heroes to the player). Until a victory screen
    /// takes a won battle, the run moves on after a short pause instead of at once.
    /// </summary>
    public static BattleScreen Install(GameScene scene)
    {
        var screen = scene.battleScreen;
        var ui = scene.uIManager;
        var bm = scene.battle;
        ui.runOpeners.battleDisplay = _ => screen.CatchUp();
        // The battle menu's bags: the inventory on its weapon or equipment tab, once that screen is plugged in.
        screen.battleInfo.openWeaponBag ??= () => ui.runOpeners.knapsack?.Invoke(0, null);
        screen.battleInfo.openEquipBag ??= () => ui.runOpeners.knapsack?.Invoke(1, null);
        ui.runOpeners.victory ??= () =>
        {
            var sign = bm.currSign;
            bm.scheduler.Delay(screen, VictoryPause, () =>
            {
                // Left for the main menu meanwhile: nothing to move on from.
                if (sign != null && bm.currSign == sign) RunFlow.GoNextAfterVictory(ui, bm);
            });
        };
        return screen;
    }
}
