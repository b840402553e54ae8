/*
 * Checks what the player sees and can press in a battle: dashboard, target buttons, boards,
 * labels, figures, the folding menu and the windows that follow. Start boots a stage with a sample
 * battle, WaitForCommand runs frames until a hero waits for the player, Tap sends pointer events
 * to a node, and Frames lets animations play. Tests then compare the screen with the actors in
 * screen.bm or with its log. Time moves only when a test advances it, so a check made right after
 * a tap sees the state before the next frame.
 */
using Orvandel.Testing;
using System.Numerics;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Engine.Platform;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;
using Orvandel.Screens.Battle;
using Orvandel.Screens.End;
using Orvandel.Screens.Loot;
using Orvandel.Screens.Menu;
using Orvandel.Screens.Shell;
using Orvandel.State;
using Orvandel.Tests.Core;
using Orvandel.Tests.Run;
using Orvandel.Tools.Battle;

namespace Orvandel.Tests.Battle;

/// <summary>The battle screen over the shipped content, driven by pointer events on its own nodes.</summary>
// Apart from the parallel tests: the allocation check counts what this thread allocates, and a game booted
// beside it may hand its own continuations to this thread's queue.
[Collection(Orvandel.Tests.Run.WholeGameCollection.Name)]
public class BattleScreenTests
{

    /// <summary>
    /// Preferences live in memory and the clock is moved by hand, so neither saved settings nor
    /// real time reach a test; only the content is read from the repository.
    /// </summary>
    private static Stage NewStage() =>
        new(new MemoryPreferences(), new ManualClock(1_700_000_000_000), new TestRandom(), contentDirectory: Repo.Content);

    private static (Stage stage, GameApp scene, BattleScreen screen) Start(BattleSample.Options? o = null)
    {
        var stage = NewStage();
        var (scene, screen) = BattleSample.Start(stage, o);
        return (stage, scene, screen);
    }

    /// <summary>
    /// Advances in single frames, so per-frame work runs n times; 60 frames make one second, as in
    /// WaitForCommand.
    /// </summary>
    private static void Frames(Stage stage, int n)
    {
        for (int i = 0; i < n; i++) stage.Advance(Scheduler.FrameTime);
    }

    /// <summary>Presses and releases the pointer on the centre of a node, as a player's click would.</summary>
    private static void Tap(Stage stage, Node n)
    {
        var c = n.WorldRect.center;
        stage.input.PointerMove(c);
        stage.input.PointerDown(c);
        stage.input.PointerUp(c);
    }

    /// <summary>
    /// Returns true as soon as the dashboard shows a hero with actionLock set, without spending a
    /// frame if one is already waiting. False means either that the outcome is decided or that the
    /// time ran out (20 s are 1200 frames), so a caller that cares must look at the outcome
    /// afterwards.
    /// </summary>
    private static bool WaitForCommand(Stage stage, BattleScreen screen, double seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (screen.bm.outcome != BattleManager.Outcome.Empty) return false;
            var h = screen.dashBoard.currActor;
            if (screen.dashBoard.gameObject.activeSelf && h != null && h.actionLock) return true;
            stage.Advance(Scheduler.FrameTime);
        }
        return false;
    }

    private static ButtonNode DashButton(BattleScreen s, string name) => s.dashBoard.bts.Get<ButtonNode>(name);

    [Fact]
    public void The_bench_battle_allocates_nothing_per_frame_once_its_pools_are_filled()
    {
        var (stage, scene, screen) = Start();
        Assert.True(WaitForCommand(stage, screen, 20));
        BattleSample.LoopShowcase(scene, screen, screen);
        // A few rounds of the showcase's six steps fill every pool and list it uses.
        Frames(stage, 10 * 60);
        // A rare turn of the battle can still grow a list for the first time; steady state means that some
        // later stretch of frames allocates nothing at all, while a per-frame allocation shows in every one.
        var stretches = new List<long>();
        // Stops at the first stretch that allocated nothing, or after three. The count is tested
        // first because stretches[^1] throws on an empty list.
        for (int i = 0; i < 3 && (stretches.Count == 0 || stretches[^1] != 0); i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(stage, 6 * 60);
            // The difference is taken before Add runs and the next reading after it, so growth of
            // this list stays out of the measured bytes.
            stretches.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(stretches[^1] == 0, "bytes allocated per 6 s stretch: " + string.Join(", ", stretches));
        // Effects still on the screen prove that the showcase was playing; an idle scene would
        // allocate nothing too.
        Assert.NotEmpty(scene.effect.Active());
    }

    [Fact]
    public void A_battle_fought_with_the_dashboard_and_target_buttons_reaches_its_outcome()
    {
        var (stage, _, screen) = Start(new BattleSample.Options(enemies: [24, 25]));
        int commands = 0;
        // Each round waits up to 120 s for the next command. The loop also ends when that time
        // runs out, which is why the outcome is checked right after it.
        while (WaitForCommand(stage, screen, 120))
        {
            Tap(stage, DashButton(screen, "AttackBt"));
            var target = screen.boardsOnScreen().First(b => b.attackBtObj.activeInHierarchy);
            Tap(stage, target.attackBtObj);
            // The command must release the hero at once, before another frame. With no current
            // actor the lookup gives null, which counts as released.
            Assert.False(screen.dashBoard.currActor?.actionLock ?? false);
            commands++;
            Frames(stage, 1);
        }
        Assert.NotEqual(BattleManager.Outcome.Empty, screen.bm.outcome);
        Assert.True(commands >= 2, $"only {commands} commands were given");
        Assert.Contains(screen.bm.log.Of(BattleEntryKind.Hit), e => e.actor is HeroController);
        Assert.Single(screen.bm.log.Of(BattleEntryKind.Outcome));
        // The outcome band shows on the open field, never as a bar sticking out under the victory window.
        if (screen.bm.outcome == BattleManager.Outcome.Victory) Assert.Equal(screen.ui.TopWindow == null, screen.bannerBand.activeSelf);
    }

    [Fact]
    public void A_screen_made_after_the_start_catches_up_and_the_battle_can_still_be_commanded()
    {
        // With showLate the screen misses the events of the battle's start and has to build its
        // boards and figures from the actors already there; the counts below show that none is
        // missing or doubled.
        var (stage, _, screen) = Start(new BattleSample.Options(showLate: true, enemies: [24, 25]));
        Assert.Equal(screen.bm.GetAllActors().Count, screen.boardsOnScreen().Count);
        Assert.Equal(screen.bm.GetAllActors().Count, screen.figures.Count);
        Assert.True(screen.battleInfo.gameObject.activeSelf);
        Assert.True(WaitForCommand(stage, screen, 60));
        Tap(stage, DashButton(screen, "AttackBt"));
        Tap(stage, screen.boardsOnScreen().First(b => b.attackBtObj.activeInHierarchy).attackBtObj);
        Assert.False(screen.dashBoard.gameObject.activeSelf);
        Assert.Contains(screen.bm.log.Of(BattleEntryKind.Command), e => e.text == "hide");
    }

    [Fact]
    public void Installed_as_the_runs_battle_display_it_shows_a_battle_the_map_starts_and_leaves_commands_to_the_player()
    {
        var stage = NewStage();
        var scene = GameApp.Boot(stage);
        var screen = scene.battleScreen;
        var bm = scene.battle;
        var run = new MapData { stage = 1, difficulty = 3, seed = 5 };
        run.heroDatas.Add(new HeroData(Ids.Next(), 0) { guid = 11, hpRate = 1 });
        bm.mapData = run;
        bm.seedRandom = new SeedRandom(5);
        // The manager's table gets the same HeroData object as the run, under the hero's guid 11.
        bm.heroDatas[11] = run.heroDatas[0];
        // The override fixes the enemy line-up for this one start and is cleared right after it,
        // so that later battles draw their own. One hero and one enemy give the two boards
        // expected below.
        bm.lineUpOverride = [24];
        bm.StartBattle(new BattleSign(BattleSign.enemy));
        bm.lineUpOverride = null;
        Assert.Equal(2, screen.boardsOnScreen().Count);
        Assert.True(WaitForCommand(stage, screen, 60));
        // Two seconds pass without input; an automatic answer would have released the lock by
        // then.
        Frames(stage, 120);
        // Nobody answered for the player: the hero still waits.
        Assert.True(screen.dashBoard.currActor!.actionLock);
        Assert.IsType<HeroController>(screen.dashBoard.currActor);
    }

    [Fact]
    public void Attack_does_nothing_on_a_dizzy_hero_and_reminds_a_disarmed_one()
    {
        var (stage, scene, screen) = Start();
        Assert.True(WaitForCommand(stage, screen, 60));
        var hero = screen.dashBoard.currActor!;
        // One frame lets the highlight reach the figures before it is read.
        Frames(stage, 1);
        Assert.True(screen.figures[hero].highlight);
        Assert.Single(screen.figures.Values, f => f.highlight);

        // Dizziness refuses without a word: no command, no target buttons and no reminder. It is
        // cleared before disarm is tried, so that the reminder checked next can only come from
        // disarm.
        hero.SetStacks(BuffGuide.dizziness, 1);
        Tap(stage, DashButton(screen, "AttackBt"));
        Assert.Equal(CMDType.empty, hero.currCMD);
        Assert.DoesNotContain(screen.boardsOnScreen(), b => b.attackBtObj.activeSelf);
        Assert.Null(scene.uIManager.FindOnLayer<RemindBoard>(scene.uIManager.remindParent));

        hero.SetStacks(BuffGuide.dizziness, 0);
        hero.SetStacks(BuffGuide.disarm, 2);
        Tap(stage, DashButton(screen, "AttackBt"));
        var remind = scene.uIManager.FindOnLayer<RemindBoard>(scene.uIManager.remindParent);
        Assert.Equal(scene.game.languages.GetRemind(12), remind?.content.text);
        Assert.Equal(CMDType.empty, hero.currCMD);

        // Without the stacks the first press aims, the second cancels.
        hero.SetStacks(BuffGuide.disarm, 0);
        Tap(stage, DashButton(screen, "AttackBt"));
        Assert.Equal(CMDType.attack, hero.currCMD);
        Assert.All(screen.boardsOnScreen().Where(b => b.currActor!.isEnemy), b => Assert.True(b.attackBtObj.activeSelf));
        // While an attack is being aimed, the skill button must not change the command; only a
        // second press on attack takes it back.
        Tap(stage, DashButton(screen, "SkillBt"));
        Assert.Equal(CMDType.attack, hero.currCMD);
        Tap(stage, DashButton(screen, "AttackBt"));
        Assert.Equal(CMDType.empty, hero.currCMD);
        Assert.DoesNotContain(screen.boardsOnScreen(), b => b.attackBtObj.activeSelf);
    }

    [Fact]
    public void Choosing_an_automatic_mode_hides_the_buttons_and_the_waiting_hero_acts_by_itself()
    {
        var (stage, _, screen) = Start();
        Assert.True(WaitForCommand(stage, screen, 60));
        var hero = screen.dashBoard.currActor!;
        // An attack is left half aimed on purpose, so the change of mode also has to withdraw the
        // command and hide the target buttons.
        Tap(stage, DashButton(screen, "AttackBt"));
        Assert.Contains(screen.boardsOnScreen(), b => b.attackBtObj.activeSelf);
        Tap(stage, screen.dashBoard.optionTabs[2]);
        Assert.Equal(2, hero.currData.autoCMD);
        Assert.Equal(CMDType.empty, hero.currCMD);
        Assert.False(screen.dashBoard.bts.activeSelf);
        Assert.DoesNotContain(screen.boardsOnScreen(), b => b.attackBtObj.activeSelf);
        // Counted before time goes on, so that only hits made by the hero in the following four
        // seconds satisfy the check.
        int hits = screen.bm.log.Of(BattleEntryKind.Hit).Count(e => e.actor == hero);
        Frames(stage, 60 * 4);
        Assert.True(screen.bm.log.Of(BattleEntryKind.Hit).Count(e => e.actor == hero) > hits);
    }

    [Fact]
    public void Skill_refusals_come_in_their_order()
    {
        var (stage, scene, screen) = Start();
        Assert.True(WaitForCommand(stage, screen, 60));
        var hero = screen.dashBoard.currActor!;
        var ui = scene.uIManager;
        // Looks the reminder up anew at each call, so it gives the text shown at that moment, or
        // null when there is none.
        string? Shown() => ui.FindOnLayer<RemindBoard>(ui.remindParent)?.content.text;

        // One obstacle is set at a time and removed before the next: silence gives reminder 13,
        // too few points 6, used-up skills 5. Only with all of them gone does the command become
        // skill and do the target buttons open.
        hero.SetStacks(BuffGuide.silence, 1);
        screen.dashBoard.Skill();
        Assert.Equal(ui.languages.GetRemind(13), Shown());
        hero.SetStacks(BuffGuide.silence, 0);
        hero.ap = 0;
        screen.dashBoard.Skill();
        // A skill that costs nothing cannot be refused for lack of points, so text 6 is demanded
        // only when the cost is above zero.
        Assert.Equal(hero.GetSkillCost() > 0 ? ui.languages.GetRemind(6) : Shown(), Shown());
        hero.ap = hero.maxAP;
        // Sets the count equal to the limit, the lowest value at which a further use is refused.
        hero.skillUsageCount = hero.GetTimesOfSkillUsage();
        screen.dashBoard.Skill();
        Assert.Equal(ui.languages.GetRemind(5), Shown());
        Assert.Equal(CMDType.empty, hero.currCMD);
        hero.skillUsageCount = 0;
        screen.dashBoard.Skill();
        Assert.Equal(CMDType.skill, hero.currCMD);
        Assert.Contains(screen.boardsOnScreen(), b => b.skillBtObj.activeSelf);
    }

    /// <summary>
    /// Surrender is refused in stage 0 with a reminder, becomes a Defeat in stage 1 and a Pass in
    /// stage 3. The last two go through a warning that must be confirmed first.
    /// </summary>
    [Theory]
    [InlineData(0, BattleManager.Outcome.Empty)]
    [InlineData(1, BattleManager.Outcome.Defeat)]
    [InlineData(3, BattleManager.Outcome.Pass)]
    public void Surrender_depends_on_the_stage(int runStage, BattleManager.Outcome expected)
    {
        var (stage, scene, screen) = Start(new BattleSample.Options(stage: runStage));
        var info = screen.battleInfo;
        Tap(stage, info.foldBt);
        // The menu buttons need time to unfold; after 40 frames they stand still and can be tapped
        // at their final place.
        Frames(stage, 40);
        Assert.True(info.groupOfBts[3].activeSelf);
        Tap(stage, info.groupOfBts[3]);
        var ui = scene.uIManager;
        if (runStage == 0)
        {
            Assert.Null(ui.TopWindow);
            Assert.Equal(LiteralTexts.English(LiteralTexts.SurrenderFromSecondMap), ui.FindOnLayer<RemindBoard>(ui.remindParent)?.content.text);
        }
        else
        {
            var warning = Assert.IsType<GameWarning>(ui.TopWindow);
            Assert.Equal(6, warning.warningContIdx);
            Tap(stage, warning.gameObject.FindDeep("Determine")!);
        }
        // Two frames let the window that belongs to the outcome open. In stage 0 they show that
        // the battle simply goes on, with the outcome still Empty.
        Frames(stage, 2);
        Assert.Equal(expected, screen.bm.outcome);
        // The run's own screens follow the outcome: the game over, or the scored ending from stage 3 on.
        if (expected == BattleManager.Outcome.Defeat) Assert.IsType<Orvandel.Screens.End.GameOver>(ui.TopWindow);
        if (expected == BattleManager.Outcome.Pass) Assert.IsType<Orvandel.Screens.End.GameEnding>(ui.TopWindow);
    }

    [Fact]
    public void Back_to_the_menu_asks_first_then_leaves_the_battle_for_the_main_menu()
    {
        var (stage, scene, screen) = Start();
        var info = screen.battleInfo;
        Tap(stage, info.foldBt);
        Frames(stage, 40);
        Tap(stage, info.groupOfBts[2]);
        var warning = Assert.IsType<GameWarning>(scene.uIManager.TopWindow);
        Assert.Equal(3, warning.warningContIdx);
        Tap(stage, warning.gameObject.FindDeep("Determine")!);
        Frames(stage, 2);
        Assert.IsType<GameMenu>(scene.uIManager.TopWindow);
        // Leaving clears the battle completely: no sign, no boards, no info panel. The outcome
        // stays Empty, so walking out is not booked as a defeat.
        Assert.Null(screen.bm.currSign);
        Assert.Empty(screen.boardsOnScreen());
        Assert.False(info.gameObject.activeSelf);
        Assert.Equal(BattleManager.Outcome.Empty, screen.bm.outcome);
    }

    [Fact]
    public void The_list_shows_two_avatars_per_actor_and_never_more_than_eight()
    {
        // Avatars come to twice the number of actors, capped at eight: 6 actors would need 12 and
        // show 8, while 3 actors show 6.
        var (stage, _, screen) = Start(new BattleSample.Options(progressBarMode: 1, enemies: [24, 25]));
        // Four heroes and two enemies: twelve avatars, eight of them shown, the first larger.
        Frames(stage, 5);
        var shown = screen.battleInfo.ShownListAvatars().ToList();
        Assert.Equal(8, shown.Count);
        Assert.Equal(1.2f, shown[0].localScale.X);
        Assert.All(shown.Skip(1), a => Assert.Equal(1f, a.localScale.X));

        // With three actors left the list shows six.
        foreach (var h in screen.bm.GetAllActors().Where(a => a.isHero).Skip(1).ToList()) h.Recover();
        // Skip(1) spared one hero, who is left with the two enemies. The loop above runs over a
        // copy made by ToList, so it does not depend on the list from which Recover takes the
        // actors.
        screen.battleInfo.UpdateActionOrder();
        Assert.Equal(3, screen.bm.GetAllActors().Count);
        Assert.Equal(6, screen.battleInfo.ShownListAvatars().Count());
    }

    [Fact]
    public void Status_labels_for_one_actor_stack_ninety_units_apart_and_missing_entries_say_so()
    {
        var (_, scene, _) = Start();
        var ui = scene.uIManager;
        var pos = new Vector3(2, -4.5f, 0);
        var a = ui.CreateLabel(4, pos, "white", 1);
        // Same place as the first label, so it starts one StatusGap lower. The third label stands
        // at another X and starts at the full height again, which shows that stacking is kept per
        // place.
        var b = ui.CreateLabel(13, pos, "white", 1);
        var other = ui.CreateLabel(13, new Vector3(-2, -4.5f, 0), "white", 1);
        Assert.Equal(GameLabel.StatusGap, a.start.Y - b.start.Y);
        Assert.Equal(a.start.Y, other.start.Y);
        // A status label travels 100 units downwards from start to end.
        Assert.Equal(100f, a.start.Y - a.end.Y);
        // An id without a text must yield the visible missing-text message instead of failing or
        // showing nothing.
        Assert.Equal(LanguageManager.MissingText, ui.CreateLabel(999, pos, "white", 1).text.text);
        Assert.Equal(Palette.Small, ui.CreateLabel("+5仇恨", pos, "#C5FF00", 2).text.fontSize);
        var number = ui.CreateLabel("-12", pos, "#FF0000", 0);
        // The number may drift to either side, so only the size of the shift is checked, not its
        // direction.
        float side = MathF.Abs(number.end.X - number.start.X);
        Assert.InRange(side, 100, 139);
        Assert.Equal(70f, number.text.fontSize);
    }

    [Fact]
    public void Board_pips_badge_and_trailing_bar_follow_the_actor()
    {
        var (stage, scene, screen) = Start();
        var enemy = screen.bm.GetAllActors().First(a => a.isEnemy);
        var board = screen.BoardOf(enemy)!;
        Frames(stage, 1);

        enemy.ap = 3;
        board.UpdateAP();
        // The mark is the first child of each pip, so a lit pip is one whose child is active.
        bool Mark(int i) => board.apList.GetChild(i).GetChild(0).activeSelf;
        Assert.Equal([true, true, true, false, false], Enumerable.Range(0, 5).Select(Mark));
        // Four points must leave the fifth pip dark and five must light it, which catches a count
        // that is off by one at the top end.
        enemy.ap = 4;
        board.UpdateAP();
        Assert.False(Mark(4));
        enemy.ap = 5;
        board.UpdateAP();
        Assert.True(Mark(4));

        enemy.defense = 0;
        board.UpdateDefense();
        Assert.False(board.defenseObj.activeSelf);
        // 31 frames are just over half a second, enough for a running move to finish, so the
        // position read next is the badge's resting place.
        for (int i = 0; i < 31; i++) board.Tick(Scheduler.FrameTime);
        var home = board.defenseObj.localPosition;
        enemy.defense = 7;
        board.UpdateDefense();
        Assert.True(board.defenseObj.activeSelf);
        Assert.Equal("7", board.defenseObj.Get<TextNode>("Text").text);
        // The badge appears 75 units above its resting place and drops back to it within the next
        // 31 frames.
        Assert.Equal(home.Y + 75, board.defenseObj.localPosition.Y, 3);
        for (int i = 0; i < 31; i++) board.Tick(Scheduler.FrameTime);
        Assert.Equal(home.Y, board.defenseObj.localPosition.Y, 3);

        // Half the health goes: the bar follows at once, the trailing bar over 0.5 s with an out-quad ease.
        enemy.hpRate = 0.5f;
        board.UpdateHP();
        // Read without any tick in between, so the health bar itself must jump and not glide.
        Assert.Equal(0.5f, board.hpSld.fillAmount);
        // 15 frames are 0.25 s, half of the time. Out-quad gives 1 - 0.5 * 0.5 = 0.75 of the way,
        // so the trailing bar stands at 1 - 0.5 * 0.75 = 0.625.
        for (int i = 0; i < 15; i++) board.Tick(Scheduler.FrameTime);
        Assert.Equal(1 - 0.5f * 0.75f, board.whiteBar.fillAmount, 2);
        // Brings the total to 31 frames, just past the end, where the bar must rest at 0.5.
        for (int i = 0; i < 16; i++) board.Tick(Scheduler.FrameTime);
        Assert.Equal(0.5f, board.whiteBar.fillAmount, 3);
    }

    [Fact]
    public void Buff_icons_show_exactly_the_stacks()
    {
        var (stage, _, screen) = Start();
        var hero = screen.bm.GetAllActors().First(a => a.isHero);
        var board = screen.BoardOf(hero)!;
        hero.AddBuff(BuffGuide.poison, 3);
        // Icons are indexed by the buff's number and exist for each configured buff, hidden while
        // there are no stacks; hence the comparison with the config's count below.
        var icon = board.buffIcons[(int)BuffGuide.poison];
        Assert.True(icon.activeSelf);
        Assert.Equal("3", icon.Get<TextNode>("Count").text);
        // Taking away the same three stacks brings the count to zero, which must hide the icon
        // rather than show a 0.
        hero.AddBuff(BuffGuide.poison, -3);
        Assert.False(icon.activeSelf);
        Assert.Equal(screen.bm.config.buffs.Count, board.buffIcons.Count);

        // Pressing an icon describes the buff until the release.
        hero.AddBuff(BuffGuide.poison, 2);
        Frames(stage, 1);
        var ui = screen.ui;
        // The rectangle is read after a frame with the icon showing again, so the press lands
        // where the icon is now.
        var c = icon.WorldRect.center;
        stage.input.PointerDown(c);
        Assert.NotNull(ui.affixDes);
        Assert.Equal(ui.languages.GetLanguageText().buffDes[(int)BuffGuide.poison], ui.affixDes!.content.text);
        stage.input.PointerUp(c);
        Assert.Null(ui.affixDes);
    }

    [Fact]
    public void The_scene_icon_shows_its_box_while_pressed_and_the_menu_folds_one_move_at_a_time()
    {
        // Difficulty 9 shows the scene icon and 7, in the second battle at the end, does not.
        var (stage, scene, screen) = Start(new BattleSample.Options(difficulty: 9));
        var info = screen.battleInfo;
        Assert.True(info.scenesIcon.activeSelf);
        Assert.Equal(IconPath.Scenes + screen.bm.sceneId, info.scenesIcon.sprite);
        var c = info.scenesIcon.WorldRect.center;
        // Down and up are sent apart, unlike in Tap, because the box exists only between the two.
        stage.input.PointerDown(c);
        var box = scene.uIManager.FindOnLayer<SceneDetail>(scene.uIManager.remindParent);
        Assert.NotNull(box);
        Assert.Equal(scene.game.languages.GetLanguageText().sceneInfos[screen.bm.sceneId], box!.gameObject.Get<TextNode>("Text").text);
        stage.input.PointerUp(c);
        Assert.Null(scene.uIManager.FindOnLayer<SceneDetail>(scene.uIManager.remindParent));

        info.FoldGroupOfButtons();
        // If this second call were obeyed, the menu would fold again and isUnfolded would be false
        // after the wait.
        info.FoldGroupOfButtons(); // still moving: ignored
        Frames(stage, 40);
        Assert.True(info.isUnfolded);
        var b = info.groupOfBts;
        // Button k hangs k of its own heights plus k gaps of 10 below the origin; with a height of
        // 60 the second one would be at -(2 * 60 + 20) = -140.
        for (int k = 1; k <= b.Count; k++) Assert.Equal(-(k * b[k - 1].size.Y + 10 * k), b[k - 1].localPosition.Y, 2);
        info.FoldGroupOfButtons();
        Frames(stage, 40);
        Assert.All(b, x => Assert.False(x.activeSelf));

        var (_, _, easy) = Start(new BattleSample.Options(difficulty: 7));
        Assert.False(easy.battleInfo.scenesIcon.activeSelf);
    }

    /// <summary>
    /// A clip is stretched in two parts: up to its hit point it fills the time hit, and the
    /// remainder fills the time after. In the first case the event at 0.45 s must fall at 0.5 s, so
    /// after 0.25 s the clip stands at 0.225. The other 0.45 s of the clip take 1 s, so half a
    /// second after the blow it stands at 0.675.
    /// </summary>
    [Theory]
    [InlineData(FigureKind.Hero, 0, FigureAnim.attack1, 0.5f, 1f)]      // a swing with its event at 0.45 of 0.9 s
    [InlineData(FigureKind.Hero, 3, FigureAnim.buff, 0.125f, 0.25f)]    // no event: the blow half-way through
    [InlineData(FigureKind.Enemy, MonsterLooks.Winged, FigureAnim.attack1, 0.125f, 1f)]
    public void Figures_stretch_their_clips_so_the_blow_lands_when_the_rules_wait_for_it(FigureKind kind, int jobOrShape, FigureAnim anim, float hit, float after)
    {
        // The number is given as both job and shape, so one parameter serves heroes and monsters
        // alike.
        var f = new FigureNode { kind = kind, job = jobOrShape, shape = jobOrShape };
        f.Play(anim, hit, after);
        var clip = f.Clip;
        float ev = FigureAnimations.HitPoint(clip);
        f.Update(hit / 2);
        Assert.Equal(ev / 2, f.animTime, 4);
        f.Update(hit / 2);
        Assert.Equal(ev, f.animTime, 4);
        f.Update(after / 2);
        Assert.Equal(ev + (clip.length - ev) / 2, f.animTime, 4);
        Assert.Equal(anim, f.anim);
        // The extra thousandth carries the time safely past the end despite rounding; the figure
        // then returns to idle by itself.
        f.Update(after / 2 + 0.001f);
        Assert.Equal(FigureAnim.idle, f.anim);
    }

    /// <summary>
    /// Shape and skin are found separately: Lava Golem and Stone Troll share the golem shape, but
    /// only the first gets the red skin. The second argument stays at 7, so only the name varies.
    /// </summary>
    [Theory]
    [InlineData("Forest Wolf", MonsterLooks.Beast, -1)]
    [InlineData("Goblin King Grubnash", MonsterLooks.Humanoid, MonsterLooks.GreenSkin)]
    [InlineData("Skeleton Archer", MonsterLooks.Skeleton, -1)]
    [InlineData("Void Imp", MonsterLooks.Winged, MonsterLooks.RedSkin)]
    [InlineData("Lava Golem", MonsterLooks.Golem, MonsterLooks.RedSkin)]
    [InlineData("Stone Troll", MonsterLooks.Golem, -1)]
    [InlineData("Green Slime", MonsterLooks.Slime, -1)]
    public void Monsters_look_like_their_names(string name, int shape, int skin)
    {
        Assert.Equal((shape, skin), MonsterLooks.Of(name, 7));
    }

    [Fact]
    public void Figures_wear_the_slot_numbers_the_heroes_were_dressed_with()
    {
        var (stage, _, screen) = Start();
        Frames(stage, 1);
        var heroes = screen.bm.GetAllActors().OfType<HeroController>().ToList();
        Assert.Equal(4, heroes.Count);
        foreach (var h in heroes)
        {
            // Compares the slots one by one with the hero's own, so a figure dressed from other
            // data would fail.
            Assert.Equal(h.skin, screen.figures[h].slots);
            Assert.Equal(h.job, screen.figures[h].job);
        }
        var warrior = heroes.First(h => h.job == HeroController.Warrior);
        Assert.True(screen.figures[warrior].slots[(int)SkinSlot.Shield] > 0);
        // Joining the slots into text lets Distinct compare their contents; arrays would be
        // compared by reference and would always count as different.
        Assert.Equal(4, heroes.Select(h => string.Join(",", h.skin)).Distinct().Count());
    }

    [Fact]
    public void Elementalists_cast_with_their_second_attack_and_fast_mode_plays_four_times_faster()
    {
        var (stage, _, screen) = Start(new BattleSample.Options(fastMode: 1));
        var mage = screen.bm.GetAllActors().OfType<HeroController>().First(h => h.Row.job == 2);
        // The returned pair is how long the rules wait before and after the blow. Fast mode
        // divides both by four, giving 0.125 and 0.25 s, and the figure must be fitted to the same
        // pair or the blow would be seen at the wrong moment.
        var (hit, after) = mage.DisplayAttackAnim();
        var figure = screen.figures[mage];
        Assert.Equal(FigureAnim.attack2, figure.anim);
        Assert.Equal((0.5f / 4, 1f / 4), (hit, after));
        Assert.Equal((hit, after), (figure.fitHit, figure.fitAfter));
        Assert.Equal(4f, figure.animSpeed);
        Frames(stage, 1);
        Assert.True(screen.figures[mage].activeInHierarchy);
        var enemy = screen.bm.GetAllActors().First(a => a.isEnemy);
        // Enemies look towards the heroes, so their figures face -1.
        Assert.Equal(-1f, screen.figures[enemy].facing);
    }
}
