using Orvandel.Battle;
using Orvandel.Run;
using Orvandel.Core;
using Orvandel.Screens.Loot;
using Orvandel.Screens.Map;
using Orvandel.Screens.Menu;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens;

/// <summary>
/// The road of a run through the screens: the main menu's new-run
/// and continue buttons, the screen that follows a decided battle, and the two ends of a run.
/// </summary>
public static class RunFlow
{
    /// <summary>Makes the battle manager show its runs on the map and open the screen each outcome leads to.</summary>
    public static void Attach(UIManager ui, BattleManager battle)
    {
        battle.runScreens = ui.runScreens;
        battle.WhenOutcome += o => OnOutcome(ui, battle, o);
    }

    public static void OnOutcome(UIManager ui, BattleManager battle, BattleManager.Outcome outcome)
    {
        switch (outcome)
        {
            case BattleManager.Outcome.Victory:
                var (kind, prize) = CurrentNode.Of(battle);
                ui.CreateVictory(kind, prize);
                break;
            case BattleManager.Outcome.Pass:
                ui.CreateGameEnding();
                break;
            case BattleManager.Outcome.Defeat:
                ui.CreateGameOver();
                break;
        }
    }

    /// <summary>
    /// Where a won battle leads once its rewards are settled: the battle ends; after a boss the run goes to the
    /// next stage with the team at full health; the map offers the next nodes.
    /// </summary>
    public static void GoNextAfterVictory(UIManager ui, BattleManager battle)
    {
        bool boss = battle.currSign?.stageType == BattleSign.boss;
        battle.BattleEnd();
        var run = battle.mapData;
        if (boss)
        {
            ui.CreateRemindBoard(OtherTexts.Get(ui.languages, OtherTexts.StageCleared, (run.stage + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            run.battleAmount = 0;
            run.stage++;
            run.mapPos.Clear();
            var map = ui.GetGameMap();
            map.ChooseNextPos();
            map.ScrollMoveToButtom();
            foreach (var h in run.heroDatas) h.hpRate = 1f;
        }
        else ui.GetGameMap().ChooseNextPos();
    }

    /// <summary>A run that ends outside a battle's end check (surrender, an event that leaves no hero alive).</summary>
    public static void EndRun(UIManager ui, BattleManager battle)
    {
        if (battle.mapData.stage > 2) ui.CreateGameEnding();
        else ui.CreateGameOver();
    }

    // ---- the main menu ----

    public static GameMenu OpenMainMenu(UIManager ui) => ui.CreateGameMenu();

    /// <summary>With a saved run the player confirms first (warning 4), which deletes it.</summary>
    public static void StartNewGame(UIManager ui, GameMenu menu)
    {
        if (ui.game.battle.HasSavedRun())
        {
            ui.CreateWarning(4, () =>
            {
                ui.game.battle.DeleteSavedRun();
                menu.Close();
                ui.CreateTeamMenu();
            });
            return;
        }
        menu.Close();
        ui.CreateTeamMenu();
    }

    public static void ContinueGame(UIManager ui, GameMenu menu)
    {
        menu.Close();
        if (!ui.game.battle.ContinueGame()) OpenMainMenu(ui);
    }
}
