/*
 * Follows the tutorial bubbles through a whole game: which hint appears on which screen, where it
 * points, and when it counts as seen. A watcher looks at the open screens every 0.1 s and opens at
 * most one bubble; closing the bubble stores its id in the profile, and the next hint can then
 * come. The tests therefore alternate between running a little time and closing the bubble. The
 * last test checks the placement arithmetic by itself, without a game.
 */
using System.Numerics;
using Orvandel.Battle;
using Orvandel.Meta;
using Orvandel.Screens.Battle;
using Orvandel.Screens.Details;
using Orvandel.Screens.Map;
using Orvandel.Screens.Meta;
using Orvandel.Screens.Shell;
using Orvandel.Screens.Team;
using Orvandel.Tests.Run;

namespace Orvandel.Tests.Meta;

[Collection(WholeGameCollection.Name)]
public class TutorialTests
{
    /// <summary>
    /// SingleOrDefault throws if two bubbles are open, so each use also checks that there is at
    /// most one.
    /// </summary>
    static TutorialChat? Bubble(RunGame g) => g.ui.OpenWindows().OfType<TutorialChat>().SingleOrDefault();

    /// <summary>
    /// Loads the ids from the profile's saved data, not from the watcher's own list, which already
    /// holds a hint while its bubble is still open.
    /// </summary>
    static List<int> Stored(RunGame g) => g.profile.LoadTutorialData().tutorialIds;

    /// <summary>
    /// Bubbles are compared with the centre of a node's world rectangle, as that is the point a
    /// hint aims at.
    /// </summary>
    static Vector2 Centre(Orvandel.Engine.Scene.Node n) => n.WorldRect.center;

    [Fact]
    public void A_fresh_profile_sees_10_on_the_team_menu_then_6_on_the_map()
    {
        var g = RunGame.Boot();
        g.Run(0.5);
        Assert.Null(Bubble(g));
        // The menu alone has no hint; pressing NewGame opens the team menu, whose hint is 10.
        RunGame.Press(g.Top<Orvandel.Screens.Menu.GameMenu>().gameObject, "NewGame");
        var menu = g.Top<TeamMenu>();
        // The watcher looks every 0.1 s; the bubble comes at its next look.
        for (int frame = 0; frame < 12 && Bubble(g) is null; frame++) g.Run(1 / 60.0);
        var bubble = Bubble(g)!;
        Assert.Equal(10, bubble.tutorialId);
        Assert.Equal(Centre(menu.gameObject.Get<Orvandel.Engine.Scene.TextNode>("BudgetTx")), bubble.wPos);
        Assert.Equal(g.Lang(l => l.tutorials, 10) + g.Lang(l => l.remind, 10), bubble.contentTx.text);
        // The team menu stays active under the bubble; the layer blocks what lies beneath.
        Assert.True(menu.gameObject.activeSelf);
        // Blocking is what keeps the team menu from being clicked, since the menu itself is still
        // active.
        Assert.True(g.ui.isBlocking);
        // Placed only after a moment.
        Assert.False(bubble.chat.activeSelf);
        g.Run(0.1);
        Assert.True(bubble.chat.activeSelf && bubble.arrow.activeSelf);
        // Only as tall as its text, and clear of the screen's sides.
        float textHeight = Orvandel.Engine.Scene.RichText.Layout(bubble.content, bubble.contentTx.fontSize, bubble.contentTx.size.X,
            bubble.contentTx.color, g.ui.stage.textMeasurer).height;
        // The text is laid out again with the bubble's own width, font size and measurer; the box
        // may exceed that height plus both insets by at most 8.
        Assert.InRange(bubble.chat.size.Y, textHeight + 2 * TutorialChat.ChatInset, textHeight + 2 * TutorialChat.ChatInset + 8);
        Assert.True(bubble.chat.WorldRect.x >= TutorialChat.ScreenMargin);
        // Showing the hint is not enough to store it: the list fills when the bubble is clicked
        // away.
        Assert.Empty(Stored(g));

        ((Orvandel.Engine.Scene.ButtonNode)bubble.gameObject).Click();
        Assert.Null(Bubble(g));
        Assert.Equal([10], Stored(g));
        Assert.Same(menu, g.ui.TopWindow);
        // A full second covers about ten looks of the watcher, so a hint already seen would have
        // had time to come back.
        g.Run(1);
        Assert.Null(Bubble(g));

        menu.inputSeed.text = "12345";
        RunGame.Press(menu.gameObject, "StartBt");
        var map = g.Top<GameMap>();
        g.Run(0.1);
        Assert.Equal(6, Bubble(g)!.tutorialId);
        Assert.Equal(Centre(map.gameObject.FindDeep("TeamBt")!), Bubble(g)!.wPos);
    }

    [Fact]
    public void The_first_hero_turn_shows_0_to_5_in_order_each_after_the_previous_bubble_is_closed()
    {
        var g = RunGame.Boot();
        var map = g.StartRun("12345");
        g.Run(0.1);
        // Closing the map's hint stores 6, which is why the stored list checked below begins with
        // it.
        Bubble(g)?.Close();
        RunGame.Point(map, map.map!.start).Click();
        var dash = g.ui.CreateDashBoard();
        // The battle hints need both a hero's turn and a visible dashboard, so the loop starts
        // when the two hold together.
        g.RunUntil(() => g.battle.currActor is HeroController && dash.gameObject.activeSelf);
        var shown = new List<int>();
        var points = new List<Vector2>();
        for (int i = 0; i < 6; i++)
        {
            // One look of the watcher is enough to bring the next hint after the previous one was
            // closed.
            g.Run(0.1);
            var bubble = Bubble(g);
            Assert.NotNull(bubble);
            shown.Add(bubble!.tutorialId);
            points.Add(bubble.wPos);
            // Nothing else while it is open.
            g.Run(0.5);
            // The same object after five more looks means that no later hint has replaced the open
            // one.
            Assert.Same(bubble, Bubble(g));
            bubble.Close();
        }
        Assert.Equal([0, 1, 2, 3, 4, 5], shown);
        // Id 10 belongs to the team menu and is filtered out, so the check does not depend on
        // whether that hint was met on the way.
        Assert.Equal([6, 0, 1, 2, 3, 4, 5], Stored(g).Where(id => id != 10));
        var enemy = g.battle.Live.First(a => a.isEnemy);
        // The enemy lives in battle coordinates, so the expected point is raised above its
        // position first and then converted to the screen. Hints 2 and 5 point at buttons and need
        // no conversion.
        Assert.Equal(BattleView.ToScreen(enemy.position + new Vector2(0, TutorialScreens.AboveEnemy)), points[1]);
        Assert.Equal(Centre(dash.gameObject.FindDeep("AttackBt")!), points[2]);
        Assert.Equal(Centre(dash.gameObject.FindDeep("SkillBt")!), points[5]);
    }

    [Fact]
    public void A_bubble_left_open_when_the_program_ends_comes_again_after_a_restart()
    {
        var g = RunGame.Boot();
        RunGame.Press(g.Top<Orvandel.Screens.Menu.GameMenu>().gameObject, "NewGame");
        g.Run(0.1);
        Assert.Equal(10, Bubble(g)!.tutorialId);
        // The watcher has already noted 10 in memory so as not to open it twice, but the profile
        // has not. A restart loses the memory, and the hint is shown again.
        Assert.Contains(10, g.scene.tutorial.tutorialIds);

        var again = g.Restart();
        Assert.Empty(Stored(again));
        RunGame.Press(again.Top<Orvandel.Screens.Menu.GameMenu>().gameObject, "NewGame");
        again.Run(0.1);
        Assert.Equal(10, Bubble(again)!.tutorialId);
    }

    [Fact]
    public void Hint_7_points_at_the_first_filled_gear_slot_and_8_at_the_first_fetter_of_a_weapon()
    {
        var g = RunGame.Boot();
        g.StartRun("12345");
        g.Run(0.1);
        Bubble(g)!.Close();
        var hero = g.run.heroDatas[0];
        // Two filled slots make the order matter; with one, a search in any order would find it.
        hero.armor = g.battle.NewEquipmentData(0);
        hero.arm = g.battle.NewEquipmentData(1);
        var detail = g.ui.CreateHeroDetail(hero, null, null);
        g.Run(0.1);
        // The arm comes before the armour.
        Assert.Equal((7, Centre(detail.equipSlots[3].Get<Orvandel.Engine.Scene.ImageNode>("Icon"))), (Bubble(g)!.tutorialId, Bubble(g)!.wPos));
        // The open bubble has to go first, as hint 8 cannot appear while hint 7 is showing.
        Bubble(g)!.Close();
        detail.Close();

        var config = g.game.configManager;
        // A weapon with at least one hole is chosen so that there is a first gem place to fill.
        var weapon = g.battle.NewWeaponData(config.weapons.First(w => w.holeCount > 0).id, false);
        weapon.gemIds[0] = g.battle.NewGemData(0, [0]);
        var shown = g.ui.CreateWeaponDetail(weapon, null, null);
        g.Run(0.1);
        Assert.Equal((8, Centre(shown.fetterIcons[0].Get<Orvandel.Engine.Scene.ImageNode>("Image"))), (Bubble(g)!.tutorialId, Bubble(g)!.wPos));
    }

    [Theory]
    // target (from the layer's centre, y down) → bubble centre, arrow centre, arrow turn; layer 1920 × 1080, bubble 760 × 240, arrow 72 × 72
    [InlineData(0, -500, 0, -260, 0, -444, 90)]          // near the top: bubble below, the arrow between them pointing up
    [InlineData(0, -100, 0, -340, 0, -156, -90)]         // room above: bubble above, arrow pointing down
    [InlineData(0, 400, 0, 160, 0, 344, -90)]
    [InlineData(-940, 300, -564, 60, -924, 244, -90)]    // far left: the bubble a margin inside the layer, the arrow inside it
    [InlineData(950, -520, 564, -280, 924, -464, 90)]    // top right corner
    public void The_bubble_goes_below_a_target_near_the_top_and_stays_inside_the_layer(float tx, float ty, float cx, float cy, float ax, float ay, float turn)
    {
        // The bubble's centre lies 240 from the target and the arrow's 56, both on the same side.
        // Sideways the bubble is held to ±564, which is 960 - 380 - 16, and the arrow to ±924,
        // which is 960 - 36. For the target (-940, 300) this gives 300 - 240 = 60 and 300 - 56 =
        // 244, with both x values at their limits.
        var placed = TutorialChat.Placement(new Vector2(tx, ty), new Vector2(1920, 1080), new Vector2(760, 240), new Vector2(72, 72));
        Assert.Equal((new Vector2(cx, cy), new Vector2(ax, ay), turn), placed);
    }
}
