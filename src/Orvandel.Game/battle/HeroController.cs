using Orvandel.Core;
using Orvandel.Engine.Input;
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

    internal override void ReturnTo(BattleManager manager) => manager.heroPool.Enqueue(this);

    public override void AddLastingBuff(AffixValue value) => bm.AddBuff(currGuid, value);

    protected override void OnRecover()
    {
        foreach (var a in bm.Live) a.RemoveFromHate(this);
        HidePanel();
        actionLock = false;
        currCMD = CMDType.empty;
    }

    // ---- job and presentation ----

    public const int Warrior = 0, Archer = 1, Elementalist = 2, Duelist = 3;

    public int job => Row.job;

    /// <summary>The gear slots of the character, in the order of <see cref="ApplySkinChanges"/>.</summary>
    public static readonly string[] SkinSlots =
        ["Melee", "Shield", "Bow", "Quiver", "Staff", "DuelistOffhand", "Armor", "Helmet", "Shoulder", "Arm", "Feet", "Hair", "Face"];

    /// <summary>The sprite numbers the character wears, by slot (see <see cref="SkinSlots"/>); kept between dressings.</summary>
    public readonly int[] skin = new int[13];

    public override void UpdateCharacter()
    {
        ApplySkinChanges();
        customMaterials = false;
    }

    /// <summary>The highlight of the hero's character, on only during its own turn.</summary>
    public bool customMaterials;

    private static int RealId(int gearId) => gearId % 100;

    /// <summary>Dresses the character by job from the hero's gear; returns the thirteen slot numbers.</summary>
    public int[] ApplySkinChanges()
    {
        var d = currData;
        var row = Row;
        bool hasMain = d.mainHand != null && d.mainHand.guid != 0;
        bool hasOff = d.offHand != null && d.offHand.guid != 0;
        int main = hasMain ? RealId(config.weapons[d.mainHand!.id].gearId) : row.mainHandId;
        int off = hasOff ? RealId(config.weapons[d.offHand!.id].gearId) : 0;
        switch (row.job)
        {
            case Warrior:
                skin[0] = main;
                skin[1] = hasOff ? off + 1 : 0;
                break;
            case Archer:
                skin[2] = main;
                skin[3] = off;
                break;
            case Elementalist:
                skin[4] = main;
                break;
            case Duelist:
                skin[0] = main;
                skin[5] = hasOff ? off : row.mainHandId;
                break;
        }
        EquipmentData?[] worn = [d.armor, d.helmet, d.shoulder, d.arm, d.feet];
        for (int i = 0; i < worn.Length; i++)
            skin[6 + i] = worn[i] != null && worn[i]!.guid != 0 ? RealId(config.equipments[worn[i]!.id].gearId) : 0;
        skin[11] = row.hairId;
        skin[12] = row.faceId;
        bm.Log(new BattleEntry { kind = BattleEntryKind.Dress, actor = this, text = bm.texts ? row.job + ":" + string.Join(",", skin) : "" });
        return (int[])skin.Clone();
    }

    // Elementalists cast with their second attack animation.
    public override (float hit, float after) DisplayAttackAnim() =>
        PlayAnim(AnimPlayer.Hero, job == Elementalist ? ActionAnim.Attack2 : ActionAnim.Attack1);

    public override (float hit, float after) DisplaySkillAnim() =>
        PlayAnim(AnimPlayer.Hero, SkillRow().type == (int)SkillType.buffAnim ? ActionAnim.Buff : ActionAnim.Attack1);

    public override void CreateHitEffect(ActorController target)
    {
        if (job is Warrior or Duelist)
        {
            bm.Sound(SoundPath.cut);
            bm.Effect(target, "CutHit");
        }
        else base.CreateHitEffect(target);
    }

    public override IEnumerator<Wait> CreateProjectile(ActorController target)
    {
        if (job is not (Archer or Elementalist))
        {
            yield return Wait.Frame;
            yield break;
        }
        bm.Effect(target, job == Archer ? "Arrow" : "FireBall");
        yield return Wait.Seconds(ActionTimings.CalProjectileDurTime(
            new System.Numerics.Vector3(position.X, position.Y, 0), new System.Numerics.Vector3(target.position.X, target.position.Y, 0)));
    }

    // ---- turn ----

    public override void OnBeginning()
    {
        base.OnBeginning();
        scheduler.StartDetached(this, BeginWait());
    }

    private static IEnumerator<Wait> BeginWait()
    {
        yield return Wait.Seconds(0.01f);
    }

    public override void ReadyToAct()
    {
        panelShown = true;
        bm.Log(new BattleEntry { kind = BattleEntryKind.Command, actor = this, text = "show" });
        customMaterials = true;
        base.ReadyToAct();
    }

    public override void StartToAct()
    {
        actionLock = true;
        currCMD = CMDType.empty;
        if (currData.autoCMD > 0) StartAuto();
        else bm.RaiseHeroWaiting(this);
    }

    public override void ActEnd(EndType type)
    {
        customMaterials = false;
        HidePanel();
        base.ActEnd(type);
    }

    public override void Rest()
    {
        if (!actionLock || currCMD != CMDType.empty) return;
        actionLock = false;
        HidePanel();
        base.Rest();
    }

    public override void StartDefend()
    {
        if (!actionLock || currCMD != CMDType.empty) return;
        actionLock = false;
        HidePanel();
        base.StartDefend();
    }

    public override void StartAttack(ActorController target)
    {
        actionLock = false;
        currCMD = CMDType.empty;
        HidePanel();
        base.StartAttack(target);
    }

    public override void StartSkill(ActorController target)
    {
        actionLock = false;
        currCMD = CMDType.empty;
        HidePanel();
        base.StartSkill(target);
    }

    // ---- the command panel ----

    /// <summary>True while the command panel of this hero is shown.</summary>
    public bool panelShown { get; private set; }

    private void HidePanel()
    {
        if (!panelShown) return;
        panelShown = false;
        buttonTargets.Clear();
        bm.Log(new BattleEntry { kind = BattleEntryKind.Command, actor = this, text = "hide" });
    }

    private readonly List<ActorController> buttonTargets = new();

    /// <summary>The actors whose boards show a target button now (attack or skill, by <see cref="currCMD"/>).</summary>
    public IReadOnlyList<ActorController> GetButtonTargets() => buttonTargets;

    private bool dizzy => Stacks(BuffGuide.dizziness) > 0;

    private void ChooseTargets(CMDType cmd, List<ActorController> targets)
    {
        currCMD = cmd;
        buttonTargets.Clear();
        buttonTargets.AddRange(targets);
        bm.Log(new BattleEntry { kind = BattleEntryKind.Command, actor = this, text = cmd.ToString() });
    }

    private void CancelChoice()
    {
        currCMD = CMDType.empty;
        buttonTargets.Clear();
        bm.Log(new BattleEntry { kind = BattleEntryKind.Command, actor = this, text = "cancel" });
    }

    /// <summary>
    /// The attack control: ignored unless waiting, with an enemy alive, not choosing a skill target and not dizzy;
    /// disarmed shows reminder 12; pressed again it cancels; otherwise every enemy's board offers its attack button.
    /// </summary>
    public void AttackCommand()
    {
        if (!actionLock || currCMD == CMDType.skill || dizzy || GetOpponents().Count == 0) return;
        if (Stacks(BuffGuide.disarm) > 0) { bm.Remind(12); return; }
        if (currCMD == CMDType.attack) { CancelChoice(); return; }
        ChooseTargets(CMDType.attack, GetOpponents());
    }

    /// <summary>
    /// The skill control: ignored unless waiting, not choosing an attack target and not dizzy; silenced shows
    /// reminder 13; pressed again it cancels; too few action points shows 6, used up shows 5; otherwise the
    /// boards of the valid targets offer their skill button.
    /// </summary>
    public void SkillCommand()
    {
        if (!actionLock || currCMD == CMDType.attack || dizzy) return;
        if (Stacks(BuffGuide.silence) > 0) { bm.Remind(13); return; }
        if (currCMD == CMDType.skill) { CancelChoice(); return; }
        if (!CanPayForSkill()) { bm.Remind(6); return; }
        if (skillUsageCount >= GetTimesOfSkillUsage()) { bm.Remind(5); return; }
        ChooseTargets(CMDType.skill, GetSkillTargets(SkillRow().target));
    }

    public void DefendCommand() => StartDefend();

    public void RestCommand() => Rest();

    /// <summary>An actor's attack button: the hero attacks it, when it is choosing an attack target and the actor is one.</summary>
    public bool AttackButton(ActorController target)
    {
        if (!actionLock || currCMD != CMDType.attack || !buttonTargets.Contains(target) || !target.inBattle) return false;
        StartAttack(target);
        return true;
    }

    /// <summary>An actor's skill button: the hero uses its skill on it, when it is choosing a skill target and the actor is one.</summary>
    public bool SkillButton(ActorController target)
    {
        if (!actionLock || currCMD != CMDType.skill || !buttonTargets.Contains(target) || !target.inBattle) return false;
        StartSkill(target);
        return true;
    }

    private TaskHandle? autoTask;

    /// <summary>
    /// The automatic-mode selector: stores the mode, drops any target choice and, while the hero waits, acts in
    /// the new mode. The command buttons are shown only in mode 0.
    /// </summary>
    public void SetAutoCMD(int mode)
    {
        currData.autoCMD = mode;
        currCMD = CMDType.empty;
        buttonTargets.Clear();
        bm.Log(new BattleEntry { kind = BattleEntryKind.Command, actor = this, text = "auto", value = mode });
        if (actionLock) StartAuto();
    }

    // A waiting hero has at most one automatic task: choosing a mode again restarts it instead of adding a second action.
    private void StartAuto()
    {
        if (autoTask != null) scheduler.Stop(autoTask);
        autoTask = scheduler.Start(this, AutoAction());
    }

    /// <summary>The automatic modes: 1 skill, 2 attack, 3 defence, 4 rest.</summary>
    public IEnumerator<Wait> AutoAction()
    {
        yield return Wait.Seconds(1f);
        var firstEnemy = FirstOpponent();
        if (firstEnemy == null || !actionLock) yield break;
        switch (currData.autoCMD)
        {
            case 1:
            {
                actionLock = false;
                HidePanel();
                var row = SkillRow();
                var candidates = GetSkillTargets(row.target);
                if (row.id is 4 or 11 or 18 or 25) candidates = candidates.OrderBy(a => a.hpRate).ToList();
                if (Stacks(BuffGuide.silence) > 0 || skillUsageCount >= GetTimesOfSkillUsage() || !CanPayForSkill() || candidates.Count == 0)
                    base.Rest();
                else base.StartSkill(candidates[0]);
                break;
            }
            case 2:
                actionLock = false;
                HidePanel();
                if (Stacks(BuffGuide.disarm) > 0) base.Rest();
                else base.StartAttack(firstEnemy);
                break;
            case 3: StartDefend(); break;
            case 4: Rest(); break;
        }
    }

    // ---- affix sources ----

    public override float GetAffixValue(int affixId)
    {
        var table = AffixTable();
        return affixId >= 0 && affixId < table.Length ? table[affixId] : SumOfSources(affixId);
    }

    // ---- the affix table: the nine sources summed once, rebuilt when what they are read from changes ----

    private float[]? affixTable;
    private HeroData? seenData;
    private object? seenScene, seenLevels, seenTeam, seenLongTerm;
    private int seenRevision = -1, seenId = -1;
    private readonly SeenItem[] seenItems = new SeenItem[7];
    private readonly GemData?[][] seenGems = [[], []];
    private List<AffixValue>? seenBuffs;
    private List<UpgradeProperty>? seenPops;
    private int seenBuffCount = -1, seenPopCount = -1;

    // A struct, so that reaching into the array needs no check of the element's type.
    private struct SeenItem
    {
        public EquipmentData? item;
        public long level, guid;

        public readonly bool Is(EquipmentData? e) => ReferenceEquals(item, e) && level == (e?.level ?? 0) && guid == (e?.guid ?? 0);

        public void Set(EquipmentData? e) => (item, level, guid) = (e, e?.level ?? 0, e?.guid ?? 0);
    }

    /// <summary>Forgets the table: the next lookup sums the sources again.</summary>
    public void RefreshAffixTable() => affixTable = null;

    /// <summary>
    /// The affix sums by id. What a battle can change is compared on every lookup (the items in the slots, their
    /// levels and gems, the count of lasting buffs and improvements, the scene, the manager's stat revision that
    /// the rules raise when they change a hero record); the profile's levels, fetters and upgrades are read when
    /// the table is built.
    /// </summary>
    private float[] AffixTable()
    {
        if (affixTable != null && InputsUnchanged()) return affixTable;
        RememberInputs();
        return affixTable = BuildAffixTable();
    }

    // Runs on every lookup, so it only reads, and stops at the first difference.
    private bool InputsUnchanged()
    {
        var d = currData;
        if (!ReferenceEquals(seenData, d) || seenRevision != bm.statRevision || seenId != actorId
            || !ReferenceEquals(seenScene, bm.GetSceneAffixs()) || !ReferenceEquals(seenLevels, bm.heroProfileLevel)
            || !ReferenceEquals(seenTeam, bm.teamAffixs) || !ReferenceEquals(seenLongTerm, bm.longTermFetters))
            return false;
        var items = seenItems;
        if (!items[0].Is(d.armor) || !items[1].Is(d.helmet) || !items[2].Is(d.shoulder) || !items[3].Is(d.arm) || !items[4].Is(d.feet)
            || !items[5].Is(d.mainHand) || !items[6].Is(d.offHand) || !SameGems(0, d.mainHand) || !SameGems(1, d.offHand))
            return false;
        return ReferenceEquals(seenBuffs, d.buffs) && seenBuffCount == d.buffs.Count && ReferenceEquals(seenPops, d.pops) && seenPopCount == d.pops.Count;
    }

    private void RememberInputs()
    {
        var d = currData;
        (seenData, seenRevision, seenId) = (d, bm.statRevision, actorId);
        (seenScene, seenLevels, seenTeam, seenLongTerm) = (bm.GetSceneAffixs(), bm.heroProfileLevel, bm.teamAffixs, bm.longTermFetters);
        seenItems[0].Set(d.armor);
        seenItems[1].Set(d.helmet);
        seenItems[2].Set(d.shoulder);
        seenItems[3].Set(d.arm);
        seenItems[4].Set(d.feet);
        seenItems[5].Set(d.mainHand);
        seenItems[6].Set(d.offHand);
        RememberGems(0, d.mainHand);
        RememberGems(1, d.offHand);
        (seenBuffs, seenBuffCount, seenPops, seenPopCount) = (d.buffs, d.buffs.Count, d.pops, d.pops.Count);
    }

    private bool SameGems(int hand, WeaponData? w)
    {
        var now = w?.gemIds ?? [];
        var seen = seenGems[hand];
        if (seen.Length != now.Length) return false;
        for (int i = 0; i < now.Length; i++)
            if (!ReferenceEquals(seen[i], now[i])) return false;
        return true;
    }

    private void RememberGems(int hand, WeaponData? w)
    {
        var now = w?.gemIds ?? [];
        if (seenGems[hand].Length != now.Length) seenGems[hand] = (GemData?[])now.Clone();
        else Array.Copy(now, seenGems[hand], now.Length);
    }

    // Each source is summed entry by entry in the order the per-id sums take, and the sources are added to the
    // total in the order of SumOfSources, so the table holds the very same numbers.
    private float[] tableTotal = [], tableSource = [], tableExclusive = [];

    private float[] BuildAffixTable()
    {
        int n = config.affixInfos.Count;
        if (tableTotal.Length != n) (tableTotal, tableSource, tableExclusive) = (new float[n], new float[n], new float[n]);
        var total = tableTotal;
        var src = tableSource;
        Array.Clear(total);

        Array.Clear(src);
        foreach (var e in WornEquipment())
        {
            var row = config.equipments[e.id];
            Add(src, row.affix.id, row.affix.value);
            Add(src, row.baseAffix.id, row.baseAffix.value + GetEquipStrengthenValue(e.level, row.baseAffix.value));
        }
        Accumulate(total, src);

        Array.Clear(src);
        foreach (var w in HeldWeapons())
        {
            var row = config.weapons[w.id];
            Add(src, row.affix.id, row.affix.value);
            Add(src, row.baseAffix.id, row.baseAffix.value + GetEquipStrengthenValue(w.level, row.baseAffix.value));
            if (row.exclusiveHero != actorId || row.exclusiveAffix == null) continue;
            Array.Clear(tableExclusive);
            foreach (var a in row.exclusiveAffix) if (a != null) Add(tableExclusive, a.id, a.value);
            for (int i = 0; i < n; i++) if (tableExclusive[i] != 0) src[i] += tableExclusive[i];
        }
        Accumulate(total, src);

        Array.Clear(src);
        foreach (var a in currData.buffs) if (a != null) Add(src, a.id, a.value);
        Accumulate(total, src);

        Array.Clear(src);
        var ids = GetFetterIds();
        var counts = new int[config.fetters.Count];
        foreach (int id in ids) if (id >= 0 && id < counts.Length) counts[id]++;
        // Groups in the order their fetter first appears, as grouping the list would give them.
        foreach (int id in ids)
        {
            if (id < 0 || id >= counts.Length || counts[id] == 0) continue;
            var f = config.fetters[id];
            Add(src, f.affix.id, f.affix.value * Math.Min(counts[id] / 3, 2));
            counts[id] = 0;
        }
        Accumulate(total, src);

        Array.Clear(src);
        foreach (var w in HeldWeapons())
        {
            int type = config.weapons[w.id].type;
            foreach (var m in Row.weaponMasteryData)
            {
                if (m.id < 0 || m.id >= config.weaponMasterys.Count) continue;
                var row = config.weaponMasterys[m.id];
                if (row.weaponType != type) continue;
                foreach (var a in row.affix) Add(src, a.id, a.value * m.level);
            }
        }
        Accumulate(total, src);

        Array.Clear(src);
        foreach (var p in currData.pops) if (p?.affix != null) Add(src, p.affix.id, p.affix.value);
        Accumulate(total, src);

        Array.Clear(src);
        int level = bm.heroProfileLevel(actorId);
        foreach (var a in Row.talents) Add(src, a.id, a.value * level);
        Accumulate(total, src);

        var scene = bm.GetSceneAffixs();
        for (int i = 0; i < n; i++) total[i] += i < scene.Length ? scene[i] : 0;

        Array.Clear(src);
        foreach (var a in bm.teamAffixs()) if (a != null) Add(src, a.id, a.value);
        Accumulate(total, src);
        return total;
    }

    private static void Accumulate(float[] total, float[] source)
    {
        for (int i = 0; i < total.Length; i++) total[i] += source[i];
    }

    private static void Add(float[] table, int id, float value)
    {
        if (id >= 0 && id < table.Length) table[id] += value;
    }

    /// <summary>The nine sources for one affix id, summed one by one (ids outside the table).</summary>
    private float SumOfSources(int affixId)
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
