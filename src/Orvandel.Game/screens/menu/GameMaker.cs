using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Menu;

/// <summary>
/// The production staff: the seven role headings of language category <c>gameMaker</c>, each with its names,
/// scrolling slowly from the top to the bottom. It also opens after a won run.
/// </summary>
public sealed class GameMaker : Window, IBuildable
{
    public const float SmoothTime = 10f;
    const float Width = 1200f, ListWidth = 1072f;

    /// <summary>The names under each heading, in heading order (not from the language document).</summary>
    public static readonly string[][] Names =
    [
        ["Maren Holt"],
        ["Ilse Varga", "Tomas Brekke"],
        ["Jonah Sell", "Aiko Marr", "Ravi Okon"],
        ["Lena Drach", "Piet Haver"],
        ["Cass Mirow"],
        ["Ode Lindqvist", "Sunny Farrow", "Bram Teller", "Noor Haddad", "Kit Ambrose", "Yara Pell", "Ewan Rusk", "Mila Strand"],
        ["Hollis Wren", "Dara Quill"],
    ];

    public ScrollViewNode scroll = null!;
    private float velocity;
    private bool subscribed;

    public static Node Build()
    {
        var scroll = Layout.Scroll("Scroll", Width - 2 * Layout.Padding, 960 - Layout.TitleBarHeight - 2 * Layout.Padding - 24, spacing: Palette.Grid);
        var list = scroll.content.Get<StackNode>("List");
        for (int i = 0; i < Names.Length; i++)
        {
            var heading = list.Add(Layout.Text("Heading" + i, "", Palette.Heading, ListWidth, 96));
            heading.color = Palette.Gold;
            heading.alignment = TextAlign.LowerCenter;
            for (int n = 0; n < Names[i].Length; n++)
                list.Add(Layout.Text("Name" + i + "_" + n, Names[i][n], Palette.Body, ListWidth, 56));
        }
        // Room at the end, so that the last names scroll up into the middle of the window.
        list.Add(new Node("End", ListWidth, 320));
        return Layout.Window("GameMaker", Width, 960, scroll);
    }

    protected internal override void Awake()
    {
        base.Awake();
        scroll = Child<ScrollViewNode>("Scroll");
        Layout.ArrangeList(scroll);
    }

    public void Init()
    {
        if (!subscribed) { ui.languages.redrawText += DrawText; subscribed = true; }
        DrawText();
        scroll.verticalNormalizedPosition = 1f;
        velocity = 0;
        stage.scheduler.StopAll(this);
        stage.scheduler.Start(this, Scrolling());
    }

    protected internal override void OnReturn()
    {
        if (subscribed) { ui.languages.redrawText -= DrawText; subscribed = false; }
    }

    public void DrawText()
    {
        var t = ui.languages.GetLanguageText();
        SetTitle(Texts.Entry(t.gameSetting, 10));
        for (int i = 0; i < Names.Length; i++)
            Child<TextNode>("Heading" + i).text = Texts.Entry(t.gameMaker, i);
    }

    /// <summary>Each frame the list moves towards its bottom by smooth damping.</summary>
    private IEnumerator<Wait> Scrolling()
    {
        double last = stage.scheduler.Now;
        while (true)
        {
            yield return Wait.Frame;
            float dt = (float)(stage.scheduler.Now - last);
            last = stage.scheduler.Now;
            scroll.verticalNormalizedPosition = Smoothing.SmoothDamp(scroll.verticalNormalizedPosition, 0f, ref velocity, SmoothTime, dt);
        }
    }
}
