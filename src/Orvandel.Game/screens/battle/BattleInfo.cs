/*
 * Builds and drives the overlay shown during a battle: whose turn comes next, the scene box and
 * the corner menu with its confirmations. Build creates the node tree, Awake looks the nodes up by
 * name and wires them, and Init then binds one battle and reads the display mode, which must be
 * known before avatars are created. That mode splits the avatar code in two: a sorted list rebuilt
 * on request, or a track whose avatars Tick slides along. Dialogs hold the battle under a token
 * and release it on any answer, and Hide or CloseWarning clears whatever is still open.
 */
using System.Numerics;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Input;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;
using Orvandel.Run;
using Orvandel.Screens.Bags;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Battle;

/// <summary>
/// The battle panel: the turn-order track (or the list of the next eight turns), the scene icon of hard runs
/// with its box, and the foldable battle menu (bags, back to the main menu, surrender).
/// </summary>
public sealed class BattleInfo : Widget, IBuildable
{
    /// <summary>
    /// Length in units that a full turn distance is scaled to. Build makes the bar 40 wider and
    /// insets the avatar node by 20, so avatar centres stay off both ends.
    /// </summary>
    public const float TrackWidth = 1120f;
    public const int ListLength = 8;
    public const float AvatarSize = 84f;

    public Node orderList = null!, orderList2 = null!, trackAvatars = null!;
    /// <summary>
    /// The first two are filled in list mode (this cycle and the next), the third in track mode.
    /// RecoverAvatar tries all three, so removal does not depend on the mode.
    /// </summary>
    public readonly Dictionary<ActorController, Node> avaDic = new(), avaDic2 = new(), avaDic3 = new();
    /// <summary>
    /// Sort key per avatar node, smallest first; cleared and refilled by the parameterless
    /// UpdateActionOrder.
    /// </summary>
    public readonly Dictionary<Node, float> orderDic = new();
    public int fastMode, progressBarMode;
    public PointerTrigger scenesIcon = null!;
    public SceneDetail? sceneDetailObj;
    public ButtonNode foldBt = null!;
    public readonly List<ButtonNode> groupOfBts = new();
    /// <summary>
    /// False while the menu is folding or unfolding. Clicks on the fold button are ignored until
    /// the last menu button's tween sets it back.
    /// </summary>
    public bool tweenComplete = true;
    private bool folded = true;
    /// <summary>
    /// Null until Init. The handlers test for it because the panel and its buttons exist before any
    /// battle is bound.
    /// </summary>
    public BattleManager? bm;
    /// <summary>After the player confirmed leaving for the main menu.</summary>
    public Action? onBackToMenu;

    /// <summary>
    /// One slide along the track. from and to are already track positions, not battle distances;
    /// time counts up to duration, both in seconds.
    /// </summary>
    private sealed class TrackMove { public float from, to, time, duration; }
    private readonly Dictionary<Node, TrackMove> moves = new();
    private readonly List<(Node avatar, float key)> sorted = new();

    /// <summary>
    /// The node names given here are what Awake, Init and TakeAvatar look up, so renaming a node
    /// means changing its lookup too. Y grows downward: anchor Y 0 is the top edge and 1 the
    /// bottom.
    /// </summary>
    public static Node Build()
    {
        var root = new Node("BattleInfo").Stretch(new Vector2(1920, 1080));
        var track = root.Add(new ImageNode("OrderList2", TrackWidth + 40, 20) { color = new Color32(16, 19, 27, 210), cornerRadius = 10, borderColor = Palette.Border, borderWidth = 2, raycastTarget = false });
        track.anchor = new Vector2(0.5f, 0); track.localPosition = new Vector2(0, 120);
        var goal = track.Add(new ImageNode("Goal", 12, 44) { color = Palette.Gold, cornerRadius = 6, raycastTarget = false });
        goal.anchor = new Vector2(1, 0.5f); goal.localPosition = new Vector2(-14, 0);
        var avatars = track.Add(new Node("Avatars", TrackWidth, 20));
        avatars.anchor = new Vector2(0, 0.5f); avatars.pivot = new Vector2(0, 0.5f); avatars.localPosition = new Vector2(20, 0);
        var list = root.Add(new ImageNode("OrderList", 8 * (AvatarSize + 12) + 40, AvatarSize * 1.2f + 24) { color = new Color32(16, 19, 27, 190), cornerRadius = Palette.Radius, raycastTarget = false });
        list.anchor = new Vector2(0.5f, 0); list.localPosition = new Vector2(0, 80);

        // The run's stage, left of the track (the scene icon of hard runs sits in the corner before it).
        var stageTx = root.Add(new TextNode("StageTx", "", Palette.Body, 208, 56) { color = Palette.Gold, bold = true, outlineColor = new Color32(10, 12, 18, 220), raycastTarget = false });
        stageTx.alignment = TextAlign.MiddleCenter;
        stageTx.anchor = Vector2.Zero; stageTx.localPosition = new Vector2(264, 120);

        var scene = root.Add(new PointerTrigger("ScenesIcon") { size = new Vector2(96, 96), color = Color32.White, cornerRadius = Palette.Radius, borderColor = Palette.Gold, borderWidth = 3 });
        scene.anchor = Vector2.Zero; scene.localPosition = new Vector2(88, 88);

        var fold = root.Add(new ButtonNode("FoldBt", 96, 96) { color = Palette.Panel, cornerRadius = 48, borderColor = Palette.Gold, borderWidth = 3 });
        fold.anchor = new Vector2(1, 1); fold.localPosition = new Vector2(-80, -80);
        fold.Add(new GlyphNode("Glyph", GlyphNode.Glyph.Chevron, 56).Centered());
        var group = root.Add(new Node("GroupOfBts", 96, 96));
        group.anchor = new Vector2(1, 1); group.localPosition = new Vector2(-80, -80);
        (string name, GlyphNode.Glyph g, Color32 c)[] bts =
        [
            ("EquipBag", GlyphNode.Glyph.Bag, new Color32(70, 110, 170)),
            ("WeaponBag", GlyphNode.Glyph.Blade, new Color32(150, 100, 60)),
            ("BackMenu", GlyphNode.Glyph.Home, new Color32(90, 100, 120)),
            ("Surrender", GlyphNode.Glyph.Flag, new Color32(170, 60, 55)),
        ];
        foreach (var (name, g, c) in bts)
        {
            var b = group.Add(new ButtonNode(name, 88, 88) { color = c, cornerRadius = 44, borderColor = Palette.Border, borderWidth = 2 });
            b.Add(new GlyphNode("Glyph", g, 52).Centered());
            b.SetActive(false);
        }
        // The fold button lies over the menu buttons it lets out.
        fold.SetAsLastSibling();
        return root;
    }

    protected internal override void Awake()
    {
        orderList = Child<Node>("OrderList");
        orderList2 = Child<Node>("OrderList2");
        trackAvatars = orderList2.Get<Node>("Avatars");
        scenesIcon = Child<PointerTrigger>("ScenesIcon");
        // The scene box lives as long as the press: down opens it at the pointer, up takes it
        // away.
        scenesIcon.onDown.AddListener(OnPointerDown2);
        scenesIcon.onUp.AddListener(_ => OnPointerUp2());
        foldBt = Child<ButtonNode>("FoldBt");
        foldBt.onClick.AddListener(FoldGroupOfButtons);
        var group = Child<Node>("GroupOfBts");
        var equipBag = group.Get<ButtonNode>("EquipBag");
        var weaponBag = group.Get<ButtonNode>("WeaponBag");
        equipBag.onClick.AddListener(OpenEquipBag);
        weaponBag.onClick.AddListener(OpenWeaponBag);
        // The order of these Adds is the order on screen: FoldGroupOfButtons places the first
        // entry nearest the fold button and each later one further up.
        groupOfBts.Add(equipBag);
        groupOfBts.Add(weaponBag);
        var back = group.Get<ButtonNode>("BackMenu");
        var surrender = group.Get<ButtonNode>("Surrender");
        back.onClick.AddListener(BackGameMenu);
        surrender.onClick.AddListener(Surrender);
        groupOfBts.Add(back);
        groupOfBts.Add(surrender);
        // The text is passed as a function, so the language is read when the tooltip asks for it
        // and not at wiring time.
        Tooltips.Attach(ui, foldBt, () => OtherTexts.Get(ui.languages, OtherTexts.BattleMenu));
        Tooltips.Attach(ui, back, () => OtherTexts.Get(ui.languages, OtherTexts.BackToMenu));
        Tooltips.Attach(ui, surrender, () => OtherTexts.Get(ui.languages, OtherTexts.Surrender));
    }

    /// <summary>
    /// Called once per shown battle, after Awake and before the avatars of that battle are made,
    /// since CreateActorOrderAvatar branches on the mode read here.
    /// </summary>
    public void Init(BattleManager manager)
    {
        bm = manager;
        gameObject.SetActive(true);
        var prefs = ui.game.prefs;
        fastMode = prefs.GetInt(PPKey.fastMode, PPKey.fastModeDefault);
        progressBarMode = prefs.GetInt(PPKey.progressBarMode, PPKey.progressBarModeDefault);
        // Mode 1 shows the list; any other value falls to the track, so exactly one of the two is
        // visible.
        orderList.SetActive(progressBarMode == 1);
        orderList2.SetActive(progressBarMode != 1);
        // Difficulty 8 and up counts as hard here; at 7 and below the icon is hidden and its
        // sprite is left untouched.
        bool hard = manager.mapData.difficulty > 7;
        scenesIcon.SetActive(hard);
        if (hard) scenesIcon.sprite = IconPath.Scenes + manager.sceneId;
        // Hands out a function over this manager's map data, so callers see the stage as it is
        // when they ask. The value counts from zero; the label below adds one, so stage 0 reads as
        // 1.
        ui.currentStage = () => manager.mapData.stage;
        Child<TextNode>("StageTx").text = OtherTexts.Get(ui.languages, OtherTexts.Stage, (manager.mapData.stage + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A menu left open in the last battle starts folded.
        if (!folded) ResetFold();
    }

    /// <summary>
    /// Factory passed to the node pool. It sets just what is common to all avatars; colours and
    /// picture depend on the actor and are put on in TakeAvatar.
    /// </summary>
    private static Node BuildAvatar()
    {
        var frame = new ImageNode("OrderAvatar", AvatarSize, AvatarSize) { cornerRadius = Palette.Radius, borderWidth = 3, raycastTarget = false };
        frame.Add(new ImageNode("Icon", AvatarSize - 12, AvatarSize - 12) { cornerRadius = 8, raycastTarget = false, preserveAspect = true }.Centered());
        return frame;
    }

    private Node TakeAvatar(ActorController actor, Node parent)
    {
        var a = (ImageNode)ui.TakeNode("orderAvatar", parent, BuildAvatar);
        a.SetActive(true);
        // Pooled avatars come back as they were left, and the list enlarges its first one to 1.2,
        // so the scale is reset on each take.
        a.localScale = Vector2.One;
        // Enemy is tested before summoned, so a summoned creature on the enemy side gets the enemy
        // colours. The border below follows the same order.
        a.color = actor.isEnemy ? new Color32(90, 26, 26) : actor.isSummoned ? new Color32(22, 70, 90) : new Color32(26, 52, 92);
        a.borderColor = actor.isEnemy ? Palette.Danger : actor.isSummoned ? new Color32(79, 182, 232) : Palette.Gold;
        a.Get<ImageNode>("Icon").sprite = actor.GetAvatarPath() + actor.actorId;
        return a;
    }

    /// <summary>List mode: two avatars (this cycle and the next); track mode: one on the track.</summary>
    public void CreateActorOrderAvatar(ActorController actor)
    {
        if (progressBarMode == 1)
        {
            avaDic[actor] = TakeAvatar(actor, orderList);
            avaDic2[actor] = TakeAvatar(actor, orderList);
            UpdateActionOrder();
        }
        else
        {
            var a = TakeAvatar(actor, trackAvatars);
            // Anchored to the left end, so that the X from TrackX can be used directly as the
            // offset along the track.
            a.anchor = new Vector2(0, 0.5f);
            // Enemies ride above the bar, heroes and their allies below it: an enemy level with a hero stays in sight.
            a.localPosition = new Vector2(TrackX(actor.distance), LaneY(actor));
            avaDic3[actor] = a;
        }
    }

    // Lanes overlap by a few units only: the heroes' lane stays clear of the target buttons above the enemy boards.
    public const float LaneOffset = AvatarSize / 2 - 4;

    /// <summary>
    /// Negative Y is upward. With avatars 84 high the offset is 38, so an enemy covers -80 to 4 and
    /// a hero -4 to 80: they share 8 units around the bar.
    /// </summary>
    private static float LaneY(ActorController actor) => actor.isEnemy ? -LaneOffset : LaneOffset;

    /// <summary>
    /// Scales a battle distance to the track: half the total distance gives 560. Without a battle,
    /// or with a total of zero or less, it returns 0 instead of dividing by it. The result is not
    /// clamped.
    /// </summary>
    private float TrackX(float distance) => bm == null || bm.tortalDistance <= 0 ? 0 : distance / bm.tortalDistance * TrackWidth;

    /// <summary>Track mode: the actor's avatar runs from <paramref name="last"/> to its distance over <paramref name="time"/> seconds.</summary>
    public void UpdateActionOrder(ActorController actor, float time, float last)
    {
        // In list mode the track dictionary has no entry, so callers may call this in either mode
        // and it simply does nothing.
        if (!avaDic3.TryGetValue(actor, out var a)) return;
        // The first sibling is drawn first, so the avatar being moved slips beneath the others.
        a.SetAsFirstSibling();
        float to = TrackX(actor.distance);
        // Jump straight to the target. The unfinished move has to go as well, or Tick would pull
        // the avatar back onto its old path; leaving here also keeps a zero duration out of the
        // division in Tick.
        if (fastMode == 1 || time <= 0)
        {
            a.localPosition = new Vector2(to, a.localPosition.Y);
            moves.Remove(a);
            return;
        }
        // A running move is overwritten in place, so an avatar has at most one; it restarts at the
        // given distance even if the earlier slide had not arrived.
        if (!moves.TryGetValue(a, out var m)) moves[a] = m = new TrackMove();
        m.from = TrackX(last); m.to = to; m.time = 0; m.duration = time;
        a.localPosition = new Vector2(m.from, a.localPosition.Y);
    }

    /// <summary>List mode: every actor's two avatars by their keys; the first eight are shown, the first larger.</summary>
    public void UpdateActionOrder()
    {
        if (bm == null) return;
        var all = bm.GetAllActors();
        int n = all.Count;
        orderDic.Clear();
        for (int i = 0; i < n; i++)
        {
            var a = all[i];
            float speed = a.GetSpeed();
            // Keeps the division below finite. An actor with no speed gets a huge key and sorts to
            // the end.
            if (speed <= 0) speed = 1e-6f;
            // The key is the time to reach the end of the track plus a small tie-breaker. With
            // three actors, total 100, distance 40 and speed 20, the actor at index 0 gets 0.03 +
            // 3 = 3.03. An equal actor at index 2 gets 3.01 and goes first.
            if (avaDic.TryGetValue(a, out var first)) orderDic[first] = (n - i) * 0.01f + (bm.tortalDistance - a.distance) / speed;
            // The same actor one full lap later: with those numbers (200 - 40) / 20 + 0.03 = 8.03.
            // A fast actor can thus show both of its turns before a slow one's first.
            if (avaDic2.TryGetValue(a, out var second)) orderDic[second] = (n - i) * 0.01f + (2 * bm.tortalDistance - a.distance) / speed;
        }
        sorted.Clear();
        foreach (var kv in orderDic) sorted.Add((kv.Key, kv.Value));
        sorted.Sort(static (x, y) => x.key.CompareTo(y.key));
        float step = AvatarSize + 12;
        // Centres eight slots 96 apart and shifts them 10 left: -7 * 96 / 2 - 10 = -346. The first
        // avatar moves another 10 left to -356, which makes room for its larger size; the second
        // stands at -250.
        float x0 = -(ListLength - 1) * step / 2 - 10;
        for (int i = 0; i < sorted.Count; i++)
        {
            var av = sorted[i].avatar;
            bool shown = i < ListLength;
            // Avatars past the eighth place are hidden but stay in the dictionaries, so a later
            // sort can bring them back.
            av.SetActive(shown);
            if (!shown) continue;
            av.SetSiblingIndex(i);
            av.localScale = new Vector2(i == 0 ? 1.2f : 1f);
            av.localPosition = new Vector2(x0 + i * step + (i == 0 ? -10 : 0), 0);
        }
    }

    /// <summary>The avatars shown in the list, in order (for the list mode).</summary>
    public IEnumerable<Node> ShownListAvatars()
    {
        // The parent test leaves out avatars that were given back to the pool. The sequence is
        // read lazily from the sorted list, so re-sorting while it is being enumerated throws.
        foreach (var (avatar, _) in sorted) if (avatar.activeSelf && avatar.parent == orderList) yield return avatar;
    }

    /// <summary>
    /// Gives back whatever avatars the actor has; an actor without any is ignored, so a repeated
    /// call is harmless.
    /// </summary>
    public void RecoverAvatar(ActorController actor)
    {
        if (avaDic.Remove(actor, out var a)) ui.ReturnNode("orderAvatar", a);
        if (avaDic2.Remove(actor, out var b)) ui.ReturnNode("orderAvatar", b);
        // The move is dropped together with the node. Otherwise Tick would go on sliding a pooled
        // avatar that may by then belong to another actor.
        if (avaDic3.Remove(actor, out var c)) { moves.Remove(c); ui.ReturnNode("orderAvatar", c); }
        if (progressBarMode == 1 && bm != null && avaDic.Count > 0)
        {
            // Takes the returned nodes out of the current order without sorting again; the others
            // keep their places until the next UpdateActionOrder.
            sorted.RemoveAll(s => s.avatar == a || s.avatar == b);
        }
    }

    /// <summary>
    /// Slides the track avatars in a straight line: from 0 to 560 over half a second, the avatar is
    /// at 280 after a quarter. Just X changes, so it stays in its lane. Finished moves remain in
    /// the dictionary and are skipped.
    /// </summary>
    public void Tick(float dt)
    {
        foreach (var kv in moves)
        {
            var m = kv.Value;
            if (m.time >= m.duration) continue;
            m.time = MathF.Min(m.duration, m.time + dt);
            kv.Key.localPosition = new Vector2(m.from + (m.to - m.from) * (m.time / m.duration), kv.Key.localPosition.Y);
        }
    }

    // ---- the scene box ----

    public void OnPointerDown2(Vector2 point)
    {
        if (bm == null) return;
        // Clears a box left from an earlier press first, so that its reference is not overwritten
        // while it is still showing.
        OnPointerUp2();
        sceneDetailObj = ui.CreateSceneDetail(bm.sceneId, point);
    }

    public void OnPointerUp2()
    {
        if (sceneDetailObj == null) return;
        // The box goes back to the pool only while it still hangs under the remind layer; if it
        // has been moved elsewhere, just the reference is dropped.
        if (sceneDetailObj.gameObject.parent == ui.remindParent) ui.Return(sceneDetailObj);
        sceneDetailObj = null;
    }

    // ---- the menu ----

    public void FoldGroupOfButtons()
    {
        if (!tweenComplete) return;
        tweenComplete = false;
        folded = !folded;
        const float Time = 0.5f;
        // Shared by all the callbacks below: each finished button counts it down, and the one that
        // reaches zero unlocks the menu.
        int remaining = groupOfBts.Count;
        for (int k = 1; k <= groupOfBts.Count; k++)
        {
            var b = groupOfBts[k - 1];
            float h = b.size.Y;
            // Unfolded buttons stack upward with gaps of 10: for the second, 88 high, the target
            // is -(2 * 88 + 20) = -196. Folding sends them back under the fold button.
            var to = folded ? Vector2.Zero : new Vector2(0, -(k * h + 10 * k));
            // Shown before the slide out, but hidden only once the slide back ends, so the
            // movement is visible both ways.
            if (!folded) b.SetActive(true);
            stage.tweens.Move(b, to, Time).SetEase(Ease.OutQuad).OnComplete(() =>
            {
                if (folded) b.SetActive(false);
                if (--remaining == 0) tweenComplete = true;
            });
        }
        float from = foldBt.rotation, target = folded ? 0 : 180;
        var glyph = foldBt.Get<Node>("Glyph");
        // The tween is owned by this panel, which is how ResetFold can stop it with Kill(this).
        stage.tweens.Value(from, target, Time, r => { foldBt.rotation = r; glyph.rotation = r; }, this).SetEase(Ease.OutQuad);
    }

    public bool isUnfolded => !folded;

    /// <summary>
    /// Folds at once, without animation. Tweens are killed first so they cannot move the buttons
    /// again, and the flags are set by hand instead of waiting for completion callbacks.
    /// </summary>
    private void ResetFold()
    {
        foreach (var b in groupOfBts)
        {
            stage.tweens.Kill(b);
            b.localPosition = Vector2.Zero;
            b.SetActive(false);
        }
        stage.tweens.Kill(this);
        folded = true;
        tweenComplete = true;
        foldBt.rotation = 0;
        foldBt.Get<Node>("Glyph").rotation = 0;
    }

    public void OpenEquipBag() => ui.CreateKnapsack(OptionType.equipment, null);

    public void OpenWeaponBag() => ui.CreateKnapsack(OptionType.weapon, null);



    /// <summary>The confirmation open over the battle (the battle is held while it is up).</summary>
    public GameWarning? openWarning;

    /// <summary>Warning 3 over a held battle; on confirmation the battle is left and the main menu opens.</summary>
    public void BackGameMenu() => Confirm(3, () => onBackToMenu?.Invoke());

    /// <summary>Not in the first stage; otherwise warning 6, and on confirmation the run is given up.</summary>
    public void Surrender()
    {
        if (bm == null) return;
        if (bm.mapData.stage == 0)
        {
            ui.CreateRemindBoard(LiteralTexts.SurrenderFromSecondMap);
            return;
        }
        // The battle is captured here, so the confirmation acts on the one the player was asked
        // about even if the panel is bound to another meanwhile.
        var battle = bm;
        Confirm(6, () => battle.Surrender());
    }

    // The battle waits under the dialog: no damage lands and it cannot end while the player decides.
    private void Confirm(int warning, Action onYes)
    {
        // Must come before Hold: CloseWarning releases the hold of this same token and would
        // otherwise undo the new one.
        CloseWarning();
        var battle = bm;
        battle?.Hold(this);
        // Kept in a field because CloseWarning compares it with the dialog's own cancel action to
        // tell whether the pooled dialog is still this one.
        warningCancel = () => { openWarning = null; battle?.Release(this); };
        // On a yes the battle is released before onYes runs, so surrendering or leaving does not
        // start from a held battle.
        openWarning = ui.CreateWarning(warning, () => { openWarning = null; battle?.Release(this); onYes(); }, warningCancel);
    }

    private Action? warningCancel;

    public PauseMenu? pauseMenu;

    /// <summary>Esc in battle: the battle waits under the pause until it is resumed or left for the menu.</summary>
    public void Pause()
    {
        // Pausing needs a battle that has begun, has no outcome yet and is on show; a second Esc
        // with the pause open does nothing here.
        if (bm == null || bm.currSign == null || bm.outcome != BattleManager.Outcome.Empty || !gameObject.activeSelf) return;
        if (pauseMenu is { isOpen: true }) return;
        var battle = bm;
        var token = pauseToken;
        battle.Hold(token);
        pauseMenu = ui.CreatePauseMenu(battle.mapData.stage,
            () => { pauseMenu = null; battle.Release(token); },
            () => { pauseMenu = null; battle.Release(token); onBackToMenu?.Invoke(); });
    }

    /// <summary>
    /// Separate from the panel itself, which is the token for confirmations, so ending one hold
    /// does not end the other.
    /// </summary>
    private readonly object pauseToken = new();

    /// <summary>Takes down a confirmation still open over the battle, unanswered.</summary>
    public void CloseWarning()
    {
        // The field is cleared before Close, so anything that runs during closing already sees no
        // pause menu. The hold is released explicitly below, not left to the menu's callbacks.
        if (pauseMenu is { isOpen: true } p) { pauseMenu = null; p.Close(); }
        pauseMenu = null;
        bm?.Release(pauseToken);
        var w = openWarning;
        openWarning = null;
        bm?.Release(this);
        // The pooled dialog may already be someone else's.
        if (w != null && w.isOpen && w.cancel1 == warningCancel)
        {
            // Both answers are taken off before closing, so the dialog goes down without running
            // either of them.
            w.cancel1 = null;
            w.determine1 = null;
            w.Close();
        }
    }

    /// <summary>
    /// Takes down the scene box and any dialog before hiding, which also releases the holds, so
    /// nothing keeps the battle waiting behind an invisible panel.
    /// </summary>
    public void Hide()
    {
        OnPointerUp2();
        CloseWarning();
        gameObject.SetActive(false);
    }
}
