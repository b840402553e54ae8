/*
 * Lets the player browse a roster of heroes and spend profile money on them. Awake wires the
 * buttons once and fills the lock and icon arrays; Init then builds the avatar grid and selects
 * position 0. Grid, selection and panel meet in currIdx, a list position that keys both
 * dictionaries, so a hero's id has to be read from the selected instance. Each purchase goes to
 * the profile first, and the money line and panel are redrawn from the profile after it succeeds.
 * Closing runs the caller's callback, which TeamMenu uses to refresh its own money line.
 */
using System.Globalization;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Bags;
using Orvandel.Screens.Battle;
using Orvandel.Screens.Details;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Team;

/// <summary>
/// The hero roster: every listed hero by quality, locked ones marked; the selected hero's panel with its stars,
/// talents, unlock and level-up prices and, at the level limit, its two permanent fetters with lock toggles and
/// the re-roll. Purchases are the profile's; a refused one shows reminder 0.
/// </summary>
public sealed class HeroMenu : Window, IBuildable
{
    public const int RemindRefused = 0;
    const int Columns = 6;
    /// <summary>
    /// Six cells of 144 plus 16 make a list 880 wide; the panel takes what is left of the 1600
    /// window after the padding and a gap of 32.
    /// </summary>
    const float Cell = 144, ListWidth = Columns * Cell + 16, PanelWidth = 1600 - 2 * Layout.Padding - ListWidth - 32;

    /// <summary>One display instance per listed hero, in list order.</summary>
    public readonly List<HeroData> heroList = new();
    /// <summary>
    /// Keyed by position in heroList, not by hero id. It shares its keys with objDic, and
    /// DisplayList and ReturnAvatars fill and empty the two together.
    /// </summary>
    public readonly Dictionary<int, HeroData> idDic = new();
    public readonly Dictionary<int, ButtonNode> objDic = new();
    public int currIdx;
    public Action? callBack;
    public ScrollViewNode scroll = null!;
    public readonly ButtonNode[] fetterLocks = new ButtonNode[2];
    public readonly PointerTrigger[] fetterIcons = new PointerTrigger[2];
    /// <summary>The lock toggles as shown (on = 1).</summary>
    public readonly int[] lockStates = new int[2];

    PlayerDataManager profile => ui.game.profile;

    /// <summary>
    /// Builds the bare layout without texts or handlers. The node names given here are the keys
    /// that Awake and the drawing methods look up through Child, so a rename has to be made in both
    /// places.
    /// </summary>
    public static Node Build()
    {
        var scroll = BagGrid.Build("HeroScroll", 640);
        scroll.size = new(ListWidth, 640);
        scroll.content.size = new(ListWidth, 640);

        var p = Layout.Panel("HeroPanel", PanelWidth, 640);
        p.color = Palette.Background;
        var heroName = p.Add(Layout.Text("HeroName", "", Palette.Heading, PanelWidth - 48, 64).At(24, 16));
        heroName.alignment = TextAlign.MiddleLeft;
        heroName.wrap = false;
        heroName.bestFit = true;
        var stars = p.Add(new Node("Stars", 5 * 48, 48).At(24, 80));
        // One star per level up to the profile's limit, 48 apart, in a box sized for five;
        // DrawPanel later shows as many as the hero has levels.
        for (int i = 0; i < PlayerDataManager.GetHeroLvMaxLimit(); i++)
            stars.Add(new GlyphNode("Star" + i, GlyphNode.Glyph.Star, 40) { color = Palette.Gold }.At(i * 48, 4));
        var tt = p.Add(Layout.Text("TalentTt", "", Palette.Small, PanelWidth - 48, 40).At(24, 136));
        tt.alignment = TextAlign.MiddleLeft;
        tt.color = Palette.Gold;
        // Long talent lists shrink inside their box rather than run into the fetter title below.
        var talents = p.Add(Layout.Text("Talents", "", Palette.Small, PanelWidth - 48, 120).At(24, 176));
        talents.alignment = TextAlign.UpperLeft;
        talents.bestFit = true;
        var ft = p.Add(Layout.Text("FetterTt", "", Palette.Small, PanelWidth - 48, 40).At(24, 304));
        ft.alignment = TextAlign.MiddleLeft;
        ft.color = Palette.Gold;
        var area = p.Add(new Node("FetterArea", PanelWidth - 48, 136).At(24, 352));
        for (int i = 0; i < 2; i++)
        {
            var icon = area.Add(WidgetLayouts.FetterIcon().At(i * 248, 0));
            icon.name = "Fetter" + i;
            var lk = area.Add(new ButtonNode("Lock" + i, 64, 64) { color = Palette.Panel, cornerRadius = 32, borderColor = Palette.Border, borderWidth = 2 }.At(i * 248 + 112, 16));
            lk.Add(new ImageNode("On", 40, 40, "Icons/UI/Lock") { raycastTarget = false }.Centered());
        }
        // Occupies the same spot as FetterArea (24, 352). DrawPanel shows one or the other,
        // depending on whether the hero is at the level limit.
        var ex = p.Add(Layout.Text("FetterDes", "", Palette.Small, PanelWidth - 48, 120).At(24, 352));
        ex.alignment = TextAlign.UpperLeft;
        ex.color = Palette.Muted;
        p.Add(PriceButton("ResetBt", 300).At(24, 504));
        p.Add(PriceButton("UpgradeBt", 300).At(PanelWidth - 324, 504));
        // Sits exactly on top of UpgradeBt. The two do not collide because DrawPanel shows this
        // one for locked heroes and the upgrade for unlocked ones.
        p.Add(PriceButton("UnlockBt", 300).At(PanelWidth - 324, 504));

        var main = new Node("Main", ListWidth + 32 + PanelWidth, 640);
        main.Add(scroll.At(0, 0));
        main.Add(p.At(ListWidth + 32, 0));
        var money = Layout.Row("MoneyLine", 2 * Palette.Grid, BagGrid.CoinBox("MoneyIcon", 48), Layout.Text("MoneyTx", "", Palette.Heading, 360, 72));
        return Layout.Window("HeroMenu", 1600, 960, main, money, Layout.Actions(Layout.Button("DetailBt", "", 280, primary: true)));
    }

    /// <summary>
    /// Splits an 88 high button into two lines: the caption takes 44 units from y 2, and the price
    /// 40 units from y 44.
    /// </summary>
    static ButtonNode PriceButton(string name, float width)
    {
        var b = Layout.Button(name, "", width, 88);
        var t = b.Get<TextNode>("Text");
        t.size = new(width - 24, 44);
        t.AtTopLeft(12, 2);
        var price = b.Add(Layout.Text("Price", "", Palette.Small, width - 24, 40).At(12, 44));
        price.color = Palette.Gold;
        return b;
    }

    protected internal override void Awake()
    {
        base.Awake();
        scroll = Child<ScrollViewNode>("HeroScroll");
        Child<TextNode>("MoneyTx").alignment = TextAlign.MiddleLeft;
        Child<TextNode>("MoneyTx").color = Palette.Gold;
        Child<ButtonNode>("UnlockBt").onClick.AddListener(UnlockHero);
        Child<ButtonNode>("UpgradeBt").onClick.AddListener(UpgradeHero);
        Child<ButtonNode>("ResetBt").onClick.AddListener(ResetFetter);
        Child<ButtonNode>("DetailBt").onClick.AddListener(OpenDetail);
        for (int i = 0; i < 2; i++)
        {
            // The handlers need their own copy, since a for loop shares one variable among its
            // closures and each would otherwise see the final value 2.
            int idx = i;
            fetterLocks[i] = Child<ButtonNode>("Lock" + i);
            // Flips the state first (1 - 1 = 0, 1 - 0 = 1), because SetFetterlock draws and stores
            // whatever lockStates holds at that moment.
            fetterLocks[i].onClick.AddListener(() => { lockStates[idx] = 1 - lockStates[idx]; SetFetterlock(idx); });
            fetterIcons[i] = Child<PointerTrigger>("Fetter" + i);
            fetterIcons[i].Get<Node>("Text").SetActive(false);
            fetterIcons[i].Get<Node>("Pick").SetActive(false);
            fetterIcons[i].onDown.AddListener(p => OnPointerDown2(idx, p));
            fetterIcons[i].onUp.AddListener(_ => OnPointerUp2());
        }
    }

    /// <summary>Every hero the roster lists, by quality (equal qualities in table order).</summary>
    public static List<int> ListedHeroes(ConfigManager config) =>
        config.heros.Select((h, i) => (h, i)).Where(x => !TeamMenu.NeverOffered.Contains(x.i)).OrderBy(x => x.h.quality).Select(x => x.i).ToList();

    /// <summary>
    /// The grid has to exist before the selection: OnSelectItem ignores a position that idDic does
    /// not hold, so selecting before DisplayList would leave the panel undrawn.
    /// </summary>
    public void Init(Action? call)
    {
        callBack = call;
        currIdx = 0;
        DrawText();
        DisplayList();
        UpdateMoney();
        OnSelectItem(0);
    }

    public void DrawText()
    {
        var t = ui.languages;
        SetTitle(t.Text("heroMenu", 0));
        Caption("UnlockBt", t.Text("heroMenu", 1));
        Caption("DetailBt", t.Text("heroMenu", 2));
        Child<TextNode>("TalentTt").text = t.Text("heroMenu", 3);
        Caption("UpgradeBt", t.Text("heroMenu", 4));
        Child<TextNode>("FetterTt").text = t.Text("heroMenu", 5);
        Child<TextNode>("FetterDes").text = t.Text("heroMenu", 6);
        Caption("ResetBt", t.Text("heroMenu", 7));
    }

    void Caption(string button, string text) => Child<ButtonNode>(button).Get<TextNode>("Text").text = text;

    void DisplayList()
    {
        // The old avatars go back before new ones are requested, and this also empties both
        // dictionaries so that a shorter list leaves no stale positions.
        ReturnAvatars();
        heroList.Clear();
        var ids = ListedHeroes(ui.configManager);
        for (int i = 0; i < ids.Count; i++)
        {
            var hero = ui.game.battle.NewHeroData(ids[i]);
            heroList.Add(hero);
            idDic[i] = hero;
            var a = ui.CreateAvatar(ids[i], scroll.content);
            a.SetActive(true);
            a.anchor = System.Numerics.Vector2.Zero;
            a.pivot = System.Numerics.Vector2.Zero;
            a.localScale = System.Numerics.Vector2.One;
            // Fills row by row. Position 7 lands in column 7 % 6 = 1 and row 7 / 6 = 1, so at
            // (156, 156) including the margin of 12.
            a.localPosition = new((i % Columns) * Cell + 12, (i / Columns) * Cell + 12);
            a.Get<Node>("Lock").SetActive(!profile.IsUnlocked(ids[i]));
            BagGrid.Mark(a).SetActive(false);
            int idx = i;
            a.onClick.AddListener(() => OnSelectItem(idx));
            objDic[i] = a;
        }
        // Adding Columns - 1 rounds the row count up: 25 heroes give 30 / 6 = 5 rows and a height
        // of 744. With 13 heroes the 3 rows need just 456, so the viewport's 640 is used instead.
        scroll.content.size = new(ListWidth, MathF.Max(scroll.size.Y, ((ids.Count + Columns - 1) / Columns) * Cell + 24));
        scroll.ScrollTo(System.Numerics.Vector2.Zero);
    }

    /// <summary>
    /// Null when the current position has no hero, as with an empty roster or after the window was
    /// returned. The actions below check it before touching the profile.
    /// </summary>
    public HeroData? selected => idDic.TryGetValue(currIdx, out var h) ? h : null;

    public void OnSelectItem(int idx)
    {
        if (!idDic.ContainsKey(idx)) return;
        // The old mark goes off before the new one goes on, so choosing the same hero again still
        // ends with it marked.
        if (objDic.TryGetValue(currIdx, out var old)) BagGrid.Mark(old).SetActive(false);
        currIdx = idx;
        BagGrid.Mark(objDic[idx]).SetActive(true);
        DrawPanel();
    }

    /// <summary>
    /// The "0" format prints a whole number without decimals or group separators, whatever the
    /// system's culture.
    /// </summary>
    public void UpdateMoney() => Child<TextNode>("MoneyTx").text = profile.money.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>The selected hero's panel at its profile level (0 while not unlocked).</summary>
    public void DrawPanel()
    {
        if (selected is not { } hero) return;
        int id = hero.id;
        bool unlocked = profile.IsUnlocked(id);
        int level = profile.GetHeroLevel(id);
        int max = PlayerDataManager.GetHeroLvMaxLimit();
        var row = ui.configManager.heros[id];
        // The quality is held within 0 to 4 before it picks the name's colour, so a table value
        // outside that range still gets one.
        Child<TextNode>("HeroName").text = ui.languages.GetItemNameWithColor(ui.languages.Text("hero", id), Math.Clamp(row.quality, 0, 4));
        var stars = Child<Node>("Stars");
        // A hero at level 3 shows stars 0, 1 and 2; at level 0 all are hidden.
        for (int i = 0; i < stars.childCount; i++) stars.GetChild(i).SetActive(i < level);
        // Below the first level the talents give nothing yet: what the first level brings, muted, as the hero detail shows it.
        Child<TextNode>("Talents").text = level > 0
            ? ui.game.GetAffixsDes(row.talents, level)
            : "<color=#9AA3B5>" + ui.game.GetAffixsDes(row.talents, 1) + "</color>";

        var up = Child<ButtonNode>("UpgradeBt");
        // A hero at the limit has no next level to price, so the button is hidden and the cost is
        // not asked for.
        up.SetActive(unlocked && level < max);
        if (up.activeSelf) up.Get<TextNode>("Price").text = profile.GetHeroUpgradeCost(level, id).ToString(CultureInfo.InvariantCulture);
        var unlock = Child<ButtonNode>("UnlockBt");
        unlock.SetActive(!unlocked);
        if (!unlocked) unlock.Get<TextNode>("Price").text = profile.GetHeroUnlockCost(id).ToString(CultureInfo.InvariantCulture);

        // The permanent fetters belong to an unlocked hero at the level limit. For any other hero
        // the explanation text takes their place, and the method ends before reading fetters or
        // locks.
        bool full = unlocked && level == max;
        Child<Node>("FetterArea").SetActive(full);
        Child<Node>("FetterDes").SetActive(!full);
        Child<ButtonNode>("ResetBt").SetActive(full);
        if (!full) return;
        var fetters = profile.GetLongTermFetters(id);
        var locks = profile.heroDatas[id].fetterLocks;
        for (int i = 0; i < 2; i++)
        {
            // A hero with fewer than two fetters gets the surplus icon and its toggle hidden,
            // which also keeps the index below inside the list.
            bool has = i < fetters.Count;
            fetterIcons[i].SetActive(has);
            fetterLocks[i].SetActive(has);
            if (has) fetterIcons[i].Get<ImageNode>("Image").sprite = IconPath.fetter + fetters[i];
            // A missing entry counts as open: a stored list of [1] gives the states 1 and 0. This
            // overwrites toggles left over from the hero shown before.
            lockStates[i] = i < locks.Count && locks[i] == 1 ? 1 : 0;
            DrawLock(i);
        }
        DrawResetPrice();
    }

    /// <summary>
    /// Paints one toggle from lockStates without changing or storing it; DrawPanel and
    /// SetFetterlock set the state beforehand.
    /// </summary>
    void DrawLock(int i)
    {
        bool on = lockStates[i] == 1;
        // The padlock stays in sight when open, faint, so the toggle never reads as an empty circle.
        fetterLocks[i].Get<ImageNode>("On").color = on ? Color32.White : Color32.White.WithAlpha(0.3f);
        fetterLocks[i].color = on ? Palette.Gold : Palette.Panel;
    }

    void DrawResetPrice() =>
        Child<ButtonNode>("ResetBt").Get<TextNode>("Price").text = selected is { } h ? profile.GetResetCost(h.id).ToString(CultureInfo.InvariantCulture) : "";

    /// <summary>
    /// A refusal leaves the screen as it was. On success the grid's padlock has to be cleared here,
    /// because DrawPanel redraws the panel and not the avatars.
    /// </summary>
    public void UnlockHero()
    {
        if (selected is not { } hero) return;
        if (profile.UnlockHero(hero.id) != Result.success) { ui.CreateRemindBoard(RemindRefused); return; }
        objDic[currIdx].Get<Node>("Lock").SetActive(false);
        UpdateMoney();
        DrawPanel();
    }

    public void UpgradeHero()
    {
        if (selected is not { } hero) return;
        if (profile.UpgradeHeroLevel(hero.id) != Result.success) { ui.CreateRemindBoard(RemindRefused); return; }
        UpdateMoney();
        // When the bought level is the last one, this redraw also replaces the upgrade button with
        // the fetters and the re-roll.
        DrawPanel();
    }

    /// <summary>Stores every lock toggle in order (on = 1, off = 0); the re-roll price follows.</summary>
    public void SetFetterlock(int idx)
    {
        if (selected is not { } hero) return;
        for (int i = 0; i < 2; i++) DrawLock(i);
        // ToList hands over a fresh copy, so later clicks on the toggles do not alter the list
        // given to the profile. The re-roll price is read again once the locks are stored, since
        // it follows them.
        if (profile.SetFetterLock(hero.id, lockStates.ToList()) == Result.success) DrawResetPrice();
    }

    public void ResetFetter()
    {
        if (selected is not { } hero) return;
        if (profile.ResetFetter(hero.id) != Result.success) { ui.CreateRemindBoard(RemindRefused); return; }
        UpdateMoney();
        DrawPanel();
    }

    /// <summary>
    /// Shows the fetter's detail while the icon is held; OnPointerUp2 closes it. The fetters are
    /// read from the profile at each press, so a re-roll in between is reflected.
    /// </summary>
    public void OnPointerDown2(int idx, System.Numerics.Vector2 point)
    {
        if (selected is not { } hero) return;
        var fetters = profile.GetLongTermFetters(hero.id);
        if (idx < fetters.Count) ui.CreateFetterDetail(fetters[idx], point);
    }

    public void OnPointerUp2() => ui.CloseFetterDetail();

    /// <summary>The selected hero in full, paging through the roster; the hero shown last becomes the selection.</summary>
    public void OpenDetail()
    {
        if (selected is not { } hero) return;
        ui.CreateHeroDetail(hero, heroList, shown =>
        {
            // The detail can report back after the roster has closed, when the avatars are gone.
            // The hero's place is looked up in the same list the detail paged through, and a hero
            // not found there leaves the selection alone.
            if (!isOpen) return;
            int i = heroList.IndexOf(shown);
            if (i >= 0) OnSelectItem(i);
        });
    }

    void ReturnAvatars()
    {
        foreach (var a in objDic.Values)
        {
            // The mark is removed before the avatar is given back, so the next user of the node
            // does not receive it highlighted.
            BagGrid.Mark(a).SetActive(false);
            ui.ReturnNode("avatar", a);
        }
        objDic.Clear();
        idDic.Clear();
    }

    public override void Close()
    {
        if (!isOpen) return;
        // The callback is taken out and cleared before it runs, so it fires once, and it runs
        // after CloseWindow so that the caller acts with the roster already closed. The fetter
        // detail is closed too, in case an icon is still being held.
        var call = callBack;
        callBack = null;
        ui.CloseFetterDetail();
        ui.CloseWindow(this);
        call?.Invoke();
    }

    /// <summary>
    /// Gives up the avatars and display instances when the window is returned; selected is null
    /// from then until the next Init.
    /// </summary>
    protected internal override void OnReturn()
    {
        ReturnAvatars();
        heroList.Clear();
    }
}

public static class HeroMenuOpener
{
    /// <summary>
    /// Init is passed as the step to run on the window, because it relies on the nodes and arrays
    /// that Awake has looked up.
    /// </summary>
    public static HeroMenu CreateHeroMenu(this UIManager ui, Action? call) => ui.Open<HeroMenu>("heroMenu", w => w.Init(call));
}
