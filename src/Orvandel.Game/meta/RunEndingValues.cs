using Orvandel.State;

namespace Orvandel.Meta;

/// <summary>
/// What the ending screen of the last finished run leaves behind for the achievement checks: the run's
/// difficulty + 1 and its largest team. Both stay 0 until a run reaches the ending, and then last until the
/// program ends (they are not saved).
/// </summary>
public sealed class RunEndingValues
{
    public int difficulty;
    public int maxTeamMember;

    public void Record(MapData run)
    {
        difficulty = run.difficulty + 1;
        maxTeamMember = run.maxTeamMember;
    }
}
