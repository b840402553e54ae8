using Orvandel.Core;

namespace Orvandel.Battle;

/// <summary>A summoned ally: fights on the heroes' side for a number of its own turns.</summary>
public class SummonedController : ActorController
{
    private bool _crit;

    public SummonedController() : base(SummonedTag) { }

    public SummonedInfo Row => config.summoneds[actorId];

    /// <summary>Made by a skill critical: the base statistics are doubled and the crown shows.</summary>
    public bool crit
    {
        get => _crit;
        set
        {
            _crit = value;
            bm?.Log(new BattleEntry { kind = BattleEntryKind.Effect, actor = this, text = value ? "Crown" : "NoCrown" });
        }
    }

    public override void Init(int id)
    {
        crit = false;
        base.Init(id);
        hpRate = 1;
        foreach (var a in bm.Live)
            if (a is EnemyController e && !e.hateDic.ContainsKey(this))
            {
                e.hateDic[this] = GetBeginHate();
                e.RefreshHateTarget();
            }
    }

    protected override void OnRecover()
    {
        foreach (var a in bm.Live) a.RemoveFromHate(this);
    }

    internal override void ReturnTo(BattleManager manager) => manager.summonedPool.Enqueue(this);

    public override void OnBeginning()
    {
        AddBuff(BuffGuide.time, GetSummonedDur());
        base.OnBeginning();
    }

    public override bool IsEnemy(ActorController a) => a.isEnemy;
    public override bool IsFriend(ActorController a) => a.isHero || a.isSummoned;

    public override ActorProperty GetActorPropertyInfo()
    {
        var p = Row.property;
        if (!crit) return p;
        var key = (p.attack, p.maxHP, p.speed, p.defense);
        if (doubled == null || !ReferenceEquals(doubledFrom, p) || doubledKey != key)
        {
            doubled = new ActorProperty
            {
                attack = (int)(p.attack * 2f),
                maxHP = (int)(p.maxHP * 2f),
                speed = (int)(p.speed * 2f),
                defense = (int)(p.defense * 2f),
            };
            (doubledFrom, doubledKey) = (p, key);
        }
        return doubled;
    }

    // The doubled statistics of a critical summon, made again when the row changes.
    private ActorProperty? doubled, doubledFrom;
    private (int, int, int, int) doubledKey;

    public override IReadOnlyList<AffixValue> GetActorTalent() => Row.talent;
    public override string GetAvatarPath() => IconPath.summonedAvatar;
    public override int GetSkillId() => Row.skillId;
    public override float GetAffixValue(int affixId) => TalentAndScene(Row.talent, affixId);
    public override int GetBeginHate() => 0;

    /// <summary>
    /// The action choice by the row's behaviour. With no enemy left there is nothing to do, but the turn must
    /// still end (or the turn order would wait for ever): the ally rests unless the battle is decided.
    /// </summary>
    public override void StartToAct()
    {
        ActorController? first = null;
        foreach (var a in bm.Live)
            if (a.isEnemy) { first = a; break; }
        if (first == null)
        {
            if (!bm.IsBattleEnd()) Rest();
            return;
        }
        ChooseAction(first);
    }

    public override (float hit, float after) DisplayAttackAnim() => PlayMonsterAttack();

    public override (float hit, float after) DisplaySkillAnim() =>
        SkillRow().type != (int)SkillType.attckAnim ? ActionTimings.Still : PlayMonsterAttack();

    protected virtual void ChooseAction(ActorController firstEnemy)
    {
        switch ((Behaviour)Row.behaviour)
        {
            case Behaviour.Defend:
                StartDefend();
                break;
            case Behaviour.Skill:
                var skill = SkillRow();
                var candidates = GetSkillTargets(skill.target);
                if (skill.id is 4 or 11 or 18 or 25) candidates = candidates.OrderBy(a => a.hpRate).ToList();
                if (Stacks(BuffGuide.silence) > 0 || skillUsageCount >= GetTimesOfSkillUsage() || !CanPayForSkill() || candidates.Count == 0) Rest();
                else StartSkill(candidates[0]);
                break;
            case Behaviour.Attack:
                if (Stacks(BuffGuide.disarm) > 0) Rest();
                else StartAttack(firstEnemy);
                break;
            default:
                Rest();
                break;
        }
    }
}
