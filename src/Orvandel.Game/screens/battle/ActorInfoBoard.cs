/*
 * Draws the status board that floats over an actor in battle and keeps it in step with that actor.
 * The static Build methods make the node tree, Awake finds its parts by name, and Init binds an
 * actor and borrows one hidden icon per configured buff. After that, Tick moves the board, runs
 * the two animations and, when dirty is set, redraws health, pips and badge; buff icons change
 * only through RefreshBuffValue. Recover unbinds the actor and gives the icons and the board back,
 * after which Init must run before the board is used again. The subclasses vary size, colours and
 * name source, and enemy boards add a hate picture.
 */
using System.Numerics;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Battle;

/// <summary>
/// The board above an actor: health text and bar with the trailing bar, action-point pips, the defence
/// badge, one icon per buff id, the two target buttons, and the tap that shows the actor's details.
/// </summary>
public abstract class ActorInfoBoard : Widget
{
    /// <summary>
    /// Distance from the actor's feet up to the board's position, not the height of the board
    /// itself, which is 92.
    /// </summary>
    public const float Height = 380f;
    public const int BuffsPerRow = 4;
    public const float BuffStep = 46f;

    public TextNode hpValue = null!;
    public ImageNode whiteBar = null!;
    public ImageNode hpSld = null!;
    /// <summary>
    /// Null until Init and again after Recover; the update methods and the button handlers do
    /// nothing while it is null.
    /// </summary>
    public ActorController? currActor;
    public Node buffParent = null!;
    public ButtonNode attackBtObj = null!, skillBtObj = null!;
    public Node apList = null!;
    public ImageNode defenseObj = null!;
    private TextNode defenseText = null!;
    public TextNode nameText = null!;
    /// <summary>The buff icons by buff id, made at Init and given back at Recover.</summary>
    public readonly Dictionary<int, PointerTrigger> buffIcons = new();
    /// <summary>What pressing the two target buttons and tapping the board do (the battle screen sets them).</summary>
    public Action<ActorController>? onAttack, onSkill, onDetail;

    /// <summary>
    /// The trailing bar's slide runs from whiteFrom to whiteTo. whiteDuration equals the size of
    /// the change, so a loss of 0.4 of the health takes 0.4 in the units of Tick's dt, and larger
    /// changes take longer.
    /// </summary>
    private float whiteFrom, whiteTo, whiteTime, whiteDuration;
    /// <summary>
    /// Time since the badge was dropped; a negative value means it is at rest.
    /// </summary>
    private float defenseTime = -1;
    /// <summary>
    /// The badge's resting place, read in Awake before any animation moves it; the drop and the
    /// rise are offsets from here.
    /// </summary>
    private Vector2 defenseHome;
    /// <summary>
    /// The numbers last written to hpValue. Init sets them to -1 so that the text is written for a
    /// new actor.
    /// </summary>
    private int shownHp = -1, shownMax = -1;
    /// <summary>Set when the actor changed; the next <see cref="Tick"/> refreshes health, pips and badge.</summary>
    public bool dirty;

    /// <param name="nameWidth">Room for the name on its one line; the name shrinks to fit it rather than wrap.</param>
    /// <param name="nameShift">Moves the name right, clear of the defence badge at the top-left corner. Unset, the name keeps
    /// clear of both the badge and the hate picture at the top-right corner.</param>
    protected static ButtonNode BuildBoard(string name, float width, Color32 border, float borderWidth, float nameWidth = 0, float nameShift = 0)
    {
        // The node names used here are the ones Awake looks up, so a rename has to be made in both
        // places.
        var root = new ButtonNode(name, width, 92)
        {
            color = new Color32(16, 19, 27, 190), cornerRadius = Palette.Radius, borderColor = border, borderWidth = borderWidth,
        };
        // With no nameWidth given, the name gets the board's width less 72: 112 on a board 184
        // wide.
        var nameText = root.Add(Layout.Text("Name", "", 24, nameWidth > 0 ? nameWidth : width - 72, 32).Centered(nameShift, -26));
        nameText.color = Palette.Text;
        nameText.wrap = false;
        nameText.outlineColor = Palette.Background;
        nameText.bestFit = true;
        nameText.raycastTarget = false;
        var bg = root.Add(new ImageNode("HpBg", width - 20, 30) { color = new Color32(8, 9, 13, 230), cornerRadius = 8, raycastTarget = false }.Centered(0, 6));
        // Same size and centre as HpSld, so equal fill amounts end at the same point and the gap
        // between the two is the health just lost.
        bg.Add(new ImageNode("WhiteBar", width - 24, 26) { color = new Color32(242, 230, 200), cornerRadius = 6, raycastTarget = false }.Centered());
        bg.Add(new ImageNode("HpSld", width - 24, 26) { color = Palette.Success, cornerRadius = 6, raycastTarget = false }.Centered());
        var hp = bg.Add(Layout.Text("HpValue", "", 24, width - 24, 30).Centered());
        hp.outlineColor = new Color32(0, 0, 0, 220);
        hp.raycastTarget = false;
        // UpdateAP treats every child of this node as a pip, so nothing else may be added to it.
        var ap = root.Add(new Node("APList", 5 * 26, 24).Centered(0, 34));
        for (int i = 0; i < 5; i++)
        {
            var pip = ap.Add(new ImageNode("Pip" + i, 22, 22) { color = new Color32(8, 9, 13, 230), cornerRadius = 11, borderColor = new Color32(232, 181, 74, 160), borderWidth = 2, raycastTarget = false });
            // The offsets are -52, -26, 0, 26 and 52, which puts the middle pip at 0.
            pip.localPosition = new Vector2(-52 + 26 * i, 0);
            // Must stay the pip's first child, because UpdateAP reaches it with GetChild(0).
            pip.Add(new ImageNode("Mark", 14, 14) { color = Palette.Gold, cornerRadius = 7, raycastTarget = false }.Centered());
        }
        var def = root.Add(new ImageNode("Defense", 48, 48) { color = new Color32(0, 0, 0, 0), raycastTarget = false }.Centered(-width / 2 + 10, -34));
        def.Add(new GlyphNode("Badge", GlyphNode.Glyph.Shield, 52) { color = new Color32(120, 160, 210) }.Centered());
        var dt = def.Add(Layout.Text("Text", "", 24, 48, 48).Centered(0, -2));
        dt.outlineColor = new Color32(0, 0, 0, 220);
        var buffs = root.Add(new Node("BuffParent", BuffsPerRow * BuffStep, 44).Centered(0, -84));
        buffs.raycastTarget = false;
        var atk = root.Add(new ButtonNode("AttackBt", 96, 96) { color = new Color32(200, 70, 60), cornerRadius = 48, borderColor = Palette.Gold, borderWidth = 3 }.Centered(0, -200));
        atk.Add(new GlyphNode("Glyph", GlyphNode.Glyph.Sword, 64).Centered());
        // Stands exactly where AttackBt does, so the two would cover each other if both were
        // shown. Init hides both.
        var sk = root.Add(new ButtonNode("SkillBt", 96, 96) { color = new Color32(120, 80, 200), cornerRadius = 48, borderColor = Palette.Gold, borderWidth = 3 }.Centered(0, -200));
        sk.Add(new GlyphNode("Glyph", GlyphNode.Glyph.Star, 64).Centered());
        return root;
    }

    protected internal override void Awake()
    {
        var root = (ButtonNode)gameObject;
        nameText = Child<TextNode>("Name");
        var bg = Child<Node>("HpBg");
        whiteBar = bg.Get<ImageNode>("WhiteBar");
        hpSld = bg.Get<ImageNode>("HpSld");
        hpValue = bg.Get<TextNode>("HpValue");
        apList = Child<Node>("APList");
        defenseObj = Child<ImageNode>("Defense");
        defenseText = defenseObj.Get<TextNode>("Text");
        defenseHome = defenseObj.localPosition;
        buffParent = Child<Node>("BuffParent");
        attackBtObj = Child<ButtonNode>("AttackBt");
        skillBtObj = Child<ButtonNode>("SkillBt");
        attackBtObj.onClick.AddListener(AttackButton);
        skillBtObj.onClick.AddListener(SkillButton);
        root.onClick.AddListener(DisplayActorDetail);
        // Read once here, so a subclass's BarColor must not depend on the actor, which is not
        // bound until Init.
        hpSld.color = BarColor;
    }

    protected virtual Color32 BarColor => Palette.Success;

    protected virtual string DisplayName(ActorController a) => "";

    /// <summary>Where the board stands: 380 units above the actor's feet.</summary>
    public static Vector2 BoardPoint(ActorController a) => BattleView.ToScreen(a.position) - new Vector2(0, Height);

    /// <summary>
    /// Binds the board to an actor without playing any animation. currActor comes first because the
    /// update methods called below read it.
    /// </summary>
    public virtual void Init(ActorController actor)
    {
        currActor = actor;
        Place();
        // Starts the trailing bar at the actor's present health; otherwise it would slide from
        // wherever the previous actor left it.
        whiteBar.fillAmount = actor.hpRate;
        whiteTime = whiteDuration = 0;
        attackBtObj.SetActive(false);
        skillBtObj.SetActive(false);
        nameText.text = DisplayName(actor);
        shownHp = shownMax = -1;
        UpdateHP();
        UpdateAP();
        foreach (var b in ui.configManager.buffs)
        {
            var icon = ui.CreateBuff(b.id, buffParent);
            icon.localScale = new Vector2(0.75f, 0.75f);
            // A reused icon may already have its Count text, so one is added only if none is
            // found.
            var count = icon.Find<TextNode>("Count") ?? icon.Add(CountText());
            count.text = "";
            // Icons are made up front and kept hidden; RefreshBuffValue then only has to switch
            // them on and off.
            icon.SetActive(false);
            buffIcons[b.id] = icon;
        }
        UpdateDefense();
        // UpdateDefense has just dropped the badge and started its rise. This line and the next
        // cancel that, so a new board shows the badge at rest.
        defenseTime = -1;
        defenseObj.localPosition = defenseHome;
        dirty = false;
    }

    private static TextNode CountText()
    {
        var t = Layout.Text("Count", "", 30, 56, 36);
        t.anchor = new Vector2(1, 1); t.pivot = new Vector2(1, 1);
        t.alignment = TextAlign.LowerRight;
        t.outlineColor = new Color32(0, 0, 0, 230);
        t.raycastTarget = false;
        return t;
    }

    public void Place()
    {
        if (currActor == null) return;
        // Taking off half the parent's size turns the screen point into an offset from the
        // parent's centre.
        var p = BoardPoint(currActor) - ui.gameInfoParent.size / 2;
        gameObject.localPosition = p;
        // A crowded side (summoned allies beside four heroes) shrinks its boards to their slots.
        float k = MathF.Min(1f, (SlotSpacing(currActor) - 8) / gameObject.size.X);
        // Keeps a gap of 8 between neighbours and never enlarges. A board 184 wide stays full size
        // from a spacing of 192 up; at a spacing of 150 it is scaled by 142 / 184, about 0.77.
        gameObject.localScale = new Vector2(k, k);
    }

    /// <summary>
    /// The width each actor on the same side can use: the view's width shared among n live actors
    /// plus one. With a height-to-width ratio of 0.5 the view is 7 / 0.5 = 14 units wide, so three
    /// actors get 14 / 4 = 3.5 units each, times PixelsPerUnit. Without a battle manager the result
    /// is so large that Place leaves the board unscaled.
    /// </summary>
    private static float SlotSpacing(ActorController a)
    {
        var bm = a.bm;
        if (bm == null) return float.MaxValue;
        int n = 0;
        var live = bm.GetLiveActors();
        for (int i = 0; i < live.Count; i++) if (live[i].isEnemy == a.isEnemy) n++;
        return BattleView.PixelsPerUnit * 7f / (bm.screenHeight / bm.screenWidth) / (n + 1);
    }

    public void UpdateHP()
    {
        var a = currActor;
        if (a == null) return;
        int hp = ActorController.Ceil(a.GetHP()), max = ActorController.Ceil(a.GetMaxHP());
        if (hp != shownHp || max != shownMax)
        {
            hpValue.text = hp + " / " + max;
            shownHp = hp; shownMax = max;
        }
        float rate = a.hpRate;
        // Skipped when neither target has changed, so repeated calls with the same health do not
        // restart a slide in progress.
        if (hpSld.fillAmount != rate || whiteTo != rate)
        {
            hpSld.fillAmount = rate;
            // Starts from where the trailing bar stands now, not from its old target. If it has
            // reached 0.8 when health falls to 0.3, it goes on from 0.8 over a duration of 0.5.
            whiteFrom = whiteBar.fillAmount;
            whiteTo = rate;
            whiteTime = 0;
            whiteDuration = MathF.Abs(whiteFrom - rate);
            // Tick ignores a zero duration, so the final value has to be set here.
            if (whiteDuration <= 0) whiteBar.fillAmount = rate;
        }
    }

    /// <summary>Pip i shows when it is the last or i &lt; maxAP − 1; its mark when i &lt; ap, or on the last pip when ap is full.</summary>
    public void UpdateAP()
    {
        var a = currActor;
        if (a == null) return;
        int n = apList.childCount;
        for (int i = 0; i < n; i++)
        {
            var pip = apList.GetChild(i);
            bool last = i == n - 1;
            // Example with five pips, maxAP 3 and ap 2: pips 0, 1 and 4 show, with marks on 0 and
            // 1. At ap 3 the last pip is marked too, and the mark on pip 2 stays unseen because
            // its pip is hidden.
            pip.SetActive(last || i < a.maxAP - 1);
            pip.GetChild(0).SetActive(i < a.ap || (last && a.ap == a.maxAP));
        }
    }

    public void UpdateDefense()
    {
        var a = currActor;
        if (a == null) return;
        bool show = a.defense > 0;
        defenseObj.SetActive(show);
        var text = show ? a.defense.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        if (defenseText.text != text) defenseText.text = text;
        // Every update drops the badge and lets it rise back.
        defenseTime = 0;
        // Screen y grows downwards, so adding 75 puts the badge below its home; Tick brings it
        // back up.
        defenseObj.localPosition = defenseHome + new Vector2(0, 75);
    }

    /// <summary>
    /// The values Tick last drew. Recover resets them to -1, so the first dirty Tick for the next
    /// actor normally draws both.
    /// </summary>
    private int shownDefense = -1, shownAp = -1;

    /// <summary>Icon <paramref name="buffId"/> shows exactly while its stacks are not 0, with the count.</summary>
    public void RefreshBuffValue(int buffId)
    {
        // An id without an icon is ignored, which also covers calls that arrive before Init or
        // after Recover.
        if (currActor == null || !buffIcons.TryGetValue(buffId, out var icon)) return;
        int stacks = currActor.Stacks((BuffGuide)buffId);
        icon.SetActive(stacks != 0);
        icon.Get<TextNode>("Count").text = stacks != 0 ? stacks.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        ArrangeBuffs();
    }

    /// <summary>
    /// Packs the visible icons in child order, so a hidden buff leaves no gap. The four columns lie
    /// at x -69, -23, 23 and 69; the fifth icon starts a new row at x -69, y -46, which is above
    /// the first row.
    /// </summary>
    private void ArrangeBuffs()
    {
        int j = 0;
        for (int i = 0; i < buffParent.childCount; i++)
        {
            var c = buffParent.GetChild(i);
            if (!c.activeSelf) continue;
            c.localPosition = new Vector2(-(BuffsPerRow - 1) * BuffStep / 2 + (j % BuffsPerRow) * BuffStep, -(j / BuffsPerRow) * BuffStep);
            j++;
        }
    }

    /// <summary>Per frame: the trailing bar, the badge's rise, the place above the actor, and a refresh when dirty.</summary>
    public void Tick(float dt)
    {
        if (currActor == null) return;
        if (dirty)
        {
            dirty = false;
            UpdateHP();
            if (currActor.ap != shownAp) { UpdateAP(); shownAp = currActor.ap; }
            // Compared first because each UpdateDefense call replays the drop; a change in health
            // alone must not move the badge.
            if (currActor.defense != shownDefense) { UpdateDefense(); shownDefense = currActor.defense; }
        }
        if (whiteDuration > 0 && whiteTime < whiteDuration)
        {
            whiteTime = MathF.Min(whiteDuration, whiteTime + dt);
            // The positive duration checked above keeps this division valid. OutQuad is fast at
            // first: halfway through a slide from 1.0 to 0.6 the bar is already at 0.7.
            whiteBar.fillAmount = whiteFrom + (whiteTo - whiteFrom) * Easing.Apply(Ease.OutQuad, whiteTime / whiteDuration);
        }
        if (defenseTime >= 0)
        {
            defenseTime += dt;
            // The rise lasts 0.5 and is capped at 1, so the last step lands exactly on
            // defenseHome. At 0.25 the badge is still 75 * 0.25 = 18.75 below it.
            float t = MathF.Min(1, defenseTime / 0.5f);
            defenseObj.localPosition = defenseHome + new Vector2(0, 75 * (1 - Easing.Apply(Ease.OutQuad, t)));
            if (t >= 1) defenseTime = -1;
        }
        // Done each frame because the actor may move and the number of live actors, which sets the
        // scale, may change.
        Place();
    }

    public void DisplayActorDetail()
    {
        if (currActor != null) onDetail?.Invoke(currActor);
    }

    /// <summary>
    /// Passes the press on only while the battle's current actor is a hero; on other turns it does
    /// nothing.
    /// </summary>
    public void AttackButton()
    {
        if (currActor != null && currActor.bm?.currActor is HeroController) onAttack?.Invoke(currActor);
    }

    public void SkillButton()
    {
        if (currActor != null && currActor.bm?.currActor is HeroController) onSkill?.Invoke(currActor);
    }

    /// <summary>
    /// Empty here so that callers can use it on any board; enemy boards override it.
    /// </summary>
    public virtual void UpdateHateTarget() { }

    /// <summary>
    /// Clears the actor first, so a late Tick or button press finds nothing to act on, and hands
    /// the board itself back last.
    /// </summary>
    public void Recover()
    {
        currActor = null;
        foreach (var icon in buffIcons.Values)
        {
            // Init hid the icons, so they are shown again before going back; the next borrower may
            // expect a visible one.
            icon.SetActive(true);
            ui.ReturnNode("buff", icon);
        }
        buffIcons.Clear();
        shownDefense = shownAp = -1;
        ui.Return(this);
    }
}

public sealed class HeroInfoBoard : ActorInfoBoard, IBuildable
{
    /// <summary>
    /// The name gets 160 of the 184 units and moves 8 to the right. That clears the badge at the
    /// left corner, and hero boards have no hate picture on the right to avoid.
    /// </summary>
    public static Node Build() => BuildBoard("HeroInfoBoard", 184, Palette.Border, 2, 184 - 24, 8);
    protected override string DisplayName(ActorController a) => ui.languages.GetHeroName(a.actorId);
}

public sealed class SummonedInfoBoard : ActorInfoBoard, IBuildable
{
    public static Node Build() => BuildBoard("SummonedInfoBoard", 176, new Color32(79, 182, 232), 2, 176 - 24, 8);
    protected override Color32 BarColor => new(79, 182, 232);

    /// <summary>
    /// An id outside the language list gives an empty name instead of an exception.
    /// </summary>
    protected override string DisplayName(ActorController a)
    {
        var list = ui.languages.GetLanguageText().summoneds;
        return a.actorId >= 0 && a.actorId < list.Count ? list[a.actorId] : "";
    }
}

/// <summary>An enemy's board; it adds the picture of whom the enemy hates most.</summary>
public class EnemyInfoBoard : ActorInfoBoard, IBuildable
{
    public ImageNode hateTarget = null!;

    /// <summary>
    /// Passes no name width, so the name takes the narrower default and stays clear of the badge
    /// and the hate picture.
    /// </summary>
    public static Node Build() => BuildEnemy("EnemyInfoBoard", 184, Palette.Border, 2);

    protected static ButtonNode BuildEnemy(string name, float width, Color32 border, float borderWidth)
    {
        var root = BuildBoard(name, width, border, borderWidth);
        var frame = root.Add(new ImageNode("HateFrame", 52, 52) { color = new Color32(60, 16, 16, 230), cornerRadius = 26, borderColor = Palette.Danger, borderWidth = 3, raycastTarget = false }.Centered(width / 2 - 8, -36));
        frame.Add(new ImageNode("HateTarget", 42, 42) { cornerRadius = 21, raycastTarget = false, preserveAspect = true }.Centered());
        return root;
    }

    protected internal override void Awake()
    {
        base.Awake();
        hateTarget = Child<Node>("HateFrame").Get<ImageNode>("HateTarget");
    }

    protected override Color32 BarColor => Palette.Danger;
    protected override string DisplayName(ActorController a) => ui.languages.GetEnemyName(a.actorId);

    public override void Init(ActorController actor)
    {
        // Must come first: UpdateHateTarget reads the currActor that the base method sets.
        base.Init(actor);
        UpdateHateTarget();
    }

    /// <summary>The top entry of the hate table (first entered wins ties), as its avatar.</summary>
    public override void UpdateHateTarget()
    {
        var frame = hateTarget.parent!;
        var top = (currActor as EnemyController)?.GetTopHateTarget();
        // Hides the whole frame, not just the picture, when there is no top target or the actor is
        // not an EnemyController.
        frame.SetActive(top != null);
        if (top == null) return;
        // Summoned actors take their pictures from a different path, so the id alone does not
        // identify the image.
        var path = (top.isSummoned ? IconPath.summonedAvatar : IconPath.avatar) + top.actorId;
        if (hateTarget.sprite != path) hateTarget.sprite = path;
    }
}

public sealed class EliteInfoBoard : EnemyInfoBoard, IBuildable
{
    public static new Node Build() => BuildEnemy("EliteInfoBoard", 190, Palette.Gold, 3);
}

public sealed class BossInfoBoard : EnemyInfoBoard, IBuildable
{
    public static new Node Build()
    {
        // Builds the common enemy board first, then darkens its background and adds the crown; the
        // parts Awake looks up stay unchanged.
        var root = BuildEnemy("BossInfoBoard", 196, new Color32(200, 40, 50), 4);
        root.color = new Color32(40, 10, 16, 215);
        root.Add(new GlyphNode("Crown", GlyphNode.Glyph.Crown, 34) { color = Palette.Gold }.Centered(0, -50));
        return root;
    }
}
