using Orvandel.Core;

namespace Orvandel.Battle;

/// <summary>An enemy actor: statistics from its row scaled by difficulty, and a hate table that picks its targets.</summary>
public class EnemyController : ActorController
{
    /// <summary>The hate table, in order of insertion.</summary>
    public readonly OrderedDictionary<ActorController, int> hateDic = new();

    public EnemyController() : base(EnemyTag) { }

    public EnemyInfo Row => config.enemys[actorId];

    public override void Init(int id)
    {
        base.Init(id);
        hpRate = 1;
    }

    protected override void OnRecover()
    {
        hateDic.Clear();
    }

    internal override void ReturnTo(BattleManager manager) => manager.enemyPool.Enqueue(this);

    public override bool IsEnemy(ActorController a) => a.isHero || a.isSummoned;
    public override bool IsFriend(ActorController a) => a.isEnemy;
    public override ActorProperty GetActorPropertyInfo()
    {
        var p = Row.property;
        var key = (p.attack, p.maxHP, p.speed, p.defense, bm.mapData.difficulty);
        if (scaled == null || !ReferenceEquals(scaledFrom, p) || scaledKey != key)
            (scaled, scaledFrom, scaledKey) = (ScaleByDifficulty(p, key.difficulty), p, key);
        return scaled;
    }

    // The scaled statistics, made again when the row or the difficulty changes.
    private ActorProperty? scaled, scaledFrom;
    private (int, int, int, int, int difficulty) scaledKey;
    public override IReadOnlyList<AffixValue> GetActorTalent() => Row.talent;
    public override string GetAvatarPath() => IconPath.enemyAvatar;
    public override int GetSkillId() => Row.skillId;
    public override float GetAffixValue(int affixId) => TalentAndScene(Row.talent, affixId);

    /// <summary>The row's base statistics raised by the run's difficulty: +0.25 per step on its own ladder.</summary>
    public static ActorProperty ScaleByDifficulty(ActorProperty p, int difficulty)
    {
        float hd = 1, spd = 1, atk = 1;
        for (int i = 0; i <= Math.Min(difficulty, 11); i++)
        {
            if (i is 1 or 5 or 9) hd += 0.25f;
            else if (i is 2 or 6 or 10) spd += 0.25f;
            else if (i is 3 or 7 or 11) atk += 0.25f;
        }
        return new ActorProperty
        {
            attack = (int)MathF.Round(atk * p.attack, MidpointRounding.ToEven),
            maxHP = (int)MathF.Round(hd * p.maxHP, MidpointRounding.ToEven),
            speed = (int)MathF.Round(spd * p.speed, MidpointRounding.ToEven),
            defense = (int)MathF.Round(hd * p.defense, MidpointRounding.ToEven),
        };
    }

    // ---- hate ----

    public override void OnBeginning()
    {
        foreach (var a in GetOpponents()) hateDic[a] = a.GetBeginHate();
        RefreshHateTarget();
        base.OnBeginning();
        GetHateValueWithHighestAtk();
        GetHateValueWithHighestSPD();
    }

    // The hate abilities: A113 and A120 after the battle-start list, A119, A121, A149 and A150 before the turn.

    public virtual void GetHateValueWithHighestAtk()
    {
        int a = Ai(113);
        if (a == 0) return;
        var top = Best(GetOpponents(), x => x.GetAttack(), highest: true);
        if (top != null) SetHateValue(top, a, false);
    }

    public virtual void GetHateValueWithHighestSPD()
    {
        int a = Ai(120);
        if (a == 0) return;
        var top = Best(GetOpponents(), x => x.GetSpeed(), highest: true);
        if (top != null) SetHateValue(top, a, false);
    }

    public virtual void RandomHatred()
    {
        int a = Ai(119);
        if (a == 0) return;
        var opp = GetOpponents();
        if (opp.Count == 0) return;
        SetHateValue(opp[bm.random.Range(0, opp.Count)], a, false);
    }

    public virtual void GetHateValueWithHighestAP()
    {
        int a = Ai(121);
        if (a == 0) return;
        var top = Best(GetOpponents(), x => x.ap, highest: true);
        if (top != null) SetHateValue(top, a, false);
    }

    public virtual void ClearFirstHateValue()
    {
        int a = Ai(149);
        if (a <= 0) return;
        if (!EveryKth(149, a)) return;
        var top = GetTopHateTarget();
        if (top != null) SetHateValue(top, 0, true);
    }

    public virtual void RandomHateValue()
    {
        int a = Ai(150);
        if (a <= 0) return;
        if (!EveryKth(150, a) || hateDic.Count == 0) return;
        var keys = hateDic.Keys.ToList();
        var values = hateDic.Values.ToList();
        var flips = values.Select(_ => Draw() < 0.5f ? 1 : 0).ToArray();
        var shuffled = values.Select((v, i) => (v, f: flips[i])).OrderBy(x => x.f).Select(x => x.v).ToList();
        for (int i = 0; i < keys.Count; i++) hateDic[keys[i]] = shuffled[i];
        RefreshHateTarget();
        bm.RaiseHateChange();
    }

    /// <summary>The highest hate; ties go to the entry inserted first. None for an empty table.</summary>
    public override ActorController? GetTopHateTarget()
    {
        ActorController? top = null;
        int best = int.MinValue;
        foreach (var (a, v) in hateDic)
            if (v > best) { best = v; top = a; }
        return top;
    }

    public override void HateInterface(ActorController source, float v, DmgType dmgType)
    {
        if (IsFriend(source)) return;
        float hv = source.GetHateValue(v);
        if (Draw() < source.GetDoudleHateChance() && dmgType == DmgType.Attack && hateDic.TryGetValue(source, out var current))
        {
            bm.LangLabel(source, "actor", 9, "orange", 1);
            hv += current;
        }
        SetHateValue(source, Ceil(hv), false);
    }

    /// <summary>Adds (or with <paramref name="eq"/> sets) the hate of an actor already in the table.</summary>
    public override void SetHateValue(ActorController guid, int hateV, bool eq)
    {
        if (!hateDic.TryGetValue(guid, out var v)) return;
        hateDic[guid] = Math.Max(0, eq ? hateV : v + hateV);
        bm.TextLabel(this, !bm.texts ? "" : hateV >= 0 ? "+" + hateV + LiteralTexts.Hate : hateV + LiteralTexts.Hate, "#C5FF00", 2);
        bm.Log(new BattleEntry { kind = BattleEntryKind.Hate, actor = this, text = guid.logName, value = hateDic[guid] });
        RefreshHateTarget();
        bm.RaiseHateChange();
    }

    /// <summary>The board shows the top target; the display reads it from the hate entries.</summary>
    public void RefreshHateTarget() { }

    public override void RemoveFromHate(ActorController a)
    {
        if (hateDic.Remove(a)) RefreshHateTarget();
    }

    // ---- turn ----

    public override void ReadyToAct()
    {
        RandomHatred();
        GetHateValueWithHighestAP();
        ClearFirstHateValue();
        RandomHateValue();
        base.ReadyToAct();
    }

    /// <summary>
    /// The action choice by behaviour, aimed by the hate table. With an empty table there is nobody to aim at;
    /// the enemy rests, since a turn without an action would never hand over to the next actor.
    /// </summary>
    public override void StartToAct()
    {
        var target = GetTopHateTarget();
        if (target == null)
        {
            if (!bm.IsBattleEnd()) Rest();
            return;
        }
        ChooseAction(target);
    }

    public override (float hit, float after) DisplayAttackAnim() => PlayMonsterAttack();

    /// <summary>Skills of the buff kind play no animation; the others the attack animation.</summary>
    public override (float hit, float after) DisplaySkillAnim() =>
        SkillRow().type != (int)SkillType.attckAnim ? ActionTimings.Still : PlayMonsterAttack();

    private int HateFor(ActorController a) => hateDic.TryGetValue(a, out var v) ? v : 0;

    /// <summary>The skill's candidates: itself, its side, or its opponents ordered by hate (highest first).</summary>
    public List<ActorController> GetSkillCandidates(SkillInfo skill)
    {
        var list = new List<ActorController>();
        foreach (var a in bm.Live)
        {
            bool fits = skill.target switch
            {
                (int)SkillTarget.Self => a == this,
                (int)SkillTarget.Friend => IsFriend(a),
                _ => IsEnemy(a),
            };
            if (fits) list.Add(a);
        }
        if (skill.target != (int)SkillTarget.Enemy) return list;
        // Highest hate first; equal hate keeps list order.
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int v = HateFor(x), j = i;
            for (; j > 0 && HateFor(list[j - 1]) < v; j--) list[j] = list[j - 1];
            list[j] = x;
        }
        return list;
    }

    protected virtual void ChooseAction(ActorController target)
    {
        var skill = SkillRow();
        var candidates = GetSkillCandidates(skill);
        bool silenced = Stacks(BuffGuide.silence) > 0;
        bool usedUp = skillUsageCount >= GetTimesOfSkillUsage();
        void SkillStep()
        {
            if (!usedUp && !silenced && candidates.Count > 0) UseSkill(candidates[0]);
            else Rest();
        }
        switch ((Behaviour)Row.behaviour)
        {
            case Behaviour.Skill:
                SkillStep();
                break;
            case Behaviour.Defend:
                if (skillUsageCount > 0 || silenced) StartDefend();
                else SkillStep();
                break;
            case Behaviour.Heal:
                var hurt = candidates.Where(a => a.hpRate <= 0.6f).OrderBy(a => a.hpRate).ToList();
                if (hurt.Count > 0 && !silenced && !usedUp) UseSkill(hurt[0]);
                else Rest();
                break;
            case Behaviour.Mix when skillUsageCount == 0 && !silenced:
                SkillStep();
                break;
            default:
                if (Stacks(BuffGuide.disarm) > 0) StartDefend();
                else StartAttack(target);
                break;
        }
    }

    /// <summary>Casts when the action points suffice, otherwise rests.</summary>
    public void UseSkill(ActorController target)
    {
        if (!CanPayForSkill()) Rest();
        else StartSkill(target);
    }
}
