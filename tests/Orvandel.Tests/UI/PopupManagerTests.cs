/*
 * Boots a fresh game in every test and drives its UIManager the way screens do: open something,
 * act on it, then look at what is left. Start-up leaves the GameMenu open, so counts of open
 * windows include it unless a test has closed it. Results are read from three places: the open
 * windows, the children of the layer nodes, and the pools that closed widgets return to. Time
 * moves only through TestGame.Run, so anything animated or timed needs frames run before it is
 * checked. The small window and widget types declared here let the opening, pooling and lookup
 * rules be tested without a real screen's content.
 */
using System.Numerics;
using Orvandel.Core;
using Orvandel.Engine.Input;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Menu;
using Orvandel.Screens.Shell;
using Orvandel.Tests.Core;
using Orvandel.Tools.Screenshots;

namespace Orvandel.Tests.UI;

/// <summary>A screen in the house pattern: an action given at opening runs when it closes.</summary>
sealed class TestScreen : Window, IBuildable
{
    /// <summary>
    /// May be null, which the tests use for a screen that closes without running anything.
    /// </summary>
    private Action? call;
    /// <summary>
    /// Counts the calls of Init, so a test can tell that a reused screen was initialised again and
    /// not merely shown again.
    /// </summary>
    public int inits;
    public static Node Build() => Layout.Window("TestScreen", 800, 600, Layout.Actions(Layout.Button("Done", primary: true)));
    protected internal override void Awake() { base.Awake(); Child<ButtonNode>("Done").onClick.AddListener(Close); }
    /// <summary>
    /// Overwrites the action of the previous opening. The object is pooled, so an action left in
    /// place would run again when a later user closes the screen.
    /// </summary>
    public void Init(Action? call) { this.call = call; inits++; }
    /// <summary>
    /// Done is wired to this override, so the stored action runs however the screen is closed,
    /// whether by that button or by a direct call.
    /// </summary>
    public override void Close() => CloseAndRun(call);
}

static class TestOpeners
{
    /// <summary>
    /// Passes Init as the set-up callback, so the action is in place by the time the caller gets
    /// the screen. Openings under the same name draw on the same pooled object.
    /// </summary>
    public static TestScreen CreateTestScreen(this UIManager ui, Action? call) => ui.Open<TestScreen>("team", w => w.Init(call));
}

/// <summary>A bubble that restacks with the blocking-only form, as the tutorial does.</summary>
sealed class TestBubble : Window, IBuildable
{
    public static Node Build() => Layout.Window("TestBubble", 600, 300);
}

public class PopupManagerTests
{
    [Fact]
    public void Start_up_ends_on_the_main_menu_with_its_captions_and_music()
    {
        var g = TestGame.Boot();
        var menu = Assert.IsType<GameMenu>(g.ui.TopWindow);
        Assert.True(menu.gameObject.activeInHierarchy);
        Assert.True(g.ui.isBlocking);
        Assert.Equal("gameMenu 0 L0", menu.gameObject.Get<ButtonNode>("NewGame").Get<TextNode>("Text").text);
        Assert.Equal("gameMenu 4 L0", menu.gameObject.Get<ButtonNode>("Setting").Get<TextNode>("Text").text);
        // The version is process-wide and other tests boot too: only its form is checked here.
        Assert.StartsWith("v", menu.version.text);
        Assert.Equal("SoundEffects/" + SoundPath.BGM, g.audio.CurrentMusic);
        // The buttons grow in one after another.
        g.Run(2);
        // Hidden buttons are left out, so only the shown ones must have reached exactly full scale
        // after two seconds.
        Assert.All(menu.buttons.Children.Where(b => b.activeSelf), b => Assert.Equal(Vector2.One, b.localScale));
    }

    [Fact]
    public void Only_the_top_window_is_active_and_closing_it_reactivates_the_one_beneath()
    {
        var g = TestGame.Boot();
        var a = (GameMenu)g.ui.TopWindow!;
        // The dialog takes a null action, so closing it below has no effect beyond the window
        // stack.
        var b = g.ui.CreateWarning(4, null);
        Assert.False(a.gameObject.activeSelf);
        Assert.True(b.gameObject.activeSelf);
        Assert.True(g.ui.isBlocking);
        // Input over the menu's area lands on the blocking layer or the dialog, never on what lies beneath.
        Assert.NotNull(g.stage.input.HitTest(new Vector2(20, 20)));

        b.Close();
        Assert.True(a.gameObject.activeSelf);
        // The dialog is gone and the menu is the one window left. Closing that too must also lift
        // the blocking layer.
        Assert.Single(g.ui.OpenWindows());
        a.Close();
        Assert.Empty(g.ui.OpenWindows());
        Assert.False(g.ui.isBlocking);
        // The same point gave a hit while the windows were open. A null here shows that the
        // blocking layer no longer takes input once the stack is empty.
        Assert.Null(g.stage.input.HitTest(new Vector2(20, 20)));

        // Reopening takes the same objects out of their pools.
        Assert.Same(b, g.ui.CreateWarning(2, null));
        Assert.Same(a, g.ui.CreateGameMenu());
    }

    [Fact]
    public void An_opener_of_a_few_lines_gives_a_pooled_window_whose_close_action_runs_once_after_it_left()
    {
        var g = TestGame.Boot();
        var log = new List<int>();
        // Logs how many windows are open at the moment the action runs. The expected 1 is the menu
        // alone, which proves that the screen had left the stack before its action was called.
        var s = g.ui.CreateTestScreen(() => log.Add(g.ui.OpenWindows().Count()));
        Assert.Same(s, g.ui.TopWindow);
        s.gameObject.Get<ButtonNode>("Close").Click();
        // A second close of a screen that has already left must not run the action again, so the
        // log keeps its single entry.
        s.Close();
        Assert.Equal([1], log);
        var again = g.ui.CreateTestScreen(null);
        Assert.Same(s, again);
        Assert.Equal(2, again.inits);
        again.gameObject.Get<ButtonNode>("Done").Click();
        // The screen was reopened with a null action, so an unchanged log shows that the action of
        // the first opening was not kept by the pooled object.
        Assert.Equal([1], log);
        Assert.IsType<GameMenu>(g.ui.TopWindow);
    }

    [Fact]
    public void A_blocking_only_bubble_leaves_the_window_beneath_active_until_a_normal_restack()
    {
        var g = TestGame.Boot();
        var menu = g.ui.TopWindow!;
        // With this restack mode the menu stays active under the bubble, whereas the default mode
        // used for the warning dialog deactivates the window beneath.
        var bubble = g.ui.Open<TestBubble>("tutorialChat", restack: UIManager.Restack.BlockingOnly);
        Assert.True(menu.gameObject.activeSelf);
        Assert.True(bubble.gameObject.activeSelf);
        bubble.Close();
        Assert.True(menu.gameObject.activeSelf);
        // Blocking stays on after the bubble has closed because the menu is still open.
        Assert.True(g.ui.isBlocking);
    }

    private sealed class Panel : Widget, IBuildable
    {
        public static Node Build() => new("Panel", 100, 100);
    }

    [Fact]
    public void Single_widgets_of_the_game_info_layer_are_found_again_also_when_inactive()
    {
        var g = TestGame.Boot();
        var dash = g.ui.GetSingle<Panel>("dashBoard", startInactive: true);
        Assert.False(dash.gameObject.activeSelf);
        // This call leaves out startInactive and still gets the hidden panel back, so the lookup
        // cannot depend on the node being active.
        Assert.Same(dash, g.ui.GetSingle<Panel>("dashBoard"));
        // The child is counted by its node name from Build, "Panel", not by the lookup name
        // "dashBoard". A second match would mean that the lookup had built a duplicate.
        Assert.Single(g.ui.gameInfoParent.Children, c => c.name == "Panel");
    }

    [Fact]
    public void The_clear_all_list_runs_every_subscribed_close_and_nothing_when_empty()
    {
        var g = TestGame.Boot();
        // Nothing is subscribed yet, so this call must neither throw nor close the menu, which the
        // next line still expects on top.
        g.ui.ClearPopUpwindow();
        var menu = g.ui.TopWindow!;
        int other = 0;
        ClosePopup close = menu.Close, count = () => other++;
        g.ui.closePopup += close;
        g.ui.closePopup += count;
        g.ui.ClearPopUpwindow();
        Assert.Empty(g.ui.OpenWindows());
        Assert.Equal(1, other);
        // Only the menu's close is unsubscribed, as that window is already closed. The counter
        // stays on the list and rises from 1 to 2, which shows that a run does not empty the list.
        g.ui.closePopup -= close;
        g.ui.ClearPopUpwindow();
        Assert.Equal(2, other);
    }

    [Fact]
    public void Two_quick_reminders_leave_only_the_second_for_its_own_full_three_seconds()
    {
        var g = TestGame.Boot();
        var first = g.ui.CreateRemindBoard(0);
        g.Run(1);
        var second = g.ui.CreateRemindBoard("second");
        // One board object serves both: the first went back to the pool and came out again.
        Assert.Single(g.ui.remindParent.Children, c => c.activeSelf);
        Assert.Equal("second", second.content.text);
        float start = second.gameObject.localPosition.Y;
        // With y pointing down, the board starts Rise units below its resting place and moves up
        // to it.
        Assert.Equal(g.ui.ReminderRestY(second.gameObject.size.Y) + RemindBoard.Rise, start);

        // This is 3.9 seconds after the first reminder and 2.9 after the second. Had the first
        // one's timer survived, it would have taken the shared board away about 2 seconds into
        // this run.
        g.Run(2.9);
        Assert.Same(g.ui.remindParent, second.gameObject.parent);
        Assert.Equal(start - RemindBoard.Rise, second.gameObject.localPosition.Y, 1);
        // The check above allows for rounding, while this one is strict: the board may come to
        // rest at the target but never go past it.
        Assert.True(second.gameObject.localPosition.Y >= start - RemindBoard.Rise);
        // Brings the second reminder to 3.1 seconds, just past its lifetime. The layer must then
        // be empty and the pool hold one board, not two.
        g.Run(0.2);
        Assert.Empty(g.ui.remindParent.Children);
        Assert.Equal(1, g.ui.Pool("remindBoard").Size());
        _ = first;
    }

    [Fact]
    public void Reminder_numbers_past_the_end_show_the_missing_text()
    {
        var g = TestGame.Boot();
        Assert.Equal("remind 3 L0", g.ui.CreateRemindBoard(3).content.text);
        Assert.Equal("超出索引", g.ui.CreateRemindBoard(99).content.text);
        // A negative number is handled like one past the end: both give the missing text instead
        // of an exception.
        Assert.Equal("超出索引", g.ui.CreateRemindBoard(-1).content.text);
    }

    [Fact]
    public void The_confirmation_dialog_closes_before_running_the_chosen_action()
    {
        var g = TestGame.Boot();
        var log = new List<string>();
        // The count in the log entry is taken when the action runs, so "yes:1" means that the
        // dialog had already left and only the menu was open.
        var w = g.ui.CreateWarning(4, () => log.Add("yes:" + g.ui.OpenWindows().Count()), () => log.Add("no"));
        Assert.Equal("warning 4 L0", w.content.text);
        // The button captions come from the same numbered list as the message: entry 0 confirms
        // and entry 1 cancels.
        Assert.Equal("warning 0 L0", w.determineTt.text);
        Assert.Equal("warning 1 L0", w.cancelTt.text);
        w.gameObject.Get<ButtonNode>("Determine").Click();
        Assert.Equal(["yes:1"], log);
        // A second press of the closed dialog does nothing.
        w.Determine();
        Assert.Single(log);

        // Number 99 has no text of its own and falls back to entry 4, unlike the reminder board,
        // which shows a missing text.
        w = g.ui.CreateWarning(99, () => log.Add("yes"), () => log.Add("no"));
        Assert.Equal("warning 4 L0", w.content.text);
        // The window's close button counts as a refusal: it runs the second action, not the first.
        w.gameObject.Get<ButtonNode>("Close").Click();
        Assert.Equal(["yes:1", "no"], log);
        Assert.IsType<GameMenu>(g.ui.TopWindow);

        // Back (Esc) cancels a dialog and leaves the main menu standing.
        g.ui.CreateWarning(2, () => log.Add("yes"), () => log.Add("back"));
        g.stage.input.KeyPressed(Orvandel.Engine.Input.Key.Escape);
        // The first press has already cancelled the dialog, so this one meets only the menu.
        // "back" must be logged once and the menu must stay open.
        g.stage.input.KeyPressed(Orvandel.Engine.Input.Key.Escape);
        Assert.Equal(["yes:1", "no", "back"], log);
        Assert.IsType<GameMenu>(g.ui.TopWindow);
    }

    /// <summary>
    /// A null last value means that the remind layer must show nothing. Otherwise it must show
    /// exactly one active widget, of the given type.
    /// </summary>
    [Theory]
    [InlineData("menu", typeof(GameMenu), null)]
    [InlineData("remind", typeof(GameMenu), typeof(RemindBoard))]
    [InlineData("warning", typeof(GameWarning), null)]
    [InlineData("detailbox", typeof(GameMenu), typeof(AffixDes))]
    public void Screenshot_scenes_show_what_they_are_named_after(string name, Type top, Type? onRemindLayer)
    {
        var g = TestGame.Boot();
        g.Run(UiScreenshots.SettleTime);
        UiScreenshots.Scenes[name](g.scene);
        Assert.IsType(top, g.ui.TopWindow);
        // The node's tag holds the widget object that owns it, so the tag's type tells which kind
        // of box is on the layer.
        var shown = g.ui.remindParent.Children.Where(c => c.activeSelf).Select(c => c.tag?.GetType()).ToList();
        Assert.Equal(onRemindLayer == null ? [] : [onRemindLayer], shown);
    }

    [Fact]
    public void Every_hero_enemy_and_summoned_figure_has_one_avatar_file()
    {
        var config = Orvandel.Tests.Core.TestContent.Config();
        var files = CropPicture.Files(config);
        // Counting distinct names catches two figures that share a file name as well as a figure
        // left out, since either would make the total fall short of the three lists together.
        Assert.Equal(config.heros.Count + config.enemys.Count + config.summoneds.Count, files.Select(f => f.fileName).Distinct().Count());
        Assert.Contains(("Avatar_2.png", IconPath.avatar + 2), files);
        Assert.Contains(("EnemyAvatar_93.png", IconPath.enemyAvatar + 93), files);
        Assert.Contains(("S_Avatar_4.png", IconPath.summonedAvatar + 4), files);
    }

    [Theory]
    // pointer x, y (screen, y down) -> box centre in layer space (y down); a one-line affix box is 560 x 96
    [InlineData(960, 540, 0, -88)]       // middle: opens above the pointer
    [InlineData(960, 10, 0, -442)]       // top edge: opens below the pointer
    [InlineData(5, 540, -664, -88)]      // far left: pushed right until its left edge is a margin off the layer's
    [InlineData(1915, 1070, 664, 442)]   // far right, bottom
    public void Boxes_at_the_pointer_stay_inside_and_flip_below_at_the_top(float px, float py, float x, float y)
    {
        var g = TestGame.Boot();
        var box = g.ui.CreateAffixDes("text", new Vector2(px, py));
        // The layer's origin is its centre, (960, 540) on screen. For a pointer at y 540 the box
        // centre is 540 - 40 - 96 / 2 = 452, which is -88. For y 10 there is no room above, so it
        // is 10 + 40 + 48 = 98, which is -442.
        Assert.Equal(new Vector2(x, y), box.gameObject.localPosition);
        var r = box.gameObject.WorldRect;
        // For the pointer at x 5 the centre is 960 - 664 = 296, so the left edge is 296 - 280 =
        // 16. At the far right the right edge is 1624 + 280 = 1904, equally far from 1920.
        Assert.True(r.x >= UIManager.ScreenMargin && r.xMax <= 1920 - UIManager.ScreenMargin);
        // Never over the pointer: fully above it, or fully below it near the top.
        Assert.True(r.yMax <= py - 40 || r.y >= py + 40);
    }

    [Fact]
    public void A_box_is_as_tall_as_its_text_and_a_pooled_one_shrinks_again()
    {
        var g = TestGame.Boot();
        // A pointer low on the screen leaves room above it for the eight-line box, so the flip
        // below the pointer does not come into play.
        var at = new Vector2(960, 900);
        var tall = g.ui.CreateAffixDes(string.Join("\n", Enumerable.Repeat("a line", 8)), at);
        var text = tall.content;
        Assert.True(text.size.Y >= 8 * g.ui.stage.textMeasurer.LineHeight(text.fontSize) - 0.5f);
        Assert.True(tall.gameObject.size.Y >= text.size.Y + 2 * PointerBox.Inset);
        Assert.True(tall.gameObject.WorldRect.yMax <= at.Y - UIManager.PointerGap);

        var small = g.ui.CreateAffixDes("a line", at);
        Assert.Same(tall, small);
        // The same object was eight lines tall a moment ago. Its height must be worked out anew
        // from the text, down to the minimum, and not only ever grow.
        Assert.Equal(PointerBox.MinHeight, small.gameObject.size.Y);

        // The titled box: the lines start below the heading and end inside the frame.
        var box = g.ui.CreateWeaponMasteryDetail(new WeaponMasteryData { id = 0, level = 2 }, at).gameObject;
        // World rectangles share one coordinate space, so nodes with different parents can be
        // compared directly.
        Rect heading = box.Get<TextNode>("Text").WorldRect, lines = box.Get<TextNode>("RichText").WorldRect, frame = box.WorldRect;
        Assert.True(lines.y >= heading.yMax && lines.yMax <= frame.yMax - PointerBox.Inset + 0.5f, $"{heading} {lines} {frame}");
    }

    [Fact]
    public void A_second_box_of_a_kind_replaces_the_first_and_the_scene_box_is_left_to_its_caller()
    {
        var g = TestGame.Boot();
        var f1 = g.ui.CreateFetterDetail(1, new Vector2(500, 500));
        var f2 = g.ui.CreateFetterDetail(2, new Vector2(600, 600));
        // The filter does not look at activeSelf, so hiding the first box would not be enough: it
        // has to leave the layer.
        Assert.Single(g.ui.remindParent.Children, c => c.tag is FetterDetail);
        Assert.Equal("fetter 2 L0", f2.gameObject.Get<TextNode>("FetterName").text);
        Assert.Equal(IconPath.fetter + 2, ((ImageNode)f2.gameObject.Get<Node>("FetterIcon").GetChild(0)).sprite);
        Assert.All(f2.gameObject.Get<Node>("FetterCount").Children, m => Assert.Equal(new Color32(255, 0, 0), ((ImageNode)m).color));
        _ = f1;

        // Unlike the fetter boxes, opening a second scene box leaves the first in place, so
        // whoever opens one must also remove it.
        g.ui.CreateSceneDetail(0, new Vector2(500, 500));
        g.ui.CreateSceneDetail(0, new Vector2(500, 500));
        Assert.Equal(2, g.ui.remindParent.Children.Count(c => c.tag is SceneDetail));
    }

    [Fact]
    public void A_new_buff_icon_removes_the_description_of_a_pressed_one()
    {
        var g = TestGame.Boot();
        var parent = g.stage.root.Add(new Node("Buffs", 400, 100));
        var icon = g.ui.CreateBuff(3, parent);
        Assert.Equal(IconPath.Buff + 3, icon.sprite);
        icon.OnPointerDown(new Orvandel.Engine.Input.PointerEvent(new Vector2(300, 700)));
        Assert.NotNull(g.ui.affixDes);
        Assert.Equal(g.game.languages.GetLanguageText().buffDes[3], g.ui.affixDes!.content.text);
        // No pointer release was sent for the first icon, so it is the creation of another icon
        // that must take the open description away.
        g.ui.CreateBuff(4, parent);
        Assert.Null(g.ui.affixDes);
        Assert.DoesNotContain(g.ui.remindParent.Children, c => c.tag is AffixDes);

        // The pooled icon comes back with only its own two triggers.
        g.ui.ReturnNode("buff", icon);
        var again = g.ui.CreateBuff(5, parent);
        Assert.Same(icon, again);
        // More than one listener here would mean that the triggers of the earlier use had survived
        // the pool, and one press would then open several descriptions.
        Assert.Equal(1, again.onDown.Count);
        again.OnPointerDown(new Orvandel.Engine.Input.PointerEvent(new Vector2(300, 700)));
        again.OnPointerUp(new Orvandel.Engine.Input.PointerEvent(new Vector2(300, 700)));
        Assert.Null(g.ui.affixDes);
        // The description was opened twice and removed twice, yet the pool holds one: the second
        // opening reused the box and it was not returned double.
        Assert.Equal(1, g.ui.Pool("affixDes").Size());
    }

    [Fact]
    public void Item_icons_and_boards_fill_their_named_children()
    {
        var g = TestGame.Boot();
        var parent = g.stage.root.Add(new Node("List", 800, 800));
        var plain = g.ui.CreateEquipIcon(1, parent, 0);
        // Level 0 hides the level label, while the weapon icon below, made with level 3, shows it
        // as "+3".
        Assert.False(plain.Get<Node>("Lv").activeSelf);
        Assert.False(plain.Get<Node>("New").activeSelf);
        Assert.Equal(IconPath.frame + 1, plain.Get<ImageNode>("Frame").sprite);
        Assert.Equal(g.ui.qColor[1], plain.color);
        // The picture is looked up through the equipment's gearId, not through the number passed
        // to the opener.
        Assert.Equal(g.game.GetEquipIconPath(g.game.configManager.equipments[1].gearId), plain.Get<ImageNode>("Icon").sprite);

        var levelled = g.ui.CreateWeaponIcon(3, parent, 3);
        Assert.True(levelled.Get<Node>("Lv").activeSelf);
        Assert.Equal("+3", levelled.Get<TextNode>("Lv").text);

        var board = g.ui.CreateWeaponLvBoard(new WeaponMasteryData { id = 0, level = 2 }, parent);
        Assert.Equal("Lv2", board.Get<TextNode>("Level").text);
        Assert.Equal(0.5f, board.Get<SliderNode>("Slider").value);

        var avatar = g.ui.CreateAvatar(2, parent);
        Assert.Equal(IconPath.avatar + 2, avatar.Get<ImageNode>("Icon").sprite);
        Assert.All(new[] { "Lock", "Death", "HP" }, n => Assert.False(avatar.Get<Node>(n).activeSelf));

        var pop = g.ui.CreatePropertyBoard(new UpgradeProperty { affix = new AffixValue(0, 3), quality = 4 }, parent);
        Assert.Equal("Attack +3", pop.Get<TextNode>("Des").text);
        Assert.False(pop.Get<Node>("Frame2").activeSelf);

        int clicks = 0;
        plain.onClick.AddListener(() => clicks++);
        // The listener added by this user must be dropped on return. If it stayed, a click on the
        // reused icon would raise the counter of a screen that no longer owns it.
        g.ui.ReturnNode("equipIcon", plain);
        var reused = g.ui.CreateEquipIcon(2, parent, 0);
        Assert.Same(plain, reused);
        reused.Click();
        Assert.Equal(0, clicks);
    }
}

/// <summary>
/// Checks that a widget altered by one user comes out of its pool with its built size, scale,
/// position and anchor, so that the next user need not reset them.
/// </summary>
public class PooledWidgetTests
{
    [Fact]
    public void A_pooled_widget_comes_out_of_the_pool_as_it_was_built()
    {
        var g = TestGame.Boot();
        var holder = g.ui.popupWindowParent.Add(new Node("Holder", 800, 200));
        var first = g.ui.CreateAvatar(0, holder);
        // Taken before the changes below, as the expected state. The inner icon is included
        // because a reset of the root node alone would leave its children enlarged.
        var built = (first.size, first.localScale, icon: first.Get<Node>("Icon").size);
        // One screen shows it larger and elsewhere, as the tavern and the pickers do.
        first.size *= 1.5f;
        first.localScale = new Vector2(1.5f);
        first.localPosition = new Vector2(300, -40);
        first.anchor = Vector2.Zero;
        first.Get<Node>("Icon").size *= 1.5f;
        g.ui.ReturnNode("avatar", first);

        var again = g.ui.CreateAvatar(1, holder);
        Assert.Same(first, again);
        Assert.Equal(built, (again.size, again.localScale, again.Get<Node>("Icon").size));
        // Position and anchor are compared with fixed values, since the snapshot above does not
        // hold them.
        Assert.Equal(Vector2.Zero, again.localPosition);
        Assert.Equal(new Vector2(0.5f), again.anchor);
    }
}
