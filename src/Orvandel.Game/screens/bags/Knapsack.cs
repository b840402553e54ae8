/*
 * Shows one kind of a run's spare items in a grid, with a selection that can be sold or opened in
 * detail. The opener passes the kind and an optional callback to Init, which draws the grid and
 * then selects position 0. From then on dataDic and objDic hold the state: they share the same
 * position keys, and currIdx points into both. Taps, sales and the detail screen's report of the
 * item last shown all go through OnSelectItem, which moves the mark and redraws the price. Icons
 * are borrowed from the UI manager and go back to it on a sale, before a redraw and when the
 * window is returned.
 */
using System.Globalization;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Details;
using Orvandel.Screens.Shell;
using Orvandel.Screens.Team;
using Orvandel.State;

namespace Orvandel.Screens.Bags;

/// <summary>
/// What the run holds outside the team, one kind at a time: weapons, equipment, loose gems or reserve heroes.
/// The selected item can be looked at in full or sold for gold.
/// </summary>
public sealed class Knapsack : Window, IBuildable
{
    public const int RemindSold = 18;

    public OptionType optionType;
    /// <summary>
    /// Key of the selected item in dataDic and objDic. It may have no entry, as in an empty bag;
    /// selected is then null, and selling and opening the detail do nothing.
    /// </summary>
    public int currIdx;
    /// <summary>Position → item and position → widget, filled when the list is drawn.</summary>
    public readonly Dictionary<int, object> dataDic = new();
    /// <summary>
    /// Has the same keys as dataDic. ReturnWidgets looks up dataDic[i] for each icon here, so an
    /// icon whose item is missing would make it throw.
    /// </summary>
    public readonly Dictionary<int, ButtonNode> objDic = new();
    public Action? callBack;
    public ScrollViewNode scroll = null!;
    public TextNode goldTx = null!, priceTx = null!;

    BattleManager battle => ui.game.battle;

    public static Node Build()
    {
        // The run's gold sits at the foot on the left, level with the buttons; the selected item's price
        // stands just before the buttons that act on it.
        float h = Layout.ButtonHeight;
        var line = Layout.Row("GoldLine", 2 * Palette.Grid, CoinBox("GoldIcon", 48), Layout.Text("Gold", "", Palette.Heading, 200, h));
        var window = Layout.Window("Knapsack", 1600, 960, BagGrid.Build("ItemScroll", 680),
            Layout.Actions(Layout.Text("PriceTt", "", Palette.Body, 200, h), CoinBox("PriceIcon", 40), Layout.Text("Price", "", Palette.Heading, 120, h),
                Layout.Button("DetailBt", "", 260), Layout.Button("SellBt", "", 260, primary: true)));
        window.Add(line.AtFootLeft());
        return window;
    }

    /// <summary>
    /// Uses the height of a button, not the fixed 72 of BagGrid.CoinBox, so the coin lines up with
    /// the texts and buttons in the same row.
    /// </summary>
    static Node CoinBox(string name, float size)
    {
        var box = new Node(name, size, Layout.ButtonHeight);
        box.Add(Layout.Coin("Coin", size).Centered());
        return box;
    }

    protected internal override void Awake()
    {
        base.Awake();
        scroll = Child<ScrollViewNode>("ItemScroll");
        goldTx = Child<TextNode>("Gold");
        goldTx.alignment = TextAlign.MiddleLeft;
        goldTx.color = Palette.Gold;
        priceTx = Child<TextNode>("Price");
        priceTx.alignment = TextAlign.MiddleLeft;
        priceTx.color = Palette.Gold;
        Child<TextNode>("PriceTt").alignment = TextAlign.MiddleRight;
        Child<TextNode>("PriceTt").color = Palette.Muted;
        Child<ButtonNode>("SellBt").onClick.AddListener(SellItem);
        Child<ButtonNode>("DetailBt").onClick.AddListener(OpenDetail);
    }

    /// <summary>
    /// The grid must be drawn before OnSelectItem(0) runs, because the selection reads the
    /// dictionaries that DisplayItems fills. With no items, that call still clears the price, its
    /// label and its coin.
    /// </summary>
    public void Init(OptionType type, Action? func)
    {
        optionType = type;
        callBack = func;
        currIdx = 0;
        SetTitle(ui.languages.Text("optionType", (int)type));
        Child<ButtonNode>("SellBt").Get<TextNode>("Text").text = ui.languages.Text("knapsack", 0);
        Child<ButtonNode>("DetailBt").Get<TextNode>("Text").text = ui.languages.Text("knapsack", 1);
        DisplayItems();
        DrawGold();
        OnSelectItem(0);
    }

    /// <summary>The item at the selection, if any.</summary>
    public object? selected => dataDic.TryGetValue(currIdx, out var d) ? d : null;

    void DisplayItems()
    {
        // Hands back the previous icons first; otherwise the assignments below would overwrite
        // their entries and they would never be returned.
        ReturnWidgets();
        var items = BagRules.Items(battle.mapData, optionType);
        for (int i = 0; i < items.Count; i++)
        {
            var icon = CreateWidget(items[i]);
            BagGrid.Place(icon, i);
            // Creates the mark if the icon has none yet, and hides it so that only the selected
            // icon shows one.
            BagGrid.Mark(icon).SetActive(false);
            // The listener needs its own copy: a for loop has one shared i, which would equal
            // items.Count by the time of a tap.
            int idx = i;
            icon.onClick.AddListener(() => OnSelectItem(idx));
            objDic[i] = icon;
            dataDic[i] = items[i];
        }
        BagGrid.Fit(scroll, items.Count);
    }

    ButtonNode CreateWidget(object item)
    {
        var parent = scroll.content;
        switch (item)
        {
            case WeaponData w:
            {
                var b = ui.CreateWeaponIcon(w.id, parent, w.level);
                // Set in both cases, not just when red is true, because a reused icon may still
                // carry the state of an earlier item.
                b.Get<Node>("New").SetActive(w.red);
                return b;
            }
            case EquipmentData e:
            {
                var b = ui.CreateEquipIcon(e.id, parent, e.level);
                b.Get<Node>("New").SetActive(e.red);
                return b;
            }
            case GemData g:
                return ui.CreateGemIcon(g.id, parent);
            default:
            {
                // Whatever is not a weapon, equipment or gem must be a hero; another type fails on
                // this cast.
                var h = (HeroData)item;
                var b = ui.CreateAvatar(h.id, parent);
                b.Get<Node>("Death").SetActive(h.hpRate <= 0);
                var hp = b.Get<TextNode>("HP");
                hp.SetActive(true);
                hp.text = Orvandel.Screens.Team.Team.HealthText(battle, h);
                return b;
            }
        }
    }

    /// <summary>
    /// Must name the same kind of widget that CreateWidget made for the item, since ReturnNode
    /// files the icon under this name.
    /// </summary>
    static string KindOf(object item) => item switch
    {
        WeaponData => "weaponIcon",
        EquipmentData => "equipIcon",
        GemData => "gemIcon",
        _ => "avatar",
    };

    public void DrawGold() => goldTx.text = battle.mapData.gold.ToString(CultureInfo.InvariantCulture);

    /// <summary>Moves the highlight and shows the item's sell price.</summary>
    public void OnSelectItem(int idx)
    {
        // The old mark is cleared while currIdx still points at it. The price below reads
        // selected, so it has to come after currIdx is changed.
        if (objDic.TryGetValue(currIdx, out var old)) BagGrid.Mark(old).SetActive(false);
        currIdx = idx;
        if (objDic.TryGetValue(idx, out var icon)) BagGrid.Mark(icon).SetActive(true);
        var item = selected;
        Child<Node>("PriceIcon").SetActive(item != null);
        priceTx.text = item is null ? "" : BagRules.SellPrice(ui.configManager, item).ToString(CultureInfo.InvariantCulture);
        Child<TextNode>("PriceTt").text = item is null ? "" : ui.languages.Text("knapsack", 0);
    }

    /// <summary>Sells the selected item; the selection moves to the first remaining position.</summary>
    public void SellItem()
    {
        // If BagRules.Sell returns false the method stops here, leaving the icon, the selection
        // and the gold text as they were.
        if (selected is not { } item || !BagRules.Sell(battle, item)) return;
        if (objDic.Remove(currIdx, out var icon))
        {
            // Icons are shared between screens, so the mark is switched off before this one is
            // given back.
            BagGrid.Mark(icon).SetActive(false);
            ui.ReturnNode(KindOf(item), icon);
        }
        dataDic.Remove(currIdx);
        // The positions of the rest stay as they are until the bag is opened again.
        currIdx = dataDic.Count == 0 ? 0 : dataDic.Keys.Min();
        // Example: with positions 0, 1 and 2, selling 0 selects 1, while selling 2 selects 0. When
        // nothing is left, currIdx is 0 and this call blanks the price.
        OnSelectItem(currIdx);
        DrawGold();
        ui.CreateRemindBoard(RemindSold);
    }

    /// <summary>The selected item's detail with the whole list to page through; the item shown last becomes the selection.</summary>
    public void OpenDetail()
    {
        if (selected is not { } item) return;
        switch (item)
        {
            case WeaponData w: ui.CreateWeaponDetail(w, ListOf<WeaponData>(), SelectShown); break;
            case EquipmentData e: ui.CreateEquipDetail(e, ListOf<EquipmentData>(), SelectShown); break;
            case GemData g: ui.CreateGemDetail(g, ListOf<GemData>(), SelectShown); break;
            case HeroData h: ui.CreateHeroDetail(h, ListOf<HeroData>(), SelectShown); break;
        }
    }

    /// <summary>
    /// Sorted by position because a Dictionary promises no order. The cast holds since the bag
    /// shows a single kind at a time.
    /// </summary>
    List<T> ListOf<T>() => dataDic.OrderBy(kv => kv.Key).Select(kv => (T)kv.Value).ToList();

    /// <summary>
    /// Called back from the detail screen, possibly after this window has closed, hence the isOpen
    /// check. Items are matched by reference, so two weapons with the same id are still told apart.
    /// </summary>
    void SelectShown(object shown)
    {
        if (!isOpen) return;
        foreach (var (i, d) in dataDic)
            if (ReferenceEquals(d, shown)) { OnSelectItem(i); return; }
    }

    void ReturnWidgets()
    {
        foreach (var (i, icon) in objDic)
        {
            BagGrid.Mark(icon).SetActive(false);
            ui.ReturnNode(KindOf(dataDic[i]), icon);
        }
        objDic.Clear();
        dataDic.Clear();
    }

    /// <summary>
    /// The callback is taken and cleared before the window closes, and run last. It therefore runs
    /// once per opening, and a callback that opens the bag again can set a new one without this
    /// call wiping it.
    /// </summary>
    public override void Close()
    {
        if (!isOpen) return;
        var call = callBack;
        callBack = null;
        ui.CloseWindow(this);
        call?.Invoke();
    }

    protected internal override void OnReturn() => ReturnWidgets();
}

public static class KnapsackOpener
{
    public static Knapsack CreateKnapsack(this UIManager ui, OptionType type, Action? call) =>
        ui.Open<Knapsack>("knapsack", w => w.Init(type, call));
}
