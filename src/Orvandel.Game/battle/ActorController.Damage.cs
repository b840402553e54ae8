/*
 * Resolves hits between actors and the health changes, deaths, revivals and healing that follow.
 * Attacking works out the raw damage and hands it to the target's ReduceHP, which applies defences
 * and passes the injury to RemoveHP; shield is spent there before CalculateHP lowers hpRate.
 * ReduceHP then calls back into the attacker's HitLanded and runs the target's own reactions,
 * which can start further hits inside the current one. Those nested hits share counter[144], the
 * pending injury. Health is kept only as hpRate, a fraction of GetMaxHP, and 0 means dead.
 */
using Orvandel.Core;

namespace Orvandel.Battle;

public partial class ActorController
{
    public static string DamageColor(DmgType t) => t switch
    {
        DmgType.Attack => "#FF4500",
        DmgType.Magic => "#00BFFF",
        DmgType.Reflex => "#8A2BE2",
        _ => "white",
    };

    protected float Draw() => bm.random.Value;

    /// <summary>The attacker-side damage before any defence.</summary>
    public float GetDamage(float attack, ActorController target)
    {
        bool full = target.hpRate == 1f;
        bool half = target.hpRate <= 0.5f;
        float spread = bm.random.Range(0f, A(99));
        // The flat part is at least 1, but the multiplier may reach 0. With attack 10, A14 of 5
        // and A15 of 0.5, a target at full health takes 15 * 1.5 = 22.5.
        float flat = Math.Max(1f, attack + (full ? A(14) : 0) + (half ? A(16) : 0) + spread + A(38));
        float spreadMul = bm.random.Range(0f, A(57));
        float mul = Math.Max(0f, 1 + (full ? A(15) : 0) + (half ? A(17) : 0) + A(76) + spreadMul);
        return flat * mul;
    }

    /// <summary>This actor deals one hit.</summary>
    public void Attacking(ActorController target, float dmg, DmgType dmgType)
    {
        currATKTarget = target;
        float a = GetDamage(dmg, target);
        if (dmgType == DmgType.Attack)
        {
            // One stack is spent per basic attack, and its 1.5 scales only the GetDamage result,
            // not the bonuses added below.
            if (Stacks(BuffGuide.calmness) > 0)
            {
                AddBuff(BuffGuide.calmness, -1);
                a *= 1.5f;
            }
            // Each bonus is floored at 1 separately, so a large penalty does not carry over: 10
            // with -30 and then +5 ends at 6.
            a = Math.Max(a + A(44) * GetMaxHP(), 1);
            a = Math.Max(a + A(45) * GetSpeed(), 1);
            a = Math.Max(a + A(145) * bm.mapData.gold, 1);
            if (Draw() < Math.Max(A(24), 0))
            {
                bm.LangLabel(this, "actor", 0, "#FFA500", 1);
                a *= Math.Max(A(25) + 2, 0.1f);
            }
            // Added after the multipliers, so force is never scaled. All its stacks go at once,
            // even if the target then dodges.
            a += Stacks(BuffGuide.force);
            ClearBuff(BuffGuide.force);
        }
        // Taken before the hit because ReduceHP changes hpRate; the splash of A54 is based on d -
        // preHP, so 50 damage on 30 health counts 20.
        float preHP = target.GetMaxHP() * target.hpRate;
        target.ReduceHP(a, this, dmgType, d => HitLanded(target, d, dmgType, preHP));
        // A target that revived during the hit has health again here and gives no kill rewards.
        if (target.hpRate == 0)
        {
            GetAPWhenKill(target);
            AddAtkWhenKill(target);
            AddDexterityWhenKill(target);
        }
        // Set only after the follow-up, because SameTarget and the other repeat-target abilities
        // compare against the previous hit's target.
        lastATKTarget = currATKTarget;
    }

    /// <summary>The follow-up of a landed hit, with its final whole damage.</summary>
    protected virtual void HitLanded(ActorController target, int d, DmgType dmgType, float preHP)
    {
        bm.Log(new BattleEntry { kind = BattleEntryKind.Hit, actor = this, text = bm.texts ? target.logName + " " + dmgType : "", value = d });
        if (dmgType == DmgType.Attack)
        {
            if (Draw() < Math.Max(A(26), 0)) ReceiveHealing(Math.Max(A(27) + 1, 0) * d);
            if (Draw() < Math.Max(A(33), 0)) target.AddBuff(BuffGuide.dizziness, 1);
            DamageToAllEnemiesAfterKillingEnemies(target, d, preHP);
            BoomPoison(target, d);
            ReduceSPDWhenATD(target, d);
            ReduceAPWhenATD(target, d);
            ReduceHPWhenATD(target, d);
            ReduceHateValueWhenATD(target, d);
            AddAtkWhenEnemyDefend(target, d);
            IncSPDWhenATD(target, d);
            TheftAttack(target, d);
            IncATKWhenAtkedSameTarget(target, d);
            AddStunWhenATD(target, d);
            IncreaseTempAttackEveryThirdAttack(target, d);
            IncreaseDodgeEveryThirdAttack(target, d);
            AddAtkIfHit(target, d);
            // AddBuff ignores 0, so absent affixes do nothing here. Frailty added now raises later
            // hits, as this one is already settled.
            target.AddBuff(BuffGuide.poison, Ceil(A(56)));
            target.AddBuff(BuffGuide.frailty, Ceil(A(55)));
            target.AddBuff(BuffGuide.yin, Ceil(A(108)));
            target.AddBuff(BuffGuide.yang, Ceil(A(109)));
            if (Stacks(BuffGuide.negative) > 0 && target.Stacks(BuffGuide.positive) > 0)
            {
                AddBuff(BuffGuide.negative, -1);
                target.AddBuff(BuffGuide.positive, -1);
            }
        }
        AddShieldDamageCount(target, d);
    }

    /// <summary>This actor takes one hit; <paramref name="call"/> receives the final whole damage when the hit lands.</summary>
    public void ReduceHP(float dmg, ActorController? source, DmgType dmgType, Action<int>? call = null)
    {
        // Recorded before any early return, so a dodged hit counts too; damage without a source
        // keeps the earlier one.
        if (source != null) currHitSource = source;
        // Frailty is added before the vulnerability factor: 10 damage with 4 frailty becomes 21.
        float d = (dmg + Stacks(BuffGuide.frailty)) * (Stacks(BuffGuide.vulnerability) > 0 ? 1.5f : 1f);
        if (d == 0 || hpRate == 0) return;
        if (dmgType is DmgType.Attack or DmgType.Magic)
        {
            // Damnation is checked before dodge, so only one of them is spent per hit. Both cancel
            // the hit without invoking the callback. The answering 99 has no source, so two
            // holders cannot strike each other back endlessly.
            if (Stacks(BuffGuide.damnation) > 0)
            {
                AddBuff(BuffGuide.damnation, -1);
                bm.TextLabel(this, "天罚", "#7CFFBE", 1);
                if (source != null)
                {
                    bm.Effect(source, "Lazer");
                    source.ReduceHP(99, null, DmgType.Magic);
                }
                return;
            }
            if (Stacks(BuffGuide.dodge) > 0)
            {
                AddBuff(BuffGuide.dodge, -1);
                bm.LangLabel(this, "actor", 12, "#7CFFBE", 1);
                return;
            }
            if (Draw() < Math.Max(A(31), 0))
            {
                bm.LangLabel(this, "actor", 2, "yellow", 1);
                d = Math.Max(d - GetDefense(), 0);
            }
            d = Math.Max(d - defense, 0);
        }
        // However large A77 is, at least 1% of the damage stays. Sharing comes next, so the
        // small-hit guard judges only the part left for this actor.
        d *= Math.Max(1 - A(77), 0.01f);
        d = DivideDamageEqually(d);
        d = IgnoreDmgWhenInjury(d);
        // Must be written before the event: SubstituteDeath lowers this entry when an ally takes a
        // share, and the result is read back below.
        counter[144] = d;
        bm.RaiseReduceHP(this);
        float pending = counter[144];
        int injury = Ceil(pending);
        // Health goes first, so the callback already sees whether the hit killed. The reactions
        // further down run even then.
        RemoveHP(injury, source, dmgType);
        call?.Invoke(injury);
        // Hits set off in between (reflections, explosions) may have used the entry for their own injuries.
        counter[144] = pending;
        if (source != null)
        {
            if (dmgType == DmgType.Attack)
            {
                GetDefWhenBeATD(source);
                GetSPDWhenBeATD(source);
                GetAPWhenInjury(source);
                ReflexDamage(source);
                ReflexDamage2(source);
                ReflexDamage3(source);
                PoisonAtkerWhenInjury(source);
            }
            if (dmgType is DmgType.Attack or DmgType.Magic)
            {
                AddCarditis(source);
                AddOnemind(source);
                IncFriendPropertyWhenInjured(source);
                ContinuouslyAttacked(source);
                AddDissocial();
                AddOpenminded();
            }
        }
        counter[144] = pending;
        AddBuff(BuffGuide.jian, -1);
        ReduceAttackWhenInjury();
        BoomWhenInjury();
        GetDisposableAttackWhenInjury();
        AddDizzinessDamageCount();
        // Updated last so that ContinuouslyAttacked compares with the source of an earlier hit.
        lastHitSource = currHitSource;
    }

    /// <summary>Shared damage (A61): the other friends each take an equal part directly.</summary>
    protected virtual float DivideDamageEqually(float d)
    {
        float a = A(61);
        if (Math.Max(a, 0) == 0) return d;
        // The list is fixed before RemoveHP can kill any of the friends in it.
        var others = bm.Live.Where(x => x != this && IsFriend(x)).ToList();
        int n = others.Count;
        if (n == 0) return d;
        // Rounded down, with the remainder left on this actor: 30 damage, A61 of 0.5 and two
        // friends give 7 each and leave 16.
        float share = MathF.Floor(Ceil(a * d) / (float)n);
        if (share >= 0)
        {
            foreach (var f in others) f.RemoveHP(Ceil(share), this, DmgType.Other);
            d -= share * n;
        }
        return d;
    }

    /// <summary>The small-hit guard (A138): a hit below that share of maximum health does 1.</summary>
    protected virtual float IgnoreDmgWhenInjury(float d)
    {
        float a = A(138);
        // With maximum health 200 and A138 of 0.05, a hit of 8 does 1 and a hit of 10 stays 10. A
        // hit the defences brought to 0 also does 1.
        if (a != 0 && d < a * GetMaxHP()) return 1;
        return d;
    }

    /// <summary>Loses <paramref name="num"/> points through the shield; no defences.</summary>
    public void RemoveHP(int num, ActorController? source, DmgType dmgType)
    {
        bm.Log(new BattleEntry { kind = BattleEntryKind.Damage, actor = this, text = bm.texts ? "-" + num : "", color = DamageColor(dmgType), value = num });
        if (source != null) HateInterface(source, num, dmgType);
        // 12 points against 5 shield clear the shield and take 7 health. Log and hate use the full
        // 12.
        int s = Stacks(BuffGuide.shield);
        AddBuff(BuffGuide.shield, -Math.Min(s, num));
        CalculateHP(-Math.Max(num - s, 0));
    }

    /// <summary>Changes health by a signed whole number; runs death and revival.</summary>
    public void CalculateHP(int value)
    {
        // A dead actor cannot be healed here; ActorRevive sets hpRate directly instead.
        if (value == 0 || hpRate == 0) return;
        float max = GetMaxHP();
        float health = Math.Clamp(max * hpRate + value, 0, max);
        // A health multiplier of 0 leaves no health to keep: any loss is fatal, a gain changes nothing.
        if (max > 0) hpRate = health / max;
        else if (value < 0) hpRate = 0;
        if (hpRate != 0) return;
        bm.Log(BattleEntryKind.Death, this);
        // The death abilities and the event run before the revival check, so an actor about to
        // revive sets them off too.
        SelfDetonation();
        AddInabilityWhenDeath();
        AddExhaustionWhenDeath();
        bm.RaiseActorDie(this);
        if (!ActorRevive()) Death();
    }

    public bool ActorRevive()
    {
        // A37 is both the permission and the health fraction restored: 0.3 revives at 30%, once
        // until reviveCount is reset.
        float a = A(37);
        // A revival to no health at all would leave an actor that can neither die nor be hurt.
        if (a <= 0 || reviveCount > 0) return false;
        bm.LangLabel(this, "actor", 8, "#28FF28", 1);
        bm.Effect(this, "HealthUp");
        bm.Sound(SoundPath.Healing);
        hpRate = a;
        reviveCount++;
        bm.Log(BattleEntryKind.Revive, this);
        AddAtkWhenRevive();
        return true;
    }

    public virtual void Death()
    {
        bm.Effect(this, "Cloud");
        Recover();
        // An actor that dies during its own turn has to pass the turn on.
        if (bm.currActor == this && hpRate == 0) bm.NextActorAct();
    }

    /// <summary>Heals; returns the part beyond maximum health.</summary>
    public float ReceiveHealing(float value)
    {
        // Healing 20 with A85 of 5 and A86 of 0.1 gives 27.5, rounded up to 28. From 90 of 100
        // health, 18 overflows, and A135 of 0.5 turns that into 9 shield.
        int amount = Ceil(Math.Max(A(85) + value, 0) * (A(86) + 1));
        float max = GetMaxHP();
        float before = max * hpRate;
        CalculateHP(amount);
        float overflow = Math.Max(before + amount - max, 0);
        if (overflow != 0 && Math.Max(A(135), 0) != 0) AddBuff(BuffGuide.shield, Ceil(A(135) * overflow));
        bm.Log(new BattleEntry { kind = BattleEntryKind.Heal, actor = this, text = bm.texts ? "+" + amount : "", color = "#28FF28", value = amount });
        bm.Effect(this, "HealthUp");
        bm.Sound(SoundPath.Healing);
        return overflow;
    }

    // ---- hate ----

    /// <summary>The hate this actor causes from a base amount.</summary>
    public float GetHateValue(float baseV) =>
        Math.Max(A(8) + baseV, 1) * Math.Max(1 + A(9) + (turnCount == 0 ? A(36) : 0), 0);

    /// <summary>
    /// A base of 10 with A10 of 5, A9 of 0.2 and A36 of 0.3 gives 15 * 1.5 = 22.5 while turnCount
    /// is 0, rounded up to 23 when A8 and A11 are 0.
    /// </summary>
    public int GetBeginHate(int baseV) => Ceil(GetHateValue(Math.Max(A(10) + baseV, 0)) * (A(11) + 1));
}
