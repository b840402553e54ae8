using System.Numerics;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Engine.Platform;
using Orvandel.Engine.Scene;
using Orvandel.Platform;
using Orvandel.Screens.Menu;
using Orvandel.Screens.Meta;

namespace Orvandel.Screens.Shell;

public delegate void ClosePopup();

/// <summary>
/// The pop-up manager: three layers, one template and one pool per kind of window or widget, the
/// window stack of which only the top window is active, reminders, confirmation dialogs and the
/// detail boxes at the pointer.
/// </summary>
public sealed partial class UIManager
{
    /// <summary>Every kind that has a pool; the names stand before "Pool" in the game's vocabulary.</summary>
    public static readonly string[] Kinds =
    [
        "achiRemind", "achievement", "affixDes", "avatar", "blacksmith", "bossInfoBoard", "buff", "cloudSave", "dialogue", "diffDes",
        "eliteInfoBoard", "enemyDetail", "enemyInfoBoard", "equipBag", "equipDetail", "equipIcon", "fetterDetail", "fetterIcon",
        "gameEnding", "gameMaker", "gameMap", "gameMenu", "gameOver", "gameSetting", "gemDetail", "gemIcon", "heroDetail",
        "heroInfoBoard", "heroMenu", "knapsack", "label", "pauseMenu", "pBoard", "privacyAgreement", "propertyRecard", "rankBoard", "recruit",
        "remindBoard", "restStation", "rewardCode", "sceneDetail", "selectEquip", "selectGem", "selectProperty", "selectWeapon",
        "skillDetail", "store", "strengthen", "summonedDetail", "summonedInfoBoard", "team", "teamMenu", "tempEquips", "tempGems", "tooltip",
        "tempHeros", "tempWeapons", "tutorialChat", "usernameBoard", "victory", "warning", "weaponBag", "weaponDetail", "weaponIcon",
        "weaponLv", "wmDetail",
    ];

    public readonly Stage stage;
    /// <summary>The central manager: documents, affix texts and icon paths.</summary>
    public readonly GameManager game;
    public SoundManager? soundManager;

    /// <summary>Background tint by item quality 0 to 4: the rarity colours, darkened for a backdrop.</summary>
    public readonly List<Color32> qColor;

    /// <summary>The game-info layer: battle panel, dashboard, actor boards, floating labels.</summary>
    public readonly Node gameInfoParent;
    /// <summary>The pop-up layer: the window stack. Its own image blocks input beneath while it has children.</summary>
    public readonly ImageNode popupWindowParent;
    /// <summary>The reminder layer, drawn above the windows: reminders and the boxes at the pointer.</summary>
    public readonly Node remindParent;
    /// <summary>Where pooled objects wait, inactive.</summary>
    public readonly Node poolHolder;

    private readonly Dictionary<string, GameObjPool> pools = new();

    /// <summary>The buff description box currently shown by a pressed buff icon.</summary>
    public AffixDes? affixDes;
    /// <summary>The clear-all list: close actions to run when a run ends.</summary>
    public ClosePopup? closePopup;
    /// <summary>The last pointer point a press trigger of this manager saw, in screen design units.</summary>
    public Vector2 pointerPosition;
    /// <summary>Asked first on the back key by what lies above every layer (an advert); true when it used the key.</summary>
    public Func<bool>? takeBack;
    /// <summary>Back with no window open (the battle's pause).</summary>
    public Action? backWithoutWindow;
    /// <summary>
    /// Chance for looks only (where a floating number hops): a source of its own, so that what is shown never
    /// takes a draw from the battle's chances, and a battle goes the same with a window and without.
    /// </summary>
    public readonly IRandomSource cosmeticRandom = new XorShiftRandom(0x0DDBA11);
    /// <summary>The windows a run opens.</summary>
    public readonly RunScreens runScreens;
    /// <summary>The tutorial hints: their watcher, and where they point on these layers.</summary>
    public readonly TutorialScreens tutorial;
    /// <summary>The rewarded adverts; given by the composition of the game before start-up.</summary>
    public IRewardRequests adverts = null!;
    /// <summary>The game-store sign-in the main menu starts; given by the composition of the game.</summary>
    public ISignIn signIn = null!;
    /// <summary>The game's settings (platform game id, community link); given by the composition of the game.</summary>
    public GameSettings settings = new();
    /// <summary>The run's stage for the scene box (the battle manager sets it).</summary>
    public Func<int> currentStage = () => 0;

    public UIManager(Stage stage, GameManager game, SoundManager? soundManager = null)
    {
        this.stage = stage;
        this.game = game;
        this.soundManager = soundManager;
        qColor = LanguageManager.QualityColors.Select(c => Color32.Parse(c).Scale(0.45f)).ToList();

        var size = stage.root.size;
        gameInfoParent = stage.root.Add(new Node("GameInfo").Stretch(size));
        popupWindowParent = stage.root.Add(new ImageNode("PopupWindow") { color = Palette.Veil, raycastTarget = false, enabled = false });
        popupWindowParent.Stretch(size);
        remindParent = stage.root.Add(new Node("Remind").Stretch(size));
        poolHolder = stage.root.Add(new Node("GameObjPool"));
        poolHolder.SetActive(false);
        runScreens = new RunScreens(this);
        tutorial = new TutorialScreens(this);
        stage.input.onBack += () =>
        {
            if (takeBack?.Invoke() == true) return;
            if (TopWindow is { } top) top.OnBack();
            else backWithoutWindow?.Invoke();
        };
    }

    public LanguageManager languages => game.languages;
    public ConfigManager configManager => game.configManager;

    /// <summary>Start-up step: every pool, empty; then the main menu.</summary>
    public void Init()
    {
        pools.Clear();
        foreach (var k in Kinds) pools[k] = new GameObjPool(poolHolder);
        CreateGameMenu();
    }

    /// <summary>The pool of a kind; kinds added later get theirs the first time they are asked for.</summary>
    public GameObjPool Pool(string kind)
    {
        if (!pools.TryGetValue(kind, out var p)) pools[kind] = p = new GameObjPool(poolHolder);
        return p;
    }

    /// <summary>Whether the pop-up layer blocks input to everything beneath it.</summary>
    public bool isBlocking => popupWindowParent.raycastTarget;

    // ---- the stack ----

    /// <summary>Only the top window is active; the blocking image catches input exactly while there are windows.</summary>
    public void UpdatePopupWindowChildren()
    {
        int n = popupWindowParent.childCount;
        if (n > 1)
        {
            popupWindowParent.GetChild(n - 2).SetActive(false);
            popupWindowParent.GetChild(n - 1).SetActive(true);
        }
        else if (n == 1) popupWindowParent.GetChild(0).SetActive(true);
        SetBlocking(n > 0);
    }

    /// <summary>Blocking only: the window under a tutorial bubble stays active and visible.</summary>
    public void UpdatePopupWindowChildren2() => SetBlocking(popupWindowParent.childCount > 0);

    private void SetBlocking(bool on)
    {
        popupWindowParent.raycastTarget = on;
        popupWindowParent.enabled = on;
    }

    /// <summary>The windows on the pop-up layer, bottom first.</summary>
    public IEnumerable<Window> OpenWindows()
    {
        foreach (var c in popupWindowParent.Children)
            if (c.tag is Window w) yield return w;
    }

    public Window? TopWindow => popupWindowParent.childCount == 0 ? null : popupWindowParent.GetChild(popupWindowParent.childCount - 1).tag as Window;

    // ---- opening and closing ----

    public enum Restack { Normal, BeforeInit, BlockingOnly }

    /// <summary>
    /// The opening sequence of every window: from the kind's pool or built from its layout, last child of the
    /// pop-up layer at (0, 0), <paramref name="init"/> with the opener's arguments, then the restack.
    /// </summary>
    public T Open<T>(string kind, Action<T>? init = null, Restack restack = Restack.Normal) where T : Window, IBuildable, new()
    {
        var w = Take<T>(kind, popupWindowParent);
        w.gameObject.localPosition = Vector2.Zero;
        if (restack == Restack.BeforeInit) UpdatePopupWindowChildren();
        init?.Invoke(w);
        if (restack == Restack.Normal) UpdatePopupWindowChildren();
        else if (restack == Restack.BlockingOnly) UpdatePopupWindowChildren2();
        return w;
    }

    /// <summary>The closing sequence: back to the pool (out of the layer), then the restack.</summary>
    public void CloseWindow(Window w)
    {
        Return(w);
        UpdatePopupWindowChildren();
    }

    /// <summary>A widget of a kind, from its pool or newly built, as the last child of <paramref name="parent"/>.</summary>
    public T Take<T>(string kind, Node parent) where T : Widget, IBuildable, new()
    {
        var node = Pool(kind).Get(parent);
        if (node?.tag is T pooled) return pooled;
        if (node != null) throw new InvalidOperationException($"pool {kind} holds a {node.tag?.GetType().Name ?? "bare node"}, not a {typeof(T).Name}");
        node = T.Build();
        var w = new T { gameObject = node, ui = this, kind = kind };
        node.tag = w;
        node.SetParent(parent);
        node.SetActive(true);
        w.Awake();
        return w;
    }

    /// <summary>Returns a widget to its pool: its timed steps and tweens end, it leaves the screen.</summary>
    public void Return(Widget w)
    {
        stage.scheduler.StopAll(w);
        stage.tweens.Kill(w);
        stage.tweens.Kill(w.gameObject);
        w.OnReturn();
        Pool(w.kind).Put(w.gameObject);
    }

    /// <summary>A plain node widget (icons, boards) of a kind, from its pool or from <paramref name="build"/>.</summary>
    public Node TakeNode(string kind, Node parent, Func<Node> build)
    {
        var node = Pool(kind).Get(parent);
        if (node != null)
        {
            // Whatever the last screen made of it, it comes out as built.
            if (pristine.TryGetValue(node, out var shape)) shape.Restore();
            return node;
        }
        node = build();
        pristine[node] = PristineShape.Of(node);
        node.SetParent(parent);
        return node;
    }

    private readonly Dictionary<Node, PristineShape> pristine = new();

    // ---- the game-info layer ----

    /// <summary>A label or actor board of a kind on the game-info layer, from its pool or built; no stacking.</summary>
    public T TakeInfo<T>(string kind) where T : Widget, IBuildable, new() => Take<T>(kind, gameInfoParent);

    /// <summary>
    /// A widget that exists at most once and is never pooled (the battle panel, the dashboard): the one on the
    /// game-info layer, active or not, or a new one, inactive from the start when <paramref name="startInactive"/>.
    /// </summary>
    public T GetSingle<T>(string kind, bool startInactive = false) where T : Widget, IBuildable, new()
    {
        foreach (var c in gameInfoParent.Children)
            if (c.tag is T found) return found;
        var node = T.Build();
        var w = new T { gameObject = node, ui = this, kind = kind };
        node.tag = w;
        node.SetParent(gameInfoParent);
        w.Awake();
        if (startInactive) node.SetActive(false);
        return w;
    }

    // ---- the clear-all list ----

    public void ClearPopUpwindow() => closePopup?.Invoke();

    // ---- reminders ----

    /// <summary>A reminder of language category <c>remind</c>, or "超出索引" past its end.</summary>
    public RemindBoard CreateRemindBoard(int contentIdx) => CreateRemindBoard(languages.GetRemind(contentIdx));

    /// <summary>Replaces the reminder on screen, if any; the new one rises and goes after its own 3 seconds.</summary>
    public RemindBoard CreateRemindBoard(string content)
    {
        if (FindOnLayer<RemindBoard>(remindParent) is { } old) Return(old);
        var board = Take<RemindBoard>("remindBoard", remindParent);
        board.gameObject.localPosition = new Vector2(0, ReminderRestY(board.gameObject.size.Y) + RemindBoard.Rise);
        // Built-in messages show in the player's language.
        board.SetText(LiteralTexts.For(languages, content));
        board.Init();
        return board;
    }

    /// <summary>Where the battle's reminders settle: between the turn track and the boards above the heads.</summary>
    public const float BattleReminderY = 274f;

    /// <summary>
    /// Where a reminder settles (its centre, from the layer centre, y down), so that it covers nothing it
    /// speaks of: in battle between the track and the boards; over a window, in the margin below it or above
    /// it; over a window filling the screen, at the top edge.
    /// </summary>
    public float ReminderRestY(float height)
    {
        var layer = remindParent.WorldRect;
        const float gap = Palette.Grid;
        if (TopWindow is { } w && w.gameObject.activeInHierarchy)
        {
            var r = w.gameObject.WorldRect;
            if (layer.yMax - r.yMax >= height + 2 * gap) return r.yMax + gap + height / 2 - layer.center.Y;
            if (r.y - layer.y >= height + 2 * gap) return r.y - gap - height / 2 - layer.center.Y;
            return layer.y + 2 * gap + height / 2 - layer.center.Y;
        }
        if (gameInfoParent.Children.Any(c => c.activeSelf && c.tag is Orvandel.Screens.Battle.BattleInfo))
            return layer.y + BattleReminderY - layer.center.Y;
        return 0;
    }

    /// <summary>The active widget of this type on a layer, if one is there.</summary>
    public T? FindOnLayer<T>(Node layer) where T : Widget
    {
        // By index: enumerating the read-only list would box its enumerator on every hover.
        var children = layer.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].tag is T w && children[i].activeSelf) return w;
        return null;
    }

    // ---- confirmation dialog ----

    public GameWarning CreateWarning(int wId, Action? determine, Action? cancel = null) =>
        Open<GameWarning>("warning", w => w.Init(wId, determine, cancel));

    // ---- the main menu ----

    public GameMenu CreateGameMenu() => Open<GameMenu>("gameMenu", w => w.Init());
}
