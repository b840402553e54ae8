using Orvandel.UI;

namespace Orvandel.Battle;

/// <summary>Puts the battle screen into the run: the map tells it of every battle it starts.</summary>
public static class BattleScreenWiring
{
    /// <summary>
    /// Makes the screen now, so every actor of every battle carries its figure, and registers it as the run's
    /// battle display (which also leaves the commands of waiting heroes to the player).
    /// </summary>
    public static BattleScreen Install(GameScene scene)
    {
        var screen = scene.battleScreen;
        scene.uIManager.runOpeners.battleDisplay = _ => screen.CatchUp();
        return screen;
    }
}
