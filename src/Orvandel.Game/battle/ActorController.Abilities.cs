using Orvandel.Core;

namespace Orvandel.Battle;

// The affix-triggered abilities, one named method per ability, called from their places in the battle
// flow. An actor has an ability when its affix sum for the id is not 0; a = ⌈An⌉, and a of 0 does nothing.
public partial class ActorController
{
    // ---- counters ----

    /// <summary>Counts one more moment of an every-k-th ability; true on every k-th.</summary>
    protected bool EveryKth(int affixId, int k)
    {
        counter[affixId] += 1;
        return k > 0 && counter[affixId] % k == 0;
    }

    /// <summary>Counts a basic attack hit on the same target as the previous hit (restarting at 1 on a new one); true on every k-th.</summary>
    protected bool SameTarget(int affixId, ActorController target, int k)
    {
        if (lastATKTarget != target) counter[affixId] = 1;
        else counter[affixId] += 1;
        return counter[affixId] % k == 0;
    }

    /// <summary>Opponents ordered by a coin flip each (tails first, list order otherwise); the first of them, if any.</summary>
    protected ActorController? CoinFlipOpponent()
    {
        // One flip per opponent, all drawn, in list order.
        ActorController? first = null, firstHeads = null;
        foreach (var x in bm.Live)
        {
            if (!IsEnemy(x)) continue;
            first ??= x;
            if (!(Draw() < 0.5f)) firstHeads ??= x;
        }
        return firstHeads ?? first;
    }

    private void Gain(BuffGuide buff, int a) { if (a != 0) AddBuff(buff, a); }

    private void EachFriend(BuffGuide buff, int a) { foreach (var f in GetFriends()) f.AddBuff(buff, a); }

    // ---- battle start (OnBeginning), in order ----

    public virtual void GetDodgePointAtTheBeginningOfTheBattle() { if (Math.Max(A(64), 0) != 0) AddBuff(BuffGuide.dodge, Ai(64)); }
    public virtual void AddSPWhenBattleStart() => Gain(BuffGuide.shield, Ai(80));
    public virtual void AddDAWhenBattleStart() { if (Math.Max(A(60), 0) != 0) AddBuff(BuffGuide.force, Ai(60)); }
    public virtual void SilenceOnBattleBeginning() => Gain(BuffGuide.silence, Ai(125));
    public virtual void PoisonedAtStartOfBattle() => Gain(BuffGuide.poison, Ai(126));
    public virtual void RudeceSPDAtStartOfBattle() => Gain(BuffGuide.speed, Ai(127));
    public virtual void AddDexterityWhenBattleStart() => Gain(BuffGuide.dexterity, Ai(129));
    public virtual void DisarmedAtStartOfBattle() => Gain(BuffGuide.disarm, Ai(140));
    public virtual void ClamnessAtStartOfBattle() => Gain(BuffGuide.calmness, Ai(142));
    public virtual void AddRegenerationWhenBattleBegin() { if (A(116) != 0) AddBuff(BuffGuide.regeneration, Ai(116)); }
    public virtual void AddAdamancyAtStartOfBattle() => Gain(BuffGuide.adamancy, Ai(146));
    public virtual void AddEarthAtStartOfBattle() => Gain(BuffGuide.earth, Ai(173));
    public virtual void AddWaterAtStartOfBattle() => Gain(BuffGuide.water, Ai(174));
    public virtual void AddFireAtStartOfBattle() => Gain(BuffGuide.fire, Ai(175));
    public virtual void AddWindAtStartOfBattle() => Gain(BuffGuide.wind, Ai(176));

    // Enemies add A113 and A120 after the list, and A119, A121, A149 and A150 before their turn: their hate table's own.

    /// <summary>The actor with the highest (or lowest) value; the first in list order on ties.</summary>
    protected static ActorController? Best(List<ActorController> list, Func<ActorController, float> value, bool highest)
    {
        ActorController? best = null;
        float v = 0;
        foreach (var x in list)
        {
            float xv = value(x);
            if (best == null || (highest ? xv > v : xv < v)) { best = x; v = xv; }
        }
        return best;
    }

    // ---- battle end (bound to the battle-end event) ----

    public virtual void OnBattleEnd()
    {
        if (!inBattle) return;
        float a = Math.Max(A(59), 0);
        if (a != 0) ReceiveHealing(a * GetMaxHP());
    }

    // ---- turn start, every actor, in order ----

    public virtual void AutoResumeHP()
    {
        int a = Ai(107);
        if (a != 0 && EveryKth(107, 3)) ReceiveHealing(a);
    }

    public virtual void IncreaseAllFriendlyAttackEveryThreeRounds()
    {
        int a = Ai(46);
        if (a != 0 && EveryKth(46, 3)) EachFriend(BuffGuide.attack, a);
    }

    public virtual void AllFriendlyAddShieldEveryThreeRounds()
    {
        int a = Ai(47);
        if (a != 0 && EveryKth(47, 3)) EachFriend(BuffGuide.shield, a);
    }

    public virtual void AutoAddAPEveryThreeRounds()
    {
        int a = Ai(84);
        if (a != 0 && EveryKth(84, 3)) APResume(a);
    }

    public virtual void AutoAddShieldPoint()
    {
        int a = Ai(82);
        if (a != 0 && EveryKth(82, 3)) AddBuff(BuffGuide.shield, a);
    }

    public virtual void AllEnemiesAutoAddHate()
    {
        int a = Ai(96);
        if (a == 0 || isEnemy || !EveryKth(96, 3)) return;
        foreach (var x in GetOpponents()) x.SetHateValue(this, a, false);
    }

    public virtual void AutoAddSPD()
    {
        int a = Ai(102);
        if (a != 0 && EveryKth(102, 3)) AddBuff(BuffGuide.speed, a);
    }

    public virtual void GetDPEveryThreeRounds()
    {
        int a = Ceil(Math.Max(A(48), 0));
        if (a != 0 && EveryKth(48, 3)) AddBuff(BuffGuide.dodge, a);
    }

    public virtual void IncreaseAllFriendlySPDEveryThreeRounds()
    {
        int a = Ai(69);
        if (a != 0 && EveryKth(69, 3)) EachFriend(BuffGuide.speed, a);
    }

    public virtual void GetWisdomEveryThreeRounds()
    {
        int a = Ceil(Math.Max(A(123), 0));
        if (a != 0 && EveryKth(123, 3)) AddBuff(BuffGuide.wisdom, a);
    }

    public virtual void GetPiousEveryThreeRounds()
    {
        int a = Ceil(Math.Max(A(122), 0));
        if (a != 0 && EveryKth(122, 3)) AddBuff(BuffGuide.piety, a);
    }

    /// <summary>The `jian` stacks are added to the `attack` buff at every turn start.</summary>
    public virtual void AddAttackFromJIAN() => AddBuff(BuffGuide.attack, Stacks(BuffGuide.jian));

    public virtual void AddAPWithFriend()
    {
        int a = Ai(157);
        if (a <= 0 || ap >= maxAP) return;
        int wanted = a, taken = 0;
        foreach (var f in GetFriends())
        {
            if (wanted == 0) break;
            if (f == this) continue;
            int t = Math.Min(f.ap, wanted);
            f.ap -= t;
            wanted -= t;
            taken += t;
        }
        APResume(taken);
    }

    public virtual void GetDamnation()
    {
        int a = Ai(151);
        if (a != 0 && EveryKth(151, 2)) AddBuff(BuffGuide.damnation, a);
    }

    /// <summary>Any friend (self included) holding a different `onemind` count gives 6 `attack`.</summary>
    public virtual void OneMindEnable()
    {
        int own = Stacks(BuffGuide.onemind);
        foreach (var f in bm.Live)
            if (IsFriend(f) && f.Stacks(BuffGuide.onemind) != own)
            {
                AddBuff(BuffGuide.attack, 6);
                return;
            }
    }

    // ---- turn end (ActEnd step 7), in order ----

    public virtual void GetSPWhenRoundEnd() => Gain(BuffGuide.shield, Ceil(Math.Max(A(58), 0)));

    public virtual void AddHateWithLowestHPWhenActEnd()
    {
        int a = Ai(114);
        if (a == 0) return;
        var low = Best(GetOpponents(), x => x.GetHP(), highest: false);
        if (low != null) SetHateValue(low, a, false);
    }

    public virtual void GetJIAN() => Gain(BuffGuide.jian, Ai(139));

    public virtual void AddDexterityWhenTurnEnd()
    {
        float a = A(141);
        if (a > 0 && Draw() <= a) AddBuff(BuffGuide.dexterity, 333);
    }

    /// <summary>The enemy ids the skeleton summoner picks from.</summary>
    public static readonly int[] SkullIds = [83, 93];

    public virtual void AutoSummonSkull()
    {
        int a = Ai(158);
        if (a <= 0 || !isEnemy || hpRate <= 0 || !inBattle) return;
        if (!EveryKth(158, a)) return;
        int enemies = 0;
        foreach (var x in bm.Live) if (x.isEnemy) enemies++;
        if (enemies >= 4)
        {
            // A full side: count this turn end again, so the next one tries once more.
            counter[158] -= 1;
            return;
        }
        int id = SkullIds[bm.random.Range(0, SkullIds.Length)];
        if (id >= config.enemys.Count) return;
        var skull = bm.CreateEnemy(id, bm.ConvertRealPosition(1, enemies + 1, enemies));
        skull.OnBeginning();
        bm.ResetActorPosition(skull);
    }

    private static readonly BuffGuide[] ThreeDebuffs = [BuffGuide.confused, BuffGuide.depressed, BuffGuide.anxiety];

    public virtual void SetThreeDebuff()
    {
        int a = Ai(161);
        if (a == 0) return;
        var target = CoinFlipOpponent();
        if (target == null) return;
        target.AddBuff(ThreeDebuffs[bm.random.Range(0, 3)], a);
    }

    public virtual void SetPoleDebuff()
    {
        int a = Ai(162);
        if (a == 0) return;
        var target = CoinFlipOpponent();
        if (target == null) return;
        target.AddBuff(BuffGuide.negative, a);
        AddBuff(BuffGuide.positive, a);
    }

    /// <summary>A165: at turn end and on being hit.</summary>
    public virtual void AddDissocial() => Gain(BuffGuide.dissocial, Ai(165));

    /// <summary>A166: at turn end and on being hit.</summary>
    public virtual void AddOpenminded() => Gain(BuffGuide.openminded, Ai(166));

    // ---- after a hit dealt, each only when the target is now dead ----

    public virtual void GetAPWhenKill(ActorController target) { int a = Ai(40); if (a > 0) APResume(a); }
    public virtual void AddAtkWhenKill(ActorController target) { int a = Ai(91); if (a > 0) AddBuff(BuffGuide.attack, a); }
    public virtual void AddDexterityWhenKill(ActorController target) { int a = Ai(132); if (a > 0) AddBuff(BuffGuide.dexterity, a); }

    // ---- basic attack hit landed (follow-up), in order; d is the final damage ----

    public virtual void DamageToAllEnemiesAfterKillingEnemies(ActorController target, int d, float preHP)
    {
        float a = A(54);
        if (Math.Max(a, 0) == 0 || target.hpRate != 0) return;
        int splash = Ceil((d - preHP) * a);
        foreach (var x in GetOpponents()) x.ReduceHP(splash, this, DmgType.Other);
    }

    public virtual void BoomPoison(ActorController target, int d)
    {
        float a = A(143);
        if (a <= 0 || Draw() > a) return;
        bm.Effect(target, "PoisonExplosion");
        int p = Math.Min(target.Stacks(BuffGuide.poison), 20);
        target.AddBuff(BuffGuide.poison, -p);
        target.ReduceHP(p * (p + 1) / 2, this, DmgType.Other);
    }

    public virtual void ReduceSPDWhenATD(ActorController target, int d)
    {
        int a = Ai(66);
        if (a == 0) return;
        int n = target.beAtdAmount.GetValueOrDefault(this) + 1;
        target.beAtdAmount[this] = n;
        if (n % 3 != 0) return;
        target.AddBuff(BuffGuide.speed, a);
        bm.Effect(target, "Buff_Down");
    }

    public virtual void ReduceAPWhenATD(ActorController target, int d)
    {
        int a = Ai(100);
        if (a == 0) return;
        int n = target.apAmount2.GetValueOrDefault(this) + 1;
        target.apAmount2[this] = n;
        if (n % 3 == 0) target.ap -= a;
    }

    public virtual void ReduceHPWhenATD(ActorController target, int d)
    {
        float a = A(101);
        if (a == 0) return;
        if (lastATKTarget != target) { ClearBuff(BuffGuide.count); counter[101] = 1; }
        else counter[101] += 1;
        AddBuff(BuffGuide.count, 1);
        if (counter[101] % 4 != 0) return;
        ClearBuff(BuffGuide.count);
        target.ReduceHP(a * target.GetMaxHP(), this, DmgType.Other);
    }

    public virtual void ReduceHateValueWhenATD(ActorController target, int d)
    {
        int a = Ai(124);
        if (a != 0) SetHateValue(target, -a, false);
    }

    public virtual void AddAtkWhenEnemyDefend(ActorController target, int d)
    {
        int a = Ai(115);
        if (a != 0 && target.defense > 0) AddBuff(BuffGuide.attack, a);
    }

    public virtual void IncSPDWhenATD(ActorController target, int d)
    {
        int a = Ai(103);
        if (a != 0 && SameTarget(103, target, 5)) AddBuff(BuffGuide.speed, a);
    }

    public virtual void TheftAttack(ActorController target, int d)
    {
        int a = Ai(53);
        if (a == 0 || !SameTarget(53, target, 4)) return;
        int s = Math.Min(Ceil(target.GetAttack()), a);
        if (s <= 0) return;
        target.AddBuff(BuffGuide.attack, -s);
        AddBuff(BuffGuide.attack, s);
    }

    public virtual void IncATKWhenAtkedSameTarget(ActorController target, int d)
    {
        int a = Ai(106);
        if (a == 0) return;
        if (lastATKTarget == target)
        {
            AddBuff(BuffGuide.attack, a);
            counter[106] += a;
        }
        else
        {
            AddBuff(BuffGuide.attack, -(int)counter[106]);
            counter[106] = 0;
        }
    }

    public virtual void AddStunWhenATD(ActorController target, int d)
    {
        int a = Ai(117);
        if (a != 0 && SameTarget(117, target, 3)) target.AddBuff(BuffGuide.dizziness, a);
    }

    public virtual void IncreaseTempAttackEveryThirdAttack(ActorController target, int d)
    {
        int a = Ai(50);
        if (a != 0 && EveryKth(50, 3)) AddBuff(BuffGuide.attack, a);
    }

    public virtual void IncreaseDodgeEveryThirdAttack(ActorController target, int d)
    {
        int a = Ai(130);
        if (a != 0 && EveryKth(130, 5)) AddBuff(BuffGuide.dodge, a);
    }

    public virtual void AddAtkIfHit(ActorController target, int d)
    {
        int a = Ai(167);
        if (a != 0 && d > 0) AddBuff(BuffGuide.attack, a);
    }

    // ---- any hit dealt (last step of the follow-up) ----

    public virtual void AddShieldDamageCount(ActorController target, int d)
    {
        counter[128] += d;
        int a = Ai(128);
        if (a == 0) return;
        int c = (int)MathF.Floor(counter[128] / 130f);
        if (c == 0) return;
        counter[128] -= 130 * c;
        AddBuff(BuffGuide.shield, a * c);
        bm.Effect(this, "Buff_up");
    }

    // ---- hit taken from a basic attack with an attacker (ReduceHP step 11), in order ----

    /// <summary>The injury of the hit being taken (after the injury event lowered it).</summary>
    protected float Injury => counter[144];

    public virtual void GetDefWhenBeATD(ActorController source)
    {
        int a = Ai(131);
        if (a != 0 && EveryKth(131, 3)) AddBuff(BuffGuide.defense, a);
    }

    public virtual void GetSPDWhenBeATD(ActorController source)
    {
        int a = Ai(136);
        if (a != 0 && EveryKth(136, 3)) AddBuff(BuffGuide.speed, a);
    }

    public virtual void GetAPWhenInjury(ActorController source)
    {
        int a = Ai(83);
        if (a != 0 && EveryKth(83, 3)) APResume(a);
    }

    public virtual void ReflexDamage(ActorController source)
    {
        float v = A(89) * Injury;
        if (v > 0) source.ReduceHP(GetDamage(v, source), this, DmgType.Reflex);
    }

    public virtual void ReflexDamage2(ActorController source)
    {
        float v = A(90) + Stacks(BuffGuide.quake);
        if (v <= 0) return;
        source.ReduceHP(GetDamage(v, source), this, DmgType.Reflex);
        AddBuff(BuffGuide.quake, -1);
    }

    public virtual void ReflexDamage3(ActorController source)
    {
        float a = A(95);
        if (Injury == 0 && a > 0) source.ReduceHP(GetDamage(a * defense, source), this, DmgType.Reflex);
    }

    public virtual void PoisonAtkerWhenInjury(ActorController source) => source.Gain(BuffGuide.poison, Ai(148));

    // ---- hit taken from a basic attack or a magic hit with an attacker, in order (then A165, A166) ----

    public virtual void AddCarditis(ActorController source) => source.Gain(BuffGuide.carditis, Ai(152));
    public virtual void AddOnemind(ActorController source) => Gain(BuffGuide.onemind, Ai(153));

    public virtual void IncFriendPropertyWhenInjured(ActorController source)
    {
        int a = Ai(159);
        if (a == 0) return;
        foreach (var f in GetFriends())
        {
            if (f == this) continue;
            f.AddBuff(BuffGuide.attack, a);
            f.AddBuff(BuffGuide.speed, a);
        }
    }

    public virtual void ContinuouslyAttacked(ActorController source)
    {
        int a = Ai(163);
        if (a == 0 || source != lastHitSource) return;
        AddBuff(BuffGuide.attack, a);
        AddBuff(BuffGuide.speed, a);
    }

    // ---- damage taken of any type (ReduceHP step 12); the injury is counter[144] ----

    public virtual void ReduceAttackWhenInjury()
    {
        int v = Ceil(A(63) * Injury);
        if (v == 0) return;
        AddBuff(BuffGuide.attack, v);
        counter[63] += v;
    }

    private bool booming;

    public virtual void BoomWhenInjury()
    {
        float a = A(137);
        float injury = Injury;
        // Two actors with this ability would answer each other's explosions without end: one at a time.
        if (a == 0 || booming || injury < Ceil(a * GetMaxHP())) return;
        booming = true;
        try
        {
            bm.Effect(this, "Explosion");
            var opp = GetOpponents();
            foreach (var x in opp) SkillAttack(x, injury, opp.Count);
        }
        finally { booming = false; }
    }

    public virtual void GetDisposableAttackWhenInjury()
    {
        float a = A(43);
        if (Math.Max(a, 0) != 0) Gain(BuffGuide.force, Ceil(a * Injury));
    }

    public virtual void AddDizzinessDamageCount()
    {
        counter[147] += Injury;
        float a = A(147);
        if (a == 0) return;
        int t = Ceil(a * GetMaxHP());
        // A threshold of no health at all would count nothing (and divide by zero).
        if (t <= 0) return;
        int k = (int)MathF.Floor(counter[147] / t);
        if (k == 0) return;
        counter[147] -= t * k;
        AddBuff(BuffGuide.dizziness, k);
        bm.Effect(this, "Buff_Down");
    }

    // ---- injury event (bound): the injured actor's pending injury is its counter[144] ----

    public virtual void SubstituteDeath(ActorController injured)
    {
        if (!inBattle || injured == this || !IsFriend(injured) || hpRate <= 0) return;
        float a = A(144);
        if (a <= 0) return;
        int share = Ceil(a * injured.counter[144]);
        // A share above the whole injury must not turn into healing or shields for the ally.
        share = Math.Min(share, Ceil(injured.counter[144]));
        if (share <= 0) return;
        injured.counter[144] = Math.Max(injured.counter[144] - share, 0);
        RemoveHP(Ceil(Math.Max(share - defense, 0)), null, DmgType.Other);
    }

    // ---- death event (bound), in order ----

    public virtual void IncreaseSPDWhenEnemyDie(ActorController dead)
    {
        int a = Ceil(Math.Max(A(49), 0));
        if (inBattle && a != 0 && IsEnemy(dead)) AddBuff(BuffGuide.speed, a);
    }

    public virtual void HealingSelfWhenEnemyDie(ActorController dead)
    {
        float a = A(51);
        if (inBattle && a != 0 && IsEnemy(dead)) ReceiveHealing(a * GetMaxHP());
    }

    public virtual void IncreaseAttackWhenFriendlyDied(ActorController dead)
    {
        int a = Ai(67);
        if (inBattle && a != 0 && dead != this && IsFriend(dead)) AddBuff(BuffGuide.attack, a);
    }

    public virtual void IncreaseSPDWhenFriendlyDied(ActorController dead)
    {
        int a = Ai(68);
        if (inBattle && a != 0 && dead != this && IsFriend(dead)) AddBuff(BuffGuide.speed, a);
    }

    public virtual void ResumeHPWhenFriendlyDied(ActorController dead)
    {
        float a = A(98);
        if (inBattle && a != 0 && dead != this && IsFriend(dead)) ReceiveHealing(a * GetMaxHP());
    }

    public virtual void AddHateWhenFriendKilled(ActorController dead)
    {
        int a = Ai(112);
        if (!inBattle || a == 0 || dead == this || !IsFriend(dead)) return;
        if (dead.currHitSource != null) SetHateValue(dead.currHitSource, a, false);
    }

    public virtual void PosionInfect(ActorController dead)
    {
        float a = A(62);
        if (!inBattle || a == 0 || IsFriend(dead)) return;
        int p = dead.Stacks(BuffGuide.poison);
        if (p <= 0) return;
        var next = GetOpponents().FirstOrDefault(x => x != dead);
        next?.AddBuff(BuffGuide.poison, Ceil(a * p));
    }

    // ---- own death (CalculateHP, before the death event), in order ----

    public virtual void SelfDetonation()
    {
        int a = Ai(104);
        if (a == 0) return;
        bm.Effect(this, "Explosion");
        var opp = GetOpponents();
        float value = a * GetAttack();
        foreach (var x in opp) SkillAttack(x, value, opp.Count);
    }

    public virtual void AddInabilityWhenDeath() { int a = Ai(156); if (a != 0) foreach (var x in GetOpponents()) x.AddBuff(BuffGuide.inability, a); }
    public virtual void AddExhaustionWhenDeath() { int a = Ai(155); if (a != 0) foreach (var x in GetOpponents()) x.AddBuff(BuffGuide.exhaustion, a); }

    // ---- turn-end event (bound), in order ----

    public virtual void AddLifeAndDeath(ActorController ender, EndType type)
    {
        int a = Ai(164);
        if (!inBattle || a == 0 || type == EndType.rest) return;
        AddBuff(IsEnemy(ender) ? BuffGuide.death : BuffGuide.life, a);
    }

    public virtual void ActorInjuredTurnEnd(ActorController ender, EndType type)
    {
        float a = A(168);
        if (!inBattle || a == 0 || IsFriend(ender)) return;
        ender.ReduceHP(a * ender.GetMaxHP(), null, DmgType.Other);
    }

    // ---- revival bonus (A111, heroes) ----

    public virtual void AddAtkWhenRevive()
    {
        int a = Ai(111);
        if (a != 0) AddLastingBuff(new AffixValue(0, a));
    }

    // ---- after a skill's cost is paid ----

    public virtual void ReduceSkillDamageWhenUseSkill() => Gain(BuffGuide.magic, Ai(110));

    public virtual void AddPatienceWhenUseSkill()
    {
        int a = Ai(154);
        if (a != 0) foreach (var x in GetOpponents()) x.AddBuff(BuffGuide.patience, a);
    }

    // ---- values read by the rewards ----

    /// <summary>The coin bonus: A92, plus A171 when the party started the battle with four or more heroes.</summary>
    public float IncreaseCoin() => A(92) + AddCoinWhenTwoElement();

    public float AddCoinWhenTwoElement() => bm.actorNums >= 4 ? A(171) : 0;

    /// <summary>The experience bonus: A170 when the party started the battle with fewer than two heroes.</summary>
    public float AddExpWhenTwoElement() => bm.actorNums < 2 ? A(170) : 0;
}
