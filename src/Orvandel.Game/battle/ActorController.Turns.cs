/*
 * Carries an actor through a turn and hands over to the next one. ReadyToAct applies the immediate
 * start effects and starts Readiness, which works off regeneration, poison and similar stacks with
 * waits between them, then calls StartToAct or, for a dizzy actor, ends the turn. Rest,
 * StartDefend and StartAttack each start a sequence on the scheduler that finishes through ActEnd,
 * where stacks are settled and NextActorAct is called. Steps that cost health are followed by a
 * test of inBattle, and a sequence stopped there does not call ActEnd.
 */
using Orvandel.Core;
using Orvandel.Engine.Timing;

namespace Orvandel.Battle;

public partial class ActorController
{
    /// <summary>Start-of-battle operation: action points, then the battle-start abilities in their order.</summary>
    public virtual void OnBeginning()
    {
        // An assignment, so it has to come before any ability that grants points, or the grant
        // would be overwritten. SummonFriend also calls this method for allies that join
        // mid-battle.
        ap = GetBeginAP();
        GetDodgePointAtTheBeginningOfTheBattle();
        AddSPWhenBattleStart();
        AddDAWhenBattleStart();
        SilenceOnBattleBeginning();
        PoisonedAtStartOfBattle();
        RudeceSPDAtStartOfBattle();
        AddDexterityWhenBattleStart();
        DisarmedAtStartOfBattle();
        ClamnessAtStartOfBattle();
        AddRegenerationWhenBattleBegin();
        AddAdamancyAtStartOfBattle();
        AddEarthAtStartOfBattle();
        AddWaterAtStartOfBattle();
        AddFireAtStartOfBattle();
        AddWindAtStartOfBattle();
    }

    /// <summary>Start of the actor's turn: the fixed stack effects, the turn-start abilities, then the readiness task.</summary>
    public virtual void ReadyToAct()
    {
        // Cleared before anything else, so stacks gained since the last turn protect or hinder
        // only up to this point.
        ClearBuff(BuffGuide.dexterity);
        ClearBuff(BuffGuide.forbear);
        ClearBuff(BuffGuide.damnation);
        // Only the surplus of death over life counts: 4 against 1 adds 15 attack and 15 speed,
        // while 1 against 4 adds nothing.
        int a = Math.Max(Stacks(BuffGuide.death) - Stacks(BuffGuide.life), 0) * 5;
        AddBuff(BuffGuide.attack, a);
        AddBuff(BuffGuide.speed, a);
        int open = Stacks(BuffGuide.openminded), dis = Stacks(BuffGuide.dissocial);
        // Holds for an odd number of openminded stacks or an even, non-zero number of dissocial
        // ones. Both together still give the bonus of 7 once.
        if (open % 2 != 0 || (dis != 0 && dis % 2 == 0))
        {
            AddBuff(BuffGuide.speed, 7);
            AddBuff(BuffGuide.attack, 7);
        }
        // Defence gained by defending or by skills ends here, having lasted through the other
        // actors' turns.
        defense = 0;
        AutoResumeHP();
        IncreaseAllFriendlyAttackEveryThreeRounds();
        AllFriendlyAddShieldEveryThreeRounds();
        AutoAddAPEveryThreeRounds();
        AutoAddShieldPoint();
        AllEnemiesAutoAddHate();
        AutoAddSPD();
        GetDPEveryThreeRounds();
        IncreaseAllFriendlySPDEveryThreeRounds();
        GetWisdomEveryThreeRounds();
        GetPiousEveryThreeRounds();
        AddAttackFromJIAN();
        AddAPWithFriend();
        GetDamnation();
        OneMindEnable();
        // The abilities above may have taken the actor out of battle.
        if (inBattle) scheduler.StartDetached(this, Readiness());
    }

    private IEnumerator<Wait> Readiness()
    {
        yield return Wait.Seconds(0.25f);
        // Healing comes before the poison and the bursts below, so it can keep the actor standing
        // through them. The amount is the stack count before it drops.
        int regen = Stacks(BuffGuide.regeneration);
        if (regen > 0)
        {
            ReceiveHealing(regen);
            AddBuff(BuffGuide.regeneration, -1);
            yield return Wait.Seconds(0.25f);
        }
        int poison = Stacks(BuffGuide.poison);
        if (poison > 0)
        {
            bm.Effect(this, "Poison");
            // Damage follows the stacks before the decrease: 6 poison asks for 6 health and leaves
            // 5.
            RemoveHP(poison, null, DmgType.Other);
            if (!inBattle) yield break;
            AddBuff(BuffGuide.poison, -1);
            yield return Wait.Seconds(0.75f);
        }
        // One pair is used up each turn, however many are held; a lone yin or yang does nothing.
        if (Stacks(BuffGuide.yin) > 0 && Stacks(BuffGuide.yang) > 0)
        {
            bm.Effect(this, "PurpleExplosion");
            AddBuff(BuffGuide.yin, -1);
            AddBuff(BuffGuide.yang, -1);
            RemoveHP(30, null, DmgType.Other);
            if (!inBattle) yield break;
            yield return Wait.Seconds(0.75f);
        }
        // Four stacks make a burst worth half the maximum health, and one burst at most happens in
        // a turn: 9 stacks leave 5.
        if (Stacks(BuffGuide.carditis) > 3)
        {
            bm.Effect(this, "GravityWave");
            AddBuff(BuffGuide.carditis, -4);
            RemoveHP(Ceil(GetMaxHP() * 0.5f), null, DmgType.Other);
            if (!inBattle) yield break;
            yield return Wait.Seconds(0.75f);
        }
        // The health effects above run for a dizzy actor too; dizziness costs only the action. A
        // stack is removed just when a turn is lost to it.
        if (Stacks(BuffGuide.dizziness) <= 0)
        {
            if (!bm.IsBattleEnd()) StartToAct();
            yield break;
        }
        bm.Effect(this, "Faint");
        yield return Wait.Seconds(1f);
        AddBuff(BuffGuide.dizziness, -1);
        ActEnd(EndType.debuff);
    }

    /// <summary>Chooses and starts this turn's action; the kinds decide.</summary>
    public virtual void StartToAct() { }

    public virtual void Rest() => scheduler.StartDetached(this, RestSequence());

    private IEnumerator<Wait> RestSequence()
    {
        AddBuff(BuffGuide.carditis, -1);
        // Ends the affix 71 bonus in GetSkillDamage, which needs a count of 0.
        restCount++;
        bm.Sound(SoundPath.Rest);
        bm.LangLabel(this, "actor", 4, "white", 1);
        APResume(1);
        yield return Wait.Seconds(0.5f);
        ActEnd(EndType.rest);
    }

    public virtual void StartDefend() => scheduler.StartDetached(this, DefendSequence());

    private IEnumerator<Wait> DefendSequence()
    {
        bm.LangLabel(this, "actor", 13, "white", 1);
        bm.Sound(SoundPath.Defend);
        defense += Ceil(GetDefense());
        // Comes after GetDefense has been read, so the stack spent here still counts for this
        // defend.
        AddBuff(BuffGuide.adamancy, -1);
        yield return Wait.Seconds(0.5f);
        ActEnd(EndType.defend);
    }

    public virtual void StartAttack(ActorController target)
    {
        // Raised once for the action, not for each blow of a combo.
        atkCount++;
        int n = 1;
        if (Draw() < Math.Max(A(28), 0))
        {
            bm.LangLabel(this, "actor", 3, "#2EC1FF", 1);
            // Affix 29 at 0 gives 2 blows, at 1 gives 3, and at -1 or lower leaves a single blow
            // despite the label.
            n = Ceil(Math.Max(A(29) + 1, 0)) + 1;
        }
        scheduler.StartDetached(this, AttackSequence(n, target));
    }

    private IEnumerator<Wait> AttackSequence(int n, ActorController target)
    {
        for (int i = 0; ; i++)
        {
            // Tested before each blow, so a finished combo, a fallen attacker or a target that is
            // gone all end the turn through the same ActEnd.
            if (i >= n || hpRate <= 0 || target.hpRate <= 0 || !target.inBattle)
            {
                ActEnd(EndType.attack);
                yield break;
            }
            var (hit, after) = DisplayAttackAnim();
            yield return Wait.Seconds(hit);
            var fly = CreateProjectile(target);
            while (fly.MoveNext()) yield return fly.Current;
            // Each further blow is half as strong: an attack of 80 strikes for 80, 40 and 20.
            Attacking(target, GetAttack() / MathF.Pow(2, i), DmgType.Attack);
            if (!inBattle) yield break;
            CreateHitEffect(target);
            yield return Wait.Seconds(after);
            // Every blow of a combo may be countered, and a counter is not countered in turn. The
            // draw comes first in the condition, so it is made even when the target is already
            // down.
            if (Draw() < target.GetCounterattackChance() && hpRate > 0 && target.hpRate > 0 && target.inBattle
                && target.Stacks(BuffGuide.dizziness) <= 0)
            {
                bm.LangLabel(target, "actor", 1, "cyan", 1);
                var (hit2, after2) = target.DisplayAttackAnim();
                yield return Wait.Seconds(hit2);
                var back = target.CreateProjectile(this);
                while (back.MoveNext()) yield return back.Current;
                target.Attacking(this, target.GetAttack() * target.GetCounterattackDamage(), DmgType.Attack);
                if (!inBattle) yield break;
                target.CreateHitEffect(this);
                yield return Wait.Seconds(after2);
            }
        }
    }

    /// <summary>The animation timing pair (hit, after) in seconds.</summary>
    public virtual (float hit, float after) DisplayAttackAnim() => ActionTimings.Still;

    /// <summary>Announces an animation with the timing pair of the table, which the rules then wait on.</summary>
    protected (float hit, float after) PlayAnim(AnimPlayer player, ActionAnim anim)
    {
        var (hit, after) = ActionTimings.Of(player, anim, bm.fastMode == 1);
        bm.Log(new BattleEntry { kind = BattleEntryKind.Anim, actor = this, text = ActionTimings.AnimNames[(int)anim], hit = hit, after = after });
        return (hit, after);
    }

    /// <summary>A monster's attack animation: the moment of impact follows the fast-mode speed, the length does not.</summary>
    protected (float hit, float after) PlayMonsterAttack() => PlayAnim(AnimPlayer.Monster, ActionAnim.Attack1);

    /// <summary>What happens between the blow and the hit: the base waits one frame.</summary>
    public virtual IEnumerator<Wait> CreateProjectile(ActorController target)
    {
        yield return Wait.Frame;
    }

    public virtual void CreateHitEffect(ActorController target)
    {
        bm.Effect(target, "Hit");
        bm.Sound(SoundPath.tap);
    }

    /// <summary>End of the turn, in ten steps; hands over to the next actor.</summary>
    public virtual void ActEnd(EndType type)
    {
        // The type test is one pattern, so the patience condition applies to all three kinds;
        // resting or losing the turn spends none. Using up the last stack leaves the actor with 3
        // dizziness.
        if (type is EndType.attack or EndType.skill or EndType.defend && Stacks(BuffGuide.patience) > 0)
        {
            AddBuff(BuffGuide.patience, -1);
            if (Stacks(BuffGuide.patience) == 0) AddBuff(BuffGuide.dizziness, 3);
        }
        if (type == EndType.attack) AddBuff(BuffGuide.anxiety, -1);
        else if (type == EndType.skill) AddBuff(BuffGuide.confused, -1);
        else if (type == EndType.defend) AddBuff(BuffGuide.depressed, -1);
        // Read after the decrease above: 2 confused stacks drop to 1 on a skill, so attack falls
        // by 5, not 10.
        AddBuff(BuffGuide.attack, -5 * Stacks(BuffGuide.confused));
        AddBuff(BuffGuide.speed, -5 * Stacks(BuffGuide.depressed));
        AddBuff(BuffGuide.defense, -5 * Stacks(BuffGuide.anxiety));
        int pos = Stacks(BuffGuide.positive);
        AddBuff(BuffGuide.attack, 5 * pos);
        AddBuff(BuffGuide.speed, 5 * pos);
        int neg = Stacks(BuffGuide.negative);
        AddBuff(BuffGuide.attack, -5 * neg);
        AddBuff(BuffGuide.speed, -5 * neg);
        distance = 0;
        turnCount++;
        // Takes back the attack noted in counter[63] and clears the note, so it is taken back only
        // once.
        AddBuff(BuffGuide.attack, -(int)counter[63]);
        counter[63] = 0;
        AutoReduceAllBuff();
        GetSPWhenRoundEnd();
        AddHateWithLowestHPWhenActEnd();
        GetJIAN();
        AddDexterityWhenTurnEnd();
        AutoSummonSkull();
        SetThreeDebuff();
        SetPoleDebuff();
        AddDissocial();
        AddOpenminded();
        // Comes after the stack reductions, and the turn end below is still logged and handed over
        // for an ally that leaves here.
        if (isSummoned && inBattle && Stacks(BuffGuide.time) == 0) Recover();
        bm.Log(new BattleEntry { kind = BattleEntryKind.TurnEnd, actor = this, text = EndNames[(int)type] });
        // Listeners hear of the end before the next actor starts, so the hand-over must remain the
        // last step.
        bm.RaiseActorTurnEnd(this, type);
        bm.NextActorAct();
    }

    /// <summary>Adds action points with the gain label.</summary>
    public void APResume(int value)
    {
        // No cap at maxAP is applied here, so a gain can carry the points past it.
        ap += value;
        bm.TextLabel(this, bm.texts ? "+" + value : "", "#2EC1FF", 0);
        bm.Log(new BattleEntry { kind = BattleEntryKind.AP, actor = this, value = value });
        bm.Effect(this, "AP");
    }
}
