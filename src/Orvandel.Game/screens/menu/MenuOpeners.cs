/*
 * Extends the UI manager with openers that hand Open a string key and a callback running the
 * window's Init.
 */
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Menu;

/// <summary>The openers of the main menu's windows.</summary>
public static class MenuOpeners
{
    public static GameSetting CreateGameSetting(this UIManager ui) => ui.Open<GameSetting>("gameSetting", w => w.Init());

    public static GameMaker CreateGameMaker(this UIManager ui) => ui.Open<GameMaker>("gameMaker", w => w.Init());
}
