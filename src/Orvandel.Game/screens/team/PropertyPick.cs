/*
 * Offers the upgrades a hero can take next and spends one property point on the chosen one. Init
 * computes the candidates from how many upgrades the hero already has, shows each as a pooled
 * board and marks the first. OnSelectItem moves the mark, and AddProperty applies the marked
 * upgrade and closes the window. The caller's callback runs on every close, so it has to compare
 * the hero's points itself to learn whether one was spent.
 */
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Map;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Team;

/// <summary>
/// The team screen's own property-point choice, used until the game's property choice is plugged in:
/// the candidates of the hero's next upgrade as boards, one marked; confirming spends one point.
/// </summary>
public sealed class PropertyPick : Window, IBuildable
{
    /// <summary>
    /// The pool to which ClearItems returns the boards.
    /// </summary>
    public const string BoardKind = "pBoard";

    /// <summary>
    /// A board's position here is the index its click handler passes on and the value currIdx
    /// holds.
    /// </summary>
    private readonly List<(UpgradeProperty pop, ButtonNode board)> items = new();
    private Action? callBack;
    public long currGuid;
    public int currIdx;

    private BattleManager battle => ui.game.battle;

    public static Node Build()
    {
        var head = Layout.Row("Head", 3 * Palette.Grid, Layout.Image("Avatar", 96, 96), Layout.Text("NameTx", "", Palette.Heading, 700, 96));
        ((TextNode)head.Find("NameTx")!).alignment = TextAlign.MiddleLeft;
        var boards = Layout.Column("Boards", 2 * Palette.Grid, Layout.Row("BoardRow0", 2 * Palette.Grid), Layout.Row("BoardRow1", 2 * Palette.Grid));
        var actions = Layout.Actions(Layout.Button("ConfirmBt", "", 280, primary: true));
        return Layout.Window("PropertyPick", 880, 720, head, boards, actions);
    }

    protected internal override void Awake()
    {
        base.Awake();
        Child<ButtonNode>("ConfirmBt").onClick.AddListener(AddProperty);
    }

    /// <summary>
    /// The next upgrade's candidates: every 5th upgrade offers the hero's own list at quality 4; the others
    /// +b attack, +3b health, +b speed, +b defense at quality b − 1, with b = min(⌈(upgrades + 1) / 5⌉, 4).
    /// </summary>
    public static List<UpgradeProperty> GetPropertys(HeroData hero, ConfigManager config)
    {
        // The number of the upgrade about to be taken, counted from 1: a hero with 4 upgrades is
        // choosing the 5th and gets its own list.
        int k = hero.pops.Count + 1;
        if (k % 5 == 0)
            return config.heros[hero.id].prop.Select(a => new UpgradeProperty { affix = new AffixValue(a.id, a.value), quality = 4 }).ToList();
        // Integer division rounds up in steps of five. With 6 upgrades k is 7 and b is 11 / 5 = 2,
        // giving +2, +6, +2, +2 at quality 1; from k = 16 on b stays at 4.
        int b = Math.Min((k + 4) / 5, 4);
        return
        [
            new UpgradeProperty { affix = new AffixValue(0, b), quality = b - 1 },
            new UpgradeProperty { affix = new AffixValue(2, 3 * b), quality = b - 1 },
            new UpgradeProperty { affix = new AffixValue(4, b), quality = b - 1 },
            new UpgradeProperty { affix = new AffixValue(6, b), quality = b - 1 },
        ];
    }

    public void Init(long guid, Action? back)
    {
        currGuid = guid;
        callBack = back;
        // Boards from an earlier use go back first, so an unknown hero leaves an empty choice that
        // AddProperty refuses.
        ClearItems();
        if (!battle.heroDatas.TryGetValue(guid, out var hero)) return;
        var t = ui.languages.GetLanguageText();
        SetTitle(GameMap.Entry(t.selectProperty, 0));
        Child<ButtonNode>("ConfirmBt").Get<TextNode>("Text").text = GameMap.Entry(t.selectProperty, 1);
        Child<TextNode>("NameTx").text = GameMap.Entry(t.hero, hero.id);
        Child<ImageNode>("Avatar").sprite = IconPath.avatar + hero.id;
        foreach (var pop in GetPropertys(hero, ui.configManager))
        {
            // Two boards a row.
            var board = ui.CreatePropertyBoard(pop, Child<StackNode>("BoardRow" + Math.Min(items.Count / 2, 1)));
            // Taken before the board is added, so it equals the board's coming position: the first
            // two go to row 0, all later ones to row 1.
            int idx = items.Count;
            board.onClick.AddListener(() => OnSelectItem(idx));
            items.Add((pop, board));
        }
        // Laid out from the inside out, so that each outer stack works with children already
        // arranged.
        Child<StackNode>("BoardRow0").Arrange();
        Child<StackNode>("BoardRow1").Arrange();
        Child<StackNode>("Boards").Arrange();
        Child<StackNode>("Body").Arrange();
        OnSelectItem(0);
    }

    /// <summary>
    /// The index is stored unchecked; AddProperty tests its range before using it.
    /// </summary>
    public void OnSelectItem(int idx)
    {
        currIdx = idx;
        for (int i = 0; i < items.Count; i++) items[i].board.Get<Node>("Frame2").SetActive(i == idx);
    }

    /// <summary>The chosen upgrade joins the hero's and one point is spent.</summary>
    public void AddProperty()
    {
        if (currIdx < 0 || currIdx >= items.Count || !battle.heroDatas.TryGetValue(currGuid, out var hero) || hero.propPoint <= 0) return;
        battle.AddPops(currGuid, items[currIdx].pop);
        // The point has to be spent before Close, because the callback set by Team.Upgrade
        // compares propPoint with its earlier value to decide on its message.
        hero.propPoint--;
        Close();
    }

    public override void Close()
    {
        if (!isOpen) return;
        var call = callBack;
        callBack = null;
        ui.CloseWindow(this);
        call?.Invoke();
        ClearItems();
    }

    /// <summary>
    /// Emptying the list along with the return keeps a board from being put into the pool twice
    /// when Close and a later Init both call this.
    /// </summary>
    private void ClearItems()
    {
        foreach (var (_, board) in items) ui.Pool(BoardKind).Put(board);
        items.Clear();
    }
}
