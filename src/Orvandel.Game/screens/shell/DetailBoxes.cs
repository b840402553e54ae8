using System.Numerics;
using Orvandel.Core;
using Orvandel.Engine.Scene;

namespace Orvandel.Screens.Shell;

/// <summary>A description box opened at the pointer while something is pressed.</summary>
public abstract class PointerBox : Widget
{
    protected static ImageNode Frame(string name, float width, float height)
    {
        var p = Layout.Panel(name, width, height);
        p.color = Palette.Background;
        p.borderColor = Palette.Gold;
        p.raycastTarget = false;
        return p.Centered();
    }

    /// <summary>Makes the box as tall as its texts need, so a short description leaves no empty band below it.</summary>
    public virtual void Fit(ITextMeasurer measurer) { }

    /// <summary>The height <paramref name="text"/> takes when wrapped to its own width.</summary>
    protected static float TextHeight(TextNode text, ITextMeasurer measurer) =>
        RichText.Layout(text.text, text.fontSize, text.size.X, text.color, measurer).height;

    /// <summary>Rounds a height up to the spacing grid.</summary>
    protected static float OnGrid(float h) => MathF.Ceiling(h / Palette.Grid) * Palette.Grid;

    /// <summary>Below this a box looks like a stray frame.</summary>
    public const float MinHeight = 96;

    /// <summary>Space between a box's frame and its texts.</summary>
    public const float Inset = 3 * Palette.Grid;
}

/// <summary>The affix and buff description box (also the box of pressed text links).</summary>
public sealed class AffixDes : PointerBox, IBuildable
{
    public TextNode content = null!;

    public static Node Build()
    {
        var box = Frame("AffixDes", 560, 200);
        box.Add(Layout.Text("Content", "", Palette.Small, 560 - 2 * Inset, 200 - 2 * Inset).Centered());
        return box;
    }

    protected internal override void Awake() => content = Child<TextNode>("Content");

    public void Init(string ct) => content.text = ct;

    public override void Fit(ITextMeasurer measurer)
    {
        float h = TextHeight(content, measurer);
        content.size = new Vector2(content.size.X, h);
        gameObject.size = new Vector2(gameObject.size.X, MathF.Max(MinHeight, OnGrid(h + 2 * Inset)));
    }
}

/// <summary>The fetter box: icon, name, the bonus at one and two stacks, and the stack marks in the fetter's colour.</summary>
public sealed class FetterDetail : PointerBox, IBuildable
{
    public static Node Build()
    {
        var box = Frame("FetterDetail", 640, 264);
        var icon = box.Add(new Node("FetterIcon", 96, 96).At(24, 24));
        icon.Add(Layout.Image("Image", 96, 96).At(0, 0));
        box.Add(Layout.Text("FetterName", "", Palette.Body, 480, 56).At(136, 24)).alignment = TextAlign.MiddleLeft;
        var count = box.Add(Layout.Row("FetterCount", Palette.Grid,
            Layout.Image("Mark0", 32, 16), Layout.Image("Mark1", 32, 16)).At(136, 88));
        foreach (var m in count.Children) ((ImageNode)m).cornerRadius = 4;
        box.Add(Layout.Text("Affix", "", Palette.Small, 592, 112).At(24, AffixTop)).alignment = TextAlign.UpperLeft;
        return box;
    }

    const float AffixTop = 136;

    public override void Fit(ITextMeasurer measurer)
    {
        var affix = gameObject.Get<TextNode>("Affix");
        float h = TextHeight(affix, measurer);
        affix.size = new Vector2(affix.size.X, h);
        gameObject.size = new Vector2(gameObject.size.X, OnGrid(AffixTop + h + Inset));
    }
}

/// <summary>The weapon-mastery box.</summary>
public sealed class WeaponLvBoard : PointerBox, IBuildable
{
    public static Node Build() => TitledBox("WeaponLvBoard");

    public override void Fit(ITextMeasurer measurer) => FitTitled(gameObject, measurer);

    internal static Node TitledBox(string name)
    {
        // Room for a two-line heading; a longer one shrinks to fit rather than running into the lines below.
        var box = Frame(name, 640, 280);
        var heading = box.Add(Layout.Text("Text", "", Palette.Body, 592, HeadingRoom).At(24, 16));
        heading.alignment = TextAlign.MiddleLeft;
        heading.bestFit = true;
        box.Add(Layout.Text("RichText", "", Palette.Small, 592, 144).At(24, 128)).alignment = TextAlign.UpperLeft;
        return box;
    }

    const float HeadingRoom = 104;

    /// <summary>The heading takes one line or two (more shrinks into two), the lines follow it, the box ends below them.</summary>
    internal static void FitTitled(Node box, ITextMeasurer measurer)
    {
        var heading = box.Get<TextNode>("Text");
        var lines = box.Get<TextNode>("RichText");
        float hh = MathF.Min(HeadingRoom, TextHeight(heading, measurer));
        heading.size = new Vector2(heading.size.X, hh);
        float top = 16 + hh + Palette.Grid;
        float lh = TextHeight(lines, measurer);
        lines.size = new Vector2(lines.size.X, lh);
        lines.AtTopLeft(24, top);
        box.size = new Vector2(box.size.X, MathF.Max(MinHeight, OnGrid(top + lh + Inset)));
    }
}

/// <summary>The scene box of the battle panel; its caller removes it.</summary>
public sealed class SceneDetail : PointerBox, IBuildable
{
    public static Node Build() => WeaponLvBoard.TitledBox("SceneDetail");

    public override void Fit(ITextMeasurer measurer) => WeaponLvBoard.FitTitled(gameObject, measurer);
}

public sealed partial class UIManager
{
    /// <summary>Gap between the pointer and the near edge of a box.</summary>
    public const float PointerGap = 40f;

    /// <summary>Least space between a box and the edges of the screen.</summary>
    public const float ScreenMargin = 2 * Palette.Grid;

    public AffixDes CreateAffixDes(string str, Vector2 screenPoint)
    {
        var box = TakeBox<AffixDes>("affixDes", replace: true);
        box.Init(str);
        return Place(box, screenPoint);
    }

    /// <summary>Removes the fetter box shown at the pointer, if any.</summary>
    public void CloseFetterDetail()
    {
        if (FindOnLayer<FetterDetail>(remindParent) is { } box) Return(box);
    }

    public FetterDetail CreateFetterDetail(int fid, Vector2 screenPoint)
    {
        var box = TakeBox<FetterDetail>("fetterDetail", replace: true);
        var g = box.gameObject;
        ((ImageNode)g.Get<Node>("FetterIcon").GetChild(0)).sprite = IconPath.fetter + fid;
        g.Get<TextNode>("FetterName").text = languages.GetLanguageText().fetter[fid];
        g.Get<TextNode>("Affix").text = game.GetFetterAffixDes(fid);
        var tint = Color32.Parse(configManager.fetters[fid].color);
        foreach (var mark in g.Get<Node>("FetterCount").Children)
            if (mark is ImageNode img) img.color = tint;
        return Place(box, screenPoint);
    }

    public WeaponLvBoard CreateWeaponMasteryDetail(WeaponMasteryData data, Vector2 screenPoint)
    {
        var box = TakeBox<WeaponLvBoard>("wmDetail", replace: true);
        var lang = languages.GetLanguageText();
        var row = configManager.weaponMasterys[data.id];
        box.gameObject.Get<TextNode>("Text").text = lang.heroDetail[5].Replace("?", lang.weaponType[row.weaponType]);
        box.gameObject.Get<TextNode>("RichText").text = game.GetAffixsDes(row.affix, data.level);
        return Place(box, screenPoint);
    }

    public SceneDetail CreateSceneDetail(int sid, Vector2 screenPoint)
    {
        var box = TakeBox<SceneDetail>("sceneDetail", replace: false);
        box.gameObject.Get<TextNode>("Text").text = languages.GetLanguageText().sceneInfos[sid];
        box.gameObject.Get<TextNode>("RichText").text = game.GetAffixsDes(configManager.sceneInfos[sid].affix, currentStage() + 1);
        return Place(box, screenPoint);
    }

    private T TakeBox<T>(string kind, bool replace) where T : PointerBox, IBuildable, new()
    {
        if (replace && FindOnLayer<T>(remindParent) is { } old) Return(old);
        return Take<T>(kind, remindParent);
    }

    /// <summary>Sizes the filled box to its texts and opens it at the pointer.</summary>
    private T Place<T>(T box, Vector2 screenPoint) where T : PointerBox
    {
        box.Fit(stage.textMeasurer);
        box.gameObject.localPosition = PointerBoxPosition(screenPoint, box.gameObject.size);
        return box;
    }

    /// <summary>
    /// Where a box of <paramref name="boxSize"/> opens for a pointer at <paramref name="screenPoint"/>: kept
    /// inside the layer horizontally (a margin off its edges), above the pointer, or below it when there is no room above.
    /// Returned as the box centre's offset from the layer centre (y down, as nodes are placed).
    /// </summary>
    public Vector2 PointerBoxPosition(Vector2 screenPoint, Vector2 boxSize)
    {
        var layer = remindParent.WorldRect;
        float W = layer.width, H = layer.height, w = boxSize.X, h = boxSize.Y;
        // Layer space with the origin at its centre and y pointing up.
        float x = screenPoint.X - layer.center.X;
        float y = layer.center.Y - screenPoint.Y;
        float limit = W / 2 - w / 2 - ScreenMargin;
        x = Math.Clamp(x, -MathF.Max(0, limit), MathF.Max(0, limit));
        if (y > H / 2 - (h + PointerGap)) y -= h / 2 + PointerGap;
        else y += h / 2 + PointerGap;
        return new Vector2(x, -y);
    }

    /// <summary>Opens the buff description at the pointer and keeps it until the release.</summary>
    public void PointerDownBuffObj(int bid)
    {
        var list = languages.GetLanguageText().buffDes;
        affixDes = CreateAffixDes(bid >= 0 && bid < list.Count ? list[bid] : LanguageManager.MissingText, pointerPosition);
    }

    public void PointerUpBuffObj()
    {
        if (affixDes == null) return;
        if (affixDes.gameObject.parent == remindParent) Return(affixDes);
        affixDes = null;
    }

    /// <summary>The description box of a pressed text link, open until the release.</summary>
    public AffixDes OpenLinkDescription(string linkId, Vector2 screenPoint) =>
        CreateAffixDes(languages.GetLinkDescription(linkId), screenPoint);
}
