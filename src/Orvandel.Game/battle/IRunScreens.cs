using Orvandel.Core;

namespace Orvandel.Battle;

/// <summary>
/// The screens a run opens when it starts or continues. The map screen plugs in here; until it does, a run
/// is set up completely and nothing is shown.
/// </summary>
public interface IRunScreens
{
    /// <summary>A new run is set up: the map picks its next position and scrolls to its bottom.</summary>
    void ShowNewRun(BattleManager battle);

    /// <summary>A saved run is restored: the map rebuilds itself from it.</summary>
    void ShowContinuedRun(BattleManager battle);
}

/// <summary>Opens nothing.</summary>
public sealed class NoRunScreens : IRunScreens
{
    public static readonly NoRunScreens Instance = new();
    public void ShowNewRun(BattleManager battle) { }
    public void ShowContinuedRun(BattleManager battle) { }
}
