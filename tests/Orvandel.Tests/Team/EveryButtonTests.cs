/*
 * Presses the buttons of running screens and checks that something visible follows. Sweep does
 * this for a whole screen: it takes one of the opener methods, which return an Opened, lists the
 * buttons with Buttons and compares Snapshot texts around each click. Openers must let the screen
 * come to rest first, because Sweep rejects one that changes by itself. The other tests press
 * named buttons, tap battle boards or open an enemy's detail, and check the type and content of
 * the window on top.
 */
using System.Text;
using Orvandel.Battle;
using Orvandel.Engine;
using Orvandel.Engine.Platform;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Battle;
using Orvandel.Screens.Details;
using Orvandel.Screens.Menu;
using Orvandel.Screens.Shell;
using Orvandel.Screens.Team;
using Orvandel.Tests.Core;
using Orvandel.Tests.Run;
using Orvandel.Tools.Battle;

namespace Orvandel.Tests.Team;

/// <summary>
/// Every visible button of the team menu, the team screen, the battle menu and the hero detail, each pressed on a
/// freshly opened screen: none is greyed, and each opens a window, shows a reminder, closes its screen or visibly
/// changes it.
/// </summary>
[Collection(WholeGameCollection.Name)]
public class EveryButtonTests
{
    /// <summary>A screen ready to be pressed, the UI it lives in, and how to run frames.</summary>
    sealed record Opened(UIManager ui, Node root, Action<int> frames);

    /// <summary>Buttons whose press changes nothing on a fresh screen, by design (the difficulty is already at its ends).</summary>
    static readonly HashSet<string> Ends = ["DiffDown", "DiffUp"];

    /// <summary>
    /// Opens the screen anew for each button after the first, so no press can influence the next.
    /// Buttons are matched by position, so the opener must build the same buttons in the same order
    /// each time.
    /// </summary>
    static void Sweep(Func<Opened> open)
    {
        var first = open();
        var buttons = Buttons(first.root).ToList();
        Assert.NotEmpty(buttons);
        // Left alone, the screen stays as it is: a change after a press is the press's doing.
        var still = Snapshot(first.root);
        // As many frames as follow each click below, so both comparisons cover the same stretch of
        // time.
        first.frames(30);
        Assert.Equal(still, Snapshot(first.root));
        var dead = new List<string>();
        for (int i = 0; i < buttons.Count; i++)
        {
            var o = i == 0 ? first : open();
            var b = Buttons(o.root).ElementAt(i);
            Assert.True(b.interactable, $"{b.name} is greyed");
            var top = o.ui.TopWindow;
            int windows = o.ui.OpenWindows().Count();
            var before = Snapshot(o.root);
            b.Click();
            o.frames(30);
            // Finds any reminder on the layer, not just a new one, so one left from start-up would
            // make a dead button look alive.
            bool reminded = o.ui.FindOnLayer<RemindBoard>(o.ui.remindParent) != null;
            // The window count catches what the top window misses, such as a window opened or
            // closed beneath it.
            bool changed = o.ui.TopWindow != top || o.ui.OpenWindows().Count() != windows || reminded || Snapshot(o.root) != before;
            // Buttons in Ends are excused from having an effect, but they must still be
            // interactable. Names are collected so that one failure lists them all.
            if (!changed && !Ends.Contains(b.name)) dead.Add(b.name);
        }
        Assert.True(dead.Count == 0, "buttons with no effect: " + string.Join(", ", dead));
    }

    /// <summary>
    /// Walks depth first, parents before children. An inactive node hides its whole subtree, even
    /// children that are active themselves.
    /// </summary>
    static IEnumerable<ButtonNode> Buttons(Node n)
    {
        if (!n.activeSelf) yield break;
        if (n is ButtonNode b) yield return b;
        foreach (var c in n.Children)
            foreach (var x in Buttons(c)) yield return x;
    }

    /// <summary>
    /// Unlike Buttons, this walks inactive nodes too, so showing or hiding a node changes the text.
    /// It records name, active state, local position, text, sprite and colour; an effect on
    /// anything else, such as a bar's fill, goes unseen.
    /// </summary>
    static string Snapshot(Node root)
    {
        var sb = new StringBuilder();
        void Walk(Node n)
        {
            sb.Append(n.name).Append(n.activeSelf ? '+' : '-').Append(n.localPosition);
            if (n is TextNode t) sb.Append(t.text);
            if (n is ImageNode i) sb.Append(i.sprite).Append(i.color);
            sb.Append('|');
            foreach (var c in n.Children) Walk(c);
        }
        Walk(root);
        return sb.ToString();
    }

    static Opened TeamMenu()
    {
        var g = RunGame.Boot();
        // Without a reminder left from start-up, a refusal is seen as one.
        g.Run(4);
        RunGame.Press(g.Top<GameMenu>().gameObject, "NewGame");
        // Run takes seconds, so Sweep's 30 frames become 0.5.
        return new(g.ui, g.Top<TeamMenu>().gameObject, n => g.Run(n / 60.0));
    }

    static Opened TeamScreen()
    {
        var g = RunGame.Boot();
        g.Run(4);
        // The same text starts the run at each opening, which keeps the buttons in step with
        // Sweep's positions.
        var map = g.StartRun("12345");
        g.battle.AddNewWeapon(1);
        RunGame.Press(map.gameObject, "TeamBt");
        return new(g.ui, g.Top<Orvandel.Screens.Team.Team>().gameObject, n => g.Run(n / 60.0));
    }

    static Opened HeroDetailOfTheRun()
    {
        var g = RunGame.Boot();
        g.Run(4);
        g.StartRun("12345");
        var hero = g.run.heroDatas[0];
        var d = g.ui.CreateHeroDetail(hero, g.run.heroDatas, null);
        return new(g.ui, d.gameObject, n => g.Run(n / 60.0));
    }

    /// <summary>
    /// Drives a Stage directly, one 1/60 s step at a time: 200 frames before the button group is
    /// toggled and 40 after it. The root is only the battle info, so effects elsewhere in the
    /// battle count only as a window or a reminder.
    /// </summary>
    static Opened BattleMenu()
    {
        var stage = new Stage(new MemoryPreferences(), new ManualClock(1_700_000_000_000), new TestRandom(), contentDirectory: ContentDir());
        var (scene, screen) = BattleSample.Start(stage, new BattleSample.Options(stage: 1));
        void Frames(int n) { for (int i = 0; i < n; i++) stage.Advance(1f / 60f); }
        Frames(200);
        var info = screen.battleInfo;
        info.FoldGroupOfButtons();
        Frames(40);
        return new(scene.uIManager, info.gameObject, Frames);
    }

    /// <summary>
    /// Climbs from the test's output folder to the first folder holding Orvandel.sln and takes
    /// content beside it. With no such folder above, dir ends as null and the last line throws.
    /// </summary>
    static string ContentDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Orvandel.sln"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "content");
    }

    [Fact] public void Team_menu() => Sweep(TeamMenu);

    [Fact] public void Team_screen() => Sweep(TeamScreen);

    [Fact] public void Hero_detail() => Sweep(HeroDetailOfTheRun);

    [Fact]
    public void Battle_menu()
    {
        Sweep(BattleMenu);
        // The bag buttons open the bags on their kinds.
        var o = BattleMenu();
        o.root.Get<ButtonNode>("WeaponBag").Click();
        Assert.Equal(Orvandel.Run.OptionType.weapon, Assert.IsType<Orvandel.Screens.Bags.Knapsack>(o.ui.TopWindow).optionType);
        o.ui.TopWindow!.Close();
        o.root.Get<ButtonNode>("EquipBag").Click();
        Assert.Equal(Orvandel.Run.OptionType.equipment, Assert.IsType<Orvandel.Screens.Bags.Knapsack>(o.ui.TopWindow).optionType);
    }

    [Fact]
    public void Team_screen_bag_and_record_buttons_open_their_windows()
    {
        var o = TeamScreen();
        // BagButtons pairs each button name with the number of the option type its bag must show.
        foreach (var (name, type) in Orvandel.Screens.Team.Team.BagButtons)
        {
            o.root.Get<ButtonNode>(name).Click();
            var bag = Assert.IsType<Orvandel.Screens.Bags.Knapsack>(o.ui.TopWindow);
            Assert.Equal(type, (int)bag.optionType);
            bag.Close();
        }
        o.root.Get<Node>("Slot0").Get<ButtonNode>("Recard").Click();
        Assert.IsType<PropertyRecard>(o.ui.TopWindow);
    }

    [Fact]
    public void Tapping_a_battle_board_opens_the_window_of_its_actor()
    {
        var stage = new Stage(new MemoryPreferences(), new ManualClock(1_700_000_000_000), new TestRandom(), contentDirectory: ContentDir());
        var (scene, screen) = BattleSample.Start(stage);
        for (int i = 0; i < 30; i++) stage.Advance(1f / 60f);
        var ui = scene.uIManager;
        // ToList fixes the set of boards before the loop starts opening and closing windows.
        foreach (var board in screen.boardsOnScreen().ToList())
        {
            var actor = board.currActor!;
            board.DisplayActorDetail();
            switch (actor)
            {
                case HeroController h:
                    var hd = Assert.IsType<HeroDetail>(ui.TopWindow);
                    // Same, not Equal: the window must hold the actor's own data object and
                    // controller, not a copy.
                    Assert.Same(h.currData, hd.currData);
                    Assert.Same(h, hd.heroCt);
                    break;
                case EnemyController e:
                    var ed = Assert.IsType<EnemyDetail>(ui.TopWindow);
                    Assert.Same(e, ed.ectl);
                    Assert.Equal(e.hateDic.Count, ed.hateRows.Count);
                    break;
                default:
                    Assert.IsType<SummonedDetail>(ui.TopWindow);
                    break;
            }
            // Closed so that the next board's check cannot find this window on top.
            ui.TopWindow!.Close();
        }
    }

    [Fact]
    public void Enemy_detail_lists_the_hate_table_highest_first_with_bars_against_the_highest_plus_50()
    {
        var stage = new Stage(new MemoryPreferences(), new ManualClock(1_700_000_000_000), new TestRandom(), contentDirectory: ContentDir());
        var (scene, screen) = BattleSample.Start(stage);
        var enemy = screen.bm.GetAllActors().OfType<EnemyController>().First();
        var heroes = enemy.hateDic.Keys.ToList();
        // With fewer than three there would be no hero between the tied first and last, and the
        // descending order would go untested.
        Assert.True(heroes.Count >= 3);
        // Three heroes get 0, 10 and 20; the first is then raised to 20 and ties with the last.
        for (int i = 0; i < heroes.Count; i++) enemy.SetHateValue(heroes[i], 10 * i, true);
        // A tie with the first keeps the table's order.
        enemy.SetHateValue(heroes[0], 10 * (heroes.Count - 1), true);
        var d = scene.uIManager.CreateEnemyDetail(enemy);
        var names = d.hateRows.Select(r => r.Get<TextNode>("Name").text).ToList();
        var lang = scene.game.languages;
        // The tied pair leads, first hero before last, then the middle ones from high to low:
        // heroes 0, 2, 1 for three, or 0, 3, 2, 1 for four.
        var expected = new[] { heroes[0], heroes[^1] }.Concat(heroes.Skip(1).SkipLast(1).Reverse()).Select(a => lang.Text("hero", a.actorId));
        Assert.Equal(expected, names);
        int top = 10 * (heroes.Count - 1);
        // The highest row does not fill its bar: with three heroes and a headroom of 50 it is 20 /
        // 70, about 0.286, compared to three decimals.
        Assert.Equal((float)top / (top + EnemyDetail.BarHeadroom), d.hateRows[0].Get<ImageNode>("Bar").fillAmount, 3);
        Assert.Equal(lang.Text("enemyDetail", 0), d.gameObject.Get<TextNode>("HateTitle").text);
        // The statistics' colon follows the game's language, as in every other detail.
        Assert.StartsWith(lang.Text("property", 0) + Orvandel.Core.LiteralTexts.For(lang, Orvandel.Core.LiteralTexts.Colon) + ActorController.Ceil(enemy.GetAttack()), d.propTx.text);
        // The window ends a padding below its lowest text: the talents or the last hate row.
        float bottom = d.gameObject.WorldRect.yMax - Layout.Padding;
        // The talent text's bottom is its top plus the height measured by laying the text out,
        // since the node's own rectangle need not match what the text fills. The greater of that
        // and the last row's bottom counts, as y grows downwards.
        float lowest = MathF.Max(d.talentTx.WorldRect.y + RichText.Layout(d.talentTx.text, d.talentTx.fontSize, d.talentTx.size.X, d.talentTx.color, stage.textMeasurer).height,
            d.hateRows[^1].WorldRect.yMax);
        // The text may reach into the padding by half a unit at most, and the spare room may not
        // exceed one grid step.
        Assert.InRange(bottom - lowest, -0.5f, Palette.Grid);
        d.OpenSkillDetail();
        Assert.Equal(enemy.GetSkillId(), Assert.IsType<SkillDetail>(scene.uIManager.TopWindow).skillId);
    }
}
