using System.Globalization;
using System.Numerics;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Details;

/// <summary>
/// The common part of the weapon, equipment and gem windows: the picture block, the name in the title bar, the
/// arrows that page through an optional list, the fetter icons, and the action that gets the item shown last.
/// </summary>
public abstract class ItemDetail<T> : Window where T : class
{
    public const float ContentWidth = 1136, ContentHeight = 720;
    const float Pic = 176, FetterStep = 112, TextX = Pic + 32;

    public T data = null!;
    public List<T>? list;
    public int currIdx;
    public Action<T>? callBack;
    public TextNode typeTx = null!, handTx = null!, baseTx = null!, extraTitle = null!, extraTx = null!,
        exclusiveTx = null!, fetterTitle = null!, lvTx = null!;
    public ImageNode frame = null!, icon = null!, background = null!;
    public ButtonNode left = null!, right = null!;
    public Node fetterParent = null!;
    public readonly List<PointerTrigger> fetterIcons = new();

    protected Language lang => ui.languages.GetLanguageText();
    protected ConfigManager config => ui.configManager;

    /// <summary>The layout shared by the three windows; <paramref name="extra"/> goes into the content.</summary>
    protected static Node BuildDetail(string name, params Node[] extra)
    {
        var c = new Node("Content", ContentWidth, ContentHeight);
        var bg = c.Add(new ImageNode("Background", Pic, Pic) { cornerRadius = Palette.Radius, raycastTarget = false }.At(0, 0));
        bg.Add(Layout.Image("Frame", Pic, Pic).Centered());
        bg.Add(Layout.Image("Icon", Pic - 32, Pic - 32).Centered());
        var lv = bg.Add(Layout.Text("Lv", "", Palette.Body, 96, 48));
        lv.anchor = new(1, 1); lv.pivot = new(1, 1); lv.localPosition = new(-8, -4);
        lv.alignment = TextAlign.LowerRight;
        lv.outlineColor = Palette.Background;

        const float x = TextX, w = ContentWidth - Pic - 32;
        c.Add(Left(Layout.Text("Type", "", Palette.Body, w - 300, 56).At(x, 0)));
        c.Add(Left(Layout.Text("Hand", "", Palette.Small, w, 48).At(x, 64)));
        c.Add(Left(Layout.Text("Base", "", Palette.Body, w, 56).At(x, 120)));
        c.Add(Layout.Button("LeftBt", "<", 96, 64).At(ContentWidth - 208, 0));
        c.Add(Layout.Button("RightBt", ">", 96, 64).At(ContentWidth - 96, 0));

        var et = c.Add(Left(Layout.Text("ExtraTitle", "", Palette.Small, ContentWidth, 40).At(0, 200)));
        et.color = Palette.Gold;
        c.Add(Left(Layout.Text("Extra", "", Palette.Small, ContentWidth, 80).At(0, 240))).alignment = TextAlign.UpperLeft;
        c.Add(Left(Layout.Text("Exclusive", "", Palette.Small, ContentWidth, 112).At(0, 336))).alignment = TextAlign.UpperLeft;
        var ft = c.Add(Left(Layout.Text("FetterTitle", "", Palette.Small, ContentWidth, 40).At(0, 456)));
        ft.color = Palette.Gold;
        c.Add(new Node("Fetters", ContentWidth, 96).At(0, 504));
        foreach (var n in extra) c.Add(n);
        return Layout.Window(name, ContentWidth + 2 * Layout.Padding, ContentHeight + Layout.TitleBarHeight + 3 * Palette.Grid + Layout.Padding, c);
    }

    static TextNode Left(TextNode t)
    {
        t.alignment = TextAlign.MiddleLeft;
        return t;
    }

    protected internal override void Awake()
    {
        base.Awake();
        background = Child<ImageNode>("Background");
        frame = background.Get<ImageNode>("Frame");
        icon = background.Get<ImageNode>("Icon");
        lvTx = background.Get<TextNode>("Lv");
        typeTx = Child<TextNode>("Type");
        handTx = Child<TextNode>("Hand");
        baseTx = Child<TextNode>("Base");
        extraTitle = Child<TextNode>("ExtraTitle");
        extraTx = Child<TextNode>("Extra");
        exclusiveTx = Child<TextNode>("Exclusive");
        fetterTitle = Child<TextNode>("FetterTitle");
        fetterParent = Child<Node>("Fetters");
        left = Child<ButtonNode>("LeftBt");
        right = Child<ButtonNode>("RightBt");
        left.onClick.AddListener(() => ReplaceEquipData(-1));
        right.onClick.AddListener(() => ReplaceEquipData(1));
    }

    public void Init(T item, IReadOnlyList<T>? items, Action<T>? call)
    {
        callBack = call;
        list = items?.ToList();
        currIdx = list is null ? -1 : list.IndexOf(item);
        if (currIdx < 0 && list is not null) list = null;
        Show(item);
    }

    /// <summary>Moves by <paramref name="v"/> places in the list, clamped to its ends.</summary>
    public void ReplaceEquipData(int v)
    {
        if (list is null || list.Count == 0) return;
        currIdx = Math.Clamp(currIdx + v, 0, list.Count - 1);
        Show(list[currIdx]);
    }

    void Show(T item)
    {
        data = item;
        left.SetActive(list is not null && currIdx > 0);
        right.SetActive(list is not null && currIdx < list.Count - 1);
        ClearFetters();
        handTx.text = "";
        exclusiveTx.text = "";
        Draw();
        Flow();
    }

    /// <summary>Stacks the text blocks that have something to say, then the fetters and what follows them, and fits the window.</summary>
    void Flow()
    {
        // Without a hand line the type and the main affix share the picture's height between them.
        bool hand = handTx.text != "";
        typeTx.AtTopLeft(TextX, hand ? 0 : 3 * Palette.Grid);
        baseTx.AtTopLeft(TextX, hand ? 120 : 12 * Palette.Grid);
        float y = baseTx.text == "" && typeTx.text == "" ? 200 : 208;
        var measure = stage.textMeasurer;
        foreach (var t in new[] { extraTitle, extraTx, exclusiveTx })
        {
            t.SetActive(t.text != "");
            if (t.text == "") continue;
            t.AtTopLeft(0, y);
            // The blocks are as tall as their lines, so the gaps between them are the same whatever they say.
            if (t != extraTitle)
                t.size = new Vector2(t.size.X, MathF.Max(measure.LineHeight(t.fontSize), RichText.Layout(t.text, t.fontSize, t.size.X, t.color, measure).height));
            y += t.size.Y + (t == extraTitle ? 0 : 3 * Palette.Grid);
        }
        if (typeTx.text == "" && baseTx.text == "" && extraTitle.text == "" && extraTx.text == "" && exclusiveTx.text == "")
        {
            // Nothing but fetters to tell (a gem): they sit beside the picture instead of below an empty column.
            fetterTitle.AtTopLeft(TextX, 3 * Palette.Grid);
            fetterParent.AtTopLeft(TextX, 3 * Palette.Grid + 48);
            y = MathF.Max(Pic, 3 * Palette.Grid + 48 + 96);
        }
        else
        {
            fetterTitle.AtTopLeft(0, y);
            fetterParent.AtTopLeft(0, y + 48);
            y += 48 + 96;
        }
        y = PlaceBelowFetters(y);
        var root = gameObject;
        root.size = new(root.size.X, Layout.TitleBarHeight + 3 * Palette.Grid + MathF.Max(y, 200) + Layout.Padding);
    }

    /// <summary>Places what follows the fetters at <paramref name="y"/>; returns the bottom.</summary>
    protected virtual float PlaceBelowFetters(float y) => y;

    protected abstract void Draw();

    /// <summary>Picture block and coloured name for an item of quality <paramref name="q"/>.</summary>
    protected void DrawPicture(int q, string picture, string name, int level)
    {
        q = Math.Clamp(q, 0, LanguageManager.QualityColors.Count - 1);
        frame.sprite = IconPath.frame + q;
        icon.sprite = picture;
        background.color = ui.qColor[Math.Min(q, ui.qColor.Count - 1)];
        SetTitle(ui.languages.GetItemNameWithColor(name, q));
        lvTx.SetActive(level > 0);
        lvTx.text = level > 0 ? "+" + level.ToString(CultureInfo.InvariantCulture) : "";
    }



    /// <summary>One icon per fetter id, in order; pressing one shows the fetter box until the release.</summary>
    protected void DrawFetters(IEnumerable<int> fids)
    {
        ClearFetters();
        int i = 0;
        foreach (var fid in fids)
        {
            var t = ui.CreateFetterIcon(fid, fetterParent);
            t.SetActive(true);
            t.anchor = Vector2.Zero;
            t.pivot = Vector2.Zero;
            t.localScale = Vector2.One;
            t.localPosition = new(i++ * FetterStep, 0);
            int id = fid;
            t.onDown.AddListener(p => ui.CreateFetterDetail(id, p));
            t.onUp.AddListener(_ => ui.CloseFetterDetail());
            fetterIcons.Add(t);
        }
    }

    void ClearFetters()
    {
        foreach (var t in fetterIcons) ui.ReturnNode("fetterIcon", t);
        fetterIcons.Clear();
    }

    /// <summary>Closes, then hands the item shown last to the opener's action.</summary>
    public override void Close()
    {
        if (!isOpen) return;
        var call = callBack;
        var shown = data;
        ui.CloseFetterDetail();
        ui.CloseWindow(this);
        call?.Invoke(shown);
    }

    protected internal override void OnReturn()
    {
        ClearFetters();
        callBack = null;
        list = null;
    }
}
