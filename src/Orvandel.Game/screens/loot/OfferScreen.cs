using System.Globalization;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Loot;

/// <summary>
/// The common part of the three offer screens: three items of a kind, one of which may be taken, a redraw for a
/// rising price, the run's gold, and the offer kept between openings until it is taken or dropped.
/// The close button keeps the offer; only taking an item or the leave button (<see cref="Exit"/>, after a
/// confirmation) drops it.
/// </summary>
public abstract class OfferScreen : Window
{
    /// <summary>Three cards and their two gaps fill the window's width.</summary>
    public const float CardWidth = 488, CardHeight = 380, ActionWidth = 264, RefreshWidth = 320;

    public TextNode title = null!, checkTx = null!, takeTx = null!, goldTx = null!, refreshTx = null!, ownedTt = null!;
    public Node ownedParent = null!;
    public readonly ButtonNode[] cards = new ButtonNode[LootOffer.nums];
    public int currIdx;
    public Action? callBack;
    /// <summary>The icons shown inside the cards and the owned list, to give back on closing.</summary>
    protected readonly List<(string kind, Node node)> icons = new();

    protected abstract OfferKind offerKind { get; }
    protected abstract string category { get; }

    protected BattleManager battle => ui.game.battle;
    public LootOffer offer => LootOffers.Of(battle)[offerKind];
    public int currQua => offer.currQua;
    public int currType => offer.currType;
    public int refreshCount => offer.refreshCount;
    public IReadOnlyList<int> items => offer.items;

    /// <summary>The shared layout; <paramref name="extra"/> goes between the cards and the owned list.</summary>
    protected static Node BuildOffer(string name, params Node[] extra)
    {
        var cards = Layout.Row("Cards", 32);
        for (int i = 0; i < LootOffer.nums; i++)
        {
            var card = new ButtonNode("Card" + i, CardWidth, CardHeight) { color = Palette.Panel, cornerRadius = Palette.Radius, borderWidth = Palette.BorderWidth, borderColor = Palette.Border };
            card.Add(new Node("IconHolder", 128, 128).At((CardWidth - 128) / 2, 24));
            card.Add(Layout.Text("Name", "", Palette.Body, CardWidth - 32, 56).At(16, 168));
            var des = card.Add(Layout.Text("Des", "", Palette.Small, CardWidth - 32, 136).At(16, 228));
            des.alignment = TextAlign.UpperCenter;
            card.Add(new ImageNode("Frame2", CardWidth + 12, CardHeight + 12) { color = Color32.Clear, borderColor = Palette.Gold, borderWidth = 4, cornerRadius = Palette.Radius, raycastTarget = false }.Centered());
            cards.Add(card);
        }
        cards.Arrange();
        var gold = Layout.Row("GoldLine", 16,
            Layout.Coin("GoldIcon", 56), Layout.Text("Gold", "", Palette.Body, 160, 56),
            Layout.Button("RefreshBt", "", RefreshWidth, 72));
        // The redraw button says what it does: the store's "Refresh" word, then the coin and the price.
        var refresh = gold.Get<ButtonNode>("RefreshBt");
        var label = refresh.Add(Layout.Text("Label", "", Palette.Body, RefreshWidth - 136, 72).At(16, 0));
        label.alignment = TextAlign.MiddleLeft;
        label.bestFit = true;
        refresh.Add(Layout.Coin("PriceIcon", 40).At(RefreshWidth - 112, 16));
        var price = refresh.Get<TextNode>("Text");
        price.size = new(56, 72);
        price.At(RefreshWidth - 64, 0);
        price.alignment = TextAlign.MiddleLeft;
        var owned = Layout.Row("Owned", 16);
        owned.fitContent = false;
        owned.size = new(1500, 96);
        var children = new List<Node> { cards };
        children.AddRange(extra);
        children.Add(gold);
        children.Add(Layout.Text("OwnedTt", "", Palette.Small, 1500, 40));
        children.Add(owned);
        var exit = Layout.Button("ExitBt", "", ActionWidth);
        exit.borderColor = Palette.Danger;
        children.Add(Layout.Actions(exit, Layout.Button("TeamBt", "", ActionWidth), Layout.Button("CheckBt", "", ActionWidth), Layout.Button("TakeBt", "", ActionWidth, primary: true)));
        var w = Layout.Window(name, 1600, 960, children.ToArray());
        return w;
    }

    protected internal override void Awake()
    {
        base.Awake();
        title = gameObject.Get<TextNode>("Title");
        goldTx = Child<TextNode>("Gold");
        goldTx.alignment = TextAlign.MiddleLeft;
        var refresh = Child<ButtonNode>("RefreshBt");
        refreshTx = refresh.Get<TextNode>("Text");
        refresh.onClick.AddListener(RefreshEquip);
        ownedTt = Child<TextNode>("OwnedTt");
        ownedTt.alignment = TextAlign.MiddleLeft;
        ownedParent = Child<Node>("Owned");
        checkTx = Child<ButtonNode>("CheckBt").Get<TextNode>("Text");
        takeTx = Child<ButtonNode>("TakeBt").Get<TextNode>("Text");
        Child<ButtonNode>("CheckBt").onClick.AddListener(CheckEquip);
        Child<ButtonNode>("TakeBt").onClick.AddListener(TakeOutEquip);
        Child<ButtonNode>("TeamBt").onClick.AddListener(OpenTeam);
        Child<ButtonNode>("ExitBt").onClick.AddListener(AskExit);
        Child<ButtonNode>("TeamBt").Get<TextNode>("Text").text = "";
        for (int i = 0; i < cards.Length; i++)
        {
            cards[i] = Child<ButtonNode>("Card" + i);
            int idx = i;
            cards[i].onClick.AddListener(() => SelectItem(idx));
        }
    }

    /// <summary>Keeps the arguments, starts the price at 2, draws an offer only when none is stored, shows it.</summary>
    protected void Open(Action? call, int qua, int type)
    {
        callBack = call;
        currIdx = 0;
        offer.Open(battle, qua, type);
        DrawText();
        DisplayItems();
        DrawGold();
        DisplayOwned();
    }

    protected virtual void DrawText()
    {
        title.text = ui.languages.Text(category, 0);
        checkTx.text = ui.languages.Text(category, 1);
        takeTx.text = ui.languages.Text(category, 2);
        ownedTt.text = ui.languages.Text(category, 3);
        Child<ButtonNode>("TeamBt").Get<TextNode>("Text").text = ui.languages.Text("team", 0);
        Child<ButtonNode>("RefreshBt").Get<TextNode>("Label").text = ui.languages.Text("store", 6);
        Child<ButtonNode>("ExitBt").Get<TextNode>("Text").text = ui.languages.Text(ExitCategory, ExitEntry);
    }

    public void DrawGold()
    {
        goldTx.text = battle.mapData.gold.ToString(CultureInfo.InvariantCulture);
        refreshTx.text = offer.refreshPrice.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The cards of the offer; an empty card is hidden.</summary>
    protected void DisplayItems()
    {
        ReturnIcons(inCards: true);
        for (int i = 0; i < cards.Length; i++)
        {
            bool has = i < offer.items.Count;
            cards[i].SetActive(has);
            if (!has) continue;
            var holder = cards[i].Get<Node>("IconHolder");
            var (kind, icon, name, des) = ShowItem(i, holder);
            icon.localPosition = new(0, 0);
            icon.anchor = System.Numerics.Vector2.Zero;
            icon.pivot = System.Numerics.Vector2.Zero;
            icons.Add((kind, icon));
            cards[i].Get<TextNode>("Name").text = name;
            cards[i].Get<TextNode>("Des").text = des;
            cards[i].Get<Node>("Frame2").SetActive(i == currIdx);
        }
    }

    /// <summary>Puts the icon of offered item <paramref name="i"/> into the holder; its pool kind, the icon, the coloured name and the description.</summary>
    protected abstract (string kind, Node icon, string name, string des) ShowItem(int i, Node holder);

    /// <summary>The list under the offer: owned equipment, or the fetters the team owns.</summary>
    protected abstract void DisplayOwned();

    protected string Affix(AffixValue a) => ui.game.GetAffixDes(a.id, a.value);

    protected string Colored(string name, int quality) => ui.languages.GetItemNameWithColor(name, Math.Clamp(quality, 0, 4));

    protected void AddIcon(string kind, Node node) => icons.Add((kind, node));

    void ReturnIcons(bool inCards)
    {
        for (int i = icons.Count - 1; i >= 0; i--)
        {
            var (kind, node) = icons[i];
            bool cardIcon = node.parent?.name == "IconHolder";
            if (inCards && !cardIcon) continue;
            ui.ReturnNode(kind, node);
            icons.RemoveAt(i);
        }
    }

    protected void ClearOwned() => ClearIcons(ownedParent);

    /// <summary>Returns the icons placed under <paramref name="parent"/> to their pools.</summary>
    protected void ClearIcons(Node parent)
    {
        for (int i = icons.Count - 1; i >= 0; i--)
            if (icons[i].node.parent == parent)
            {
                ui.ReturnNode(icons[i].kind, icons[i].node);
                icons.RemoveAt(i);
            }
    }

    public virtual void SelectItem(int id)
    {
        if (id < 0 || id >= offer.items.Count) return;
        cards[currIdx].Get<Node>("Frame2").SetActive(false);
        currIdx = id;
        cards[id].Get<Node>("Frame2").SetActive(true);
    }

    /// <summary>Opens the selected item's detail with the offer to page through; the item shown last becomes the selection.</summary>
    public abstract void CheckEquip();

    /// <summary><see cref="CheckEquip"/> through the detail opener of the offer's kind.</summary>
    protected void OpenDetail<T>(Action<T, IReadOnlyList<T>, Action<T>> open)
    {
        if (currIdx >= offer.shown.Count) return;
        var list = offer.shown.Cast<T>().ToList();
        open(list[currIdx], list, shown => SelectItem(list.IndexOf(shown)));
    }

    /// <summary>The selected item goes into the run's bag, the offer is dropped and the screen closes.</summary>
    public void TakeOutEquip()
    {
        if (offer.Take(battle, currIdx) is null) return;
        Close();
    }

    /// <summary>A new offer for the price; with too little gold, reminder 4 and nothing changes.</summary>
    public void RefreshEquip()
    {
        if (!offer.Refresh(battle))
        {
            ui.CreateRemindBoard(4);
            return;
        }
        currIdx = 0;
        DisplayItems();
        OnRefreshed();
        DrawGold();
    }

    protected virtual void OnRefreshed() { }

    public void OpenTeam() => ui.CreateTeam(DrawGold);

    /// <summary>The caption of the leave button: the "Leave" of the blacksmith hub, shared.</summary>
    public const string ExitCategory = "privacyAgreement";
    public const int ExitEntry = 4;
    /// <summary>The question before the offer is thrown away: the loot not taken will be lost.</summary>
    public const int ExitWarning = 5;

    /// <summary>The leave button: asks first, then drops the offer and closes.</summary>
    public void AskExit() => ui.CreateWarning(ExitWarning, () => { if (isOpen) Exit(); });

    /// <summary>Drops the offer and closes.</summary>
    public void Exit()
    {
        offer.Drop();
        Close();
    }

    public override void Close() => CloseAndRun(TakeCall());

    Action? TakeCall()
    {
        var call = callBack;
        callBack = null;
        return call;
    }

    protected internal override void OnReturn()
    {
        foreach (var (kind, node) in icons) ui.ReturnNode(kind, node);
        icons.Clear();
    }
}
