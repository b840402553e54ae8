using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Details;

/// <summary>A summoned ally: its statistics, skill and talents (allies hate no one).</summary>
public sealed class SummonedDetail : ActorDetail, IBuildable
{
    public static Node Build() => BuildActor("SummonedDetail");
}
