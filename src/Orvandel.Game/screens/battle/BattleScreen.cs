/*
 * Turns the entries of a battle log into what the player sees and hears. Spawned actors wait in a
 * queue until they are attached, which gives each a board, a figure and an avatar in the turn
 * order; leaving actors lose these, while the figure fades out and becomes reusable. Log entries
 * change single widgets at once and also mark the screen dirty, and the next frame's Tick passes
 * that on to all boards. Player input runs the other way, through callbacks wired to the
 * dashboard, the panel and the boards. A screen made after the battle began needs CatchUp to pick
 * up the actors already there.
 */
using System.Globalization;
using System.Numerics;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Input;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;
using Orvandel.Platform;
using Orvandel.Run;
using Orvandel.Screens;
using Orvandel.Screens.Loot;
using Orvandel.Screens.Details;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Battle;

/// <summary>
/// The battle screen: follows the battle log and the manager's events and shows them — figures on the field,
/// boards above them, the battle panel, the dashboard, floating labels, effects and sounds. It never changes
/// a rule; the commands it offers go to the hero through the same operations a script would call.
/// </summary>
public sealed class BattleScreen
{
    public readonly BattleManager bm;
    public readonly UIManager ui;
    public readonly EffectManager? effects;
    public readonly SoundManager? sound;
    /// <summary>The battle world (drawn beneath the interface layers).</summary>
    public readonly Node world;
    public readonly ImageNode background;
    public readonly Node figureLayer;
    public readonly TextNode banner;
    public readonly ImageNode bannerBand;
    public readonly BattleInfo battleInfo;
    public readonly DashBoard dashBoard;

    /// <summary>
    /// An actor present here is attached: Attach uses this dictionary to skip repeats, and Detach
    /// removes the entry along with the figure.
    /// </summary>
    public readonly Dictionary<ActorController, ActorInfoBoard> boards = new();
    public readonly Dictionary<ActorController, FigureNode> figures = new();
    /// <summary>
    /// Actors that have spawned but have nothing on screen yet. Emptied when the battle is
    /// displayed, begins or changes turn, or at the latest by the next Tick.
    /// </summary>
    private readonly List<ActorController> pending = new();
    /// <summary>
    /// The distance last shown for each actor; the next track move starts from it.
    /// </summary>
    private readonly Dictionary<ActorController, float> lastDistance = new();
    /// <summary>
    /// Figures still fading out. They are in figurePool as well, so one may be reused before its
    /// fade ends.
    /// </summary>
    private readonly List<FigureNode> leaving = new();
    /// <summary>Figures of actors that left, oldest first (the most likely to have faded out).</summary>
    private readonly Queue<FigureNode> figurePool = new();
    /// <summary>
    /// The same boards as in the dictionary, in order of arrival. The dashboard receives this list
    /// itself, so it sees later changes.
    /// </summary>
    private readonly List<ActorInfoBoard> boardList = new();
    /// <summary>
    /// Set by any log entry and by CatchUp, consumed once per frame in Tick, so many entries in one
    /// frame cost one refresh.
    /// </summary>
    private bool dirty;
    /// <summary>Who played the last attack animation: where a projectile comes from.</summary>
    private ActorController? lastAnimated;

    /// <summary>The player chose to leave for the main menu (after warning 3).</summary>
    public event Action? WhenBackToMenu;

    /// <summary>
    /// The screen is not a node, so this empty one sits in the world and passes the scene's updates
    /// on to Tick.
    /// </summary>
    private sealed class Driver : Node
    {
        public BattleScreen? screen;
        public Driver() : base("BattleScreenDriver") { }
        public override void Update(float dt) => screen?.Tick(dt);
    }

    public BattleScreen(BattleManager bm, UIManager ui, Node world, EffectManager? effects = null, SoundManager? sound = null)
    {
        this.bm = bm;
        this.ui = ui;
        this.world = world;
        this.effects = effects;
        this.sound = sound;
        background = new ImageNode("Background", world.size.X, world.size.Y) { raycastTarget = false, anchor = Vector2.Zero, pivot = Vector2.Zero };
        background.SetActive(false);
        world.Add(background);
        background.SetAsFirstSibling();
        figureLayer = new Node("Figures", world.size.X, world.size.Y) { anchor = Vector2.Zero, pivot = Vector2.Zero };
        world.Add(figureLayer);
        // Second place: above the background, which was just made first, and below whatever else
        // the world holds.
        figureLayer.SetSiblingIndex(1);
        world.Add(new Driver { screen = this });
        bannerBand = new ImageNode("OutcomeBand", 1920, 160) { color = new Color32(12, 14, 20, 200), borderColor = Palette.Gold.WithAlpha(0.7f), borderWidth = 3, raycastTarget = false };
        banner = bannerBand.Add(new TextNode("Banner", "", 100, 1600, 150) { bold = true, color = Palette.Gold, outlineColor = new Color32(10, 12, 18, 240), raycastTarget = false });
        bannerBand.SetActive(false);
        // Under the windows: the victory and game-over screens open at once and must not be covered by the band.
        ui.gameInfoParent.Add(bannerBand);

        battleInfo = ui.GetBattleInfo();
        battleInfo.gameObject.SetActive(false);
        battleInfo.onBackToMenu = BackToMenu;
        // Back with no window open pauses the battle.
        ui.backWithoutWindow = battleInfo.Pause;
        dashBoard = ui.CreateDashBoard();
        dashBoard.boards = () => boardList;

        // Subscribed last, because an entry may touch any of the widgets created above.
        bm.log.OnEntry += OnEntry;
        bm.WhenHateChange += RefreshHateTargets;
    }

    /// <summary>A screen over the scene's own managers.</summary>
    public static BattleScreen Attach(GameApp scene) =>
        new(scene.battle, scene.uIManager, scene.world, scene.effect, scene.soundManager);

    /// <summary>
    /// Shows a battle that started before the screen was made, or refreshes one already shown: background,
    /// panel, every live actor's board, figure and avatar, and the dashboard of a hero waiting for a command.
    /// </summary>
    public void CatchUp()
    {
        // No battle has started, so there is nothing to show yet.
        if (bm.currSign == null) return;
        background.sprite = bm.background.Length > 0 ? bm.background : null;
        background.SetActive(bm.background.Length > 0);
        // Init runs only if the panel is hidden, so refreshing a visible battle does not reset it.
        // It has to precede the attaching, which creates avatars by the mode Init reads.
        if (!battleInfo.gameObject.activeSelf) battleInfo.Init(bm);
        FlushPending();
        foreach (var a in bm.Live) Attach(a);
        // Repeats the "show" command that the dashboard missed if the hero's panel was already
        // open.
        if (bm.currActor is HeroController h && h.panelShown) dashBoard.OnCommand(h, "show", 0);
        dirty = true;
    }

    public ActorInfoBoard? BoardOf(ActorController a) => boards.TryGetValue(a, out var b) ? b : null;

    /// <summary>The boards of the actors now in the battle.</summary>
    public IReadOnlyList<ActorInfoBoard> boardsOnScreen() => boardList;

    // ---- the log ----

    private void OnEntry(BattleEntry e)
    {
        dirty = true;
        var a = e.actor;
        switch (e.kind)
        {
            case BattleEntryKind.Music:
                // The volume is logged in hundredths: 80 plays at 0.8.
                sound?.PlayBGM(e.text, e.value / 100f);
                break;
            case BattleEntryKind.Background:
                background.sprite = e.text.Length > 0 ? e.text : null;
                background.SetActive(e.text.Length > 0);
                break;
            case BattleEntryKind.Spawn:
                // Just queued here; the board and figure are made by FlushPending.
                if (a != null) pending.Add(a);
                break;
            case BattleEntryKind.Display:
                if (e.value == 1)
                {
                    bannerBand.SetActive(false);
                    // Before FlushPending, since the avatars made there depend on the progress bar
                    // mode that Init loads.
                    battleInfo.Init(bm);
                    FlushPending();
                }
                else
                {
                    bannerBand.SetActive(false);
                    battleInfo.Hide();
                    // Gives up the hero's panel first, then hides the dashboard, so it is not left
                    // bound to an actor of the closed battle.
                    if (dashBoard.currActor != null) dashBoard.Recover(dashBoard.currActor);
                    dashBoard.gameObject.SetActive(false);
                }
                break;
            case BattleEntryKind.Begin:
                FlushPending();
                if (battleInfo.progressBarMode == 1) battleInfo.UpdateActionOrder();
                break;
            case BattleEntryKind.Turn:
                FlushPending();
                if (battleInfo.progressBarMode == 1) battleInfo.UpdateActionOrder();
                break;
            case BattleEntryKind.Track:
            {
                // The travel time comes as text in invariant format. If it cannot be read it
                // counts as 0, and the avatars jump to their places instead of sliding.
                float secs = float.TryParse(e.text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 0;
                foreach (var x in bm.Live)
                {
                    // An actor without a recorded distance starts from the beginning of the track.
                    float last = lastDistance.TryGetValue(x, out var l) ? l : 0;
                    battleInfo.UpdateActionOrder(x, secs, last);
                    lastDistance[x] = x.distance;
                }
                break;
            }
            case BattleEntryKind.TurnEnd:
                if (a != null)
                {
                    if (a is HeroController) dashBoard.Recover(a);
                    // The next slide starts at the left end. The call below, with time 0, puts the
                    // avatar at its current distance without animation.
                    lastDistance[a] = 0;
                    battleInfo.UpdateActionOrder(a, 0, 0);
                    if (battleInfo.progressBarMode == 1) battleInfo.UpdateActionOrder();
                }
                break;
            case BattleEntryKind.Damage:
                if (a != null)
                {
                    // The log may name a colour; an empty one falls back to white here and to
                    // green for healing.
                    ui.CreateLabel(e.text, Pos(a), e.color.Length > 0 ? e.color : "white", 0);
                    if (figures.TryGetValue(a, out var f)) f.hurt = 0.35f;
                }
                break;
            case BattleEntryKind.Heal:
                if (a != null) ui.CreateLabel(e.text, Pos(a), e.color.Length > 0 ? e.color : "#28FF28", 0);
                break;
            case BattleEntryKind.Label:
                // A negative style means none was given and becomes style 1.
                if (a != null) ui.CreateLabel(LabelText(e), Pos(a), e.color.Length > 0 ? e.color : "white", e.style < 0 ? 1 : e.style);
                break;
            case BattleEntryKind.Buff:
                // The entry carries the buff's name; a name the enum does not know is ignored.
                if (a != null && boards.TryGetValue(a, out var board) && Enum.TryParse<BuffGuide>(e.text, out var buff))
                    board.RefreshBuffValue((int)buff);
                break;
            case BattleEntryKind.Effect:
                if (a != null) ShowEffect(a, e.text, e.value);
                break;
            case BattleEntryKind.Sound:
                sound?.PlayEffect(e.text, 1f);
                break;
            case BattleEntryKind.Hate:
                if (a != null && boards.TryGetValue(a, out var hating)) hating.UpdateHateTarget();
                break;
            case BattleEntryKind.Death:
                // Marks the figure but keeps it, along with its board, so that Revive can undo
                // this. Removal waits for the Leave entry.
                if (a != null && figures.TryGetValue(a, out var dead)) dead.dying = true;
                break;
            case BattleEntryKind.Revive:
                if (a != null && figures.TryGetValue(a, out var up)) up.dying = false;
                break;
            case BattleEntryKind.Leave:
                if (a != null) Detach(a);
                break;
            case BattleEntryKind.Command:
                if (a is HeroController commanded) dashBoard.OnCommand(commanded, e.text, e.value);
                break;
            case BattleEntryKind.Remind:
            {
                var text = ui.languages.GetRemind(e.entry);
                // Every question mark in the reminder is a slot for the entry's text; with an
                // empty text the marks stay as they are.
                ui.CreateRemindBoard(e.text.Length > 0 ? text.Replace("?", e.text) : text);
                break;
            }
            case BattleEntryKind.Anim:
                if (a != null)
                {
                    // Remembered even if the actor has no figure, because ShowEffect needs just
                    // its position to start a projectile.
                    lastAnimated = a;
                    if (figures.TryGetValue(a, out var animated)) animated.Play(AnimOf(e.text), e.hit, e.after);
                }
                break;
            case BattleEntryKind.Dress:
                // Copies the skin into the figure's own slots, so later changes to the hero's skin
                // show only after another Dress. The skin must have at least as many entries as
                // the slots.
                if (a is HeroController dressed && figures.TryGetValue(a, out var worn)) Array.Copy(dressed.skin, worn.slots, worn.slots.Length);
                break;
            case BattleEntryKind.Outcome:
                if (dashBoard.currActor != null) dashBoard.Recover(dashBoard.currActor);
                ShowBanner(e.text);
                // The winners cheer.
                foreach (var kv in figures)
                    if (!kv.Key.isEnemy && e.text != nameof(BattleManager.Outcome.Defeat) && !kv.Value.dying) kv.Value.Play(FigureAnim.buff);
                break;
        }
    }

    /// <summary>
    /// Any other name, an empty one included, plays the first attack.
    /// </summary>
    private static FigureAnim AnimOf(string name) => name switch
    {
        "Attack2" => FigureAnim.attack2,
        "Buff" => FigureAnim.buff,
        _ => FigureAnim.attack1,
    };

    /// <summary>
    /// Labels and effects get the battle position unconverted, with Z at 0, whereas figures go
    /// through BattleView.ToScreen.
    /// </summary>
    private static Vector3 Pos(ActorController a) => new(a.position.X, a.position.Y, 0);

    private string LabelText(BattleEntry e)
    {
        // Without a category the text is shown literally. Otherwise the entry is an index into the
        // current language's list, and an unknown category or an index out of range gives the
        // missing-text marker.
        if (e.category.Length == 0) return e.text;
        if (e.category == "actor") return ui.languages.GetActorLabel(e.entry);
        var list = ui.languages.GetLanguageText().Category(e.category);
        return list != null && e.entry >= 0 && e.entry < list.Count ? list[e.entry] : LanguageManager.MissingText;
    }

    private void ShowBanner(string outcome)
    {
        var lang = ui.languages.GetLanguageText();
        // Takes the first text of the list, or the bare outcome name if the language has none.
        string Pick(List<string> l) => l.Count > 0 ? l[0] : outcome;
        banner.text = outcome switch
        {
            nameof(BattleManager.Outcome.Victory) => Pick(lang.victory),
            nameof(BattleManager.Outcome.Pass) => Pick(lang.gameEnding),
            _ => Pick(lang.gameOver),
        };
        // Only a defeat is shown in the danger colour; the band's border takes the same colour at
        // 0.7 alpha.
        banner.color = outcome == nameof(BattleManager.Outcome.Defeat) ? Palette.Danger : Palette.Gold;
        bannerBand.borderColor = banner.color.WithAlpha(0.7f);
        bannerBand.localPosition = new Vector2(0, -295);
        bannerBand.SetAsLastSibling();
        bannerBand.SetActive(true);
    }

    // ---- actors entering and leaving ----

    private void FlushPending()
    {
        // Attach skips actors that have left meanwhile or already have a board, so the queue may
        // hold stale or repeated entries.
        for (int i = 0; i < pending.Count; i++) Attach(pending[i]);
        pending.Clear();
        EvenNames();
    }

    public const float NameFontSize = 24f;

    /// <summary>
    /// One name size on every board: the largest at which the longest name still fits, so that a long name
    /// does not shrink alone beside its neighbours.
    /// </summary>
    private void EvenNames()
    {
        // Each side on its own: the enemies' wider boards need not take the size of the heroes' narrow ones.
        EvenNames(enemies: true);
        EvenNames(enemies: false);
    }

    /// <summary>
    /// Names are not set smaller than this for the sake of the others, or one very long name would
    /// make its whole side hard to read.
    /// </summary>
    public const float NameFontFloor = 18f;

    private void EvenNames(bool enemies)
    {
        float size = NameFontSize;
        var measure = ui.stage.textMeasurer;
        foreach (var b in boardList)
        {
            var t = b.nameText;
            // Boards with no name are left out of the measuring. A board without an actor counts
            // to the heroes' side.
            if (t.text.Length == 0 || (b.currActor?.isEnemy ?? false) != enemies) continue;
            float w = measure.MeasureWidth(t.text, NameFontSize);
            // Width is taken as proportional to font size: a name 200 wide at size 24 on a label
            // of 160 gives 24 * 160 / 200 = 19.2, rounded down to 19. The smallest result on the
            // side wins.
            if (w > t.size.X) size = MathF.Min(size, MathF.Floor(NameFontSize * t.size.X / w));
        }
        // A name 300 wide on the same label would need size 12, and is raised to 18 here.
        size = MathF.Max(size, NameFontFloor);
        // A name longer than the floor allows still shrinks alone rather than spill (the board fits it).
        foreach (var b in boardList)
            if ((b.currActor?.isEnemy ?? false) == enemies) b.nameText.fontSize = size;
    }

    private void Attach(ActorController a)
    {
        // Makes the call repeatable: CatchUp passes every live actor, including those already on
        // screen.
        if (!a.inBattle || boards.ContainsKey(a)) return;
        var board = ui.CreateInfoBoard(a);
        board.onAttack = dashBoard.AttackTarget;
        board.onSkill = dashBoard.SkillTarget;
        board.onDetail = ShowDetail;
        boards[a] = board;
        boardList.Add(board);
        // The board is new, so buffs the actor already carries are shown now; zero values are
        // skipped.
        foreach (var kv in a.buffs) if (kv.Value != 0) board.RefreshBuffValue(kv.Key);

        // Reuses the figure that left longest ago before making a new one.
        var f = figurePool.Count > 0 ? figurePool.Dequeue() : new FigureNode();
        FigureDressing.Dress(f, a);
        // Heroes are left with what Dress gave them; for all others the shape and skin tone come
        // from the first-language name and the id.
        if (a is not HeroController) (f.shape, f.skinTone) = MonsterLooks.Of(EnglishName(a), a.actorId);
        // A reused figure may still be fading out. Left in this list, Tick would go on lowering
        // its alpha and then take the new actor's figure off the field.
        leaving.Remove(f);
        // Clears what the previous actor left on a reused figure, such as dying, highlight or a
        // half-faded alpha.
        f.dying = false; f.fallen = 0; f.hurt = 0; f.highlight = false; f.alpha = 1;
        f.anim = FigureAnim.idle; f.animTime = 0;
        // Starts the clock by id so that different figures do not move in step: id 3 gives 1.11,
        // and id 6 gives 2.22, which wraps to 0.22.
        f.clock = (a.actorId * 0.37f) % 2f;
        // Sets the position as well as the target, so a reused figure appears in its place and not
        // where its last actor stood.
        f.target = f.localPosition = BattleView.ToScreen(a.position);
        f.SetParent(figureLayer);
        f.SetActive(true);
        figures[a] = f;
        SortFigures();

        battleInfo.CreateActorOrderAvatar(a);
        lastDistance[a] = a.distance;
    }

    // Bodies follow the names of the first language, whichever language is shown.
    private string EnglishName(ActorController a)
    {
        // Ids index the enemy list for enemies and the summoned list for others; with no language
        // data or an id out of range the name is empty.
        var d = ui.languages.datas;
        if (d.Count == 0) return "";
        var list = a is EnemyController ? d[0].enemy : d[0].summoneds;
        return a.actorId >= 0 && a.actorId < list.Count ? list[a.actorId] : "";
    }

    /// <summary>
    /// Undoes Attach. Each part checks for itself whether it exists, so an actor that left while
    /// still pending is handled too.
    /// </summary>
    private void Detach(ActorController a)
    {
        pending.Remove(a);
        if (boards.Remove(a, out var board))
        {
            boardList.Remove(board);
            board.Recover();
        }
        if (figures.Remove(a, out var f))
        {
            f.dying = true;
            f.highlight = false;
            // The figure is entered twice: here to fade out, and in the pool to be taken again,
            // even before the fade is over.
            leaving.Add(f);
            figurePool.Enqueue(f);
        }
        battleInfo.RecoverAvatar(a);
        lastDistance.Remove(a);
        dashBoard.Recover(a);
        // Otherwise later projectiles would start from an actor no longer in the battle.
        if (lastAnimated == a) lastAnimated = null;
    }

    // Figures nearer the bottom of the screen are drawn over those behind them.
    private void SortFigures()
    {
        // Insertion sort directly on the children by rising Y, as later siblings are drawn on top.
        // Each step moves a figure one place down the list, and figures with equal Y keep their
        // order.
        int n = figureLayer.childCount;
        for (int i = 1; i < n; i++)
        {
            for (int j = i; j > 0; j--)
            {
                var x = figureLayer.GetChild(j - 1); var y = figureLayer.GetChild(j);
                if (x.localPosition.Y <= y.localPosition.Y) break;
                y.SetSiblingIndex(j - 1);
            }
        }
    }

    // ---- turns and commands ----

    private void BackToMenu()
    {
        // The battle is stopped and left before the menu opens, and listeners are told last, when
        // the menu is already up.
        bm.StopTurnOrder();
        bm.Exit();
        // The menu with its run buttons wired: the run stays saved, so continue is offered.
        RunFlow.OpenMainMenu(ui);
        WhenBackToMenu?.Invoke();
    }

    private void ShowDetail(ActorController a) => ui.CreateActorDetail(a);

    // ---- hate ----

    private void RefreshHateTargets()
    {
        for (int i = 0; i < boardList.Count; i++) boardList[i].UpdateHateTarget();
    }

    // ---- effects ----

    private void ShowEffect(ActorController a, string name, int value)
    {
        if (effects == null) return;
        var p = Pos(a);
        // Picks where a projectile starts: the last animated actor, or the one whose turn it is if
        // that was the target itself. If neither differs from the target there is no source, and
        // the projectile cases draw nothing.
        var from = lastAnimated != null && lastAnimated != a ? lastAnimated : bm.currActor != null && bm.currActor != a ? bm.currActor : null;
        switch (name)
        {
            case "Arrow": if (from != null) effects.CreateArrow(Pos(from), p); break;
            case "FireBall": if (from != null) effects.CreateFireBall(Pos(from), p); break;
            // The value is raised to at least 1, so an entry with zero or less still shows the
            // effect.
            case "Arrow_Green": if (from != null) effects.CreateArrow_Green(Pos(from), p, Math.Max(1, value)); break;
            case "Meteorite": effects.CreateMeteorite(p); break;
            case "Summon": effects.CreateSummon(p); break;
            case "DefendWave+1": effects.CreateDefendWave(p, 1); break;
            case "DefendWave-1": effects.CreateDefendWave(p, -1); break;
            case "Hit": effects.CreateHitEffect(p); break;
            case "CutHit": effects.CreateCutHitEffect(p); break;
            case "Poison": effects.CreatePoison(p); break;
            case "HealthUp": effects.CreateHealthUp(p); break;
            case "AP": effects.CreateResumeAP(p); break;
            case "Faint": effects.CreateFaint(p); break;
            case "Cloud": effects.CreateCloud(p); break;
            case "Lazer": effects.CreateLazer(p); break;
            case "PurpleExplosion": effects.CreateExplosion_Purple(p); break;
            case "GravityWave": effects.CreateGravityWave(p); break;
            case "Explosion": effects.CreateExplosion(p); break;
            case "FireExplosion": case "Explosion_Fire": effects.CreateExplosion_Fire(p); break;
            case "BloodHit": effects.CreateBloodHit(p); break;
            case "Buff_up": case "BuffUp": effects.CreateBuff_up(p); break;
            case "Buff_Down": case "BuffDown": effects.CreateBuff_Down(p); break;
            case "HateHit": effects.CreateHateHit(p); break;
            case "PoisonExplosion": case "Explosion_Poison": effects.CreateExplosion_Poison(p); break;
            case "DeathExplosion": case "Explosion_Death": effects.CreateExplosion_Death(p); break;
            case "PoisonExp": effects.CreatePoisonExplosion(p); break;
            // Without a sign in the name the wave takes its direction from the actor's side: -1
            // for enemies, 1 for heroes and their allies.
            case "DefendWave": effects.CreateDefendWave(p, a.isEnemy ? -1 : 1); break;
        }
    }

    // ---- per frame ----

    private void Tick(float dt)
    {
        // Before the loops below, so that actors which spawned without a following Display, Begin
        // or Turn get their board in this same frame.
        if (pending.Count > 0) FlushPending();
        // Read and cleared before the boards tick, so a log entry written during their ticks is
        // kept for the next frame.
        bool refresh = dirty;
        dirty = false;
        for (int i = 0; i < boardList.Count; i++)
        {
            var b = boardList[i];
            if (refresh) b.dirty = true;
            b.Tick(dt);
        }
        foreach (var kv in figures)
        {
            var f = kv.Value;
            // Figures follow the battle position through their target, which is refreshed every
            // frame because positions change without a call to this class.
            f.target = BattleView.ToScreen(kv.Key.position);
            if (kv.Key is SummonedController s) f.crown = s.crit;
            else if (kv.Key is HeroController h) f.highlight = h.customMaterials;
        }
        // Backwards, because entries are removed during the loop.
        for (int i = leaving.Count - 1; i >= 0; i--)
        {
            var f = leaving[i];
            // Fades 1.5 per second, so a fully visible figure is gone after about two thirds of a
            // second.
            f.alpha -= dt * 1.5f;
            if (f.alpha > 0) continue;
            leaving.RemoveAt(i);
            // Off the field it no longer takes part in SortFigures. It is still in figurePool, and
            // its alpha is restored for the next use.
            f.SetParent(null);
            f.SetActive(false);
            f.alpha = 1;
        }
        battleInfo.Tick(dt);
        if (dashBoard.gameObject.activeSelf) dashBoard.Tick(dt);
        // The outcome band shows only on the open field: under a window (victory, game over) its ends would
        // stick out on both sides as an empty bar.
        if (bannerBand.activeSelf && ui.TopWindow != null) bannerBand.SetActive(false);
    }
}
