/*
 * Draws a battle as two columns of rows, heroes' side left and enemies right, by polling the
 * battle instead of listening to it. Build makes the node tree, and Awake ties its root to the
 * widget so that the root's per-frame Update reaches Tick. Show sets the battle and draws at once,
 * then Tick redraws at intervals until Hide clears it. Rows belong to positions, not actors: each
 * refresh refills them in order and hides the surplus.
 */
using System.Globalization;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Map;

/// <summary>
/// What a battle shows until the battle display is plugged in: both sides as rows with their health,
/// the actor on turn marked, refreshed ten times a second on the game-info layer.
/// </summary>
public sealed class BattleWatch : Widget, IBuildable
{
    public const string Kind = "battleWatch";
    public const float RefreshTime = 0.1f;
    private const float RowWidth = 720, RowHeight = 112;

    private BattleManager? battle;
    private StackNode heroes = null!, enemies = null!;
    private float sinceRefresh;

    private sealed class WatchRoot(string name) : Node(name)
    {
        /// <summary>
        /// Null between Build and Awake, so an update in that gap does nothing.
        /// </summary>
        public BattleWatch? watch;
        public override void Update(float dt) => watch?.Tick(dt);
    }

    public static Node Build()
    {
        var root = new WatchRoot("BattleWatch") { size = new System.Numerics.Vector2(1920, 1080) };
        root.AtTopLeft(0, 0);
        root.Add(new ImageNode("Backdrop", 1920, 1080) { color = Palette.Background, raycastTarget = false }.At(0, 0));
        var vs = root.Add(Layout.Text("Versus", "VS", 120, 240, 160).Centered(0, -40));
        vs.color = Palette.Gold;
        vs.bold = true;
        root.Add(Layout.Column("Heroes", 2 * Palette.Grid).At(96, 200));
        // Mirrors the left column's margin of 96: 1920 - 96 - 720 puts the left edge at 1104.
        root.Add(Layout.Column("Enemies", 2 * Palette.Grid).At(1920 - 96 - RowWidth, 200));
        return root;
    }

    protected internal override void Awake()
    {
        ((WatchRoot)gameObject).watch = this;
        heroes = Child<StackNode>("Heroes");
        enemies = Child<StackNode>("Enemies");
    }

    public void Show(BattleManager b)
    {
        battle = b;
        gameObject.SetActive(true);
        gameObject.SetAsFirstSibling();
        sinceRefresh = 0;
        Refresh();
    }

    public void Hide()
    {
        // With no battle, Refresh returns early; the rows keep their last content until the next
        // Show refills them.
        battle = null;
        gameObject.SetActive(false);
    }

    private void Tick(float dt)
    {
        sinceRefresh += dt;
        if (sinceRefresh < RefreshTime) return;
        // The overshoot is dropped, not carried over: with frames of 0.03 s the redraw comes at
        // 0.12 s and counting restarts from zero.
        sinceRefresh = 0;
        Refresh();
    }

    public void Refresh()
    {
        if (battle == null) return;
        int h = 0, e = 0;
        foreach (var a in battle.GetAllActors())
        {
            var row = a.isEnemy ? RowAt(enemies, e++) : RowAt(heroes, h++);
            Fill(row, a);
        }
        HideFrom(heroes, h);
        HideFrom(enemies, e);
        heroes.Arrange();
        enemies.Arrange();
    }

    private void Fill(Node row, ActorController a)
    {
        var lang = ui.languages.GetLanguageText();
        // An actor that is neither hero nor enemy takes its name from the summoned list and stands
        // in the heroes' column.
        var names = a.isHero ? lang.hero : a.isEnemy ? lang.enemy : lang.summoneds;
        row.Get<TextNode>("Name").text = a.actorId >= 0 && a.actorId < names.Count ? names[a.actorId] : LanguageManager.MissingText;
        row.Get<ImageNode>("Icon").sprite = a.GetAvatarPath() + a.actorId.ToString(CultureInfo.InvariantCulture);
        float max = a.GetMaxHP();
        float hp = a.GetHP();
        // A maximum of zero gives an empty bar rather than a division by zero.
        row.Get<ImageNode>("Bar").fillAmount = max > 0 ? Math.Clamp(hp / max, 0f, 1f) : 0f;
        // Rounding up keeps a sliver of health visible: 0.4 reads as 1, not 0.
        row.Get<TextNode>("HP").text = MathF.Ceiling(hp).ToString(CultureInfo.InvariantCulture) + " / " + MathF.Ceiling(max).ToString(CultureInfo.InvariantCulture);
        ((ImageNode)row).borderColor = ReferenceEquals(a, battle?.currActor) ? Palette.Gold : Palette.Border;
    }

    private static Node RowAt(StackNode column, int i)
    {
        while (column.childCount <= i) column.Add(BuildRow());
        var row = column.GetChild(i);
        row.SetActive(true);
        return row;
    }

    private static void HideFrom(StackNode column, int count)
    {
        // If three enemies were drawn and two remain, row 2 is hidden but kept for RowAt to reuse.
        for (int i = count; i < column.childCount; i++) column.GetChild(i).SetActive(false);
    }

    private static Node BuildRow()
    {
        var row = Layout.Panel("Row", RowWidth, RowHeight);
        row.borderWidth = 3;
        row.Add(Layout.Image("Icon", 88, 88).At(12, 12));
        row.Add(Layout.Text("Name", "", Palette.Body, 440, 48).At(120, 8)).alignment = TextAlign.MiddleLeft;
        row.Add(new ImageNode("BarBg", 440, 20) { color = Palette.Background, cornerRadius = 10, raycastTarget = false }.At(120, 68));
        row.Add(new ImageNode("Bar", 440, 20) { color = Palette.Success, cornerRadius = 10, raycastTarget = false }.At(120, 68));
        var hp = row.Add(Layout.Text("HP", "", Palette.Small, 140, 48).At(570, 52));
        hp.alignment = TextAlign.MiddleRight;
        return row;
    }
}
