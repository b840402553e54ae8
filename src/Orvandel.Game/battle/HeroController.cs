using Orvandel.Core;
using Orvandel.Engine.Timing;
using Orvandel.State;

namespace Orvandel.Battle;

public enum CMDType { empty = 0, attack = 1, skill = 2 }

/// <summary>A hero of the party in battle, bound to its run record.</summary>
public class HeroController : ActorController
{
    public long currGuid;
    public bool actionLock;
    public CMDType currCMD;
    private HeroData _currData = null!;

    public HeroController() : base(HeroTag) { }

    public HeroData currData
    {
        get => _currData;
        set { _currData = value; currGuid = value.guid; actorId = value.id; }
    }

    public HeroInfo Row => config.heros[actorId];

    public override float hpRate
    {
        get => _currData?.hpRate ?? 0;
        set { if (_currData != null) _currData.hpRate = Math.Clamp(value, 0f, 1f); }
    }

    public void Init(HeroData data)
    {
        currData = data;
        ResetProperties();
        base.Init(data.id);
    }

    protected override void OnRecover()
    {
        foreach (var a in bm.Live)
            if (a is EnemyController e) e.RemoveFromHate(this);
        actionLock = false;
    }

    public override bool IsEnemy(ActorController a) => a.isEnemy;
    public override bool IsFriend(ActorController a) => a.isHero || a.isSummoned;
    public override ActorProperty GetActorPropertyInfo() => Row.property;
    public override IReadOnlyList<AffixValue> GetActorTalent() => Row.talents;
    public override string GetAvatarPath() => IconPath.avatar;
    public override int GetSkillId() => Row.skillId;
    public override int GetBeginHate() => GetBeginHate(Row.beginHate);

    public override void Death()
    {
        bm.RecoverEquipWhenHeroDeath(currData);
        base.Death();
    }

    // ---- turn ----

    public override void OnBeginning()
    {
        base.OnBeginning();
        scheduler.Start(this, BeginWait());
    }

    private static IEnumerator<Wait> BeginWait()
    {
        yield return Wait.Seconds(0.01f);
    }

    public override void StartToAct()
    {
        actionLock = true;
        currCMD = CMDType.empty;
        if (currData.autoCMD > 0) scheduler.Start(this, AutoAction());
        else bm.RaiseHeroWaiting(this);
    }

    public override void Rest()
    {
        if (!actionLock || currCMD != CMDType.empty) return;
        actionLock = false;
        base.Rest();
    }

    public override void StartDefend()
    {
        if (!actionLock || currCMD != CMDType.empty) return;
        actionLock = false;
        base.StartDefend();
    }

    public override void StartAttack(ActorController target)
    {
        actionLock = false;
        base.StartAttack(target);
    }

    public override void StartSkill(ActorController target)
    {
        actionLock = false;
        base.StartSkill(target);
    }

    /// <summary>The automatic modes: 1 skill, 2 attack, 3 defence, 4 rest.</summary>
    public IEnumerator<Wait> AutoAction()
    {
        yield return Wait.Seconds(1f);
        var enemies = GetOpponents();
        if (enemies.Count == 0) yield break;
        switch (currData.autoCMD)
        {
            case 1:
            {
                actionLock = false;
                var row = SkillRow();
                var candidates = GetSkillTargets(row.target);
                if (row.id is 4 or 11 or 18 or 25) candidates = candidates.OrderBy(a => a.hpRate).ToList();
                if (Stacks(BuffGuide.silence) > 0 || skillUsageCount >= GetTimesOfSkillUsage() || ap < GetSkillCost() || candidates.Count == 0)
                    base.Rest();
                else base.StartSkill(candidates[0]);
                break;
            }
            case 2:
                actionLock = false;
                if (Stacks(BuffGuide.disarm) > 0) base.Rest();
                else base.StartAttack(enemies[0]);
                break;
            case 3: StartDefend(); break;
            case 4: Rest(); break;
        }
    }

    // ---- affix sources ----

    public override float GetAffixValue(int affixId)
    {
        float equip = EquipmentAffix(affixId);
        float weapon = WeaponAffix(affixId);
        float buff = Sum(currData.buffs, affixId);
        float fetter = FetterAffix(affixId);
        float mastery = WeaponMasteryAffix(affixId);
        float pops = PopAffix(affixId);
        float talent = TalentAffix(affixId);
        float scene = SceneAffix(affixId);
        float team = Sum(bm.teamAffixs(), affixId);
        return equip + weapon + buff + fetter + mastery + pops + talent + scene + team;
    }

    // Each source as an array indexed by affix id (the detail screens show them).
    public float[] GetEquipmentAffixs() => BySource(EquipmentAffix);
    public float[] GetWeaponAffixs() => BySource(WeaponAffix);
    public float[] GetBuffAffixs() => BySource(id => Sum(currData.buffs, id));
    public float[] GetFetterAffixs() => BySource(FetterAffix);
    public float[] GetWeaponMasteryAffix() => BySource(WeaponMasteryAffix);
    public float[] GetPopAffixs() => BySource(PopAffix);
    public float[] GetTalentAffixs() => BySource(TalentAffix);
    public float[] GetTeamAffixs() => BySource(id => Sum(bm.teamAffixs(), id));

    private float[] BySource(Func<int, float> source)
    {
        var a = new float[config.affixInfos.Count];
        for (int i = 0; i < a.Length; i++) a[i] = source(i);
        return a;
    }

    private float PopAffix(int affixId)
    {
        float s = 0;
        foreach (var p in currData.pops) if (p?.affix != null && p.affix.id == affixId) s += p.affix.value;
        return s;
    }

    private static bool Present(EquipmentData? e) => e != null && e.guid > 0;

    public IEnumerable<EquipmentData> WornEquipment()
    {
        var d = currData;
        foreach (var e in new[] { d.armor, d.helmet, d.shoulder, d.arm, d.feet })
            if (Present(e)) yield return e!;
    }

    public IEnumerable<WeaponData> HeldWeapons()
    {
        if (Present(currData.mainHand)) yield return currData.mainHand!;
        if (Present(currData.offHand)) yield return currData.offHand!;
    }

    /// <summary>The strengthening bonus of a base affix of value v at level L.</summary>
    public static float GetEquipStrengthenValue(int lv, float value)
    {
        if (lv <= 0) return 0;
        return MathF.Ceiling(value * 0.2f * (1f - MathF.Pow(1.08f, lv)) / -0.08000004f);
    }

    private float EquipmentAffix(int affixId)
    {
        float s = 0;
        foreach (var e in WornEquipment())
        {
            var row = config.equipments[e.id];
            if (row.affix.id == affixId) s += row.affix.value;
            if (row.baseAffix.id == affixId) s += row.baseAffix.value + GetEquipStrengthenValue(e.level, row.baseAffix.value);
        }
        return s;
    }

    private float WeaponAffix(int affixId)
    {
        float s = 0;
        foreach (var w in HeldWeapons())
        {
            var row = config.weapons[w.id];
            if (row.affix.id == affixId) s += row.affix.value;
            if (row.baseAffix.id == affixId) s += row.baseAffix.value + GetEquipStrengthenValue(w.level, row.baseAffix.value);
            if (row.exclusiveHero == actorId) s += Sum(row.exclusiveAffix, affixId);
        }
        return s;
    }

    /// <summary>The hero's own fetters: its equipment's, its weapons' gems', and its long-term ones at the profile's top level.</summary>
    public List<int> GetFetterIds()
    {
        var ids = currData.GetOwnFetters(config, null);
        ids.AddRange(bm.longTermFetters(actorId));
        return ids;
    }

    private float FetterAffix(int affixId)
    {
        float s = 0;
        foreach (var group in GetFetterIds().GroupBy(i => i))
        {
            if (group.Key < 0 || group.Key >= config.fetters.Count) continue;
            var f = config.fetters[group.Key];
            if (f.affix.id == affixId) s += f.affix.value * Math.Min(group.Count() / 3, 2);
        }
        return s;
    }

    private float WeaponMasteryAffix(int affixId)
    {
        float s = 0;
        foreach (var w in HeldWeapons())
        {
            int type = config.weapons[w.id].type;
            foreach (var m in Row.weaponMasteryData)
            {
                if (m.id < 0 || m.id >= config.weaponMasterys.Count) continue;
                var row = config.weaponMasterys[m.id];
                if (row.weaponType != type) continue;
                foreach (var a in row.affix) if (a.id == affixId) s += a.value * m.level;
            }
        }
        return s;
    }

    private float TalentAffix(int affixId)
    {
        int level = bm.heroProfileLevel(actorId);
        float s = 0;
        foreach (var a in Row.talents) if (a.id == affixId) s += a.value * level;
        return s;
    }
}
