/*
 * Drives the real battle screen over the shipped content and checks what the player sees: dialogs
 * and the pause menu that hold the battle, the track, tooltips, floating labels, reminders and
 * name boards. Start builds a stage with in-memory preferences and a manual clock, and Seconds
 * moves it on frame by frame, so time passes only when a test asks. Whether the battle runs is
 * judged by Hits: a count that stands still means it is held, a growing one that it goes on. Tests
 * with autoCMD 1 let the heroes fight by themselves; the others wait for commands or only look at
 * the layout.
 */
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Engine.Input;
using Orvandel.Engine.Platform;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;
using Orvandel.Screens.Battle;
using Orvandel.Screens.Menu;
using Orvandel.Screens.Shell;
using Orvandel.Testing;
using Orvandel.Tests.Core;
using Orvandel.Tools.Battle;

namespace Orvandel.Tests.Battle;

/// <summary>The battle under its confirmations and the track while it runs, over the shipped content.</summary>
[Collection(Orvandel.Tests.Run.WholeGameCollection.Name)]
public class BattleHoldTests
{
    private static (Stage stage, GameApp scene, BattleScreen screen) Start(BattleSample.Options o)
    {
        // Each test gets its own stage, so preferences and time do not carry over from one to the
        // next.
        var stage = new Stage(new MemoryPreferences(), new ManualClock(1_700_000_000_000), new TestRandom(), contentDirectory: Repo.Content);
        var (scene, screen) = BattleSample.Start(stage, o);
        return (stage, scene, screen);
    }

    private static void Seconds(Stage stage, double s)
    {
        // Counts 60 frames to a second, and a started frame counts as a whole one: 0.4 seconds is
        // 24 frames.
        for (int i = 0; i < s * 60; i++) stage.Advance(Scheduler.FrameTime);
    }

    /// <summary>
    /// Counts over the whole log, so a single number says little; callers compare the counts before
    /// and after a stretch of time.
    /// </summary>
    private static int Hits(BattleScreen s) => s.bm.log.entries.Count(e => e.kind == BattleEntryKind.Damage);

    [Fact]
    public void The_menu_confirmation_holds_the_battle_and_confirming_goes_to_the_menu()
    {
        // Heroes on automatic: the battle runs by itself.
        var (stage, scene, screen) = Start(new BattleSample.Options(autoCMD: 1));
        Seconds(stage, 3);
        screen.battleInfo.BackGameMenu();
        var warning = Assert.IsType<GameWarning>(scene.uIManager.TopWindow);
        // Taken after the dialog is open, so hits of the first three seconds are in the count and
        // any later rise would mean the battle ran on beneath it.
        int hits = Hits(screen);
        Seconds(stage, 60);
        Assert.Equal(hits, Hits(screen));
        // Empty means not decided yet: the battle was neither won nor lost while it was held.
        Assert.Equal(BattleManager.Outcome.Empty, screen.bm.outcome);

        // Cancelled, the battle goes on where it was.
        warning.Cancel();
        Seconds(stage, 20);
        Assert.True(Hits(screen) > hits);

        // Asked again and confirmed: the main menu, whatever the battle was doing.
        screen.battleInfo.BackGameMenu();
        // The dialog stays open for a while before it is confirmed, so leaving is tried from a
        // battle already held. Afterwards the sign must be cleared and the hold released.
        Seconds(stage, 5);
        ((GameWarning)scene.uIManager.TopWindow!).Determine();
        Assert.IsType<GameMenu>(scene.uIManager.TopWindow);
        Assert.Null(screen.bm.currSign);
        Assert.False(screen.bm.IsHeld);
    }

    [Fact]
    public void A_confirmation_left_open_is_taken_down_when_the_battle_goes()
    {
        var (stage, scene, screen) = Start(new BattleSample.Options(autoCMD: 1));
        screen.battleInfo.BackGameMenu();
        Assert.IsType<GameWarning>(scene.uIManager.TopWindow);
        // The battle is left from elsewhere (the run ends): the dialog does not outlive it.
        screen.bm.Exit();
        // The dialog gets a second to go away after Exit. The hold and the battle info's own
        // reference to the dialog must go with it.
        Seconds(stage, 1);
        Assert.Null(scene.uIManager.TopWindow);
        Assert.False(screen.bm.IsHeld);
        Assert.Null(screen.battleInfo.openWarning);
    }

    [Fact]
    public void The_track_shows_every_living_actor_all_battle_long()
    {
        var (stage, _, screen) = Start(new BattleSample.Options(autoCMD: 1, enemies: [24, 15, 21]));
        var info = screen.battleInfo;
        // Looks at every frame for up to 40 seconds, 2400 frames, and stops early once the battle
        // is decided. An avatar that vanishes for a single frame therefore fails the test too.
        for (int frame = 0; frame < 60 * 40 && screen.bm.outcome == BattleManager.Outcome.Empty; frame++)
        {
            stage.Advance(Scheduler.FrameTime);
            // Only living actors are checked. Each needs an active avatar under the track's own
            // parent, placed between 0 and the track's width.
            foreach (var a in screen.bm.Live)
            {
                Assert.True(info.avaDic3.TryGetValue(a, out var avatar), a.logName + " has no avatar");
                Assert.True(avatar.activeInHierarchy && avatar.parent == info.trackAvatars, a.logName + " is off the track");
                Assert.InRange(avatar.localPosition.X, 0, BattleInfo.TrackWidth);
            }
            // An enemy level with a hero is not hidden under the hero's avatar (or the other way round): at most the rims touch.
            foreach (var e in screen.bm.Live.Where(x => x.isEnemy))
                foreach (var h in screen.bm.Live.Where(x => !x.isEnemy))
                    Assert.True(info.avaDic3[e].WorldRect.Intersect(info.avaDic3[h].WorldRect).height < BattleInfo.AvatarSize / 4);
        }
    }

    [Fact]
    public void Esc_in_battle_pauses_it_with_the_stage_resume_and_the_way_to_the_menu()
    {
        var (stage, scene, screen) = Start(new BattleSample.Options(stage: 2, autoCMD: 1));
        var ui = scene.uIManager;
        // Stages count from zero inside and from one on screen, so stage 2 reads as 3 here and in
        // the pause menu.
        Assert.Equal(OtherTexts.Get(ui.languages, OtherTexts.Stage, "3"), ((TextNode)screen.battleInfo.gameObject.FindDeep("StageTx")!).text);
        Seconds(stage, 2);
        stage.input.KeyPressed(Key.Escape);
        var pause = Assert.IsType<PauseMenu>(ui.TopWindow);
        Assert.Equal(OtherTexts.Get(ui.languages, OtherTexts.Stage, "3"), pause.stageTx.text);
        // The count is taken with the pause menu open and must not change in 30 seconds; after the
        // second Esc it has to grow again.
        int hits = Hits(screen);
        Seconds(stage, 30);
        Assert.Equal(hits, Hits(screen));

        // Esc again resumes.
        stage.input.KeyPressed(Key.Escape);
        Assert.Null(ui.TopWindow);
        Seconds(stage, 20);
        Assert.True(Hits(screen) > hits);

        // The third Esc pauses again, so that the menu is reached from a paused battle and the
        // hold has to be released on the way.
        stage.input.KeyPressed(Key.Escape);
        ((PauseMenu)ui.TopWindow!).ToMenu();
        Assert.IsType<GameMenu>(ui.TopWindow);
        Assert.Null(screen.bm.currSign);
        Assert.False(screen.bm.IsHeld);
    }

    [Fact]
    public void The_battle_menu_left_open_starts_the_next_battle_folded()
    {
        var (stage, _, screen) = Start(new BattleSample.Options());
        var info = screen.battleInfo;
        // The buttons start folded, so this call unfolds them, and the second given next lets the
        // animation finish.
        info.FoldGroupOfButtons();
        Seconds(stage, 1);
        Assert.True(info.isUnfolded);
        // A second Init stands for the next battle. No time passes before the checks, so folding
        // has to be immediate and leave no animation under way.
        info.Init(screen.bm);
        Assert.False(info.isUnfolded);
        Assert.All(info.groupOfBts, b => Assert.False(b.activeSelf));
        Assert.True(info.tweenComplete);
    }

    [Fact]
    public void Commands_and_the_menu_name_themselves_on_hover_and_the_skill_button_shows_its_cost()
    {
        var (stage, scene, screen) = Start(new BattleSample.Options());
        var ui = scene.uIManager;
        // Without autoCMD the battle waits for the player once a hero's turn comes. The loop gives
        // that up to 30 seconds; if the board never shows an actor, the lines below fail on the
        // null.
        for (int i = 0; i < 60 * 30 && !(screen.dashBoard.gameObject.activeSelf && screen.dashBoard.currActor != null); i++) stage.Advance(Scheduler.FrameTime);
        var hero = screen.dashBoard.currActor!;
        Assert.Equal(hero.GetSkillCost().ToString(System.Globalization.CultureInfo.InvariantCulture), screen.dashBoard.skillCost.text);

        var bts = screen.dashBoard.bts;
        // The skill's expected text comes from SkillTip instead of a fixed label, because it
        // includes the cost of the current hero's skill.
        var cases = new (Node node, string text)[]
        {
            (bts.Get<ButtonNode>("AttackBt"), OtherTexts.Get(ui.languages, OtherTexts.Attack)),
            (bts.Get<ButtonNode>("DefendBt"), OtherTexts.Get(ui.languages, OtherTexts.Defend)),
            (bts.Get<ButtonNode>("RestBt"), OtherTexts.Get(ui.languages, OtherTexts.Rest)),
            (bts.Get<ButtonNode>("SkillBt"), screen.dashBoard.SkillTip()),
            (screen.battleInfo.foldBt, OtherTexts.Get(ui.languages, OtherTexts.BattleMenu)),
        };
        foreach (var (node, text) in cases)
        {
            // Moving the pointer is enough: no time passes before the tooltip is read, so it has
            // to appear at once.
            stage.input.PointerMove(node.WorldRect.center);
            var tip = Assert.IsType<Tooltip>(ui.CurrentTooltip);
            Assert.Equal(text, tip.content.text);
            // Over the control, not on it.
            Assert.True(tip.gameObject.WorldRect.yMax <= node.WorldRect.y || tip.gameObject.WorldRect.y >= node.WorldRect.yMax);
        }
        Assert.Contains(OtherTexts.Get(ui.languages, OtherTexts.SkillCost, hero.GetSkillCost().ToString(System.Globalization.CultureInfo.InvariantCulture)), screen.dashBoard.SkillTip());
        // A spot away from the controls, where the tooltip has to disappear again.
        stage.input.PointerMove(new System.Numerics.Vector2(960, 600));
        Assert.Null(ui.CurrentTooltip);
    }

    [Fact]
    public void Labels_of_one_moment_at_one_actor_do_not_pile_up()
    {
        var (_, scene, _) = Start(new BattleSample.Options());
        var ui = scene.uIManager;
        var pos = new System.Numerics.Vector3(2, -4.5f, 0);
        // The last argument sets the kind of label: 0 for numbers, 1 for words and 2 for hate. All
        // are made at one position with no time passing, so the layout alone has to keep them
        // apart.
        var first = ui.CreateLabel("-3", pos, "white", 0);
        var second = ui.CreateLabel("-5", pos, "white", 0);
        var hate = ui.CreateLabel("+10" + LiteralTexts.Hate, pos, "#C5FF00", 2);
        var word = ui.CreateLabel("Rest", pos, "white", 1);
        // Y grows downwards here, so a larger start means lower on the screen and the second
        // number begins one gap beneath the first.
        Assert.Equal(GameLabel.NumberGap, second.start.Y - first.start.Y, 3);
        Assert.True(hate.start.Y > second.start.Y + 40, "the hate label starts below the numbers");
        Assert.True(word.start.Y > first.start.Y + 40, "the word starts below the number, which hops off above it");
        Assert.Equal("+10 hate", hate.text.text);

        // A fourth and fifth number of the same moment start a column of their own, not on the third.
        var numbers = new[] { first, second }.Concat(Enumerable.Range(0, 3).Select(i => ui.CreateLabel("-1", pos, "white", 0))).ToList();
        // Compares each pair once. Two numbers may share a column or a row, but not both: they
        // need 60 between them in at least one direction.
        for (int i = 0; i < numbers.Count; i++)
            for (int j = 0; j < i; j++)
                Assert.True(MathF.Abs(numbers[i].start.X - numbers[j].start.X) >= 60 || MathF.Abs(numbers[i].start.Y - numbers[j].start.Y) >= 60, $"numbers {j} and {i} start on one another");
    }

    /// <summary>A hit on a whole line: every enemy's number at once, then again while the first are in flight.</summary>
    [Fact]
    public void Numbers_of_neighbours_land_apart_inside_the_screen_and_below_the_boards()
    {
        var (stage, scene, screen) = Start(new BattleSample.Options());
        var ui = scene.uIManager;
        var enemies = screen.bm.GetAllActors().Where(a => a.isEnemy).ToList();
        Assert.True(enemies.Count >= 3);
        // Label positions are measured from the centre of the parent, so the screen runs from
        // minus half to plus half its size, and landing points must stay 100 inside it.
        var half = ui.gameInfoParent.size / 2;
        for (int round = 0; round < 6; round++)
        {
            var labels = enemies.Select(e => (e, l: ui.CreateLabel("-128", new System.Numerics.Vector3(e.position.X, e.position.Y, 0), "white", 0))).ToList();
            for (int i = 0; i < labels.Count; i++)
            {
                var (e, l) = labels[i];
                Assert.InRange(l.end.X, -half.X + 100, half.X - 100);
                // The top of the hop's highest point stays under the board.
                float top = l.start.Y + half.Y - l.jumpHeight - 35;
                // Adding half the height turns the label's centred position into one measured from
                // the top, as BoardPoint is. Y grows downwards, so a larger top is one that stays
                // clear beneath the board.
                Assert.True(top > ActorInfoBoard.BoardPoint(e).Y + 46, $"round {round}: {e.actorId}'s number climbs into its board");
                for (int j = 0; j < i; j++)
                    Assert.True(MathF.Abs(labels[j].l.end.X - l.end.X) >= 120, $"round {round}: numbers of {labels[j].e.actorId} and {e.actorId} land on one another");
            }
            // The next round starts 0.4 seconds later, while the numbers of this one are still
            // moving. Only labels of the same round are compared with one another.
            Seconds(stage, 0.4);
        }
    }

    [Fact]
    public void Reminders_settle_where_they_cover_neither_the_boards_nor_the_dialog()
    {
        var (stage, scene, screen) = Start(new BattleSample.Options());
        var ui = scene.uIManager;
        Seconds(stage, 1);
        var board = ui.CreateRemindBoard("notice");
        Seconds(stage, 1);
        // Read after the board has had a second to move to its place. An overlap of height 0 means
        // that the rectangles at most touch.
        var r = board.gameObject.WorldRect;
        foreach (var b in screen.boardsOnScreen()) Assert.Equal(0, r.Intersect(b.gameObject.WorldRect).height);
        foreach (var a in screen.battleInfo.avaDic3.Values) Assert.Equal(0, r.Intersect(a.WorldRect).height);

        screen.battleInfo.BackGameMenu();
        // With the dialog open a new reminder has to find another place, so its rectangle is
        // checked against the dialog's as well.
        var dialog = ui.TopWindow!.gameObject.WorldRect;
        board = ui.CreateRemindBoard("notice");
        Seconds(stage, 1);
        Assert.Equal(0, board.gameObject.WorldRect.Intersect(dialog).height);
    }

    [Fact]
    public void The_boards_of_a_side_show_their_names_at_one_size()
    {
        var (stage, _, screen) = Start(new BattleSample.Options());
        Seconds(stage, 0.5);
        // Names are compared within a side only, so heroes and enemies may differ. One long name
        // has to shrink its whole side, though not below the floor.
        foreach (var side in screen.boardsOnScreen().GroupBy(b => b.currActor!.isEnemy))
        {
            var sizes = side.Select(b => b.nameText.fontSize).Distinct().ToList();
            Assert.Single(sizes);
            Assert.InRange(sizes[0], BattleScreen.NameFontFloor, BattleScreen.NameFontSize);
        }
    }
}
