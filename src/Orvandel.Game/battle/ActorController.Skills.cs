/*
 * Runs one use of a skill from the choice of a target to the end of the turn. StartSkill counts
 * and logs the use, then starts SkillSequence, which gathers the row, timings, targets and cost
 * into one SkillUse, waits for the impact and steps SkillEffect through its own waits. SkillEffect
 * chooses by id and works through helpers such as SkillAttack, SkillHealing and SkillAddBuff,
 * which make their own critical draws. Payment and ActEnd come last, and a caster that leaves the
 * battle during the effect reaches neither. The effect and the lucky cast both change the price by
 * writing to the shared SkillUse.
 */
using Orvandel.Core;
using Orvandel.Engine.Timing;

namespace Orvandel.Battle;

/// <summary>One use of a skill, as the sequence keeps it.</summary>
public sealed class SkillUse
{
    public int skillId;
    public SkillInfo info = null!;
    /// <summary>
    /// Seconds waited before the effect and between the effect and the payment.
    /// </summary>
    public float hit, after;
    /// <summary>
    /// Filled from the row's target kind, while target is the one actor the caller chose; an effect
    /// may use either, or both as skill 10 does.
    /// </summary>
    public List<ActorController> targets = new();
    public ActorController target = null!;
    /// <summary>
    /// Worked out before the effect; SpendAll may replace it and a lucky cast sets it to 0, and
    /// only the value left at the end is paid.
    /// </summary>
    public int cost;
}

public partial class ActorController
{
    /// <summary>
    /// Never below zero: a row cost of 2 with an affix 41 of -3 gives 0, not a gain of a point.
    /// </summary>
    public int GetSkillCost() => Math.Max(SkillRow().cost + Ceil(A(41)), 0);
    public int GetTimesOfSkillUsage() => Ceil(A(70) + SkillRow().limit);
    /// <summary>
    /// One ally by default and three at most, with no lower bound: an affix 184 of -1 gives 0,
    /// which SummonFriend has to cope with.
    /// </summary>
    public int GetSummonedNum() => Math.Min(Ceil(A(184)) + 1, 3);
    public int GetSummonedDur() => Ceil(A(183)) + 6;

    /// <summary>
    /// The id is used as an index into the catalogue, and SkillSequence then takes the id from the
    /// row it gets, so a row's id must match its position. An id out of range yields a blank row
    /// that carries just the id.
    /// </summary>
    public SkillInfo SkillRow()
    {
        int id = GetSkillId();
        return id >= 0 && id < config.skills.Count ? config.skills[id] : new SkillInfo { id = id };
    }

    /// <summary>The actors a skill of this target kind may be aimed at, in list order.</summary>
    public List<ActorController> GetSkillTargets(int target) => (SkillTarget)target switch
    {
        SkillTarget.Self => [this],
        SkillTarget.Friend => GetFriends(),
        _ => GetOpponents(),
    };

    /// <summary>
    /// Nothing is paid here. The points go at the end of SkillSequence, so code that runs during
    /// the effect still sees the ap held before the cast.
    /// </summary>
    public virtual void StartSkill(ActorController target)
    {
        skillUsageCount++;
        int id = GetSkillId();
        bm.Log(new BattleEntry { kind = BattleEntryKind.Label, actor = this, category = "skill", entry = id, color = "#88D9FF", style = 1 });
        scheduler.StartDetached(this, SkillSequence(target));
    }

    public virtual (float hit, float after) DisplaySkillAnim() => ActionTimings.Still;

    private IEnumerator<Wait> SkillSequence(ActorController target)
    {
        var info = SkillRow();
        var (hit, after) = DisplaySkillAnim();
        // Cost is fixed before the first wait, so buffs or affixes that change during the cast do
        // not alter it; only a write to use.cost does.
        var use = new SkillUse { skillId = info.id, info = info, hit = hit, after = after, targets = GetSkillTargets(info.target), target = target, cost = GetSkillCost() };
        yield return Wait.Seconds(use.hit);
        var effect = SkillEffect(use);
        // Stepped by hand so that each wait of the effect is passed on to the scheduler and
        // inBattle is tested when it is over, before the effect goes on.
        while (effect.MoveNext())
        {
            yield return effect.Current;
            if (!inBattle) yield break;
        }
        // An effect can also finish without a further wait after taking the caster out, as when
        // skill 14 costs the last health, so the loop's own test is not enough.
        if (!inBattle) yield break;
        yield return Wait.Seconds(use.after);
        // Drawn after the effect, so it also overrides SpendAll: a skill that spent 4 points keeps
        // the strength of 4 and costs nothing.
        if (Draw() < GetLuckyCastChance())
        {
            use.cost = 0;
            bm.LangLabel(this, "actor", 11, "#E2C1A9", 1);
        }
        ap -= use.cost;
        ReduceSkillDamageWhenUseSkill();
        AddPatienceWhenUseSkill();
        // Wisdom and piety lose a stack only now, after GetSkillDamage and IncreaseOfHealAmount
        // have read them, so the last stack still strengthens this use. Each use takes one of
        // both, whatever the skill did.
        AddBuff(BuffGuide.wisdom, -1);
        AddBuff(BuffGuide.piety, -1);
        // Must stay last, since it hands the turn to the next actor.
        ActEnd(EndType.skill);
    }

    /// <summary>
    /// The effect of the skill catalogue for <paramref name="use"/>; may wait (meteor, arrows) and may set
    /// <see cref="SkillUse.cost"/> (skills that spend every action point). Ids without an effect only wait and pay.
    /// </summary>
    protected virtual IEnumerator<Wait> SkillEffect(SkillUse use)
    {
        var t = use.target;
        var each = use.targets;
        // Counted once before any hit, so targets that fall during a loop do not change the affix
        // 118 bonus for those after them.
        int n = each.Count;
        float p0 = P(use, 0), p1 = P(use, 1);
        // The cast drops the fraction, so 2.9 in the row counts as 2 stacks, points or arrows.
        int w0 = (int)p0, w1 = (int)p1;
        switch (use.skillId)
        {
            case 0:
                PhysicalHit(t, GetAttack() * p0);
                break;
            case 1:
                SkillHealing(t, GetMaxHP() * p0);
                break;
            case 2:
                bm.Effect(t, "Buff_up");
                SkillAddBuff(BuffGuide.speed, w0, t);
                break;
            case 3:
                bm.Sound(SoundPath.thunder);
                foreach (var x in each)
                {
                    SkillAttack(x, GetAttack() * p0, n);
                    // Tested after each hit: once the caster is out, the remaining targets are
                    // spared and SkillSequence stops without paying.
                    if (!inBattle) yield break;
                    bm.Effect(x, "Lazer");
                }
                break;
            case 4:
                SkillHealing(t, GetAttack() * p0);
                break;
            case 5:
                bm.Effect(t, "HateHit");
                SkillHate(t, GetMaxHP() * p0);
                break;
            case 6:
                PhysicalHit(t, GetAttack() * p0);
                if (inBattle) SkillAddBuff(BuffGuide.disarm, w1, t);
                break;
            case 7:
                bm.Effect(t, "Buff_up");
                // Adds as many stacks as the caster already holds: 3 held adds 3, or 6 on a skill
                // critical, and 0 adds nothing.
                SkillAddBuff(BuffGuide.force, Stacks(BuffGuide.force), this);
                break;
            case 8:
                PhysicalHit(t, GetMaxHP() * p0);
                // The lasting buff goes to the caster, and only if the target is at zero health
                // after the hit.
                if (t.hpRate == 0) AddLastingBuff(new AffixValue(2, w1));
                break;
            case 9:
                bm.Effect(t, "Buff_up");
                SkillAddBuff(BuffGuide.attack, w0, t);
                break;
            case 10:
                bm.Effect(t, "Explosion_Fire");
                foreach (var x in each)
                {
                    SkillAttack(x, GetAttack() * p0, n);
                    if (!inBattle) yield break;
                }
                break;
            case 11:
                bm.Effect(t, "Buff_up");
                SkillAddBuff(BuffGuide.regeneration, Ceil(GetAttack() * p0), t);
                break;
            case 12:
                foreach (var x in each)
                {
                    bm.Effect(x, "HateHit");
                    SkillHate(x, GetMaxHP() * p0);
                }
                break;
            case 13:
                PhysicalHit(t, GetAttack() * p0);
                if (inBattle) SkillAddBuff(BuffGuide.silence, w1, t);
                break;
            case 14:
                CreateHitEffect(t);
                // The caster gives a tenth of its own maximum health before striking; if that
                // takes it out of battle, the blow is not struck.
                RemoveHP(Ceil(GetMaxHP() * 0.1f), null, DmgType.Other);
                if (!inBattle) yield break;
                Attacking(t, GetAttack() * p0, DmgType.Attack);
                break;
            case 15:
            {
                bm.Effect(t, "Buff_up");
                int shield = Ceil(GetMaxHP() * p0);
                SkillAddBuff(BuffGuide.shield, shield, t);
                // The hate uses the amount before any critical: a shield of 40 may be doubled to
                // 80 inside SkillAddBuff while the enemies still record 40.
                SetAllEnemyHateValue(t, shield);
                break;
            }
            case 16:
                foreach (var x in each)
                {
                    bm.Effect(x, "Buff_up");
                    SkillAddBuff(BuffGuide.attack, w0, x);
                }
                break;
            case 17:
                RemoveHP(Ceil(GetMaxHP() * 0.1f), null, DmgType.Other);
                if (!inBattle) yield break;
                foreach (var x in each)
                {
                    bm.Effect(x, "BloodHit");
                    SkillAttack(x, GetAttack() * p0, n);
                    if (!inBattle) yield break;
                }
                break;
            case 18:
                // Every heal makes its own critical draw and raises its own hate toward the
                // caster.
                foreach (var x in each) SkillHealing(x, GetAttack() * p0);
                break;
            case 19:
                RemoveHP(Ceil(GetMaxHP() * 0.1f), null, DmgType.Other);
                if (!inBattle) yield break;
                foreach (var x in each)
                {
                    bm.Effect(x, "HateHit");
                    SkillHate(x, GetMaxHP() * p0);
                }
                break;
            case 20:
                PhysicalHit(t, GetAttack() * p0);
                if (inBattle) SkillAddBuff(BuffGuide.dizziness, w1, t);
                break;
            case 21:
            {
                // The + 1 below keeps the skill useful with no points: 0 points gives one share of
                // the damage, 3 points gives four.
                int a = SpendAll(use);
                PhysicalHit(t, GetAttack() * p0 * (a + 1));
                break;
            }
            case 23:
            {
                // With no action points there is no summon to pick; the use does nothing.
                int a = SpendAll(use);
                // Points map to rows from 1 up and are capped at the last row: 1 picks id 0, 5
                // picks id 4, and 7 also picks id 4.
                if (a >= 1) SummonFriend(SummonRows[Math.Min(a, SummonRows.Length) - 1]);
                break;
            }
            case 24:
            {
                var to = Pos3(t);
                bm.Effect(t, "Meteorite");
                // The wait is the flight time from a point 10 units to the side of the target and
                // 10 above it in Y.
                yield return Wait.Seconds(ActionTimings.CalProjectileDurTime(new System.Numerics.Vector3(to.X - 10, to.Y + 10, 0), to));
                bm.Effect(t, "Explosion");
                // Read after the flight, so both the price and the damage follow the points held
                // at landing.
                int a = SpendAll(use);
                foreach (var x in each)
                {
                    SkillAttack(x, GetAttack() * p0 * (a + 1), n);
                    if (!inBattle) yield break;
                }
                break;
            }
            case 25:
            {
                int a = SpendAll(use);
                SkillHealing(t, GetAttack() * p0 * (a + 1));
                break;
            }
            case 26:
            {
                int a = SpendAll(use);
                bm.Effect(t, "HateHit");
                // The points are spent and the effect shown even when the target is no enemy; only
                // the hate is withheld.
                if (IsEnemy(t)) SkillHate(t, GetMaxHP() * p0 * (a + 1));
                break;
            }
            case 27:
                foreach (var x in each)
                {
                    bm.Effect(x, "Buff_Down");
                    SkillAddBuff(BuffGuide.vulnerability, w0, x);
                }
                break;
            case 28: Down(t, BuffGuide.vulnerability, w0); break;
            // The row holds a positive amount, and the sign is turned here because lowering attack
            // means adding negative stacks.
            case 29: Down(t, BuffGuide.attack, -w0); break;
            case 30: Down(t, BuffGuide.frailty, w0); break;
            case 31: Down(t, BuffGuide.exhaustion, w0); break;
            case 32:
                bm.Effect(t, "Buff_up");
                SkillAddBuff(BuffGuide.shield, Stacks(BuffGuide.shield), this);
                break;
            case 33:
                bm.Effect(t, "Buff_up");
                // Two separate critical draws, so one buff may be doubled without the other.
                SkillAddBuff(BuffGuide.anger, w0, t);
                SkillAddBuff(BuffGuide.agility, w0, t);
                break;
            case 34: Up(t, BuffGuide.agility, w0); break;
            case 35:
                Up(t, BuffGuide.wisdom, w0);
                // Added directly, without the label and log entry of APResume. If the caster is
                // the target, the gain comes before its payment.
                t.ap += w1;
                break;
            case 36: Up(t, BuffGuide.piety, w0); break;
            case 37: Up(t, BuffGuide.dodge, w0); break;
            // Doubles the target's own poison, not the caster's: 5 stacks get 5 more, and a target
            // without poison gets nothing.
            case 38: Down(t, BuffGuide.poison, t.Stacks(BuffGuide.poison)); break;
            case 39: Down(t, BuffGuide.inability, w0); break;
            case 40:
                Up(t, BuffGuide.dexterity, Ceil(GetSpeed() * p0));
                t.ap += w1;
                break;
            case 41:
                PhysicalHit(t, GetAttack() * p0);
                // The gold is paid only when the target is at zero health after this hit.
                if (t.hpRate == 0)
                {
                    bm.mapData.gold += w1;
                    bm.Remind(15, w1.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }
                break;
            case 42:
                DefendWave();
                // The gain lasts until ReadyToAct sets defense back to 0 at the caster's next
                // turn.
                SkillDefend(GetDefense() * p0);
                break;
            case 43:
                DefendWave();
                SkillDefend(GetDefense() * p0);
                SkillAddBuff(BuffGuide.quake, Ceil(GetDefense() * p1), t);
                break;
            case 44:
                DefendWave();
                SkillDefend(GetDefense() * p0);
                SkillAddBuff(BuffGuide.forbear, w1, t);
                break;
            case 47:
            {
                var volley = Arrows(t, w1, p0);
                while (volley.MoveNext()) yield return volley.Current;
                break;
            }
            case 48:
            {
                int a = SpendAll(use);
                // Two arrows for each point: 3 points shoot 6, while 0 points shoot none and only
                // wait out the flight.
                var volley = Arrows(t, 2 * a, p0);
                while (volley.MoveNext()) yield return volley.Current;
                break;
            }
            case 50:
                foreach (var x in each) { bm.Effect(x, "Buff_Down"); SkillAddBuff(BuffGuide.exhaustion, w0, x); }
                break;
            case 51:
                foreach (var x in each) { bm.Effect(x, "Buff_Down"); SkillAddBuff(BuffGuide.inability, w0, x); }
                break;
            case 52:
                bm.Effect(t, "PoisonExplosion");
                foreach (var x in each) SkillAddBuff(BuffGuide.poison, Ceil(GetAttack() * p0), x);
                break;
            // 22 below; 45, 46, 49 and every id above 52 have no effect.
            case 22:
                foreach (var x in each)
                {
                    bm.Effect(x, "Buff_up");
                    SkillAddBuff(BuffGuide.shield, w0, x);
                }
                break;
        }
    }

    /// <summary>The summoned rows of skill 23, by the action points spent (1 to 5).</summary>
    public static readonly int[] SummonRows = [0, 1, 2, 3, 4];

    /// <summary>
    /// A row with too few values reads as 0, so the effect loses its strength instead of failing on
    /// the index.
    /// </summary>
    private static float P(SkillUse use, int i) => i < use.info.values.Length ? use.info.values[i] : 0;

    /// <summary>The skills that spend every action point: the cost becomes the points held now.</summary>
    private int SpendAll(SkillUse use)
    {
        // ap itself is untouched until SkillSequence pays, so damage worked out after this call
        // can still earn the full-points bonus of GetSkillDamage.
        use.cost = ap;
        return ap;
    }

    private static System.Numerics.Vector3 Pos3(ActorController a) => new(a.position.X, a.position.Y, 0);

    private void Up(ActorController t, BuffGuide buff, int value)
    {
        bm.Effect(t, "Buff_up");
        SkillAddBuff(buff, value, t);
    }

    /// <summary>
    /// Differs from Up only in the effect shown. The sign is the caller's: harmful buffs are added
    /// as positive stacks, losses of a good one as negative.
    /// </summary>
    private void Down(ActorController t, BuffGuide buff, int value)
    {
        bm.Effect(t, "Buff_Down");
        SkillAddBuff(buff, value, t);
    }

    private void DefendWave() => bm.Effect(this, isEnemy ? "DefendWave+1" : "DefendWave-1");

    /// <summary>A physical hit of a skill: the hit effect, then a plain attack hit (no skill damage, no skill critical).</summary>
    private void PhysicalHit(ActorController target, float amount)
    {
        CreateHitEffect(target);
        Attacking(target, amount, DmgType.Attack);
    }

    /// <summary>
    /// The whole volley waits for one flight, then lands hits 0.1 seconds apart. It stops as soon
    /// as the target has no health left, so surplus arrows are lost, or when the caster leaves the
    /// battle.
    /// </summary>
    private IEnumerator<Wait> Arrows(ActorController target, int count, float p0)
    {
        bm.Log(new BattleEntry { kind = BattleEntryKind.Effect, actor = target, text = "Arrow_Green", value = count });
        yield return Wait.Seconds(ActionTimings.CalProjectileDurTime(Pos3(this), Pos3(target)));
        for (int i = 0; i < count && target.hpRate > 0; i++)
        {
            PhysicalHit(target, GetAttack() * p0);
            if (!inBattle) yield break;
            yield return Wait.Seconds(0.1f);
        }
    }

    // ---- building blocks ----

    /// <summary>A skill critical: a draw below the skill-critical chance, with its label.</summary>
    public bool SkillCritical()
    {
        if (Draw() >= GetSkillCrit()) return false;
        bm.LangLabel(this, "actor", 14, "#DC8BFF", 1);
        return true;
    }

    /// <summary>A magic hit; the bonus of affix 118 grows as the targets get fewer than four.</summary>
    public void SkillAttack(ActorController target, float attack, int targetNums)
    {
        // With attack 100 and affix 118 at 0.1, one target takes 130 before GetSkillDamage, two
        // take 110 each and four take 100; a fifth makes the term negative and gives 98.
        // targetNums must not be 0, which holds for callers that loop over the targets they
        // counted.
        float d = GetSkillDamage(attack + (4 - targetNums) * attack * Math.Max(A(118), 0) / targetNums);
        if (SkillCritical()) d *= 2;
        Attacking(target, d, DmgType.Magic);
    }

    /// <summary>
    /// Flat bonuses are summed first, then multiplied by one factor in which the percentages add up
    /// rather than compound. With b 50, 10 magic stacks, wisdom and no affixes this gives 60 * 1.5
    /// = 90. Affix 71 counts until the first rest, and affixes 78 and 105 only while ap equals
    /// maxAP exactly.
    /// </summary>
    public float GetSkillDamage(float b)
    {
        bool fullAP = ap == maxAP;
        float flat = Math.Max(A(12) + b + Stacks(BuffGuide.magic), 0) + (fullAP ? A(105) : 0);
        float mul = Math.Max(A(13) + (restCount == 0 ? A(71) : 0) + (Stacks(BuffGuide.wisdom) > 0 ? 0.5f : 0) + (fullAP ? A(78) : 0) + 1, 0);
        return flat * mul;
    }

    public void SkillHealing(ActorController target, float value)
    {
        float a = IncreaseOfHealAmount(value, target);
        if (SkillCritical()) a *= 2;
        // The healing that did not fit becomes a shield for the target: an overflow of 20 with
        // affix 42 at 0.5 gives 10.
        float overflow = target.ReceiveHealing(a);
        int shield = Ceil(Math.Max(A(42), 0) * overflow);
        if (shield != 0) target.AddBuff(BuffGuide.shield, shield);
        int own = Ceil(A(73));
        if (own != 0) AddBuff(BuffGuide.shield, own);
        // Hate follows the full amount, critical and overflow included, so healing an unhurt ally
        // still draws the enemies.
        SetAllEnemyHateValue(this, a);
    }

    /// <summary>The healing a skill gives: note the bonus of affix 34 is below 0.2 health, that of affix 35 at 0.2 or below.</summary>
    public float IncreaseOfHealAmount(float value, ActorController target)
    {
        // The flat part is at least 1, but the factor may reach 0 and cancel the healing. Affix 72
        // counts until StartAttack first raises atkCount.
        float flat = Math.Max(Math.Max(A(74) + value + Stacks(BuffGuide.therapy), 0) + (target.hpRate < 0.2f ? A(34) : 0), 1);
        float mul = Math.Max(A(75) + 1 + (atkCount == 0 ? A(72) : 0) + (target.hpRate <= 0.2f ? A(35) : 0) + (Stacks(BuffGuide.piety) > 0 ? 0.5f : 0), 0);
        return flat * mul;
    }

    public void SkillHate(ActorController target, float value)
    {
        if (SkillCritical()) value *= 2;
        target.HateInterface(this, value, DmgType.Magic);
    }

    /// <summary>Every live enemy of <paramref name="source"/> records hate <paramref name="v"/> toward it.</summary>
    public void SetAllEnemyHateValue(ActorController source, float v)
    {
        // The opponents are those of source, which may be another actor than this one, as with
        // skill 15.
        foreach (var e in source.GetOpponents()) e.HateInterface(source, v, DmgType.Magic);
    }

    public void SkillDefend(float value)
    {
        if (SkillCritical()) value *= 2;
        defense += Ceil(value);
        // Spends a stack of adamancy as a normal defend does, after the caller has read GetDefense
        // for the value.
        AddBuff(BuffGuide.adamancy, -1);
    }

    public void SkillAddBuff(BuffGuide buffId, int value, ActorController target)
    {
        // Doubling keeps the sign, so a critical also deepens a reduction: -3 becomes -6.
        if (SkillCritical()) value *= 2;
        target.AddBuff(buffId, value);
    }

    /// <summary>
    /// Creates summoned ally <paramref name="id"/> beside this actor's friends, replacing the oldest at the limit.
    /// None when the oldest is the summoner itself: it leaves, its skill stops there and the turn moves on.
    /// </summary>
    public SummonedController? SummonFriend(int id)
    {
        // A copy of the list, holding the summoned allies on the whole field and not just those
        // this actor called.
        var standing = bm.Live.Where(a => a.isSummoned).ToList();
        // A limit of none (a negative A184) with nobody standing has no first ally to send away.
        if (standing.Count > 0 && standing.Count >= GetSummonedNum())
        {
            var first = standing[0];
            first.Recover();
            if (first == this)
            {
                // Leaving is not dying, so nothing else would start the next turn.
                if (bm.currActor == this) bm.NextActorAct();
                return null;
            }
        }
        // Counted after the recall above and before the newcomer exists, so its place follows from
        // the friends present between the two.
        int a = GetFriends().Count;
        bm.Effect(this, "Summon");
        var s = bm.CreateSummoned(id, bm.ConvertRealPosition(-1, a + 1, a));
        // Set before OnBeginning, so the battle-start abilities already see the flag.
        if (SkillCritical()) s.crit = true;
        s.OnBeginning();
        bm.ResetActorPosition(this);
        return s;
    }

    /// <summary>
    /// Whether the skill can be paid for now. Skill 23 also needs at least one point, since the summon it makes
    /// is picked by the points spent.
    /// </summary>
    public bool CanPayForSkill() => ap >= GetSkillCost() && !(GetSkillId() == 23 && ap == 0);
}
