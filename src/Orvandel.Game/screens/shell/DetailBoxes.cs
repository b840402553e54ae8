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
}

/// <summary>The affix and buff description box (also the box of pressed text links).</summary>
public sealed class AffixDes : PointerBox, IBuildable
{
    public TextNode content = null!;

    public static Node Build()
    {
        var box = Frame("AffixDes", 560, 200);
        box.Add(Layout.Text("Content", "", Palette.Small, 560 - 4 * Palette.Grid, 200 - 4 * Palette.Grid).Centered());
        return box;
    }

    protected internal override void Awake() => content = Child<TextNode>("Content");

    public void Init(string ct) => content.text = ct;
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
        box.Add(Layout.Text("Affix", "", Palette.Small, 592, 112).At(24, 136)).alignment = TextAlign.UpperLeft;
        return box;
    }
}

/// <summary>The weapon-mastery box.</summary>
public sealed class WeaponLvBoard : PointerBox, IBuildable
{
    public static Node Build() => TitledBox("WeaponLvBoard");

    internal static Node TitledBox(string name)
    {
        // Room for a two-line heading; a longer one shrinks to fit rather than running into the lines below.
        var box = Frame(name, 640, 280);
        var heading = box.Add(Layout.Text("Text", "", Palette.Body, 592, 104).At(24, 16));
        heading.alignment = TextAlign.MiddleLeft;
        heading.bestFit = true;
        box.Add(Layout.Text("RichText", "", Palette.Small, 592, 144).At(24, 128)).alignment = TextAlign.UpperLeft;
        return box;
    }
}

/// <summary>The scene box of the battle panel; its caller removes it.</summary>
public sealed class SceneDetail : PointerBox, IBuildable
{
    public static Node Build() => WeaponLvBoard.TitledBox("SceneDetail");
}

public sealed partial class UIManager
{
    /// <summary>Gap between the pointer and the near edge of a box.</summary>
    public const float PointerGap = 40f;

    public AffixDes CreateAffixDes(string str, Vector2 screenPoint)
    {
        var box = TakeBox<AffixDes>("affixDes", screenPoint, replace: true);
        box.Init(str);
        return box;
    }

    /// <summary>Removes the fetter box shown at the pointer, if any.</summary>
    public void CloseFetterDetail()
    {
        if (FindOnLayer<FetterDetail>(remindParent) is { } box) Return(box);
    }

    public FetterDetail CreateFetterDetail(int fid, Vector2 screenPoint)
    {
        var box = TakeBox<FetterDetail>("fetterDetail", screenPoint, replace: true);
        var g = box.gameObject;
        ((ImageNode)g.Get<Node>("FetterIcon").GetChild(0)).sprite = IconPath.fetter + fid;
        g.Get<TextNode>("FetterName").text = languages.GetLanguageText().fetter[fid];
        g.Get<TextNode>("Affix").text = game.GetFetterAffixDes(fid);
        var tint = Color32.Parse(configManager.fetters[fid].color);
        foreach (var mark in g.Get<Node>("FetterCount").Children)
            if (mark is ImageNode img) img.color = tint;
        return box;
    }

    public WeaponLvBoard CreateWeaponMasteryDetail(WeaponMasteryData data, Vector2 screenPoint)
    {
        var box = TakeBox<WeaponLvBoard>("wmDetail", screenPoint, replace: true);
        var lang = languages.GetLanguageText();
        var row = configManager.weaponMasterys[data.id];
        box.gameObject.Get<TextNode>("Text").text = lang.heroDetail[5].Replace("?", lang.weaponType[row.weaponType]);
        box.gameObject.Get<TextNode>("RichText").text = game.GetAffixsDes(row.affix, data.level);
        return box;
    }

    public SceneDetail CreateSceneDetail(int sid, Vector2 screenPoint)
    {
        var box = TakeBox<SceneDetail>("sceneDetail", screenPoint, replace: false);
        box.gameObject.Get<TextNode>("Text").text = languages.GetLanguageText().sceneInfos[sid];
        box.gameObject.Get<TextNode>("RichText").text = game.GetAffixsDes(configManager.sceneInfos[sid].affix, currentStage() + 1);
        return box;
    }

    private T TakeBox<T>(string kind, Vector2 screenPoint, bool replace) where T : PointerBox, IBuildable, new()
    {
        if (replace && FindOnLayer<T>(remindParent) is { } old) Return(old);
        var box = Take<T>(kind, remindParent);
        box.gameObject.localPosition = PointerBoxPosition(screenPoint, box.gameObject.size);
        return box;
    }

    /// <summary>
    /// Where a box of <paramref name="boxSize"/> opens for a pointer at <paramref name="screenPoint"/>: kept
    /// inside the layer horizontally, above the pointer, or below it when there is no room above.
    /// Returned as the box centre's offset from the layer centre (y down, as nodes are placed).
    /// </summary>
    public Vector2 PointerBoxPosition(Vector2 screenPoint, Vector2 boxSize)
    {
        var layer = remindParent.WorldRect;
        float W = layer.width, H = layer.height, w = boxSize.X, h = boxSize.Y;
        // Layer space with the origin at its centre and y pointing up.
        float x = screenPoint.X - layer.center.X;
        float y = layer.center.Y - screenPoint.Y;
        float limit = W / 2 - w / 2;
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
