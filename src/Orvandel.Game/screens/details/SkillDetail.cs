/*
 * Presents one skill id in a window whose height follows the length of its description. Build lays
 * out named nodes and Awake finds them by those same names, so a rename has to be made in both.
 * Init then combines texts from the language tables with the skill's config row, and measures the
 * finished description last to set the window height. An id without a row gets no values, cost 0
 * and the same limit text as an unlimited skill.
 */
using System.Globalization;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Details;

/// <summary>One skill: its picture, name, description with the skill's values, action-point cost and uses per battle.</summary>
public sealed class SkillDetail : Window, IBuildable
{
    /// <summary>The use limit that means "as often as the action points allow".</summary>
    public const int Unlimited = 999;
    const float W = 1040, H = 384, Pic = 160, DesTop = 200, MaxWindowHeight = 960;

    public int skillId;
    public TextNode nameTx = null!, desTx = null!, costTx = null!, limitTx = null!;
    public ImageNode icon = null!;

    public static Node Build()
    {
        var c = new Node("Content", W, H);
        var pic = c.Add(new ImageNode("IconBg", Pic, Pic) { color = Palette.Background, cornerRadius = Palette.Radius, borderColor = Palette.Gold, borderWidth = 3, raycastTarget = false }.At(0, 0));
        pic.Add(Layout.Image("Icon", Pic - 16, Pic - 16).Centered());
        c.Add(Layout.Text("SkillName", "", Palette.Heading, W - Pic - 32, 72).At(Pic + 32, 8)).alignment = TextAlign.MiddleLeft;
        var cost = c.Add(Layout.Text("Cost", "", Palette.Body, W - Pic - 32, 48).At(Pic + 32, 88));
        cost.alignment = TextAlign.MiddleLeft;
        cost.color = Palette.Gold;
        var limit = c.Add(Layout.Text("Limit", "", Palette.Small, W - Pic - 32, 40).At(Pic + 32, 136));
        limit.alignment = TextAlign.MiddleLeft;
        limit.color = Palette.Muted;
        var des = c.Add(Layout.Text("Des", "", Palette.Body, W, H - DesTop).At(0, DesTop));
        des.alignment = TextAlign.UpperLeft;
        des.bestFit = true;
        return Layout.Window("SkillDetail", W + 2 * Layout.Padding, H + Layout.TitleBarHeight + 3 * Palette.Grid + Layout.Padding, c);
    }

    protected internal override void Awake()
    {
        base.Awake();
        icon = Child<ImageNode>("Icon");
        nameTx = Child<TextNode>("SkillName");
        desTx = Child<TextNode>("Des");
        costTx = Child<TextNode>("Cost");
        limitTx = Child<TextNode>("Limit");
    }

    public void Init(int sid)
    {
        skillId = sid;
        var lang = ui.languages;
        SetTitle(lang.Text("heroDetail", 3));
        icon.sprite = IconPath.skill + sid;
        nameTx.text = lang.Text("skill", sid);
        desTx.text = Description(lang.Text("skillDes", sid), Row(sid)?.values ?? []);
        var row = Row(sid);
        costTx.text = lang.Text("skillDetail", 0).Replace("?", (row?.cost ?? 0).ToString(CultureInfo.InvariantCulture));
        limitTx.text = row is null || row.limit == Unlimited
            ? lang.Text("skillDetail", 2)
            : lang.Text("skillDetail", 3).Replace("?", row.limit.ToString(CultureInfo.InvariantCulture));
        // Has to follow the assignment of desTx.text, which it measures.
        FitToDescription();
    }

    /// <summary>The window ends a padding below the description, however many lines it takes.</summary>
    void FitToDescription()
    {
        var m = stage.textMeasurer;
        // Within the tallest window a house window may be; a longer text shrinks into it.
        float room = MaxWindowHeight - Layout.TitleBarHeight - 3 * Palette.Grid - Layout.Padding - DesTop;
        // The height is measured at the node's current width, which stays W across reopenings. One
        // line is the minimum, so an empty description still keeps a row.
        float h = Math.Clamp(RichText.Layout(desTx.text, desTx.fontSize, desTx.size.X, desTx.color, m).height, m.LineHeight(desTx.fontSize), room);
        desTx.size = new System.Numerics.Vector2(W, h);
        // Rounds the content's bottom edge up to a whole grid step, never down, so the last line
        // is not cut.
        float content = MathF.Ceiling((DesTop + h) / Palette.Grid) * Palette.Grid;
        gameObject.size = new System.Numerics.Vector2(gameObject.size.X, content + Layout.TitleBarHeight + 3 * Palette.Grid + Layout.Padding);
    }

    /// <summary>
    /// The id is the index into the skills list; -1 or an id equal to Count gives null instead of
    /// an exception, and callers must handle that.
    /// </summary>
    SkillInfo? Row(int sid) => sid >= 0 && sid < ui.configManager.skills.Count ? ui.configManager.skills[sid] : null;

    /// <summary>The description with the skill's values in place of {0}, {1}, …; a text asking for more values stays as written.</summary>
    public static string Description(string text, IReadOnlyList<float> values)
    {
        // Each float is boxed into its own array slot, so {0} takes the first value and {1} the
        // second. With a single value, a text using {1} throws FormatException, as a stray brace
        // does, and is returned unformatted. Surplus values are ignored.
        try { return string.Format(CultureInfo.InvariantCulture, text, values.Cast<object>().ToArray()); }
        catch (FormatException) { return text; }
    }
}

public static class SkillDetailOpener
{
    public static SkillDetail CreateSkillDetail(this UIManager ui, int sid) => ui.Open<SkillDetail>("skillDetail", w => w.Init(sid));
}
