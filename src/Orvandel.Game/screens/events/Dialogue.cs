/*
 * Runs one random event as a window: EventRules picks the event and applies the chosen option,
 * while Dialogue draws it. Awake creates the rules and makes Close their end handler, so it must
 * come before Init, which draws the event, the gold and the heroes. Option buttons and avatars are
 * borrowed from the UI manager and noted in taken, and they go back before a redraw or on closing.
 * ChooseOption passes the choice to the rules, which may close the window during that call;
 * closing then runs the callback given to Init.
 */
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Shell;
using Orvandel.Screens.Team;
using Orvandel.State;

namespace Orvandel.Screens.Events;

/// <summary>The random-event dialogue: the event's picture, text and options, and the team's health.</summary>
public sealed class Dialogue : Window, IBuildable
{
    public const string EventTexPath = "Icons/EventTex/EventTex_";

    public TextNode content = null!, titleTx = null!, goldTx = null!;
    public ImageNode eventTex = null!;
    public StackNode options = null!, heroCt = null!;
    public Action? callBack;
    public EventRules rules = null!;
    /// <summary>Computes the health shown under each avatar.</summary>
    public HeroController hCt = new();
    /// <summary>
    /// Borrowed nodes still on screen, each with the kind needed to return it. A node must leave
    /// this list when it is returned, or Close would return it a second time.
    /// </summary>
    readonly List<(string kind, Node node)> taken = new();

    /// <summary>The event shown; kept by the screen object between openings.</summary>
    public int eventId => rules.eventId;

    /// <summary>The text and the options reach the window's right edge, in line with the action below.</summary>
    public const float RightWidth = 1600 - 2 * Layout.Padding - 560 - 4 * Palette.Grid;

    public static Node Build()
    {
        // Options and Heros start empty and are filled when the event is drawn. Awake looks nodes
        // up by these names, so they have to match.
        var body = Layout.Row("Main", 4 * Palette.Grid,
            Layout.Image("EventTex", 560, 560),
            Layout.Column("Right", 2 * Palette.Grid,
                Layout.Text("Content", "", Palette.Body, RightWidth, 240),
                Layout.Column("Options", 2 * Palette.Grid)));
        var root = Layout.Window("Dialogue", 1600, 960,
            body,
            Layout.Row("Heros", 2 * Palette.Grid),
            Layout.Actions(ServiceLayout.Money("Gold"), Layout.Button("Team")));
        return root;
    }

    protected internal override void Awake()
    {
        base.Awake();
        content = Child<TextNode>("Content");
        content.alignment = TextAlign.UpperLeft;
        titleTx = Child<TextNode>("Title");
        goldTx = Child<TextNode>("Gold");
        eventTex = Child<ImageNode>("EventTex");
        eventTex.cornerRadius = Palette.Radius;
        options = Child<StackNode>("Options");
        heroCt = Child<StackNode>("Heros");
        Child<ButtonNode>("Team").onClick.AddListener(OpenTeam);
        // The event's own options are the way out.
        Child<ButtonNode>("Close").SetActive(false);
        // The rules live as long as this screen object, and eventId with them. Through onEnd they
        // can close the window from inside ChooseOption.
        rules = new EventRules(ui.Battle(), ui.configManager, ui.languages, ui.runScreens) { onEnd = Close };
    }

    public void Init(Action? call)
    {
        callBack = call;
        // Has to come first, because eventId is read from the rules on the next line.
        rules.GetEvents();
        DisplayEvent(eventId);
        DrawText();
        DisplayHeros();
    }

    public void DisplayEvent(int id)
    {
        // Done before the range check, so an invalid id also removes the old options and leaves an
        // empty text and no picture.
        ReturnOptions();
        var events = ui.configManager.gameEvents;
        if (id < 0 || id >= events.Count)
        {
            content.text = "";
            eventTex.sprite = null;
            return;
        }
        var lang = ui.languages.GetLanguageText();
        content.text = lang.gameEvents.Entry(id);
        eventTex.sprite = EventTexPath + id;
        // Each opt is both the index of the option's text and the id given to the rules, not a
        // position on screen. With options 3 and 7, the second button shows entry 7 and calls
        // ChooseOption(7).
        foreach (var opt in events[id].options)
        {
            var b = (ButtonNode)ui.TakeNode("dialogueOpt", options, () => Layout.Button("Option", "", RightWidth, 88));
            var text = b.Get<TextNode>("Text");
            text.text = lang.eventOptions.Entry(opt);
            text.alignment = TextAlign.MiddleLeft;
            text.bestFit = true;
            // Left-aligned lines need room from the frame; one size for every option, so they read as a list.
            text.size = new System.Numerics.Vector2(b.size.X - 6 * Palette.Grid, b.size.Y - Palette.Grid);
            text.fontSize = Palette.Small;
            // A reused button may still carry the listener of an earlier option, and one press
            // would then choose both.
            b.onClick.RemoveAllListeners();
            int optionId = opt;
            b.onClick.AddListener(() => ChooseOption(optionId));
            taken.Add(("dialogueOpt", b));
        }
        Relayout.Up(options);
    }

    public void DrawText()
    {
        goldTx.text = ui.Battle().mapData.gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SetTitle(ui.languages.GetLanguageText().signType.Entry(4));
        Child<ButtonNode>("Team").Get<TextNode>("Text").text = ui.languages.GetLanguageText().team.Entry(0);
    }

    public void DisplayHeros()
    {
        // ToList takes a snapshot, because removing from taken while a query over it is being
        // enumerated would throw. Option buttons are left in place.
        foreach (var (kind, node) in taken.Where(t => t.kind == "avatar").ToList())
        {
            ui.ReturnNode(kind, node);
            taken.Remove((kind, node));
        }
        var battle = ui.Battle();
        // Health checks this binding to choose its formula, so it is set before the loop.
        hCt.bm = battle;
        foreach (var h in battle.mapData.heroDatas)
        {
            var avatar = ui.CreateAvatar(h.id, heroCt);
            avatar.Find("Frame2")?.SetActive(false);
            var hp = avatar.Get<TextNode>("HP");
            hp.SetActive(true);
            // Both numbers are rounded up: a maximum of 85.5 at a rate of 0.5 gives 42.75 and
            // reads "43 / 86". A hero with any health left therefore never reads 0, in line with
            // the Death mark, which needs a rate of 0 or less.
            var (cur, max) = Health(h);
            hp.text = cur + " / " + max;
            avatar.Get<Node>("Death").SetActive(h.hpRate <= 0);
            taken.Add(("avatar", avatar));
        }
        Relayout.Up(heroCt);
    }

    /// <summary>⌈health⌉ and ⌈maximum health⌉ of the hero as the battle would count them.</summary>
    public (int cur, int max) Health(HeroData h)
    {
        float maxHp;
        // The one controller is initialised anew for each hero, so its values hold only until the
        // next call. In the other branch the values of buffs with id 2 are added to the table's
        // health, with a floor of 1: 80 with buffs of 5 and -100 gives 1, not -15.
        if (hCt.bm?.config is not null)
        {
            hCt.Init(h);
            maxHp = hCt.GetMaxHP();
        }
        else
        {
            // Without a bound battle only the table's health and the run's modifiers count.
            maxHp = Math.Max(1f, ui.configManager.heros[h.id].property.maxHP + h.buffs.Where(b => b.id == 2).Sum(b => b.value));
        }
        return ((int)MathF.Ceiling(maxHp * h.hpRate), (int)MathF.Ceiling(maxHp));
    }

    public void ChooseOption(int id)
    {
        rules.ChooseOption(id);
        // If the choice ended the event, Close has already returned the nodes, and drawing again
        // would borrow avatars for a closed window. Otherwise only the gold, the labels and the
        // heroes are refreshed; the event text and options stay.
        if (isOpen)
        {
            DrawText();
            DisplayHeros();
        }
    }

    /// <summary>
    /// The team screen may change what is shown here, so its callback redraws, unless the dialogue
    /// has been closed by then.
    /// </summary>
    public void OpenTeam() => ui.runScreens.CreateTeam(() => { if (isOpen) { DrawText(); DisplayHeros(); } });

    void ReturnOptions()
    {
        foreach (var (kind, node) in taken.Where(t => t.kind == "dialogueOpt").ToList())
        {
            ui.ReturnNode(kind, node);
            taken.Remove((kind, node));
        }
    }

    /// <summary>The event's options are the way out; back does nothing.</summary>
    public override void OnBack() { }

    public override void Close()
    {
        // Makes a repeated call harmless: nodes are not returned twice and the callback does not
        // run again.
        if (!isOpen) return;
        foreach (var (kind, node) in taken) ui.ReturnNode(kind, node);
        taken.Clear();
        CloseAndRun(callBack);
    }
}
