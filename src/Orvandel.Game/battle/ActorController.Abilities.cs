namespace Orvandel.Battle;

// The affix-triggered abilities, one named method per ability, called from their places in the battle
// flow. Each is virtual; those of the affix catalogue do nothing here until it fills them in.
public partial class ActorController
{
    // Battle start (OnBeginning), in order.
    public virtual void GetDodgePointAtTheBeginningOfTheBattle() { }
    public virtual void AddSPWhenBattleStart() { }
    public virtual void AddDAWhenBattleStart() { }
    public virtual void SilenceOnBattleBeginning() { }
    public virtual void PoisonedAtStartOfBattle() { }
    public virtual void RudeceSPDAtStartOfBattle() { }
    public virtual void AddDexterityWhenBattleStart() { }
    public virtual void DisarmedAtStartOfBattle() { }
    public virtual void ClamnessAtStartOfBattle() { }
    public virtual void AddRegenerationWhenBattleBegin() { }
    public virtual void AddAdamancyAtStartOfBattle() { }
    public virtual void AddEarthAtStartOfBattle() { }
    public virtual void AddWaterAtStartOfBattle() { }
    public virtual void AddFireAtStartOfBattle() { }
    public virtual void AddWindAtStartOfBattle() { }
    // Enemies after the list: A113, A120.
    public virtual void GetHateValueWithHighestAtk() { }
    public virtual void GetHateValueWithHighestSPD() { }

    // Battle end (bound to the battle-end event).
    public virtual void OnBattleEnd() { }

    // Turn start, in order (enemies run A119, A121, A149, A150 first).
    public virtual void RandomHatred() { }
    public virtual void GetHateValueWithHighestAP() { }
    public virtual void ClearFirstHateValue() { }
    public virtual void RandomHateValue() { }
    public virtual void AutoResumeHP() { }
    public virtual void IncreaseAllFriendlyAttackEveryThreeRounds() { }
    public virtual void AllFriendlyAddShieldEveryThreeRounds() { }
    public virtual void AutoAddAPEveryThreeRounds() { }
    public virtual void AutoAddShieldPoint() { }
    public virtual void AllEnemiesAutoAddHate() { }
    public virtual void AutoAddSPD() { }
    public virtual void GetDPEveryThreeRounds() { }
    public virtual void IncreaseAllFriendlySPDEveryThreeRounds() { }
    public virtual void GetWisdomEveryThreeRounds() { }
    public virtual void GetPiousEveryThreeRounds() { }
    /// <summary>The `jian` stacks are added to the `attack` buff at every turn start.</summary>
    public virtual void AddAttackFromJIAN() => AddBuff(Core.BuffGuide.attack, Stacks(Core.BuffGuide.jian));
    public virtual void AddAPWithFriend() { }
    public virtual void GetDamnation() { }
    /// <summary>Any friend (self included) holding a different `onemind` count gives 6 `attack`.</summary>
    public virtual void OneMindEnable()
    {
        int own = Stacks(Core.BuffGuide.onemind);
        foreach (var f in bm.Live)
            if (IsFriend(f) && f.Stacks(Core.BuffGuide.onemind) != own)
            {
                AddBuff(Core.BuffGuide.attack, 6);
                return;
            }
    }

    // Turn end (ActEnd step 7), in order.
    public virtual void GetSPWhenRoundEnd() { }
    public virtual void AddHateWithLowestHPWhenActEnd() { }
    public virtual void GetJIAN() { }
    public virtual void AddDexterityWhenTurnEnd() { }
    public virtual void AutoSummonSkull() { }
    public virtual void SetThreeDebuff() { }
    public virtual void SetPoleDebuff() { }
    /// <summary>A165: at turn end and on being hit.</summary>
    public virtual void AddDissocial() { }
    /// <summary>A166: at turn end and on being hit.</summary>
    public virtual void AddOpenminded() { }

    // After a hit dealt, each only when the target is now dead.
    public virtual void GetAPWhenKill(ActorController target) { }
    public virtual void AddAtkWhenKill(ActorController target) { }
    public virtual void AddDexterityWhenKill(ActorController target) { }

    // Basic attack hit landed (follow-up), in order; d is the final damage.
    public virtual void DamageToAllEnemiesAfterKillingEnemies(ActorController target, int d, float preHP) { }
    public virtual void BoomPoison(ActorController target, int d) { }
    public virtual void ReduceSPDWhenATD(ActorController target, int d) { }
    public virtual void ReduceAPWhenATD(ActorController target, int d) { }
    public virtual void ReduceHPWhenATD(ActorController target, int d) { }
    public virtual void ReduceHateValueWhenATD(ActorController target, int d) { }
    public virtual void AddAtkWhenEnemyDefend(ActorController target, int d) { }
    public virtual void IncSPDWhenATD(ActorController target, int d) { }
    public virtual void TheftAttack(ActorController target, int d) { }
    public virtual void IncATKWhenAtkedSameTarget(ActorController target, int d) { }
    public virtual void AddStunWhenATD(ActorController target, int d) { }
    public virtual void IncreaseTempAttackEveryThirdAttack(ActorController target, int d) { }
    public virtual void IncreaseDodgeEveryThirdAttack(ActorController target, int d) { }
    public virtual void AddAtkIfHit(ActorController target, int d) { }

    // Any hit dealt (last step of the follow-up).
    public virtual void AddShieldDamageCount(ActorController target, int d) { }

    // Hit taken from a basic attack with an attacker (ReduceHP step 11), in order.
    public virtual void GetDefWhenBeATD(ActorController source) { }
    public virtual void GetSPDWhenBeATD(ActorController source) { }
    public virtual void GetAPWhenInjury(ActorController source) { }
    public virtual void ReflexDamage(ActorController source) { }
    public virtual void ReflexDamage2(ActorController source) { }
    public virtual void ReflexDamage3(ActorController source) { }
    public virtual void PoisonAtkerWhenInjury(ActorController source) { }

    // Hit taken from a basic attack or a magic hit with an attacker, in order (then A165, A166).
    public virtual void AddCarditis(ActorController source) { }
    public virtual void AddOnemind(ActorController source) { }
    public virtual void IncFriendPropertyWhenInjured(ActorController source) { }
    public virtual void ContinuouslyAttacked(ActorController source) { }

    // Damage taken of any type (ReduceHP step 12); the injury is counter[144].
    public virtual void ReduceAttackWhenInjury() { }
    public virtual void BoomWhenInjury() { }
    public virtual void GetDisposableAttackWhenInjury() { }
    public virtual void AddDizzinessDamageCount() { }

    // Injury event (bound): the injured actor's pending injury is its counter[144].
    public virtual void SubstituteDeath(ActorController injured) { }

    // Death event (bound), in order.
    public virtual void IncreaseSPDWhenEnemyDie(ActorController dead) { }
    public virtual void HealingSelfWhenEnemyDie(ActorController dead) { }
    public virtual void IncreaseAttackWhenFriendlyDied(ActorController dead) { }
    public virtual void IncreaseSPDWhenFriendlyDied(ActorController dead) { }
    public virtual void ResumeHPWhenFriendlyDied(ActorController dead) { }
    public virtual void AddHateWhenFriendKilled(ActorController dead) { }
    public virtual void PosionInfect(ActorController dead) { }

    // Own death (CalculateHP, before the death event), in order.
    public virtual void SelfDetonation() { }
    public virtual void AddInabilityWhenDeath() { }
    public virtual void AddExhaustionWhenDeath() { }

    // Turn-end event (bound), in order.
    public virtual void AddLifeAndDeath(ActorController ender, EndType type) { }
    public virtual void ActorInjuredTurnEnd(ActorController ender, EndType type) { }

    // Revival bonus (A111, heroes).
    public virtual void AddAtkWhenRevive() { }

    // After a skill's cost is paid.
    public virtual void ReduceSkillDamageWhenUseSkill() { }
    public virtual void AddPatienceWhenUseSkill() { }
}
