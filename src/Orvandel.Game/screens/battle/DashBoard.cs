/*
 * Shows and drives the command panel of the hero whose turn it is. Build makes the node tree, and
 * Awake finds those nodes again by name and connects the buttons. A press only passes a request to
 * the hero in currActor; the hero's answer arrives through OnCommand, which shows or hides the
 * panel, the target buttons on the boards and the mode mark. Init sets currActor and Recover
 * clears it, and the commands do nothing while it is null. An icon's Flash material is the shared
 * sign that a target is being chosen, and Tick animates whichever icon carries it.
 */
using System.Numerics;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Battle;

/// <summary>
/// The acting hero's commands: avatar, skill icon with the remaining uses, attack / skill / defend / rest,
/// and the automatic-mode selector. Refusals are shown as reminders.
/// </summary>
public sealed class DashBoard : Widget, IBuildable
{
    /// <summary>
    /// Null until the first Init and again after Recover. A "hide" entry keeps it, so the panel can
    /// be out of sight and still belong to a hero.
    /// </summary>
    public HeroController? currActor;
    public ImageNode attackIcon = null!, skillIcon = null!, avatar = null!;
    public TextNode skillUsageCount = null!, skillCost = null!;
    public Node bts = null!;
    public OptionButtonGroup optionButtonGroup = null!;
    /// <summary>
    /// Filled in mode order, so a tab's index is the mode number it sends.
    /// </summary>
    public readonly List<ButtonNode> optionTabs = new();
    /// <summary>The boards whose target buttons the commands show (the battle screen sets it).</summary>
    public Func<IEnumerable<ActorInfoBoard>> boards = () => Array.Empty<ActorInfoBoard>();
    /// <summary>
    /// Seconds added up by Tick and never reset, so both icons share one phase.
    /// </summary>
    private float pulse;
    private GlyphNode autoMark = null!;

    /// <summary>
    /// Indexed by mode number. Build reads five entries for the tabs; entry 0 appears only there,
    /// because the large mark is shown for the other modes alone.
    /// </summary>
    public static readonly GlyphNode.Glyph[] ModeGlyphs =
        [GlyphNode.Glyph.Hand, GlyphNode.Glyph.Star, GlyphNode.Glyph.Sword, GlyphNode.Glyph.Shield, GlyphNode.Glyph.Moon];

    /// <summary>
    /// The node names are a contract with Awake, which looks them up by the same strings, so a
    /// rename has to be made in both places. No hero is known yet, so the icons have no sprite and
    /// the numbers stay empty until Init.
    /// </summary>
    public static Node Build()
    {
        var root = Layout.Panel("DashBoard", 800, 184);
        root.color = new Color32(22, 26, 36, 235);
        root.borderColor = Palette.Gold.WithAlpha(0.6f);
        root.anchor = new Vector2(0.5f, 1); root.localPosition = new Vector2(0, -108);
        var av = root.Add(new ImageNode("AvatarFrame", 144, 144) { color = new Color32(26, 52, 92), cornerRadius = Palette.Radius, borderColor = Palette.Gold, borderWidth = 3, raycastTarget = false }.Centered(-310, 0));
        av.Add(new ImageNode("Avatar", 128, 128) { cornerRadius = 10, raycastTarget = false, preserveAspect = true }.Centered());
        root.Add(new GlyphNode("AutoMark", GlyphNode.Glyph.Sword, 110) { color = Palette.Gold.WithAlpha(0.35f) }.Centered(70, 0));
        // The four buttons share one parent so that ShowButtons can switch them together. AutoMark
        // is its sibling at the same centre and stays visible when they go.
        var bts = root.Add(new Node("Bts", 560, 140).Centered(70, 0));
        ButtonNode Bt(string name, float x, Color32 c)
        {
            var b = bts.Add(new ButtonNode(name, 124, 124) { color = c, cornerRadius = Palette.Radius, borderColor = Palette.Border, borderWidth = 3 }.Centered(x, 0));
            return b;
        }
        // The button centres are 136 apart (-204, -68, 68, 204); at 124 wide that leaves gaps of
        // 12.
        var atk = Bt("AttackBt", -204, new Color32(150, 52, 46));
        atk.Add(new ImageNode("AttackIcon", 108, 108) { color = new Color32(196, 72, 60), cornerRadius = 10, raycastTarget = false }.Centered());
        atk.Add(new GlyphNode("Glyph", GlyphNode.Glyph.Sword, 84).Centered());
        var sk = Bt("SkillBt", -68, new Color32(84, 58, 150));
        sk.Add(new ImageNode("SkillIcon", 108, 108) { cornerRadius = 10, raycastTarget = false }.Centered());
        var uses = sk.Add(Layout.Text("SkillUsageCount", "", 32, 56, 40));
        uses.anchor = new Vector2(1, 1); uses.pivot = new Vector2(1, 1); uses.localPosition = new Vector2(-4, -2);
        uses.alignment = TextAlign.LowerRight;
        uses.outlineColor = new Color32(0, 0, 0, 230);
        // The skill's price in action points, in the corner opposite the uses left.
        var cost = sk.Add(new ImageNode("SkillCost", 44, 44) { color = new Color32(46, 193, 255), cornerRadius = 22, borderColor = new Color32(10, 12, 18), borderWidth = 2, raycastTarget = false });
        cost.anchor = new Vector2(0, 0); cost.localPosition = new Vector2(20, 20);
        var costTx = cost.Add(Layout.Text("Text", "", 28, 44, 44).Centered());
        costTx.alignment = TextAlign.MiddleCenter;
        costTx.color = new Color32(10, 12, 18);
        costTx.bold = true;
        var def = Bt("DefendBt", 68, new Color32(50, 84, 130));
        def.Add(new GlyphNode("Glyph", GlyphNode.Glyph.Shield, 84).Centered());
        var rest = Bt("RestBt", 204, new Color32(56, 70, 92));
        rest.Add(new GlyphNode("Glyph", GlyphNode.Glyph.Moon, 80).Centered());

        // The selector sits on the panel's top edge like a row of tabs.
        var options = root.Add(new ImageNode("Options", 5 * 80 + 16, 64) { color = new Color32(22, 26, 36, 235), cornerRadius = Palette.Radius, borderColor = Palette.Border, borderWidth = 2, raycastTarget = false }.Centered(70, -92 - 30));
        for (int i = 0; i < 5; i++)
        {
            // The tab centres run -160, -80, 0, 80, 160, and the 72-wide tabs leave gaps of 8.
            var tab = options.Add(new ButtonNode("Mode" + i, 72, 52) { color = new Color32(0, 0, 0, 0), cornerRadius = 10 }.Centered(-160 + 80 * i, 0));
            tab.Add(Layout.Text("Text", "", 20, 8, 8).Centered(0, 40));
            tab.Add(new GlyphNode("Glyph", ModeGlyphs[i], 40).Centered());
        }
        // Starts at the x of tab 0 and on the tabs' lower edge (26 is half of 52). The option
        // group receives it in Awake.
        options.Add(new ImageNode("Trigger", 56, 6) { color = Palette.Gold, cornerRadius = 3, raycastTarget = false }.Centered(-160, 26));
        return root;
    }

    /// <summary>
    /// Must run once for each built tree: it adds listeners and appends to optionTabs, so a second
    /// run would double both.
    /// </summary>
    protected internal override void Awake()
    {
        avatar = Child<Node>("AvatarFrame").Get<ImageNode>("Avatar");
        bts = Child<Node>("Bts");
        autoMark = Child<GlyphNode>("AutoMark");
        var atk = bts.Get<ButtonNode>("AttackBt");
        attackIcon = atk.Get<ImageNode>("AttackIcon");
        var sk = bts.Get<ButtonNode>("SkillBt");
        skillIcon = sk.Get<ImageNode>("SkillIcon");
        skillUsageCount = sk.Get<TextNode>("SkillUsageCount");
        skillCost = sk.Get<Node>("SkillCost").Get<TextNode>("Text");
        atk.onClick.AddListener(Attack);
        sk.onClick.AddListener(Skill);
        // The labels are passed as functions, so each call reads the current language and, for the
        // skill, the current hero.
        Tooltips.Attach(ui, atk, () => OtherTexts.Get(ui.languages, OtherTexts.Attack));
        Tooltips.Attach(ui, sk, SkillTip);
        Tooltips.Attach(ui, bts.Get<ButtonNode>("DefendBt"), () => OtherTexts.Get(ui.languages, OtherTexts.Defend));
        Tooltips.Attach(ui, bts.Get<ButtonNode>("RestBt"), () => OtherTexts.Get(ui.languages, OtherTexts.Rest));
        bts.Get<ButtonNode>("DefendBt").onClick.AddListener(Defend);
        bts.Get<ButtonNode>("RestBt").onClick.AddListener(Rest);
        var options = Child<Node>("Options");
        for (int i = 0; i < 5; i++)
        {
            var tab = options.Get<ButtonNode>("Mode" + i);
            // Each handler needs its own copy. A for loop has one shared variable, so without this
            // every tab would send 5.
            int mode = i;
            tab.onClick.AddListener(() => SetAutoCMD(mode));
            optionTabs.Add(tab);
        }
        // Made after the loop so that the group receives the complete list of tabs.
        optionButtonGroup = new OptionButtonGroup(stage, optionTabs, options.Get<Node>("Trigger"));
        optionButtonGroup.selectColor = Palette.Gold;
    }

    /// <summary>At the start of a hero's turn; nothing when it already shows this hero.</summary>
    public void Init(HeroController actor)
    {
        // Comes before the early return because "hide" switches the panel off but keeps the hero;
        // the same hero's next turn must still make it visible.
        gameObject.SetActive(true);
        if (currActor == actor) return;
        currActor = actor;
        skillIcon.sprite = IconPath.skill + actor.Row.skillId;
        avatar.sprite = IconPath.avatar + actor.actorId;
        UpdateSkillUsageCount();
        optionButtonGroup.SetDefaultPos(actor.currData.autoCMD);
        // Uses the same stored mode as the selector above, so the tab and the buttons agree.
        ShowButtons(actor.currData.autoCMD);
        ResetIcons();
    }

    // In an automatic mode the panel shows that mode's pictogram where the buttons were.
    private void ShowButtons(int cmd)
    {
        bts.SetActive(cmd == 0);
        autoMark.SetActive(cmd != 0);
        // A number outside the table leaves the previous pictogram in place; mode 2, for example,
        // gives the sword.
        if (cmd > 0 && cmd < ModeGlyphs.Length) autoMark.glyph = ModeGlyphs[cmd];
    }

    /// <summary>
    /// Uses left are the hero's allowance less those spent: 3 allowed and 1 spent shows "2". A text
    /// is written only when it differs from the one shown.
    /// </summary>
    public void UpdateSkillUsageCount()
    {
        if (currActor == null) return;
        var text = (currActor.GetTimesOfSkillUsage() - currActor.skillUsageCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (skillUsageCount.text != text) skillUsageCount.text = text;
        var cost = currActor.GetSkillCost().ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (skillCost.text != cost) skillCost.text = cost;
    }

    /// <summary>The skill button's label: the skill's name, its cost and the uses left.</summary>
    public string SkillTip()
    {
        var l = ui.languages;
        // Without a hero there is no skill row to read, so the general word stands in.
        if (currActor == null) return OtherTexts.Get(l, OtherTexts.Skill);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return l.GetLanguageText().skill.Entry(currActor.Row.skillId)
            + " · " + OtherTexts.Get(l, OtherTexts.SkillCost, currActor.GetSkillCost().ToString(inv))
            + " · " + OtherTexts.Get(l, OtherTexts.UsesLeft, (currActor.GetTimesOfSkillUsage() - currActor.skillUsageCount).ToString(inv));
    }

    /// <summary>
    /// Alpha has to be restored as well: Tick stops writing it once the material is Normal, and the
    /// icon would stay as faint as the last pulse left it.
    /// </summary>
    private void ResetIcons()
    {
        attackIcon.material = ImageMaterial.Normal;
        skillIcon.material = ImageMaterial.Normal;
        attackIcon.alpha = skillIcon.alpha = 1;
    }

    /// <summary>
    /// Clears both kinds on every board, so callers need not know which choice was open.
    /// </summary>
    private void HideTargetButtons()
    {
        foreach (var b in boards())
        {
            b.attackBtObj.SetActive(false);
            b.skillBtObj.SetActive(false);
        }
    }

    private void ShowTargetButtons(HeroController h, bool attack)
    {
        var targets = h.GetButtonTargets();
        foreach (var b in boards())
        {
            // A board without an actor, or whose actor is no target, ends with both buttons off.
            // With attack true, a target's board shows its attack button and loses its skill
            // button, so the two are never offered together.
            bool on = b.currActor != null && targets.Contains(b.currActor);
            (attack ? b.attackBtObj : b.skillBtObj).SetActive(on);
            (attack ? b.skillBtObj : b.attackBtObj).SetActive(false);
        }
    }

    // The controls ask the hero; what it decides comes back as a command entry of the log (see OnCommand).
    public void Attack() => currActor?.AttackCommand();
    public void Skill() => currActor?.SkillCommand();
    public void Defend() => currActor?.DefendCommand();
    public void Rest() => currActor?.RestCommand();

    /// <summary>A board's attack button was pressed.</summary>
    public void AttackTarget(ActorController target) => currActor?.AttackButton(target);

    /// <summary>A board's skill button was pressed.</summary>
    public void SkillTarget(ActorController target)
    {
        // The uses are refreshed only when the hero reports that the skill button took effect.
        if (currActor != null && currActor.SkillButton(target)) SkillUsed();
    }

    /// <summary>
    /// Leaves the boards' target buttons alone; a "hide", "cancel" or "auto" entry clears those.
    /// </summary>
    public void SkillUsed()
    {
        UpdateSkillUsageCount();
        skillIcon.material = ImageMaterial.Normal;
        skillIcon.alpha = 1;
    }

    public void SetAutoCMD(int cmd)
    {
        if (currActor == null) return;
        optionButtonGroup.OnClick(cmd);
        currActor.SetAutoCMD(cmd);
    }

    /// <summary>The hero's command panel changed: shown, taken away, a target being chosen, cancelled, a new mode.</summary>
    public void OnCommand(HeroController h, string what, int value)
    {
        // Only "show" may change the hero. The other entries are ignored unless they concern the
        // hero on display, so another hero's entry cannot disturb this panel. Only "auto" reads
        // value, and an unknown word does nothing.
        switch (what)
        {
            case "show":
                gameObject.SetAsLastSibling();
                Init(h);
                break;
            case "hide":
                if (currActor != h) return;
                HideTargetButtons();
                ResetIcons();
                // Needed here because Init skips its refresh when the same hero comes back.
                UpdateSkillUsageCount();
                gameObject.SetActive(false);
                break;
            case "attack":
                if (currActor != h) return;
                attackIcon.material = ImageMaterial.Flash;
                ShowTargetButtons(h, true);
                break;
            case "skill":
                if (currActor != h) return;
                skillIcon.material = ImageMaterial.Flash;
                ShowTargetButtons(h, false);
                break;
            case "cancel":
                if (currActor != h) return;
                HideTargetButtons();
                ResetIcons();
                break;
            case "auto":
                if (currActor != h) return;
                HideTargetButtons();
                ResetIcons();
                // A pressed tab has already gone through the group's OnClick, so the selector is
                // placed again only if its index still differs, as when the mode was changed
                // elsewhere.
                if (optionButtonGroup.currIdx != value) optionButtonGroup.SetDefaultPos(value);
                ShowButtons(value);
                break;
        }
    }

    /// <summary>Nothing when it shows another actor; otherwise hides and forgets the hero.</summary>
    public void Recover(ActorController actor)
    {
        if (currActor != actor) return;
        ResetIcons();
        HideTargetButtons();
        // Forgetting the hero makes the next Init fill the whole panel again, even for the same
        // hero.
        currActor = null;
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Changes visibility only: the hero, the icons and the target buttons stay as they are, unlike
    /// with a "hide" entry.
    /// </summary>
    public void Hide() => gameObject.SetActive(false);

    /// <summary>The highlighted icon breathes while it waits for a target.</summary>
    public void Tick(float dt)
    {
        pulse += dt;
        // Swings between 0.3 and 1.0, about once a second (2π / 6 ≈ 1.05 s).
        float a = 0.65f + 0.35f * MathF.Sin(pulse * 6);
        if (attackIcon.material == ImageMaterial.Flash) attackIcon.alpha = a;
        if (skillIcon.material == ImageMaterial.Flash) skillIcon.alpha = a;
    }
}
