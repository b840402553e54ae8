using Orvandel.Core;
using System.Globalization;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Online;

/// <summary>
/// The leaderboard: column titles from language category <c>rankBoard</c>, and the rows the backend
/// returns, in its order, one new row per frame. The player's own rows say "(我)" and are highlighted.
/// </summary>
public sealed class RankBoard : Window, IBuildable
{
    public const string OwnRowSuffix = "(我)";
    public const string RowKind = "rankItem";
    const float Width = 1600, Height = 960;
    const float ListWidth = Width - 2 * Layout.Padding;
    const float ListHeight = Height - Layout.TitleBarHeight - 3 * Palette.Grid - RankItem.Height - 2 * Palette.Grid - Layout.Padding;

    public TextNode title = null!;
    public ScrollViewNode list = null!;
    public StackNode rows = null!;
    public Node loading = null!;
    public readonly List<RankItem> items = new();

    /// <summary>False from opening until the last row of the answer is on the list.</summary>
    public bool isComplete { get; private set; }
    public bool isLoading { get; private set; }
    /// <summary>Counts openings, so that an answer meant for an earlier opening is dropped.</summary>
    private int opening;
    internal Task? loadTask;

    public static Node Build()
    {
        var header = RankItem.BuildRow("Header", RankItem.RowWidth);
        header.Get<ImageNode>("Bg").SetActive(false);
        var scroll = Layout.Scroll("Ranks", ListWidth, ListHeight, spacing: Palette.Grid);
        scroll.color = Palette.Background;
        scroll.cornerRadius = Palette.Radius;
        var root = Layout.Window("RankBoard", Width, Height, header, scroll);
        var empty = scroll.Add(Layout.Text("EmptyTx", "", Palette.Body, ListWidth - 64, 96).Centered());
        empty.alignment = TextAlign.MiddleCenter;
        empty.color = Palette.Muted;
        empty.raycastTarget = false;
        empty.SetActive(false);
        var spinner = new BusySpinner(Palette.Background);
        spinner.name = "Loading";
        root.Add(spinner.Centered(0, 60));
        return root;
    }

    protected internal override void Awake()
    {
        base.Awake();
        title = Child<TextNode>("Title");
        list = Child<ScrollViewNode>("Ranks");
        rows = list.content.Get<StackNode>("List");
        loading = Child<Node>("Loading");
        foreach (var col in RankItem.Columns)
        {
            var t = gameObject.Get<Node>("Header").Get<TextNode>(col);
            t.color = Palette.Gold;
        }
    }

    public void Init()
    {
        DrawText();
        ClearRows();
        list.ScrollTo(System.Numerics.Vector2.Zero);
        loadTask = Load(++opening);
    }

    public void DrawText()
    {
        var t = ui.languages.GetLanguageText().rankBoard;
        title.text = OnlineText.Entry(t, 0);
        var header = gameObject.Get<Node>("Header");
        for (int i = 0; i < RankItem.Columns.Length; i++)
            header.Get<TextNode>(RankItem.Columns[i]).text = OnlineText.Entry(t, i + 1);
    }

    private async Task Load(int forOpening)
    {
        isComplete = false;
        isLoading = true;
        loading.SetActive(true);
        var data = await ui.online.GetRankList();
        if (forOpening != opening || !isOpen) return;
        isLoading = false;
        loading.SetActive(false);
        if (data == null) return;
        stage.scheduler.Start(this, ShowRows(data.data, ui.online.playerId));
    }

    /// <summary>Shows these rows instead of the backend's answer (a pending answer is dropped), one per frame.</summary>
    public void Show(RankData data)
    {
        opening++;
        ClearRows();
        isComplete = false;
        isLoading = false;
        loading.SetActive(false);
        stage.scheduler.Start(this, ShowRows(data.data, ui.online.playerId));
    }

    private IEnumerator<Wait> ShowRows(List<RankInfo> data, string me)
    {
        // No scores yet: the list says so.
        var empty = list.Get<TextNode>("EmptyTx");
        empty.text = OtherTexts.Get(ui.languages, OtherTexts.NoScores);
        empty.SetActive(data.Count == 0);
        for (int i = 0; i < data.Count; i++)
        {
            yield return Wait.Frame;
            var item = ui.Take<RankItem>(RowKind, rows);
            item.Show(i, data[i], data[i]._id == me);
            items.Add(item);
            Layout.ArrangeList(list);
        }
        isComplete = true;
    }

    private void ClearRows()
    {
        list.Get<TextNode>("EmptyTx").SetActive(false);
        stage.scheduler.StopAll(this);
        foreach (var item in items) ui.Return(item);
        items.Clear();
        Layout.ArrangeList(list);
    }

    /// <summary>Rows and window go back to their pools.</summary>
    public override void Close()
    {
        ClearRows();
        isLoading = false;
        base.Close();
    }

    protected internal override void OnReturn()
    {
        foreach (var item in items) ui.Return(item);
        items.Clear();
    }
}

/// <summary>One leaderboard row: "Rank", "Nickname", "Score", "Seed" and the highlight "Bg".</summary>
public sealed class RankItem : Widget, IBuildable
{
    public const float Height = 72;
    public static readonly string[] Columns = ["Rank", "Nickname", "Score", "Seed"];
    static readonly float[] Shares = [0.12f, 0.44f, 0.18f, 0.26f];

    public TextNode rank = null!, nickname = null!, score = null!, seed = null!;
    public ImageNode bg = null!;

    public static Node Build() => BuildRow("RankItem", RowWidth);

    /// <summary>The list's width less a gutter for its scroll bar, so that a highlighted row ends before the bar.</summary>
    public const float RowWidth = 1600 - 2 * Layout.Padding - 3 * Palette.Grid;

    public static Node BuildRow(string name, float width)
    {
        var row = new Node(name, width, Height);
        var bg = row.Add(new ImageNode("Bg", width, Height) { color = Palette.Gold.WithAlpha(0.22f), cornerRadius = Palette.Radius, raycastTarget = false });
        bg.AtTopLeft(0, 0);
        float x = 2 * Palette.Grid;
        float inner = width - 4 * Palette.Grid;
        for (int i = 0; i < Columns.Length; i++)
        {
            var t = row.Add(Layout.Text(Columns[i], "", Palette.Body, inner * Shares[i], Height));
            t.alignment = TextAlign.MiddleLeft;
            t.wrap = false;
            t.AtTopLeft(x, 0);
            x += inner * Shares[i];
        }
        return row;
    }

    protected internal override void Awake()
    {
        rank = Child<TextNode>("Rank");
        nickname = Child<TextNode>("Nickname");
        score = Child<TextNode>("Score");
        seed = Child<TextNode>("Seed");
        bg = Child<ImageNode>("Bg");
        nickname.bestFit = true;
    }

    /// <summary>Row <paramref name="i"/> (from 0) of the list.</summary>
    public void Show(int i, RankInfo info, bool mine)
    {
        rank.text = (i + 1).ToString(CultureInfo.InvariantCulture);
        // Other players' names are shown as they typed them, never read as colour or link tags.
        string name = info.nickname.Replace('<', '＜');
        nickname.text = mine ? name + LiteralTexts.For(ui.languages, RankBoard.OwnRowSuffix) : name;
        score.text = info.score.ToString(CultureInfo.InvariantCulture);
        seed.text = info.seed.ToString(CultureInfo.InvariantCulture);
        bg.SetActive(mine);
        rank.color = mine ? Palette.Gold : Palette.Text;
    }
}
