using Orvandel.Battle;
using Orvandel.Run;
using Orvandel.State;

namespace Orvandel.Tools.Sim;

/// <summary>
/// The simulator at the service nodes: the services' own automatic play (<see cref="ServiceAutoPlay"/>, choices
/// of <see cref="ServicePolicy"/>), with the offers it opens answered by the simulator's loot choice (the best
/// item of the three) and a run that ends there (an event that leaves no hero alive) recorded. After the store
/// and after an event the gear choice runs again.
/// </summary>
public static class SimServices
{
    public static void Visit(SimRun run, MapSign node)
    {
        var play = run.services ??= new ServiceAutoPlay(run.battle, run.config) { offers = new SimOffers(run), choices = run.policy.ServiceChoices(run) };
        switch (node.stageType)
        {
            case SignType.rest: play.PlayRest(); break;
            case SignType.randomEvent: run.CountEventOption(play.PlayEvent()); break;
            case SignType.store: play.PlayStore(); break;
            case SignType.tavern: play.PlayTavern(); break;
            case SignType.blacksmith: play.PlayBlacksmith(); break;
        }
        run.policy.ArrangeGear(run);
    }

    /// <summary>The offers of a service, taken at once: the best of the three; the end screens end the run.</summary>
    sealed class SimOffers(SimRun run) : PickFirstOffers
    {
        BattleManager battle => run.battle;

        void Offer(LootOffer offer, int qua, int type, Action call)
        {
            offer.Open(battle, qua, type);
            run.TakeChosen(offer);
            call();
        }

        public override void CreateSelectEquip(int qua, int type, Action call) => Offer(LootOffers.Of(battle).equipment, qua, type, call);
        public override void CreateSelectWeapon(int qua, int type, Action call) => Offer(LootOffers.Of(battle).weapon, qua, type, call);
        public override void CreateSelectGem(int qua, Action call) => Offer(LootOffers.Of(battle).gem, qua, -1, call);

        public override void CreateGameOver() => run.end = SimOutcome.gameOver;
        public override void CreateGameEnding() => run.end = SimOutcome.ending;
    }
}
