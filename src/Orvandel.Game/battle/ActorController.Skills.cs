using Orvandel.Core;
using Orvandel.Engine.Timing;

namespace Orvandel.Battle;

/// <summary>One use of a skill, as the sequence keeps it.</summary>
public sealed class SkillUse
{
    public int skillId;
    public SkillInfo info = null!;
    public float hit, after;
    public List<ActorController> targets = new();
    public ActorController target = null!;
    public int cost;
}

public partial class ActorController
{
    public int GetSkillCost() => Math.Max(SkillRow().cost + Ceil(A(41)), 0);
    public int GetTimesOfSkillUsage() => Ceil(A(70) + SkillRow().limit);
    public int GetSummonedNum() => Math.Min(Ceil(A(184)) + 1, 3);
    public int GetSummonedDur() => Ceil(A(183)) + 6;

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

    public virtual void StartSkill(ActorController target)
    {
        skillUsageCount++;
        int id = GetSkillId();
        bm.Log(new BattleEntry { kind = BattleEntryKind.Label, actor = this, category = "skill", entry = id, color = "#88D9FF", style = 1 });
        scheduler.Start(this, SkillSequence(target));
    }

    public virtual (float hit, float after) DisplaySkillAnim() => (0.5f, 1f);

    private IEnumerator<Wait> SkillSequence(ActorController target)
    {
        var info = SkillRow();
        var (hit, after) = DisplaySkillAnim();
        var use = new SkillUse { skillId = info.id, info = info, hit = hit, after = after, targets = GetSkillTargets(info.target), target = target, cost = GetSkillCost() };
        yield return Wait.Seconds(use.hit);
        var effect = SkillEffect(use);
        while (effect.MoveNext())
        {
            yield return effect.Current;
            if (!inBattle) yield break;
        }
        if (!inBattle) yield break;
        yield return Wait.Seconds(use.after);
        if (Draw() < GetLuckyCastChance())
        {
            use.cost = 0;
            bm.LangLabel(this, "actor", 11, "#E2C1A9", 1);
        }
        ap -= use.cost;
        ReduceSkillDamageWhenUseSkill();
        AddPatienceWhenUseSkill();
        AddBuff(BuffGuide.wisdom, -1);
        AddBuff(BuffGuide.piety, -1);
        ActEnd(EndType.skill);
    }

    /// <summary>
    /// The effect of the skill catalogue for <paramref name="use"/>; may wait (meteor, arrows) and may set
    /// <see cref="SkillUse.cost"/> (skills that spend every action point). Ids without an effect only wait and pay.
    /// </summary>
    protected virtual IEnumerator<Wait> SkillEffect(SkillUse use)
    {
        yield break;
    }
}
