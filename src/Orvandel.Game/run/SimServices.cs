using Orvandel.Battle;
using Orvandel.State;
using Orvandel.Team;

namespace Orvandel.Run;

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
        var play = run.services ??= new ServiceAutoPlay(run.battle, run.config) { offers = new SimOffers(run) };
        switch (node.stageType)
        {
            case SignType.rest: play.PlayRest(); break;
            case SignType.randomEvent: play.PlayEvent(); break;
            case SignType.store: play.PlayStore(); break;
            case SignType.tavern: play.PlayTavern(); break;
            case SignType.blacksmith: play.PlayBlacksmith(); break;
        }
        EquipPolicy.Apply(run.battle, run.config);
    }

    /// <summary>The offers of a service, taken at once: the best of the three; the end screens end the run.</summary>
    sealed class SimOffers(SimRun run) : IOfferScreens
    {
        BattleManager battle => run.battle;

        void Offer(LootOffer offer, int qua, int type, Action call)
        {
            offer.Open(battle, qua, type);
            run.TakeBest(offer);
            call();
        }

        public void CreateSelectEquip(int qua, int type, Action call) => Offer(LootOffers.Of(battle).equipment, qua, type, call);
        public void CreateSelectWeapon(int qua, int type, Action call) => Offer(LootOffers.Of(battle).weapon, qua, type, call);
        public void CreateSelectGem(int qua, Action call) => Offer(LootOffers.Of(battle).gem, qua, -1, call);

        static void First<T>(IReadOnlyList<T> list, Action<T> choose)
        {
            if (list.Count > 0) choose(list[0]);
        }

        public void CreateTempHeros(IReadOnlyList<HeroData> heros, Action<HeroData> choose) => First(heros, choose);
        public void CreateTempWeapons(IReadOnlyList<WeaponData> weapons, Action<WeaponData> choose) => First(weapons, choose);
        public void CreateTempEquips(IReadOnlyList<EquipmentData> equips, Action<EquipmentData> choose) => First(equips, choose);
        public void CreateTempGems(IReadOnlyList<GemData> gems, Action<GemData> choose) => First(gems, choose);
        public void CreateTeam(Action? call) => call?.Invoke();
        public void CreateHeroDetail(HeroData hero, IReadOnlyList<HeroData> list, Action<HeroData>? choose) { }
        public void CreateWeaponDetail(WeaponData weapon, IReadOnlyList<WeaponData> list, Action<WeaponData>? choose) { }
        public void CreateEquipDetail(EquipmentData equip, IReadOnlyList<EquipmentData> list, Action<EquipmentData>? choose) { }
        public void CreateGemDetail(GemData gem, IReadOnlyList<GemData> list, Action<GemData>? choose) { }
        public void CreateGameOver() => run.end = SimOutcome.gameOver;
        public void CreateGameEnding() => run.end = SimOutcome.ending;
    }
}
