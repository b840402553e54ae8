using Orvandel.Core;
using System.Numerics;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Loot;

/// <summary>
/// The pick-one screens for owned things: one icon per item in a grid, the selected one marked by its "Frame2",
/// a details button and a choose button that hands the selected item to the opener's action.
/// </summary>
public abstract class TempPicker<T> : Window where T : class
{
    const int Columns = 8;
    const float Cell = 144;

    public TextNode title = null!, detBtTt = null!, DtBtTt = null!;
    public Node equipParent = null!;
    public ScrollViewNode scroll = null!;
    /// <summary>Index → icon, index → item.</summary>
    public readonly Dictionary<int, ButtonNode> objDic = new();
    public readonly Dictionary<int, T> dataDic = new();
    public int currIdx;
    public List<T> datas = new();
    public Action<T>? OnClickDetermine;

    protected abstract string category { get; }
    /// <summary>The pool kind of the icons.</summary>
    protected abstract string iconKind { get; }

    protected static Node BuildPicker(string name, params Node[] extra)
    {
        var scroll = Layout.Scroll("EquipScroll", Columns * Cell, 480);
        scroll.content.size = new(Columns * Cell, 480);
        var empty = scroll.Add(Layout.Text("EmptyTx", "", Palette.Body, Columns * Cell - 64, 96).Centered());
        empty.alignment = TextAlign.MiddleCenter;
        empty.color = Palette.Muted;
        empty.raycastTarget = false;
        var children = new List<Node> { scroll };
        children.AddRange(extra);
        children.Add(Layout.Actions(Layout.Button("DetBt", "", 260), Layout.Button("DtBt", "", 260, primary: true)));
        // As wide as the grid and as tall as what it holds, with a grid row of air above the buttons.
        float body = scroll.size.Y + extra.Sum(e => e.size.Y + 2 * Palette.Grid);
        return Layout.Window(name, Columns * Cell + 2 * Layout.Padding,
            Layout.TitleBarHeight + 3 * Palette.Grid + body + 4 * Palette.Grid + Layout.ButtonHeight + Layout.Padding, children.ToArray());
    }

    protected internal override void Awake()
    {
        base.Awake();
        title = gameObject.Get<TextNode>("Title");
        scroll = Child<ScrollViewNode>("EquipScroll");
        equipParent = scroll.content;
        detBtTt = Child<ButtonNode>("DetBt").Get<TextNode>("Text");
        DtBtTt = Child<ButtonNode>("DtBt").Get<TextNode>("Text");
        Child<ButtonNode>("DetBt").onClick.AddListener(DisplayDetail);
        Child<ButtonNode>("DtBt").onClick.AddListener(Determine);
    }

    /// <summary>Shows the items in order; the first is selected.</summary>
    protected void Show(IEnumerable<T> list, Action<T>? call)
    {
        currIdx = 0;
        OnClickDetermine = call;
        datas = list.ToList();
        detBtTt.text = ui.languages.Text(category, 1);
        DtBtTt.text = ui.languages.Text(category, 2);
        for (int i = 0; i < datas.Count; i++)
        {
            var icon = CreateIcon(datas[i], equipParent);
            icon.SetActive(true);
            icon.anchor = Vector2.Zero;
            icon.pivot = Vector2.Zero;
            icon.localScale = Vector2.One;
            icon.localPosition = new((i % Columns) * Cell + 8, (i / Columns) * Cell + 8);
            Mark(icon).SetActive(false);
            int idx = i;
            icon.onClick.AddListener(() => SelectItem(idx));
            objDic[i] = icon;
            dataDic[i] = datas[i];
        }
        equipParent.size = new(Columns * Cell, MathF.Max(scroll.size.Y, ((datas.Count + Columns - 1) / Columns) * Cell + 16));
        scroll.ScrollTo(Vector2.Zero);
        if (objDic.TryGetValue(0, out var first)) Mark(first).SetActive(true);
        // An empty list says so rather than showing a blank box.
        var empty = scroll.Get<TextNode>("EmptyTx");
        empty.SetActive(datas.Count == 0 && EmptyText is not null);
        empty.text = EmptyText ?? "";
        DrawName();
    }

    /// <summary>What an empty list says (null: nothing).</summary>
    protected virtual string? EmptyText => null;

    protected abstract ButtonNode CreateIcon(T item, Node parent);

    /// <summary>The title: the category's title, or the selected item's name where the screen shows one.</summary>
    protected abstract void DrawName();

    /// <summary>The selection mark; the shared icons get one the first time a picker shows them.</summary>
    protected static Node Mark(ButtonNode icon)
    {
        if (icon.Find("Frame2") is { } mark) return mark;
        return icon.Add(new ImageNode("Frame2", icon.size.X + 12, icon.size.Y + 12)
        {
            color = Orvandel.Engine.Scene.Color32.Clear, borderColor = Palette.Gold, borderWidth = 4, cornerRadius = Palette.Radius, raycastTarget = false,
        }.Centered());
    }

    public T? selected => dataDic.TryGetValue(currIdx, out var d) ? d : null;

    public virtual void SelectItem(int id)
    {
        if (!objDic.ContainsKey(id)) return;
        if (objDic.TryGetValue(currIdx, out var old)) Mark(old).SetActive(false);
        currIdx = id;
        Mark(objDic[id]).SetActive(true);
        DrawName();
    }

    /// <summary>Selects, in the picker, the item the player ended on in the detail screen.</summary>
    protected void SelectShown(T shown)
    {
        foreach (var (i, d) in dataDic)
            if (ReferenceEquals(d, shown)) { SelectItem(i); return; }
    }

    public abstract void DisplayDetail();

    /// <summary>Hands the selected item to the action and closes; nothing without a selection.</summary>
    public void Determine()
    {
        if (selected is not { } item) return;
        var call = OnClickDetermine;
        Close();
        call?.Invoke(item);
    }

    protected internal override void OnReturn()
    {
        OnClickDetermine = null;
        foreach (var icon in objDic.Values)
        {
            Mark(icon).SetActive(false);
            ui.ReturnNode(iconKind, icon);
        }
        objDic.Clear();
        dataDic.Clear();
    }
}
