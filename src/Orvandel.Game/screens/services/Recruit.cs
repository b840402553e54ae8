/*
 * Shows the heroes of a TavernOffer and lets the player take one, draw again or leave. The offer
 * holds the heroes and the refresh price, while this window holds currIdx, the selected position
 * in that list. Init opens the offer and draws it, a click moves the selection, and refreshList
 * replaces the heroes and redraws. Taking a hero goes straight to Close, whereas the close button
 * and the back action go through Exit, which drops the offer first.
 */
using System.Globalization;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Services;

/// <summary>The tavern: three heroes on offer, one of them joins the reserve for free.</summary>
public sealed class Recruit : Window, IBuildable
{
    public TextNode title = null!, ownMoney = null!, buyBt = null!, refreshCost = null!, detailTx = null!;
    public StackNode heroCt = null!;
    public int currIdx;
    public Action? callBack;
    /// <summary>The pending offer; it stays with the screen object until taken or left.</summary>
    public readonly TavernOffer offer = new();
    /// <summary>
    /// Keyed by position in offer.heroList, the same number as currIdx, so MarkSelection can
    /// compare the two directly.
    /// </summary>
    public readonly Dictionary<int, ButtonNode> objDic = new();
    readonly PooledNodes avatars = new();

    /// <summary>
    /// These four read through to the offer, so there is no second copy to keep in step after a
    /// refresh.
    /// </summary>
    public int currQua => offer.currQua;
    public List<int> items => offer.items;
    public List<HeroData> heroList => offer.heroList;
    public int refreshCount => offer.refreshCount;

    public static Node Build()
    {
        var root = Layout.Window("Recruit", 1200, 760,
            Layout.Actions(Layout.Button("Refresh", "", 240), ServiceLayout.Money("RefreshCost", 80), Layout.Button("Detail", "", 200), Layout.Button("Take", "", 240, primary: true)));
        // The offer sits in the middle of the window, its avatars drawn half as large again.
        root.Add(Layout.Row("Offer", 6 * Palette.Grid)).Centered(0, -60);
        root.Add(Layout.Text("HeroName", "", Palette.Heading, 1136, 72)).Centered(0, 120);
        root.Add(ServiceLayout.Money("OwnMoney", 120).AtFootLeft());
        return root;
    }

    protected internal override void Awake()
    {
        base.Awake();
        title = Child<TextNode>("Title");
        ownMoney = Child<TextNode>("OwnMoney");
        buyBt = Child<ButtonNode>("Take").Get<TextNode>("Text");
        refreshCost = Child<TextNode>("RefreshCost");
        detailTx = Child<ButtonNode>("Detail").Get<TextNode>("Text");
        heroCt = Child<StackNode>("Offer");
        Child<ButtonNode>("Take").onClick.AddListener(RecruitHero);
        Child<ButtonNode>("Refresh").onClick.AddListener(refreshList);
        Child<ButtonNode>("Detail").onClick.AddListener(DisplayHeroDetail);
        // Closing the window is leaving the tavern.
        var close = Child<ButtonNode>("Close");
        // The listeners already on the button must go first, or a click would run them as well as
        // Exit.
        close.onClick.RemoveAllListeners();
        close.onClick.AddListener(Exit);
    }

    /// <summary>The hero draw of the tavern, the store and the events: no excluded hero, none twice.</summary>
    public List<int> GetItems(int nums, int qua) => ServiceRules.GetHeroIds(ui.game.battle, ui.configManager, nums, qua);

    public void Init(int qua, Action? call)
    {
        // Reset before DisplayOffer, which marks the selection and names the hero at this index.
        currIdx = 0;
        callBack = call;
        offer.Open(ui.Battle(), ui.configManager, qua);
        var lang = ui.languages.GetLanguageText().recruit;
        title.text = lang.Entry(0);
        buyBt.text = lang.Entry(1);
        detailTx.text = lang.Entry(2);
        DisplayOffer();
        UpdateTexts();
    }

    void UpdateTexts()
    {
        ownMoney.text = ui.Battle().mapData.gold.ToString(CultureInfo.InvariantCulture);
        refreshCost.text = offer.RefreshCost.ToString(CultureInfo.InvariantCulture);
        // The label is borrowed from the store's texts, so a change to that entry shows in both
        // windows.
        Child<ButtonNode>("Refresh").Get<TextNode>("Text").text = ui.languages.GetLanguageText().store.Entry(6);
        Child<StackNode>("Actions").Arrange();
    }

    void DisplayOffer()
    {
        // The old avatars go back before new ones are made, otherwise both sets would stand in the
        // row.
        avatars.ReturnAll(ui);
        objDic.Clear();
        for (int i = 0; i < offer.heroList.Count; i++)
        {
            var avatar = avatars.Add("avatar", ui.CreateAvatar(offer.heroList[i].id, heroCt));
            avatar.localScale = new System.Numerics.Vector2(1.5f);
            // The lambda needs its own copy, because all closures over i would share one variable
            // and see its final value, the hero count.
            int idx = i;
            avatar.onClick.AddListener(() => OnSelectItem(idx));
            objDic[i] = avatar;
        }
        // Arrange spaces the avatars by their unscaled size, but at scale 1.5 each is half an icon
        // wider. The added half icon keeps the visible gap at six grid steps.
        heroCt.spacing = 6 * Palette.Grid + WidgetLayouts.IconSize * 0.5f;
        heroCt.Arrange();
        heroCt.Centered(0, -60);
        MarkSelection();
    }

    void MarkSelection()
    {
        foreach (var (i, avatar) in objDic)
        {
            avatar.borderColor = Palette.Gold;
            // Width 0 hides the border of the others, so the gold colour can be set on every
            // avatar alike.
            avatar.borderWidth = i == currIdx ? 4 : 0;
        }
        var name = Child<TextNode>("HeroName");
        // With no hero at currIdx, as in an empty offer, the name is blank and the lists are not
        // indexed.
        name.text = currIdx >= 0 && currIdx < offer.heroList.Count
            ? ui.languages.GetItemNameWithColor(ui.languages.GetLanguageText().hero.Entry(offer.heroList[currIdx].id), ui.configManager.heros[offer.heroList[currIdx].id].quality)
            : "";
        name.Centered(0, 120);
    }

    public void OnSelectItem(int idx)
    {
        currIdx = idx;
        MarkSelection();
    }

    public void RecruitHero()
    {
        // Null means that no hero was taken; the window then stays open with its offer unchanged
        // on screen.
        if (offer.Take(ui.Battle(), currIdx) is null) return;
        Close();
    }

    public void refreshList()
    {
        if (!offer.Refresh(ui.Battle(), ui.configManager))
        {
            ui.CreateRemindBoard(4);
            return;
        }
        // The selection keeps its position: with currIdx 2, the new hero at index 2 is marked and
        // named.
        DisplayOffer();
        UpdateTexts();
    }

    public void DisplayHeroDetail()
    {
        if (currIdx < 0 || currIdx >= offer.heroList.Count) return;
        // The detail view gets the whole list and reports a hero back, which then becomes the
        // selection here. IndexOf gives -1 for a hero no longer on offer, and that report is
        // ignored, as is one that comes after closing.
        ui.runScreens.CreateHeroDetail(offer.heroList[currIdx], offer.heroList, h =>
        {
            int i = offer.heroList.IndexOf(h);
            if (i >= 0 && isOpen) OnSelectItem(i);
        });
    }

    /// <summary>Leaving without a hero drops the offer.</summary>
    public void Exit()
    {
        // Dropped before Close, since Close itself leaves the offer alone and the hero-taking path
        // uses it too.
        offer.Drop();
        Close();
    }

    public override void OnBack() => Exit();

    public override void Close()
    {
        // Without this check a repeated call would pass callBack on again.
        if (!isOpen) return;
        avatars.ReturnAll(ui);
        objDic.Clear();
        CloseAndRun(callBack);
    }
}
