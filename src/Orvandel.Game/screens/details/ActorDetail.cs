using System.Globalization;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Details;

/// <summary>
/// The common part of the enemy and summoned-ally windows: picture, name, the four statistics as they are now,
/// the skill (its picture opens the skill detail) and the talents.
/// </summary>
public abstract class ActorDetail : Window
{
    public const float ContentWidth = 1280, ContentHeight = 656, LeftWidth = 600, TalentsTop = 456;

    public ActorController ectl = null!;
    public TextNode propTx = null!, skillTitle = null!, skillName = null!, talentTitle = null!, talentTx = null!;
    public ImageNode avatar = null!, skillIcon = null!;
    public ButtonNode skillBt = null!;

    /// <param name="right">The column beside the common part; without one the window is only as wide as the common part.</param>
    protected static Node BuildActor(string name, params Node[] right)
    {
        float width = right.Length == 0 ? LeftWidth : ContentWidth;
        var c = new Node("Content", width, ContentHeight);
        var pic = c.Add(new ImageNode("AvatarBg", 144, 144) { color = Palette.Background, cornerRadius = Palette.Radius, borderColor = Palette.Border, borderWidth = 2, raycastTarget = false }.At(0, 0));
        pic.Add(Layout.Image("Avatar", 128, 128).Centered());
        c.Add(Layout.Text("Props", "", Palette.Body, LeftWidth - 168, 200).At(168, 0)).alignment = TextAlign.UpperLeft;
        var st = c.Add(Layout.Text("SkillTitle", "", Palette.Small, LeftWidth, 40).At(0, 224));
        st.alignment = TextAlign.MiddleLeft;
        st.color = Palette.Gold;
        var skill = c.Add(new ButtonNode("SkillBt", 112, 112) { color = Palette.Background, cornerRadius = Palette.Radius, borderColor = Palette.Gold, borderWidth = 2 }.At(0, 272));
        skill.Add(Layout.Image("SkillIcon", 96, 96).Centered());
        c.Add(Layout.Text("SkillName", "", Palette.Body, LeftWidth - 136, 112).At(136, 272)).alignment = TextAlign.MiddleLeft;
        var tt = c.Add(Layout.Text("TalentTitle", "", Palette.Small, LeftWidth, 40).At(0, 408));
        tt.alignment = TextAlign.MiddleLeft;
        tt.color = Palette.Gold;
        var talents = c.Add(Layout.Text("Talents", "", Palette.Small, LeftWidth, ContentHeight - TalentsTop).At(0, TalentsTop));
        talents.alignment = TextAlign.UpperLeft;
        // A long talent list shrinks to fit rather than running out of the window.
        talents.bestFit = true;
        foreach (var n in right) c.Add(n);
        return Layout.Window(name, width + 2 * Layout.Padding, ContentHeight + Layout.TitleBarHeight + 3 * Palette.Grid + Layout.Padding, c);
    }

    protected internal override void Awake()
    {
        base.Awake();
        avatar = Child<ImageNode>("Avatar");
        propTx = Child<TextNode>("Props");
        skillTitle = Child<TextNode>("SkillTitle");
        skillName = Child<TextNode>("SkillName");
        skillIcon = Child<ImageNode>("SkillIcon");
        skillBt = Child<ButtonNode>("SkillBt");
        skillBt.onClick.AddListener(OpenSkillDetail);
        talentTitle = Child<TextNode>("TalentTitle");
        talentTx = Child<TextNode>("Talents");
    }

    public void Init(ActorController actor)
    {
        ectl = actor;
        var lang = ui.languages;
        SetTitle(Name(actor));
        avatar.sprite = actor.GetAvatarPath() + actor.actorId;
        propTx.text = Line(0, actor.GetAttack()) + Line(1, actor.GetDefense()) + Line(2, actor.GetSpeed()) + Line(3, actor.GetMaxHP());
        skillTitle.text = lang.Text("enemyDetail", 1);
        int sid = actor.GetSkillId();
        skillIcon.sprite = IconPath.skill + sid;
        skillName.text = lang.Text("skill", sid);
        talentTitle.text = lang.Text("enemyDetail", 2);
        var talents = actor.GetActorTalent();
        talentTx.text = talents.Count == 0 ? lang.Text("enemyDetail", 3) : ui.game.GetAffixsDes(talents, 1);
        Draw();
        Fit();
    }

    /// <summary>What the window adds to the common part.</summary>
    protected virtual void Draw() { }

    /// <summary>The bottom of what the window adds beside the common part, in content units.</summary>
    protected virtual float RightBottom() => 0;

    /// <summary>The window ends a padding below its lowest text, a long talent list shrinking into the most room there is.</summary>
    void Fit()
    {
        var m = stage.textMeasurer;
        float room = ContentHeight - TalentsTop;
        float talents = MathF.Min(room, RichText.Layout(talentTx.text, talentTx.fontSize, talentTx.size.X, talentTx.color, m).height);
        float bottom = MathF.Ceiling(MathF.Max(TalentsTop + talents, RightBottom()) / Palette.Grid) * Palette.Grid;
        bottom = Math.Clamp(bottom, TalentsTop + m.LineHeight(talentTx.fontSize), ContentHeight);
        talentTx.size = new System.Numerics.Vector2(talentTx.size.X, bottom - TalentsTop);
        gameObject.size = new System.Numerics.Vector2(gameObject.size.X, bottom + Layout.TitleBarHeight + 3 * Palette.Grid + Layout.Padding);
    }

    string Line(int entry, float v) => ui.languages.Text("property", entry) + LiteralTexts.For(ui.languages, LiteralTexts.Colon) + ActorController.Ceil(v).ToString(CultureInfo.InvariantCulture) + "\n";

    /// <summary>The name a battle shows for an actor: hero, enemy or summoned ally.</summary>
    protected string Name(ActorController a) => a switch
    {
        HeroController => ui.languages.Text("hero", a.actorId),
        EnemyController => ui.languages.Text("enemy", a.actorId),
        _ => ui.languages.Text("summoneds", a.actorId),
    };

    public void OpenSkillDetail() => ui.CreateSkillDetail(ectl.GetSkillId());

    protected internal override void OnReturn() => ectl = null!;
}

public static class ActorDetailOpeners
{
    public static EnemyDetail CreateEnemyDetail(this UIManager ui, EnemyController ectl) => ui.Open<EnemyDetail>("enemyDetail", w => w.Init(ectl));

    public static SummonedDetail CreateSummonedDetail(this UIManager ui, SummonedController ectl) => ui.Open<SummonedDetail>("summonedDetail", w => w.Init(ectl));

    /// <summary>The window of an actor on the battlefield: a hero's detail with its live figure, an enemy's or a summoned ally's.</summary>
    public static Window? CreateActorDetail(this UIManager ui, ActorController actor) => actor switch
    {
        HeroController h when h.currData is { } data => ui.CreateHeroDetail(data, null, null, h),
        EnemyController e => ui.CreateEnemyDetail(e),
        SummonedController s => ui.CreateSummonedDetail(s),
        _ => null,
    };
}
