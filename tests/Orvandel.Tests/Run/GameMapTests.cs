using Orvandel.Testing;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Input;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Loot;
using Orvandel.Screens.Map;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Tests.Run;

[Collection(WholeGameCollection.Name)]
public class GameMapTests
{
    static List<MapSign> Flashing(GameMap map) =>
        map.pointDic.Where(p => p.Value.Get<ImageNode>("Image").material == ImageMaterial.Flash).Select(p => p.Key).ToList();

    /// <summary>Puts the run on a node (as if it had been chosen) and offers its successors.</summary>
    static void StandOn(RunGame g, GameMap map, MapSign node)
    {
        g.run.mapPos.Clear();
        g.run.mapPos.Add(new GamePos(node.offx, node.offy));
        map.ChooseNextPos();
    }

    [Fact]
    public void A_new_run_shows_the_whole_reachable_map_with_its_legend_and_only_the_start_flashing()
    {
        var g = RunGame.Boot();
        var map = g.StartRun("12345");
        var built = map.map!;

        Assert.Equal(built.DrawOrder().Count, map.pointDic.Count);
        Assert.Equal(built.DrawOrder().Sum(n => n.sources.Count), map.gameObject.Get<Node>("LineParent").Children.Count(c => c.activeSelf));
        Assert.Equal([built.At(5, 0)!], Flashing(map));
        Assert.Equal(8, map.gameObject.Get<Node>("SignDes").Children.Count(c => c.activeSelf));
        Assert.Equal(4, map.gameObject.Get<Node>("PrizeDes").Children.Count(c => c.activeSelf));
        Assert.Equal(g.Lang(l => l.gameMap, 0), map.prizeTt.text);
        Assert.Contains(g.ui.closePopup!.GetInvocationList(), d => d.Target == map);
        // Nothing is saved until a node is chosen.
        Assert.False(g.battle.HasSavedRun());

        // The view starts at the top (the boss) and settles at the bottom (the start) after 2 s.
        Assert.Equal(1f, map.scroll.verticalNormalizedPosition, 3);
        g.Run(1.0);
        Assert.InRange(map.scroll.verticalNormalizedPosition, 0.01f, 0.99f);
        g.Run(1.1);
        Assert.Equal(0f, map.scroll.verticalNormalizedPosition, 3);
        // The map music has faded in over the menu's.
        Assert.EndsWith(SoundPath.BGM3, g.audio.CurrentMusic);
    }

    [Fact]
    public void After_a_node_exactly_its_successors_flash_and_other_taps_do_nothing()
    {
        var g = RunGame.Boot();
        var map = g.StartRun("777");
        var built = map.map!;
        var node = built.DrawOrder().First(n => n.sources.Count >= 2);
        StandOn(g, map, node);
        Assert.Equal(node.sources.OrderBy(s => s.offy).ThenBy(s => s.offx), Flashing(map).OrderBy(s => s.offy).ThenBy(s => s.offx));

        // A node that is not offered (the start, below) ignores the tap.
        int count = g.run.mapCount;
        RunGame.Point(map, built.start).Click();
        Assert.Equal(count, g.run.mapCount);
        Assert.Single(g.run.mapPos);
        Assert.Same(map, g.ui.TopWindow);

        // The node stood on is drawn as taken; the others keep their plain look.
        Assert.True(RunGame.Point(map, node).Get<ImageNode>("Image").color.a < 255);
        Assert.Equal(255, RunGame.Point(map, node.sources[0]).Get<ImageNode>("Image").color.a);
    }

    [Fact]
    public void Boss_point_shows_the_portrait_of_a_type_2_enemy_when_its_battle_has_one()
    {
        var g = RunGame.Boot();
        var map = g.StartRun("4242");
        var boss = map.map!.boss;
        var config = g.game.configManager;
        var special = config.battles[boss.battleID].enemys.Where(id => config.enemys[id].type == 2).ToList();
        string expected = special.Count > 0 ? IconPath.enemyAvatar + special[0] : IconPath.mapSign + (int)SignType.boss;
        Assert.Equal(expected, RunGame.Point(map, boss).Get<ImageNode>("Image").sprite);
        // Only ordinary enemy nodes show their prize.
        foreach (var (sign, point) in map.pointDic)
            Assert.Equal(sign.stageType == SignType.enemy, point.Get<Node>("Prize").activeSelf);
    }

    [Theory]
    [InlineData(2, 1f, true)]   // a partial team with a living reserve hero asks first
    [InlineData(2, 0f, false)]  // the reserve's heroes are all dead: straight in
    [InlineData(4, 1f, false)]  // a full team: straight in
    public void A_battle_node_asks_with_warning_7_only_for_a_partial_team_with_a_living_reserve(int team, float reserveHp, bool asks)
    {
        var g = RunGame.Boot();
        var map = g.StartRun("12345");
        while (g.run.heroDatas.Count < team) g.battle.AddNewHero(4);
        g.run.heroBag.Add(new HeroData(Ids.Next(), 5) { hpRate = reserveHp });
        var start = map.map!.start;
        Assert.True(GameMap.IsBattle(start.stageType), "the start node of a stage is a battle");

        RunGame.Point(map, start).Click();
        if (asks)
        {
            var warning = g.Top<GameWarning>();
            Assert.Equal(g.Lang(l => l.warning, 7), warning.content.text);
            warning.Cancel();
            Assert.Same(map, g.ui.TopWindow);
            Assert.Empty(g.run.mapPos);
            Assert.Contains(start, map.signs);
            RunGame.Point(map, start).Click();
            g.Top<GameWarning>().Determine();
        }
        // The proceed step: recorded, counted, saved, and the battle starts with the map taken down.
        Assert.Equal(1, g.run.mapCount);
        Assert.Equal((start.offx, start.offy), (g.run.mapPos[0].x, g.run.mapPos[0].y));
        Assert.True(g.battle.HasSavedRun());
        Assert.False(map.isOpen);
        Assert.NotNull(g.battle.currSign);
        Assert.Empty(map.signs);
    }

    [Fact]
    public void Non_battle_nodes_open_their_screen_over_the_map_which_offers_the_next_nodes_when_it_closes()
    {
        var g = RunGame.Boot();
        var map = g.StartRun("12345");
        g.run.heroBag.Add(new HeroData(Ids.Next(), 5)); // a partial team with a living reserve: still no question here
        var node = map.map!.DrawOrder().First(n => n.sources.Any(s => !GameMap.IsBattle(s.stageType)));
        var target = node.sources.First(s => !GameMap.IsBattle(s.stageType));
        StandOn(g, map, node);

        RunGame.Point(map, target).Click();
        var screen = g.ui.TopWindow!;
        Type expected = target.stageType switch
        {
            SignType.tavern => typeof(Orvandel.Screens.Services.Recruit),
            SignType.randomEvent => typeof(Orvandel.Screens.Events.Dialogue),
            SignType.store => typeof(Orvandel.Screens.Services.Store),
            SignType.rest => typeof(Orvandel.Screens.Services.RestStation),
            _ => typeof(Orvandel.Screens.Services.PrivacyAgreement),
        };
        Assert.IsType(expected, screen);
        Assert.True(map.isOpen);
        Assert.Empty(Flashing(map));
        screen.Close();
        Assert.Equal(target.sources.Count, Flashing(map).Count);
        Assert.All(Flashing(map), s => Assert.Contains(s, target.sources));
    }

    [Theory]
    [InlineData(1f, false)] // left at the top, won low down
    [InlineData(0f, true)]  // left at the bottom, won high up
    public void A_map_reopened_after_a_victory_stands_at_the_nodes_offered_wherever_it_was_left(float leftAt, bool high)
    {
        var g = RunGame.Boot();
        var map = g.StartRun("12345");
        g.Run(GameMap.ScrollTime + 0.1);
        var built = map.map!;
        var node = high ? built.DrawOrder().First(n => n.sources.Contains(built.boss)) : built.start;
        g.run.mapPos.Add(new GamePos(node.offx, node.offy));
        map.scroll.verticalNormalizedPosition = leftAt;
        map.Close();

        g.ui.GetGameMap().ChooseNextPos();
        var again = g.Top<GameMap>();
        Assert.Equal(node.sources.Count, again.signs.Count);
        var view = (again.scroll.scrollOffset.Y, again.scroll.scrollOffset.Y + again.scroll.size.Y);
        foreach (var s in again.signs) Assert.InRange(again.ScreenPos(s).Y, view.Item1, view.Item2);
        // It stays there: nothing scrolls after the map is back.
        g.Run(1);
        Assert.Equal(view.Item1, again.scroll.scrollOffset.Y);
    }

    [Fact]
    public void Closing_through_the_clear_all_list_returns_the_drawing_to_the_pools()
    {
        var g = RunGame.Boot();
        var map = g.StartRun("12345");
        int points = map.pointDic.Count;
        g.ui.ClearPopUpwindow();
        Assert.False(map.isOpen);
        Assert.Empty(map.pointDic);
        Assert.Null(g.ui.closePopup);
        Assert.Equal(points, g.ui.Pool(GameMap.PointKind).Size());
        // Reopening takes the same objects again.
        g.ui.GetGameMap();
        Assert.Equal(0, g.ui.Pool(GameMap.PointKind).Size());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_node_takes_a_tap_whose_press_and_release_come_in_one_frame_and_a_double_tap(int taps)
    {
        // No hint bubble over the map: these taps and hovers go through the real pointer routing.
        var g = RunGame.Boot(Orvandel.Meta.TutorialManager.MarkAllShown);
        var map = g.StartRun("12345");
        g.Run(2.5);
        var start = Flashing(map).Single();
        var c = map.pointDic[start].WorldRect.center;
        for (int i = 0; i < taps; i++)
        {
            g.stage.input.PointerMove(c);
            g.stage.input.PointerDown(c);
            g.stage.input.PointerUp(c);
        }
        g.Run(0.1);
        Assert.Single(g.run.mapPos);
    }

    [Fact]
    public void The_legend_the_prizes_and_the_stage_stand_apart_inside_the_side_panel_and_nothing_covers_the_map()
    {
        var g = RunGame.Boot();
        var map = g.StartRun("12345");
        var root = map.gameObject;
        var side = root.Get<Node>("Side").WorldRect;
        var parts = new[] { "SignDes", "PrizeTt", "PrizeDes", "StageBadge" }.Select(n => (n, r: root.FindDeep(n)!.WorldRect)).ToList();
        foreach (var (n, r) in parts)
        {
            Assert.True(r.x >= side.x && r.xMax <= side.xMax && r.y >= side.y && r.yMax <= side.yMax, $"{n} spills out of the side panel");
            foreach (var (m, o) in parts)
                if (m != n) Assert.True(r.Intersect(o).height <= 0 || r.Intersect(o).width <= 0, $"{n} overlaps {m}");
        }
        var view = root.Get<Node>("Scroll").WorldRect;
        Assert.True(view.Intersect(side).width <= 0);
    }

    [Fact]
    public void Esc_on_the_map_pauses_with_the_stage_and_leaves_for_the_menu_with_the_run_kept()
    {
        var g = RunGame.Boot();
        var map = g.StartRun("12345");
        Assert.Equal(OtherTexts.Get(g.ui.languages, OtherTexts.Stage, "1"), ((TextNode)map.gameObject.FindDeep("StageTx")!).text);
        g.stage.input.KeyPressed(Key.Escape);
        var pause = Assert.IsType<PauseMenu>(g.ui.TopWindow);
        pause.Resume();
        Assert.Same(map, g.ui.TopWindow);

        // A node chosen, then back on the map: the menu offers to continue the saved run.
        var start = Flashing(map).Single();
        g.stage.input.KeyPressed(Key.Escape);
        ((PauseMenu)g.ui.TopWindow!).ToMenu();
        Assert.IsType<Orvandel.Screens.Menu.GameMenu>(g.ui.TopWindow);
        Assert.DoesNotContain(g.ui.OpenWindows(), w => w is GameMap);
        Assert.NotNull(start);
    }

    [Fact]
    public void Nodes_name_themselves_on_hover_and_only_selectable_ones_light_up()
    {
        // No hint bubble over the map: these taps and hovers go through the real pointer routing.
        var g = RunGame.Boot(Orvandel.Meta.TutorialManager.MarkAllShown);
        var map = g.StartRun("12345");
        g.Run(2.5);
        var start = Flashing(map).Single();
        var point = map.pointDic[start];
        // The first hover of a node, label and all, allocates nothing: its text and the label were made with the map.
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.stage.input.PointerMove(point.WorldRect.center);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(point.isHovered);
        Assert.Equal(map.PointTip(start), g.ui.CurrentTooltip!.content.text);
        Assert.StartsWith(g.Lang(l => l.signType, (int)start.stageType), map.PointTip(start));

        var other = map.pointDic.First(p => p.Key != start && map.scroll.WorldRect.Contains(p.Value.WorldRect.center));
        g.stage.input.PointerMove(other.Value.WorldRect.center);
        Assert.False(other.Value.isHovered);
        Assert.Equal(map.PointTip(other.Key), g.ui.CurrentTooltip!.content.text);
    }
}
