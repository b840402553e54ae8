using Orvandel.Run;
using Orvandel.Screens.End;
using Orvandel.Screens.Loot;
using Orvandel.Screens.Map;
using Orvandel.Screens.Team;
using Orvandel.State;

namespace Orvandel.Screens.Shell;

/// <summary>The openers of the run's screens: map, team menu and team screen, the two end screens, the difficulty ladder.</summary>
public sealed partial class UIManager
{
    /// <summary>The map screen: from its pool, placed and restacked, then built for the run's stage.</summary>
    public GameMap GetGameMap()
    {
        foreach (var open in OpenWindows().OfType<GameMap>().ToList()) open.Close();
        return Open<GameMap>("gameMap", w => w.Init(), Restack.BeforeInit);
    }

    public Orvandel.Screens.Team.TeamMenu CreateTeamMenu() => Open<Orvandel.Screens.Team.TeamMenu>("teamMenu", w => w.Init());

    public Orvandel.Screens.Team.Team CreateTeam(Action? call) => Open<Orvandel.Screens.Team.Team>("team", w => w.Init(call));

    public DifficultDes CreateDiffDes() => Open<DifficultDes>("diffDes", w => w.Init());

    public GameEnding CreateGameEnding() => Open<GameEnding>("gameEnding", w => w.Init());

    public GameOver CreateGameOver() => Open<GameOver>("gameOver", w => w.Init());

    /// <summary>The hero chooser of the team screens.</summary>
    public void ChooseHero(List<HeroData> list, Action<HeroData> call) => Orvandel.Screens.Loot.LootOpeners.CreateTempHeros(this, list, call);
}
