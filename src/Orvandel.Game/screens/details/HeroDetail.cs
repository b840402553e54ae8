using System.Globalization;
using System.Numerics;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;
using Orvandel.Run;
using Orvandel.Screens.Loot;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Details;

/// <summary>
/// One hero in full: portrait, level and experience, battle properties, skill, talents and the gear slots, each
/// filled slot opening its item's detail. Pages through an optional list; closing hands the hero shown last to
/// the opener's action.
/// </summary>
public sealed class HeroDetail : Window, IBuildable
{
    const float W = 1472, H = 760, Slot = 112;
    /// <summary>Equipment slots by <see cref="EquipmentType"/> value: armour, helmet, shoulder, arm, feet.</summary>
    public const int EquipSlots = 5;

    public HeroData currData = null!;
    public List<HeroData>? heroList;
    public int idx = -1;
    public Action<HeroData>? callBack;
    /// <summary>The screen's own figure, which the properties are read from.</summary>
    public HeroController? currHero;
    /// <summary>The hero's live battle participant when opened from the battle, else none.</summary>
    public HeroController? heroCt;

    public TextNode nameTx = null!, lvTx = null!, expTx = null!, propTitle = null!, propTx = null!, skillTitle = null!,
        skillTx = null!, talentTitle = null!, talentTx = null!;
    public ImageNode portrait = null!, portraitFrame = null!, skillIcon = null!;
    public ButtonNode left = null!, right = null!;
    public readonly ButtonNode[] weaponSlots = new ButtonNode[2];
    public readonly ButtonNode[] equipSlots = new ButtonNode[EquipSlots];
    public Node masteryParent = null!, fetterParent = null!;
    public TextNode masteryTitle = null!;
    public readonly List<PointerTrigger> masteryBoards = new();
    public readonly List<PointerTrigger> fetterIcons = new();
    /// <summary>The owned fetters as drawn: fetter id and how many copies the hero owns.</summary>
    public readonly List<(int fid, int count)> fetterGroups = new();
    WeaponLvBoard? wmDetailObj;
    /// <summary>The count marks a fetter board can show.</summary>
    public const int MaxMarks = 6;
    /// <summary>Copies of one fetter needed before it counts (below that its icon is grey).</summary>
    public const int FetterStack = 3;
    const float MarkSize = 14, MarkPitch = 16;

    Language lang => ui.languages.GetLanguageText();

    public static Node Build()
    {
        var c = new Node("Content", W, H);
        var pic = c.Add(new ImageNode("Portrait", 176, 176) { cornerRadius = Palette.Radius, raycastTarget = false }.At(0, 0));
        pic.Add(Layout.Image("PortraitFrame", 176, 176).Centered());
        pic.Add(Layout.Image("PortraitIcon", 152, 152).Centered());
        c.Add(Left(Layout.Text("HeroName", "", Palette.Heading, 560, 64).At(208, 0)));
        c.Add(Left(Layout.Text("HeroLv", "", Palette.Body, 560, 48).At(208, 72)));
        c.Add(Left(Layout.Text("Exp", "", Palette.Small, 560, 40).At(208, 128)));
        c.Add(Layout.Button("LeftBt", "<", 96, 64).At(W - 208, 0));
        c.Add(Layout.Button("RightBt", ">", 96, 64).At(W - 96, 0));

        // Left: properties; right: skill and talents; bottom: the gear.
        c.Add(Gold(Layout.Text("PropTitle", "", Palette.Small, 700, 40).At(0, 200)));
        c.Add(Top(Layout.Text("Props", "", Palette.Small, 700, 260).At(0, 240)));
        c.Add(Gold(Layout.Text("SkillTitle", "", Palette.Small, 700, 40).At(760, 80)));
        var skill = c.Add(new ButtonNode("Skill", 96, 96) { color = Palette.Background, cornerRadius = Palette.Radius }.At(760, 128));
        skill.Add(Layout.Image("SkillIcon", 88, 88).Centered());
        c.Add(Top(Layout.Text("SkillDes", "", Palette.Small, 592, 136).At(872, 128)));
        c.Add(Gold(Layout.Text("TalentTitle", "", Palette.Small, 700, 40).At(760, 280)));
        c.Add(Top(Layout.Text("Talents", "", Palette.Small, 712, 120).At(760, 320)));
        c.Add(Gold(Layout.Text("MasteryTitle", "", Palette.Small, 360, 40).At(360, 200)));
        c.Add(new Node("Masterys", 360, 360).At(360, 240));
        c.Add(new Node("Fetters", 712, 120).At(760, 456));
        var gear = c.Add(new Node("Gear", W, Slot).At(0, H - Slot));
        for (int i = 0; i < 2; i++) gear.Add(GearSlot("Weapon" + i).At(i * (Slot + 24), 0));
        for (int i = 0; i < EquipSlots; i++) gear.Add(GearSlot("Equip" + i).At(2 * (Slot + 24) + 48 + i * (Slot + 24), 0));
        return Layout.Window("HeroDetail", W + 2 * Layout.Padding, H + Layout.TitleBarHeight + 3 * Palette.Grid + Layout.Padding, c);
    }

    static ButtonNode GearSlot(string name)
    {
        var b = new HoldButton(name, Slot, Slot)
        {
            color = Palette.Background, cornerRadius = Palette.Radius, borderWidth = Palette.BorderWidth, borderColor = Palette.Border,
        };
        b.Add(Layout.Image("Frame", Slot, Slot).Centered());
        b.Add(Layout.Image("Icon", Slot - 20, Slot - 20).Centered());
        var lv = b.Add(Layout.Text("Lv", "", Palette.Small, 64, 32));
        lv.anchor = new(1, 1); lv.pivot = new(1, 1); lv.localPosition = new(-6, -2);
        lv.alignment = TextAlign.LowerRight;
        lv.outlineColor = Palette.Background;
        var slotName = b.Add(Layout.Text("SlotName", "", Palette.Small, Slot - 8, 40).Centered());
        slotName.color = Palette.Muted;
        slotName.wrap = false;
        var isNew = b.Add(new ImageNode("New", 24, 24) { color = Palette.Danger, cornerRadius = 12, raycastTarget = false });
        // Bottom left: the top corners belong to the remove button and its neighbour's.
        isNew.anchor = new(0, 1); isNew.pivot = new(0, 1); isNew.localPosition = new(6, -6);
        var rm = b.Add(Layout.Button("Remove", "X", 44, 44));
        rm.color = Palette.Danger;
        rm.borderColor = Palette.Danger;
        rm.anchor = new(1, 0); rm.pivot = new(0.5f, 0.5f); rm.localPosition = new(-4, 4);
        return b;
    }

    static TextNode Left(TextNode t) { t.alignment = TextAlign.MiddleLeft; return t; }
    static TextNode Top(TextNode t) { t.alignment = TextAlign.UpperLeft; return t; }
    static TextNode Gold(TextNode t) { t.alignment = TextAlign.MiddleLeft; t.color = Palette.Gold; return t; }

    protected internal override void Awake()
    {
        base.Awake();
        portrait = Child<ImageNode>("Portrait");
        portraitFrame = Child<ImageNode>("PortraitFrame");
        nameTx = Child<TextNode>("HeroName");
        lvTx = Child<TextNode>("HeroLv");
        expTx = Child<TextNode>("Exp");
        propTitle = Child<TextNode>("PropTitle");
        propTx = Child<TextNode>("Props");
        skillTitle = Child<TextNode>("SkillTitle");
        skillIcon = Child<ImageNode>("SkillIcon");
        skillTx = Child<TextNode>("SkillDes");
        talentTitle = Child<TextNode>("TalentTitle");
        talentTx = Child<TextNode>("Talents");
        masteryTitle = Child<TextNode>("MasteryTitle");
        masteryParent = Child<Node>("Masterys");
        fetterParent = Child<Node>("Fetters");
        left = Child<ButtonNode>("LeftBt");
        right = Child<ButtonNode>("RightBt");
        left.onClick.AddListener(() => ReplaceEquipData(-1));
        right.onClick.AddListener(() => ReplaceEquipData(1));
        Child<ButtonNode>("Skill").onClick.AddListener(OpenSkillDetail);
        for (int i = 0; i < 2; i++)
        {
            int type = i;
            weaponSlots[i] = Child<ButtonNode>("Weapon" + i);
            weaponSlots[i].onClick.AddListener(() => OpenReplaceWeapon(type));
            ((HoldButton)weaponSlots[i]).onDown.AddListener(() => Hold(() => OpenWeaponDetail(type)));
            weaponSlots[i].Get<ButtonNode>("Remove").onClick.AddListener(() => RemoveWeapon(type));
        }
        for (int i = 0; i < EquipSlots; i++)
        {
            int type = i;
            equipSlots[i] = Child<ButtonNode>("Equip" + i);
            equipSlots[i].onClick.AddListener(() => OpenReplaceEquip(type));
            ((HoldButton)equipSlots[i]).onDown.AddListener(() => Hold(() => OpenEquipDetail(type)));
            equipSlots[i].Get<ButtonNode>("Remove").onClick.AddListener(() => RemoveEquipment(type));
        }
    }

    public void Init(HeroData data, IReadOnlyList<HeroData>? list, Action<HeroData>? call, HeroController? realCt = null)
    {
        callBack = call;
        heroCt = realCt;
        heroList = list?.ToList();
        idx = heroList?.IndexOf(data) ?? -1;
        Show(data);
    }

    /// <summary>Moves by <paramref name="v"/> places in the list, clamped to its ends; nothing without a list.</summary>
    public void ReplaceEquipData(int v)
    {
        if (heroList is null || idx < 0) return;
        idx = Math.Clamp(idx + v, 0, heroList.Count - 1);
        Show(heroList[idx]);
    }

    void Show(HeroData hero)
    {
        currData = hero;
        left.SetActive(heroList is not null && idx > 0);
        right.SetActive(heroList is not null && idx >= 0 && idx < heroList.Count - 1);
        Draw();
    }

    public void Draw()
    {
        var config = ui.configManager;
        var row = config.heros[currData.id];
        int q = Math.Clamp(row.quality, 0, LanguageManager.QualityColors.Count - 1);
        SetTitle(Texts.Entry(lang.heroDetail, 0));
        portrait.color = ui.qColor[Math.Min(q, ui.qColor.Count - 1)];
        portraitFrame.sprite = IconPath.frame + q;
        Child<ImageNode>("PortraitIcon").sprite = IconPath.avatar + currData.id;
        nameTx.text = ui.languages.GetItemNameWithColor(Texts.Entry(lang.hero, currData.id), q);
        lvTx.text = "Lv" + (currData.level + 1).ToString(CultureInfo.InvariantCulture);
        var battle = ui.game.battle;
        float need = battle?.mapData is null ? 0 : battle.GetExpOfUpgradeWithLevel(currData.level);
        expTx.text = need > 0
            ? currData.exp.ToString(CultureInfo.InvariantCulture) + " / " + Whole(need) + "  (" + Whole(100 * currData.exp / need) + "%)"
            : "";

        propTitle.text = Texts.Entry(lang.heroDetail, 1);
        propTx.text = PropertyLines();
        skillTitle.text = Texts.Entry(lang.heroDetail, 3);
        skillIcon.sprite = IconPath.skill + row.skillId;
        skillTx.text = SkillDes(row.skillId);
        talentTitle.text = Texts.Entry(lang.heroDetail, 4);
        int profileLevel = ui.game.profile.GetHeroLevel(currData.id);
        // At level 0 the talents give nothing yet: what the first level brings, muted, instead of "+0" lines.
        talentTx.text = profileLevel > 0
            ? ui.game.GetAffixsDes(row.talents, profileLevel)
            : "<color=#9AA3B5>" + ui.game.GetAffixsDes(row.talents, 1) + "</color>";
        masteryTitle.text = Texts.Entry(lang.heroDetail, 2);
        DrawGear();
        DrawMasterys(row.weaponMasteryData);
        DrawFetters();
    }

    void DrawMasterys(IEnumerable<WeaponMasteryData> masterys)
    {
        ClearMasterys();
        int i = 0;
        foreach (var m in masterys.Take(3))
        {
            var b = ui.CreateWeaponLvBoard(m, masteryParent);
            Place(b, 0, i++ * 120);
            var data = m;
            b.onDown.AddListener(p => { CloseMasteryBox(); wmDetailObj = ui.CreateWeaponMasteryDetail(data, p); });
            b.onUp.AddListener(_ => CloseMasteryBox());
            masteryBoards.Add(b);
        }
    }

    /// <summary>
    /// The fetters the hero owns through its gear (and a fully levelled profile record), one board per fetter id in
    /// ascending order with a mark per copy in the fetter's colour; a fetter with fewer than three copies is grey.
    /// </summary>
    void DrawFetters()
    {
        ClearFetters();
        fetterGroups.Clear();
        fetterGroups.AddRange(currData.GetOwnFetters(ui.configManager, ui.game.profile)
            .GroupBy(f => f).OrderBy(g => g.Key).Select(g => (g.Key, g.Count())));
        int i = 0;
        foreach (var (fid, count) in fetterGroups)
        {
            var t = (PointerTrigger)ui.TakeNode("fetterGroup", fetterParent, BuildFetterGroup);
            t.onDown.RemoveAllListeners();
            t.onUp.RemoveAllListeners();
            Place(t, i++ * 112, 0);
            var img = t.Get<ImageNode>("Image");
            img.sprite = IconPath.fetter + fid;
            img.material = count < FetterStack ? ImageMaterial.Grey : ImageMaterial.Normal;
            var tint = Color32.Parse(ui.configManager.fetters[fid].color);
            var marks = t.Get<Node>("Marks");
            int shown = Math.Min(count, MaxMarks);
            // The marks centred under the icon, so that a single one reads as a mark and not a speck in a corner.
            float x0 = (marks.size.X - shown * MarkPitch + (MarkPitch - MarkSize)) / 2;
            for (int m = 0; m < MaxMarks; m++)
            {
                var mark = (ImageNode)marks.GetChild(m);
                mark.SetActive(m < count);
                mark.color = tint;
                mark.AtTopLeft(x0 + m * MarkPitch, 0);
            }
            int id = fid;
            t.onDown.AddListener(p => ui.CreateFetterDetail(id, p));
            t.onUp.AddListener(_ => ui.CloseFetterDetail());
            fetterIcons.Add(t);
        }
    }

    static Node BuildFetterGroup()
    {
        var t = new PointerTrigger("FetterGroup") { size = new(96, 120) };
        t.Add(Layout.Image("Image", 96, 96).At(0, 0));
        var marks = t.Add(new Node("Marks", 96, MarkSize).At(0, 104));
        for (int m = 0; m < MaxMarks; m++)
            marks.Add(new ImageNode("Mark" + m, MarkSize, MarkSize) { cornerRadius = MarkSize / 2, raycastTarget = false }.At(m * MarkPitch, 0));
        return t;
    }

    static void Place(Node n, float x, float y)
    {
        n.SetActive(true);
        n.anchor = Vector2.Zero;
        n.pivot = Vector2.Zero;
        n.localScale = Vector2.One;
        n.localPosition = new(x, y);
    }

    void CloseMasteryBox()
    {
        if (wmDetailObj is { } box && box.gameObject.parent == ui.remindParent) ui.Return(box);
        wmDetailObj = null;
    }

    void ClearMasterys()
    {
        foreach (var b in masteryBoards) ui.ReturnNode("weaponLv", b);
        masteryBoards.Clear();
    }

    void ClearFetters()
    {
        foreach (var t in fetterIcons) ui.ReturnNode("fetterGroup", t);
        fetterIcons.Clear();
    }

    string PropertyLines()
    {
        var battle = ui.game.battle;
        var p = ui.configManager.heros[currData.id].property;
        if (heroCt is { } live) return AllLines(live);
        if (battle?.config is null || battle.mapData is null)
            return Line(0, Whole(p.attack)) + Line(1, Whole(p.defense)) + Line(2, Whole(p.speed)) + Line(3, Whole(p.maxHP));
        currHero ??= new HeroController();
        currHero.bm = battle;
        currHero.currData = currData;
        currHero.ResetProperties();
        return AllLines(currHero);
    }

    string AllLines(HeroController h)
    {
        return Line(0, Whole(h.GetAttack())) + Line(1, Whole(h.GetDefense())) + Line(2, Whole(h.GetSpeed())) + Line(3, Whole(h.GetMaxHP()))
            + Line(4, Percent(h.GetCritChance())) + Line(5, Percent(h.GetCritDamage()))
            + Line(6, Percent(h.GetSuckingBloodChance())) + Line(7, Percent(h.GetRatioOfSuckingBlood()))
            + Line(11, Whole(h.GetBeginHate()));
    }

    string Line(int entry, string value) => Texts.Entry(lang.property, entry) + LiteralTexts.For(ui.languages, LiteralTexts.Colon) + value + "\n";

    static string Whole(float v) => ((int)MathF.Ceiling(v)).ToString(CultureInfo.InvariantCulture);

    static string Percent(float v) => MathF.Round(v * 100).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The skill's name and its description with the skill's values in place of {0}, {1}, ….</summary>
    string SkillDes(int sid)
    {
        var skills = ui.configManager.skills;
        var text = Texts.Entry(lang.skillDes, sid);
        if (sid >= 0 && sid < skills.Count)
        {
            try { text = string.Format(CultureInfo.InvariantCulture, text, skills[sid].values.Cast<object>().ToArray()); }
            catch (FormatException) { /* a text with more places than values stays as written */ }
        }
        return "<color=" + LanguageManager.QualityColors[3] + ">" + Texts.Entry(lang.skill, sid) + "</color>\n" + text;
    }


    /// <summary>The weapon in a hand (0 main, 1 off) or the piece of an equipment type.</summary>
    public WeaponData? Weapon(int type) => GearRules.Held(currData, type);

    public EquipmentData? Equip(int type) => GearRules.Worn(currData, type);

    void DrawGear()
    {
        var config = ui.configManager;
        for (int i = 0; i < 2; i++)
        {
            var w = Weapon(i);
            bool filled = w is { guid: > 0 };
            DrawSlot(weaponSlots[i], filled ? config.weapons[w!.id].quality : -1, filled ? config.weapons[w!.id].gearId : 0, w?.level ?? 0, Texts.Entry(lang.handPos, i), filled);
        }
        // An off hand left empty by a both-hands weapon shows that weapon, without level or remove button.
        if (currData.offHand is not { guid: > 0 } && BothHands(currData.mainHand) is { } both)
            DrawSlot(weaponSlots[1], config.weapons[both.id].quality, config.weapons[both.id].gearId, 0, "", false);
        for (int i = 0; i < EquipSlots; i++)
        {
            var e = Equip(i);
            bool filled = e is { guid: > 0 };
            DrawSlot(equipSlots[i], filled ? config.equipments[e!.id].quality : -1, filled ? config.equipments[e!.id].gearId : 0, e?.level ?? 0, Texts.Entry(lang.equipType, i), filled);
        }
        var run = ui.game.battle?.mapData;
        for (int i = 0; i < 2; i++)
            weaponSlots[i].Get<Node>("New").SetActive(run is not null && GearRules.NewForHand(config, run, currData.id, i));
        for (int i = 0; i < EquipSlots; i++)
            equipSlots[i].Get<Node>("New").SetActive(run is not null && GearRules.NewForEquipSlot(config, run, i));
        EvenSlotNames();
    }

    /// <summary>
    /// One size for the names of all empty slots: the largest at which the longest of them fits its slot, so
    /// that a long name does not come out smaller than its neighbours.
    /// </summary>
    void EvenSlotNames()
    {
        float size = Palette.Small;
        var measure = ui.stage.textMeasurer;
        for (int i = 0; i < 2 + EquipSlots; i++)
        {
            var t = SlotName(i);
            string name = i < 2 ? Texts.Entry(lang.handPos, i) : Texts.Entry(lang.equipType, i - 2);
            float w = measure.MeasureWidth(name, Palette.Small);
            if (w > t.size.X) size = MathF.Min(size, MathF.Floor(Palette.Small * t.size.X / w));
        }
        for (int i = 0; i < 2 + EquipSlots; i++) SlotName(i).fontSize = size;
    }

    TextNode SlotName(int i) => (i < 2 ? weaponSlots[i] : equipSlots[i - 2]).Get<TextNode>("SlotName");

    WeaponData? BothHands(WeaponData? w) => GearRules.BothHands(ui.configManager, w) ? w : null;

    /// <summary>The icon of the first filled gear slot: arm, armour, helmet, shoulder, feet, main hand, off hand.</summary>
    public Node? FirstGearIcon()
    {
        foreach (var slot in new[] { equipSlots[3], equipSlots[0], equipSlots[1], equipSlots[2], equipSlots[4], weaponSlots[0], weaponSlots[1] })
            if (slot.Get<ImageNode>("Icon") is { activeInHierarchy: true } icon) return icon;
        return null;
    }

    void DrawSlot(ButtonNode slot, int q, int gearId, int level, string emptyName, bool removable)
    {
        bool filled = q >= 0;
        slot.Get<TextNode>("SlotName").SetActive(!filled);
        slot.Get<TextNode>("SlotName").text = emptyName;
        slot.Get<ButtonNode>("Remove").SetActive(removable);
        slot.Get<ImageNode>("Frame").SetActive(filled);
        slot.Get<ImageNode>("Icon").SetActive(filled);
        slot.Get<TextNode>("Lv").SetActive(filled && level > 0);
        slot.Get<ImageNode>("Frame").sprite = IconPath.frame + 0;
        slot.color = filled ? ui.qColor[Math.Min(q, ui.qColor.Count - 1)] : Palette.Background;
        if (!filled) return;
        slot.Get<ImageNode>("Frame").sprite = IconPath.frame + q;
        slot.Get<ImageNode>("Icon").sprite = ui.game.GetEquipIconPath(gearId);
        slot.Get<TextNode>("Lv").text = "+" + level.ToString(CultureInfo.InvariantCulture);
    }

    Orvandel.Engine.Timing.TaskHandle? hold;
    bool held;

    /// <summary>A press on a slot: held for half a second, the item's detail opens instead of the replace action.</summary>
    void Hold(Action open)
    {
        stage.scheduler.Stop(hold);
        held = false;
        hold = stage.scheduler.Delay(this, WeaponDetail.HoldSeconds, () => { hold = null; held = true; open(); });
    }

    /// <summary>Cancels a pending hold; false when the hold has just opened a detail (the release is no tap).</summary>
    bool Tapped()
    {
        stage.scheduler.Stop(hold);
        hold = null;
        if (!held) return true;
        held = false;
        return false;
    }

    Orvandel.Battle.BattleManager battle => ui.game.battle;

    /// <summary>Refused during a battle turn, with the reminder.</summary>
    bool Busy()
    {
        if (battle.currActor == null) return false;
        ui.runScreens.Remind(3);
        return true;
    }

    bool InTeam => battle.mapData?.heroDatas.Contains(currData) == true;

    /// <summary>Puts a piece into (or, with null, empties) the slot of an equipment type.</summary>
    public static void SetEquip(HeroData h, int type, EquipmentData? e) => GearRules.SetWorn(h, type, e);

    /// <summary>Tapping an equipment slot: the bag's pieces of that type in the chooser; the choice takes the slot.</summary>
    public void OpenReplaceEquip(int type)
    {
        if (!Tapped() || Busy() || !InTeam) return;
        var hero = currData;
        var list = battle.mapData.equipDatas.Where(e => ui.configManager.equipments[e.id].type == type).ToList();
        ui.runScreens.CreateTempEquips(list, chosen =>
        {
            GearRules.PutOn(battle, hero, type, chosen);
            if (isOpen) Draw();
        });
    }

    /// <summary>Whether a bag weapon fits hand <paramref name="h"/> of the hero: its hand, and a mastery of its type.</summary>
    public bool Fits(WeaponData w, int h) => GearRules.Fits(ui.configManager, currData, w, h);

    /// <summary>Tapping a hand: the fitting bag weapons in the chooser; the socketed gems stay with the hand.</summary>
    public void OpenReplaceWeapon(int h)
    {
        if (!Tapped() || Busy() || !InTeam) return;
        if (h == 1 && BothHands(currData.mainHand) != null) return;
        var hero = currData;
        var list = battle.mapData.weaponDatas.Where(w => Fits(w, h)).ToList();
        ui.runScreens.CreateTempWeapons(list, chosen =>
        {
            EquipWeapon(hero, h, chosen);
            if (isOpen) Draw();
        });
    }

    /// <summary>Puts <paramref name="w"/> from the bag into hand <paramref name="h"/>, moving the hand's gems into it.</summary>
    public void EquipWeapon(HeroData hero, int h, WeaponData w) => GearRules.EquipWeapon(battle, ui.configManager, hero, h, w);

    /// <summary>Takes the piece off into the bag.</summary>
    public void RemoveEquipment(int type)
    {
        if (Busy() || !GearRules.TakeOff(battle, currData, type)) return;
        Draw();
    }

    /// <summary>Takes the weapon off into the bag, its gems still socketed.</summary>
    public void RemoveWeapon(int h)
    {
        if (Busy() || !GearRules.TakeOffWeapon(battle, currData, h)) return;
        Draw();
    }

    /// <summary>The detail of the weapon in a hand; closing it redraws (its gems may have changed).</summary>
    public void OpenWeaponDetail(int type)
    {
        if (Weapon(type) is not { guid: > 0 } w) return;
        ui.CreateWeaponDetail(w, null, _ => { if (isOpen) Draw(); });
    }

    /// <summary>The hero's skill in full.</summary>
    public void OpenSkillDetail() => ui.CreateSkillDetail(ui.configManager.heros[currData.id].skillId);

    public void OpenEquipDetail(int type)
    {
        if (Equip(type) is not { guid: > 0 } e) return;
        ui.CreateEquipDetail(e, null, null);
    }

    public override void Close()
    {
        if (!isOpen) return;
        var call = callBack;
        var shown = currData;
        ui.CloseWindow(this);
        call?.Invoke(shown);
    }

    protected internal override void OnReturn()
    {
        CloseMasteryBox();
        ui.CloseFetterDetail();
        ClearMasterys();
        ClearFetters();
        callBack = null;
        heroList = null;
        heroCt = null;
    }
}

public static class HeroDetailOpener
{
    public static HeroDetail CreateHeroDetail(this UIManager ui, HeroData hero, IReadOnlyList<HeroData>? list, Action<HeroData>? call, HeroController? realCt = null) =>
        ui.Open<HeroDetail>("heroDetail", d =>
        {
            d.Init(hero, list, call, realCt);
            ui.tutorial.Offer(Orvandel.Meta.TutorialManager.HeroGear, d, d.FirstGearIcon);
        });
}
