/*
 * Checks which actors a battle event reaches, in what order and how often. Enemies made by the
 * test's factory write each handler call, tagged with their log name, into a shared list. A test
 * triggers one event, compares the list and clears it before the next.
 */
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Tools.Battle;
using static Orvandel.Battle.ActorController;

namespace Orvandel.Tests.Battle;

public class EventTests
{
    /// <summary>
    /// All overrides but OnBeginning leave out the base behaviour, so a handler's own effects
    /// cannot trigger further events. The numbers in the notes give the expected calling order
    /// within one actor.
    /// </summary>
    sealed class RecordingEnemy(List<string> calls) : EnemyController
    {
        void Note(string what) => calls.Add(logName + " " + what);
        public override void SubstituteDeath(ActorController injured) => Note("substitute");
        public override void IncreaseSPDWhenEnemyDie(ActorController dead) => Note("die1");
        public override void HealingSelfWhenEnemyDie(ActorController dead) => Note("die2");
        public override void IncreaseAttackWhenFriendlyDied(ActorController dead) => Note("die3");
        public override void IncreaseSPDWhenFriendlyDied(ActorController dead) => Note("die4");
        public override void ResumeHPWhenFriendlyDied(ActorController dead) => Note("die5");
        public override void AddHateWhenFriendKilled(ActorController dead) => Note("die6");
        public override void PosionInfect(ActorController dead) => Note("die7");
        public override void SelfDetonation() => Note("own death");
        public override void AddLifeAndDeath(ActorController ender, EndType type) => Note("end1");
        public override void ActorInjuredTurnEnd(ActorController ender, EndType type) => Note("end2");
        public override void OnBattleEnd() => Note("battle end");
        public override void OnBeginning() { Note("begin"); base.OnBeginning(); }
    }

    [Fact]
    public void Handlers_run_actor_by_actor_in_creation_order_and_leave_with_their_actor()
    {
        var calls = new List<string>();
        var b = new HeadlessBattle(BattleFixture.Config(), BattleFixture.Run(0));
        // The factory has to be in place before Start, which creates the enemies.
        b.manager.enemyFactory = () => new RecordingEnemy(calls);
        b.Start(2, 2);
        // Stopping the turn order keeps further turns from adding calls of their own.
        b.manager.StopTurnOrder();
        Assert.Equal(["Enemy1:2 begin", "Enemy2:2 begin"], calls);

        calls.Clear();
        b.Enemy(0).RemoveHP(5000, null, DmgType.Other);
        string[] seven = ["die1", "die2", "die3", "die4", "die5", "die6", "die7"];
        // The dying enemy notes its own death first and still receives its seven death handlers.
        // The survivor's seven follow, because actors are served in creation order.
        Assert.Equal(["Enemy1:2 own death", .. seven.Select(s => "Enemy1:2 " + s), .. seven.Select(s => "Enemy2:2 " + s)], calls);

        calls.Clear();
        // The hero's injury brings the substitute call and its turn end the other two. The dead
        // enemy hears neither.
        b.Hero(0).ReduceHP(1, null, DmgType.Other);
        b.Hero(0).ActEnd(EndType.rest);
        b.manager.StopTurnOrder();
        Assert.Equal(["Enemy2:2 substitute", "Enemy2:2 end1", "Enemy2:2 end2"], calls);

        calls.Clear();
        // Index 0 is now the second enemy, since the first has left.
        b.Enemy(0).RemoveHP(5000, null, DmgType.Other);
        b.manager.IsBattleEnd();
        Assert.Equal(["Enemy2:2 own death", .. seven.Select(s => "Enemy2:2 " + s)], calls);
    }

    [Fact]
    public void The_battle_end_event_reaches_every_live_actor_once()
    {
        var calls = new List<string>();
        var b = new HeadlessBattle(BattleFixture.Config(), BattleFixture.Run(0));
        b.manager.enemyFactory = () => new RecordingEnemy(calls);
        b.Start(2);
        b.manager.StopTurnOrder();
        b.Hero(0).RemoveHP(5000, null, DmgType.Other);
        // Cleared after the hero's death, so that just the battle end remains. IsBattleEnd is
        // called twice, yet the event may arrive once.
        calls.Clear();
        b.manager.IsBattleEnd();
        b.manager.IsBattleEnd();
        Assert.Equal(["Enemy1:2 battle end"], calls);
    }
}
