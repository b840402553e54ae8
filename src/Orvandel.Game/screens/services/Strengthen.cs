/*
 * Lets the player merge two bag gems into one and choose which fetters the result keeps. Build
 * lays out the nodes, Awake finds them by name and creates the GemMerge, and Init must follow
 * before the window is used. GemMerge holds the gems, the fetters and the picks; the window only
 * forwards clicks to it and redraws from it. A changed source redraws everything, while a pick
 * refreshes just the marks and the count. Leaving and a successful merge both end in Close, which
 * runs the callback given to Init.
 */
using System.Globalization;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Shell;
using Orvandel.Screens.Team;
using Orvandel.State;

namespace Orvandel.Screens.Services;

/// <summary>Gem merging: two gems from the bag into one of the next quality, keeping the fetters the player picks.</summary>
public sealed class Strengthen : Window, IBuildable
{
    /// <summary>
    /// Created at the end of Awake; the three gem properties, Init and every redraw dereference it,
    /// so none of them works earlier.
    /// </summary>
    public GemMerge merge = null!;
    public Action? func;
    public TextNode preview = null!, determineTx = null!, mergeLine = null!;
    public StackNode fetterCt = null!;
    /// <summary>Icon index → fetter id and → icon.</summary>
    public readonly Dictionary<int, int> fDic = new();
    /// <summary>
    /// Keyed by position in merge.fetterIds, like fDic and merge.pickIds, not by fetter id. With
    /// fetterIds 7, 7 and pick 1, only the second icon is marked.
    /// </summary>
    public readonly Dictionary<int, PointerTrigger> objDic = new();
    readonly PooledNodes icons = new();
    FetterDetail? fetterDetailObj;

    public GemData? gemData1 => merge.gemData1;
    public GemData? gemData2 => merge.gemData2;
    public GemData? gemData3 => merge.gemData3;

    static ButtonNode Slot(string name)
    {
        var slot = new ButtonNode(name, 176, 176) { cornerRadius = Palette.Radius, borderColor = Palette.Border, borderWidth = Palette.BorderWidth };
        slot.Add(Layout.Image("Frame", 176, 176).Centered());
        slot.Add(Layout.Image("Icon", 144, 144).Centered());
        var plus = slot.Add(Layout.Text("Plus", "+", 96, 176, 176).Centered());
        plus.color = Palette.Muted;
        return slot;
    }

    /// <summary>
    /// The blank caption is 40 high, the same as the Preview text over the result, so each column's
    /// content starts at 40 + 8 = 48.
    /// </summary>
    static Node Captioned(string name, Node n) => Layout.Column(name, Palette.Grid, new Node(name + "Caption", n.size.X, 40), n);

    public static Node Build()
    {
        var arrow = Layout.Text("Arrow", "=", Palette.Big, 120, 176);
        var plusSign = Layout.Text("And", "+", Palette.Big, 80, 176);
        // The merge line's 1236 is the window's 1300 less Layout.Padding, 32, on both sides;
        // change them together.
        return Layout.Window("Strengthen", 1300, 784,
            // Every slot under a caption line of the same height, so the result sits level with its sources.
            Layout.Row("Slots", 3 * Palette.Grid, Captioned("Src0Col", Slot("Slot0")), Captioned("AndCol", plusSign), Captioned("Src1Col", Slot("Slot1")),
                Captioned("ArrowCol", arrow), Layout.Column("ResultCol", Palette.Grid, Layout.Text("Preview", "", Palette.Small, 176, 40), Slot("Result"))),
            Layout.Text("MergeLine", "", Palette.Body, 1236, 88),
            Layout.Row("Fetters", 2 * Palette.Grid),
            Layout.Actions(Layout.Button("Team", "", 200), Layout.Button("Determine", "", 280, primary: true)));
    }

    protected internal override void Awake()
    {
        base.Awake();
        preview = Child<TextNode>("Preview");
        determineTx = Child<ButtonNode>("Determine").Get<TextNode>("Text");
        mergeLine = Child<TextNode>("MergeLine");
        mergeLine.alignment = TextAlign.MiddleLeft;
        fetterCt = Child<StackNode>("Fetters");
        Child<ButtonNode>("Slot0").onClick.AddListener(() => SetGem(0));
        Child<ButtonNode>("Slot1").onClick.AddListener(() => SetGem(1));
        Child<ButtonNode>("Determine").onClick.AddListener(Determine);
        Child<ButtonNode>("Team").onClick.AddListener(OpenTeam);
        Child<ButtonNode>("Result").interactable = false;
        merge = new GemMerge(ui.game.battle, ui.configManager);
    }

    /// <summary>
    /// Closes any earlier merge before the redraw, so the slots are drawn from the state left after
    /// that.
    /// </summary>
    public void Init(Action? call)
    {
        func = call;
        merge.Close();
        var lang = ui.languages.GetLanguageText().strengthen;
        preview.text = lang.Entry(0);
        determineTx.text = lang.Entry(2);
        SetTitle(ui.languages.GetLanguageText().restStation.Entry(5));
        Child<ButtonNode>("Team").Get<TextNode>("Text").text = ui.languages.GetLanguageText().team.Entry(0);
        Redraw();
    }

    /// <summary>Opens the gem chooser for source slot <paramref name="code"/>.</summary>
    public void SetGem(int code) =>
        ui.runScreens.CreateTempGems(ui.game.battle.mapData.gemDatas.ToList(), g =>
        {
            merge.SetGem(code, g);
            // The choice is stored in the merge even if this window has closed meanwhile; only the
            // drawing is skipped.
            if (isOpen) Redraw();
        });

    public void Redraw()
    {
        DrawSlot(Child<ButtonNode>("Slot0"), merge.gemData1);
        DrawSlot(Child<ButtonNode>("Slot1"), merge.gemData2);
        DrawSlot(Child<ButtonNode>("Result"), merge.gemData3);
        DrawFetters();
        DrawMergeLine();
    }

    void DrawSlot(ButtonNode slot, GemData? gem)
    {
        bool has = gem is not null;
        // An empty slot has no config row to read, so it takes the frame and colour of quality 0
        // and shows the plus instead of an icon.
        int q = has ? ui.configManager.gems[gem!.id].quality : 0;
        var icon = slot.Get<ImageNode>("Icon");
        icon.SetActive(has);
        if (has) icon.sprite = IconPath.gem + gem!.id;
        slot.Get<Node>("Plus").SetActive(!has);
        slot.Get<ImageNode>("Frame").sprite = IconPath.frame + q;
        slot.color = ui.qColor[q];
    }

    /// <summary>
    /// Rebuilds the whole row: the old icons go back before the maps are refilled, so OnPointerDown
    /// marks only icons now on show.
    /// </summary>
    void DrawFetters()
    {
        icons.ReturnAll(ui);
        fDic.Clear();
        objDic.Clear();
        for (int i = 0; i < merge.fetterIds.Count; i++)
        {
            // The handlers need their own copy: a for loop shares one i among its lambdas, which
            // would equal fetterIds.Count by the time of a press.
            int idx = i, fid = merge.fetterIds[i];
            var icon = icons.Add("fetterIcon", ui.CreateFetterIcon(fid, fetterCt));
            icon.Get<Node>("Pick").SetActive(merge.pickIds.Contains(i));
            icon.onDown.AddListener(p => { OnPointerDown(idx); fetterDetailObj = ui.CreateFetterDetail(fid, p); });
            icon.onUp.AddListener(_ => CloseFetterDetail());
            fDic[i] = fid;
            objDic[i] = icon;
        }
        Relayout.Up(fetterCt);
    }

    void DrawMergeLine()
    {
        var s = ui.languages.GetLanguageText().strengthen.Entry(1);
        // The count needs a result gem; with one pick out of a ResultCount of 2 it reads "1 / 2"
        // between the two literals.
        if (merge.gemData3 is not null)
            s += LiteralTexts.For(ui.languages, LiteralTexts.MergeOpen + merge.pickIds.Count.ToString(CultureInfo.InvariantCulture) + " / " + merge.ResultCount.ToString(CultureInfo.InvariantCulture) + LiteralTexts.MergeClose);
        mergeLine.text = s;
    }

    /// <summary>Picks or unpicks fetter icon <paramref name="idx"/>.</summary>
    public void OnPointerDown(int idx)
    {
        // Pick returns a reminder when it has something to tell the player, otherwise null; marks
        // and count are redrawn from pickIds either way.
        if (merge.Pick(idx) is { } remind) ui.CreateRemindBoard(remind);
        foreach (var (i, icon) in objDic) icon.Get<Node>("Pick").SetActive(merge.pickIds.Contains(i));
        DrawMergeLine();
    }

    void CloseFetterDetail()
    {
        // The box is returned only while it still hangs on the remind layer; the reference is
        // dropped in both cases.
        if (fetterDetailObj is { } box && box.gameObject.parent == ui.remindParent) ui.Return(box);
        fetterDetailObj = null;
    }

    public void Determine()
    {
        // Three outcomes: a reminder is shown and the window stays open, nothing merged ends
        // quietly, and a merge closes the window.
        if (merge.Determine(out bool merged) is { } remind)
        {
            ui.CreateRemindBoard(remind);
            return;
        }
        if (!merged) return;
        // Close comes first, so the callback has been started before the success message is
        // created.
        Close();
        ui.CreateRemindBoard(OtherTexts.Get(ui.languages, OtherTexts.GemsMerged));
    }

    public void OpenTeam() => ui.runScreens.CreateTeam(null);

    /// <summary>Sources still placed go back to the bag; the action runs after a merge and after leaving alike.</summary>
    public override void Close()
    {
        // A call on a window that is not open stops here, so it neither touches the merge nor runs
        // func.
        if (!isOpen) return;
        merge.Close();
        icons.ReturnAll(ui);
        CloseFetterDetail();
        CloseAndRun(func);
    }
}
