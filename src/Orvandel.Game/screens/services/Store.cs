/*
 * Sells weapons, equipment, gems and heroes from a StoreStock, which holds the goods, prices and
 * refresh count. The window keeps the tab in optionType and the selected position in currIdx, and
 * the drawing methods read both. Init refills the stock and draws everything; later each action
 * changes the stock or the selection first and then calls the redraws it needs. Goods and owned
 * items sit in two separate pools, so switching tabs leaves the owned rows untouched. Leaving asks
 * for confirmation, and Close then empties the stock, returns the pooled icons and runs the
 * callback.
 */
using System.Globalization;
using System.Numerics;
using Orvandel.Core;
using Orvandel.Engine.Input;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Shell;
using Orvandel.Screens.Team;
using Orvandel.State;

namespace Orvandel.Screens.Services;

/// <summary>The store: four tabs of goods for this visit, bought with the run's gold.</summary>
public sealed class Store : Window, IBuildable
{
    public TextNode title = null!, buyBt = null!, buyCost = null!, detailBt = null!, refreshBt = null!, refreshCost = null!, ownMoney = null!;
    public TextNode ownEqTx = null!, ownFetterTx = null!, adTt = null!;
    public readonly TextNode[] optionName = new TextNode[4];
    public StackNode itemParent = null!, ownEqCt = null!, ownFetterCt = null!;
    public ButtonNode adBt = null!;
    /// <summary>
    /// Set while a fetter icon is held down and cleared by CloseFetterDetail on release or when the
    /// store closes.
    /// </summary>
    public FetterDetail? fetterDetailObj;
    /// <summary>The tab shown: 0 weapons, 1 equipment, 2 gems, 3 heroes. Kept between visits.</summary>
    public int optionType;
    /// <summary>
    /// A position in the list of the current tab. It goes back to 0 whenever that list is replaced,
    /// and an empty list leaves it out of range, so readers check it against stock.Count.
    /// </summary>
    public int currIdx;
    /// <summary>
    /// Used both for the button's label and for the gold paid out, so the two agree.
    /// </summary>
    public int adGold = 15;
    public Action? callBack;
    public StoreStock stock = null!;
    /// <summary>The goods' icons of the current tab, by index.</summary>
    public readonly Dictionary<int, ButtonNode> objDic = new();

    readonly PooledNodes goods = new(), owned = new();
    /// <summary>
    /// Entries of the store's language list, by tab. Heroes use 7 because 4 to 6 are the buy,
    /// detail and refresh labels.
    /// </summary>
    static readonly int[] TabEntries = [1, 2, 3, 7];

    public int refreshCount => stock.refreshCount;

    /// <summary>The owned equipment is shown small; the window's body is this wide.</summary>
    public const float OwnEquipScale = 0.625f, RowWidth = 1600 - 2 * Layout.Padding;

    public static Node Build()
    {
        var tabs = Layout.Row("Tabs", 2 * Palette.Grid, Enumerable.Range(0, 4).Select(i => (Node)Layout.Button("Tab" + i, "", 240, 72)).ToArray());
        var items = Layout.Row("Items", 2 * Palette.Grid);
        // The row keeps a fixed size instead of shrinking to its icons, so an empty or short tab
        // does not move the rows below it.
        items.fitContent = false;
        items.size = new Vector2(1536, WidgetLayouts.IconSize);
        // A long name shrinks on its one line rather than wrap out of the row.
        var goodName = Layout.Text("GoodName", "", Palette.Body, 340, Layout.ButtonHeight);
        goodName.wrap = false;
        goodName.bestFit = true;
        var buyRow = Layout.Row("BuyRow", 3 * Palette.Grid,
            goodName, ServiceLayout.Money("BuyCost", 120),
            Layout.Button("Buy", "", 240, primary: true), Layout.Button("Detail", "", 240),
            Layout.Button("Refresh", "", 240), ServiceLayout.Money("RefreshCost", 120));
        var ownEq = Layout.Row("OwnEquip", 2 * Palette.Grid);
        var ownFetter = Layout.Row("OwnFetter", 2 * Palette.Grid);
        var root = Layout.Window("Store", 1600, 960,
            tabs, items, buyRow,
            Layout.Text("OwnEqTx", "", Palette.Small, 800, 40), ownEq,
            Layout.Text("OwnFetterTx", "", Palette.Small, 800, 40), ownFetter,
            Layout.Actions(Layout.Button("AD", "", 240), Layout.Button("Team", "", 200), Layout.Button("Leave", "", 200)));
        root.Add(ServiceLayout.Money("OwnMoney").AtFootLeft());
        return root;
    }

    protected internal override void Awake()
    {
        base.Awake();
        for (int i = 0; i < 4; i++)
        {
            // Copied for the lambda; capturing i itself would send every tab button to
            // ReplaceList(4).
            int tab = i;
            var b = Child<ButtonNode>("Tab" + i);
            optionName[i] = b.Get<TextNode>("Text");
            b.onClick.AddListener(() => ReplaceList(tab));
        }
        itemParent = Child<StackNode>("Items");
        buyCost = Child<TextNode>("BuyCost");
        buyBt = Child<ButtonNode>("Buy").Get<TextNode>("Text");
        detailBt = Child<ButtonNode>("Detail").Get<TextNode>("Text");
        refreshBt = Child<ButtonNode>("Refresh").Get<TextNode>("Text");
        refreshCost = Child<TextNode>("RefreshCost");
        ownMoney = Child<TextNode>("OwnMoney");
        ownEqTx = Child<TextNode>("OwnEqTx");
        ownEqTx.alignment = TextAlign.MiddleLeft;
        ownFetterTx = Child<TextNode>("OwnFetterTx");
        ownFetterTx.alignment = TextAlign.MiddleLeft;
        ownEqCt = Child<StackNode>("OwnEquip");
        ownFetterCt = Child<StackNode>("OwnFetter");
        adBt = Child<ButtonNode>("AD");
        adTt = adBt.Get<TextNode>("Text");
        title = Child<TextNode>("Title");
        Child<ButtonNode>("Buy").onClick.AddListener(BuyItem);
        Child<ButtonNode>("Detail").onClick.AddListener(OpenDetail);
        Child<ButtonNode>("Refresh").onClick.AddListener(RefreshList);
        Child<ButtonNode>("Team").onClick.AddListener(OpenTeam);
        Child<ButtonNode>("Leave").onClick.AddListener(Leave);
        adBt.onClick.AddListener(WatchAD);
        // The close button asks like the leave button.
        var close = Child<ButtonNode>("Close");
        // Removes the listeners already on the button, which would otherwise run beside Leave and
        // skip its question.
        close.onClick.RemoveAllListeners();
        close.onClick.AddListener(Leave);
        // Made once here and reused for each visit, so Init must come after Awake and has to reset
        // it.
        stock = new StoreStock(ui.Battle(), ui.configManager);
    }

    MapData run => ui.Battle().mapData;

    public void Init(Action? call)
    {
        callBack = call;
        currIdx = 0;
        // The count lives in the stock and outlasts a visit, so it is zeroed here, and the old
        // goods are cleared before new ones are drawn.
        stock.refreshCount = 0;
        stock.Clear();
        stock.GetItemlist();
        DrawText();
        DisplayItemList();
        UpdateTexts();
        DisplayOwnEquip();
        DisplayOwnFetter();
        // The advert reward is given once per run: storeAD is kept in the run's data, so the
        // button stays hidden on later visits. Arrange then closes the gap it leaves.
        adBt.SetActive(!run.storeAD);
        Child<StackNode>("Actions").Arrange();
    }

    public void DrawText()
    {
        var lang = ui.languages.GetLanguageText().store;
        string T(int i) => lang.Entry(i);
        title.text = T(0);
        for (int i = 0; i < 4; i++) optionName[i].text = T(TabEntries[i]);
        buyBt.text = T(4);
        detailBt.text = T(5);
        refreshBt.text = T(6);
        ownEqTx.text = T(8);
        ownFetterTx.text = T(9);
        // With adGold at 15 the text passed on is "+15" followed by LiteralTexts.Gold, as one
        // string.
        adTt.text = LiteralTexts.For(ui.languages, "+" + adGold.ToString(CultureInfo.InvariantCulture) + LiteralTexts.Gold);
        Child<ButtonNode>("Team").Get<TextNode>("Text").text = ui.languages.GetLanguageText().team.Entry(0);
        Child<ButtonNode>("Leave").Get<TextNode>("Text").text = ui.languages.GetLanguageText().privacyAgreement.Entry(4);
    }

    /// <summary>
    /// Has to run after each change to gold, tab, selection or refresh count, since none of these
    /// texts updates by itself.
    /// </summary>
    void UpdateTexts()
    {
        ownMoney.text = run.gold.ToString(CultureInfo.InvariantCulture);
        buyCost.text = stock.GetBuyCost(optionType, currIdx).ToString(CultureInfo.InvariantCulture);
        refreshCost.text = stock.RefreshCost.ToString(CultureInfo.InvariantCulture);
        Child<TextNode>("GoodName").text = GoodName();
        for (int i = 0; i < 4; i++)
            Child<ButtonNode>("Tab" + i).color = i == optionType ? Palette.Border : Palette.Panel;
    }

    /// <summary>The selected good's name in its quality colour.</summary>
    string GoodName()
    {
        // Covers an empty tab, where currIdx is 0 and the count is 0 too.
        if (currIdx < 0 || currIdx >= stock.Count(optionType)) return "";
        var lang = ui.languages;
        var t = lang.GetLanguageText();
        var config = ui.configManager;
        // A language list that is too short gives a null name, which becomes empty text below. The
        // config lookups have no such fallback, so each id must exist there. Heroes are the
        // default arm.
        var (name, q) = optionType switch
        {
            StoreStock.Weapons => (t.weapon.ElementAtOrDefault(stock.weaponList[currIdx].id), config.weapons[stock.weaponList[currIdx].id].quality),
            StoreStock.Equipment => (t.equipment.ElementAtOrDefault(stock.equipList[currIdx].id), config.equipments[stock.equipList[currIdx].id].quality),
            StoreStock.Gems => (t.gem.ElementAtOrDefault(stock.gemList[currIdx].id), config.gems[stock.gemList[currIdx].id].quality),
            _ => (t.hero.ElementAtOrDefault(stock.heroList[currIdx].id), config.heros[stock.heroList[currIdx].id].quality),
        };
        return lang.GetItemNameWithColor(name ?? "", q);
    }

    /// <summary>The price of the selected good; 99999 with nothing selected.</summary>
    public int GetBuyCost() => stock.GetBuyCost(optionType, currIdx);

    public void DisplayItemList()
    {
        // Returned before the loop, as the new icons go into the same parent and would otherwise
        // join those of the last tab.
        goods.ReturnAll(ui);
        objDic.Clear();
        int n = stock.Count(optionType);
        for (int i = 0; i < n; i++)
        {
            ButtonNode icon = optionType switch
            {
                StoreStock.Weapons => goods.Add("weaponIcon", ui.CreateWeaponIcon(stock.weaponList[i].id, itemParent, 0)),
                StoreStock.Equipment => goods.Add("equipIcon", ui.CreateEquipIcon(stock.equipList[i].id, itemParent, 0)),
                StoreStock.Gems => goods.Add("gemIcon", ui.CreateGemIcon(stock.gemList[i].id, itemParent)),
                _ => goods.Add("avatar", ui.CreateAvatar(stock.heroList[i].id, itemParent)),
            };
            // Each icon needs its own index, because i is shared by all the lambdas and ends at n.
            int idx = i;
            icon.onClick.AddListener(() => OnSelectItem(idx));
            objDic[i] = icon;
        }
        itemParent.Arrange();
        // Set again after Arrange so that the row keeps its fixed size whatever Arrange made of
        // it, and before Relayout.Up passes the layout on to the parents.
        itemParent.size = new Vector2(1536, WidgetLayouts.IconSize);
        Relayout.Up(itemParent);
        MarkSelection();
    }

    void MarkSelection()
    {
        foreach (var (i, icon) in objDic)
            icon.borderWidth = i == currIdx ? 4 : 0;
        foreach (var (i, icon) in objDic) icon.borderColor = Palette.Gold;
    }

    public void OnSelectItem(int idx)
    {
        currIdx = idx;
        MarkSelection();
        UpdateTexts();
    }

    public void ReplaceList(int type)
    {
        // Clicking the open tab again changes nothing, so the selected good stays selected.
        if (type == optionType) return;
        currIdx = 0;
        optionType = type;
        DisplayItemList();
        UpdateTexts();
    }

    public void BuyItem()
    {
        int tab = optionType;
        // Buy reports by number: a negative answer ends quietly, 4 shows reminder 4, and anything
        // else is treated as a purchase.
        int answer = stock.Buy(tab, currIdx);
        if (answer < 0) return;
        if (answer == 4)
        {
            ui.CreateRemindBoard(4);
            return;
        }
        // The list has changed, so the old index might point at another good or past the end;
        // selection starts over at the first.
        currIdx = 0;
        DisplayItemList();
        // Equipment and gems feed the owned rows, so the other two tabs skip the rebuild.
        if (tab == StoreStock.Equipment) DisplayOwnEquip();
        if (tab == StoreStock.Gems) DisplayOwnFetter();
        UpdateTexts();
        ui.CreateRemindBoard(14);
    }

    public void RefreshList()
    {
        if (!stock.Refresh())
        {
            ui.CreateRemindBoard(4);
            return;
        }
        currIdx = 0;
        DisplayItemList();
        UpdateTexts();
    }

    public void OpenDetail()
    {
        // With nothing selected there is no good to index, so the button does nothing.
        if (currIdx < 0 || currIdx >= stock.Count(optionType)) return;
        var screens = ui.runScreens;
        // Each kind has its own detail view and list. The callback turns the good reported back
        // into its position, so the store's selection follows the detail view.
        switch (optionType)
        {
            case StoreStock.Weapons: screens.CreateWeaponDetail(stock.weaponList[currIdx], stock.weaponList, w => SelectGood(stock.weaponList.IndexOf(w))); break;
            case StoreStock.Equipment: screens.CreateEquipDetail(stock.equipList[currIdx], stock.equipList, e => SelectGood(stock.equipList.IndexOf(e))); break;
            case StoreStock.Gems: screens.CreateGemDetail(stock.gemList[currIdx], stock.gemList, g => SelectGood(stock.gemList.IndexOf(g))); break;
            default: screens.CreateHeroDetail(stock.heroList[currIdx], stock.heroList, h => SelectGood(stock.heroList.IndexOf(h))); break;
        }
    }

    void SelectGood(int idx)
    {
        // IndexOf gives -1 when the good has left the list, and the view may report after the
        // store has closed; both are ignored.
        if (idx >= 0 && isOpen) OnSelectItem(idx);
    }

    public void DisplayOwnEquip()
    {
        ReturnOwned();
        BuildOwned();
    }

    public void DisplayOwnFetter()
    {
        ReturnOwned();
        BuildOwned();
    }

    // Both panels share one pool list; rebuilding one rebuilds the other, which shows the same run.
    void ReturnOwned() => owned.ReturnAll(ui);

    /// <summary>
    /// Expects ReturnOwned to have run just before, as it adds icons to both rows without clearing
    /// them.
    /// </summary>
    void BuildOwned()
    {
        var list = LootDraws.OwnedEquipment(run);
        foreach (var e in list)
        {
            var icon = owned.Add("equipIcon", ui.CreateEquipIcon(e.id, ownEqCt, 0));
            var piece = e;
            // The list goes along with the piece, and the null callback is there because owned
            // items have no selection to update.
            icon.onClick.AddListener(() => ui.runScreens.CreateEquipDetail(piece, list, null));
        }
        FitRow(ownEqCt, OwnEquipScale, Palette.Grid);
        // The row is placed by its scaled size above; arranging it again would space the icons at full size.
        Relayout.Up(ownEqCt.parent!);
        // Turned into a list because it is counted for the caption and then walked again for the
        // icons.
        var groups = ServiceRules.OwnFetterGroups(run, ui.configManager, ui.game.profile).ToList();
        // No fetter yet: the caption says so instead of leaving an empty row.
        ownFetterTx.text = ui.languages.GetLanguageText().store.Entry(9)
            + (groups.Count == 0 ? "  <color=#9AA3B5>" + OtherTexts.Get(ui.languages, OtherTexts.NoFetters) + "</color>" : "");
        foreach (var (fid, count) in groups)
        {
            var icon = owned.Add("fetterIcon", ui.CreateFetterIcon(fid, ownFetterCt));
            var text = icon.Get<TextNode>("Text");
            text.SetActive(true);
            text.text = "{" + count.ToString(CultureInfo.InvariantCulture) + "}";
            int f = fid;
            // The box opens at the pointer while the icon is pressed and goes when it is released.
            icon.onDown.AddListener(p => fetterDetailObj = ui.CreateFetterDetail(f, p));
            icon.onUp.AddListener(_ => CloseFetterDetail());
        }
        FitRow(ownFetterCt, 1f, 2 * Palette.Grid);
        Relayout.Up(ownFetterCt.parent!);
    }

    /// <summary>
    /// Places a row of equal icons at <paramref name="scale"/>, smaller when that many would run past the
    /// window's width: a full team's gear or fetters stay on one line inside the window.
    /// </summary>
    static void FitRow(StackNode row, float scale, float spacing)
    {
        var shown = row.Children.Where(c => c.activeSelf).ToList();
        // The first icon stands for all, since the row's icons are equal in size. IconSize fills
        // in for an empty row, whose height ends up 0 anyway.
        float w = shown.Count > 0 ? shown[0].size.X : WidgetLayouts.IconSize, h = shown.Count > 0 ? shown[0].size.Y : WidgetLayouts.IconSize;
        // Solves n * w * scale + (n - 1) * spacing = RowWidth for the scale and takes it if
        // smaller than the one asked for. If RowWidth were 1000, five icons 200 wide with spacing
        // 20 would give (1020 / 5 - 20) / 200 = 0.92, and 5 * 184 + 4 * 20 is 1000 again.
        if (shown.Count > 0) scale = MathF.Min(scale, ((RowWidth + spacing) / shown.Count - spacing) / w);
        float x = 0;
        foreach (var c in shown)
        {
            c.localScale = new Vector2(scale);
            c.anchor = Vector2.Zero;
            // The position is that of the pivot, so the scaled pivot offset is added to put the
            // icon's left edge at x. An icon 100 wide with pivot 0.5 and scale 0.5 is placed at x
            // + 25 and covers x to x + 50.
            c.localPosition = new Vector2(x + c.pivot.X * c.size.X * scale, c.pivot.Y * c.size.Y * scale);
            x += c.size.X * scale + spacing;
        }
        // The loop adds a gap after the last icon too, which is taken off here. For an empty row
        // that gives a negative width, hence the lower bound of 0.
        row.size = new Vector2(MathF.Max(0, x - spacing), shown.Count > 0 ? h * scale : 0);
    }

    void CloseFetterDetail()
    {
        // The box is returned only while it still hangs under remindParent, so one already taken
        // away is not returned again. The field is cleared in both cases.
        if (fetterDetailObj is { } box && box.gameObject.parent == ui.remindParent) ui.Return(box);
        fetterDetailObj = null;
    }

    public void OpenTeam() => ui.runScreens.CreateTeam(() =>
    {
        // Runs as the team screen's callback. The gear and gold may have changed there, so both
        // are redrawn, unless the store has closed meanwhile.
        if (!isOpen) return;
        UpdateTexts();
        DisplayOwnEquip();
    });

    public void WatchAD() => ui.runScreens.WatchAdvert(() =>
    {
        // The reward and the flag come before the isOpen check, so they count even if the store
        // closed during the advert; only the redraw needs an open window. With 40 gold and adGold
        // 15 the run ends up with 55.
        run.gold += adGold;
        run.storeAD = true;
        if (isOpen)
        {
            UpdateTexts();
            adBt.SetActive(false);
            Child<StackNode>("Actions").Arrange();
        }
        ui.game.profile.CountAdvertWatched();
    });

    /// <summary>
    /// Close is passed as the warning's callback and not called here, so asking to leave does not
    /// yet clear the stock.
    /// </summary>
    public void Leave() => ui.CreateWarning(2, Close);

    public override void OnBack() => Leave();

    public override void Close()
    {
        // Keeps a repeated call from returning the icons and running callBack a second time.
        if (!isOpen) return;
        stock.Clear();
        goods.ReturnAll(ui);
        objDic.Clear();
        ReturnOwned();
        // The box hangs under remindParent and not in this window, so it has to be returned
        // explicitly or it could outlast the store.
        CloseFetterDetail();
        CloseAndRun(callBack);
    }
}
