/*
 * Spends a hero's property point: Init builds one board per candidate that
 * PropertyRules.GetPropertys returns, a tap on a board moves the selection, and the Determine
 * button applies the selected candidate and closes. The candidate's index is the key in both pDic
 * and objDic, and currIdx points into both, so the two must be filled and emptied together. Init
 * does not clear them; it relies on OnReturn having done so after the previous showing.
 */
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Loot;

/// <summary>Spends one property point of a hero on one of the offered upgrades.</summary>
public sealed class SelectProperty : Window, IBuildable
{
    public TextNode title = null!, btTx = null!, nameTx = null!;
    public ImageNode avatar = null!;
    public Node pBoardParent = null!;
    /// <summary>Index → candidate, index → its board.</summary>
    public readonly Dictionary<int, UpgradeProperty> pDic = new();
    public readonly Dictionary<int, ButtonNode> objDic = new();
    public int currIdx;
    public long currGuid;
    public Action? callBack;

    BattleManager battle => ui.game.battle;

    public static Node Build()
    {
        var head = Layout.Row("Head", 24, Layout.Image("Avatar", 128, 128), Layout.Text("Name", "", Palette.Heading, 600, 128));
        // Two boards to a row, placed by Init.
        var boards = new Node("PBoardParent", 2 * 400 + 24, 2 * 160 + 24);
        var w = Layout.Window("SelectProperty", 2 * 400 + 24 + 2 * Layout.Padding, 760, head, boards, Layout.Actions(Layout.Button("Determine", "", 320, primary: true)));
        return w;
    }

    protected internal override void Awake()
    {
        base.Awake();
        title = gameObject.Get<TextNode>("Title");
        nameTx = Child<TextNode>("Name");
        nameTx.alignment = TextAlign.MiddleLeft;
        avatar = Child<ImageNode>("Avatar");
        pBoardParent = Child<Node>("PBoardParent");
        var bt = Child<ButtonNode>("Determine");
        btTx = bt.Get<TextNode>("Text");
        bt.onClick.AddListener(AddProperty);
    }

    public void Init(long guid, Action? back)
    {
        currGuid = guid;
        callBack = back;
        currIdx = 0;
        title.text = ui.languages.Text("selectProperty", 0);
        btTx.text = ui.languages.Text("selectProperty", 1);
        // For an unknown hero no board is built, so pDic gains no candidate for AddProperty to
        // apply, while the close action set above still runs on Close.
        if (!battle.heroDatas.TryGetValue(guid, out var hero)) return;
        nameTx.text = ui.languages.GetHeroName(hero.id);
        avatar.sprite = IconPath.avatar + hero.id;
        var candidates = PropertyRules.GetPropertys(hero, ui.configManager);
        for (int i = 0; i < candidates.Count; i++)
        {
            var board = ui.CreatePropertyBoard(candidates[i], pBoardParent);
            board.SetActive(true);
            board.anchor = System.Numerics.Vector2.Zero;
            board.pivot = System.Numerics.Vector2.Zero;
            // Two boards to a row, stepped by board size plus a gap of 24: index 3 gives column 1,
            // row 1, at (424, 184). Build sizes the holder for two rows, so indexes 0 to 3 fit.
            board.localPosition = new((i % 2) * 424, (i / 2) * 184);
            // A for loop has one shared i, so each handler needs its own copy; otherwise every tap
            // would pass the final count.
            int idx = i;
            board.onClick.AddListener(() => OnSelectItem(idx));
            pDic[i] = candidates[i];
            objDic[i] = board;
        }
        if (objDic.TryGetValue(0, out var first)) first.Get<Node>("Frame2").SetActive(true);
    }

    public void OnSelectItem(int id)
    {
        if (!objDic.ContainsKey(id)) return;
        // The old mark goes off before the new one comes on, so tapping the board already selected
        // leaves it marked.
        if (objDic.TryGetValue(currIdx, out var old)) old.Get<Node>("Frame2").SetActive(false);
        currIdx = id;
        objDic[id].Get<Node>("Frame2").SetActive(true);
    }

    /// <summary>Takes the selected candidate for one point and closes.</summary>
    public void AddProperty()
    {
        if (!pDic.TryGetValue(currIdx, out var pop)) return;
        // Applied before Close, so the close action already sees the upgraded hero.
        PropertyRules.AddProperty(battle, currGuid, pop);
        Close();
    }

    /// <summary>The close action runs first, then the boards and the screen go back to their pools.</summary>
    public override void Close()
    {
        if (!isOpen) return;
        var call = callBack;
        // Cleared before the call, so a Close made from inside the action cannot run it a second
        // time.
        callBack = null;
        call?.Invoke();
        ui.CloseWindow(this);
    }

    protected internal override void OnReturn()
    {
        foreach (var b in objDic.Values) ui.ReturnNode("pBoard", b);
        objDic.Clear();
        pDic.Clear();
    }
}
