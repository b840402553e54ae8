/*
 * Opens each listed window on a LootGame, lets it run for half a second and measures its widgets
 * in world coordinates. Every widget found must lie inside the window and keep clear of the action
 * row, if there is one.
 */
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens;
using Orvandel.Screens.Bags;
using Orvandel.Screens.Loot;
using Orvandel.Screens.Menu;
using Orvandel.Screens.Shell;
using Orvandel.Screens.Team;
using Orvandel.Tests.Team;

namespace Orvandel.Tests.UI;

/// <summary>
/// The windows as opened on a run: every widget inside its window, and nothing of the body reaching into
/// the action row at the foot (a grid step of air between them).
/// </summary>
public class WindowFitTests
{
    /// <summary>
    /// Each name needs a matching case in Open, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Windows => new() { "teamMenu", "heroMenu", "store", "restStation", "recruit", "privacyAgreement", "blacksmith", "strengthen", "knapsack", "gameSetting", "tempEquips", "tempGems" };

    static Window Open(LootGame g, string name) => name switch
    {
        "teamMenu" => g.ui.CreateTeamMenu(),
        "heroMenu" => g.ui.CreateHeroMenu(null),
        "store" => g.ui.CreateStore(null),
        "restStation" => g.ui.CreateRestStation(null),
        "recruit" => g.ui.CreateRecruit(-1, null),
        "privacyAgreement" => g.ui.CreatePrivacyAgreement(null),
        "blacksmith" => g.ui.CreateBlacksmith(0, null),
        "strengthen" => g.ui.CreateStrengthen(null),
        "knapsack" => g.ui.CreateKnapsack(OptionType.weapon, null),
        "gameSetting" => g.ui.CreateGameSetting(),
        "tempEquips" => g.ui.CreateTempEquips(g.battle.mapData.equipDatas.ToList(), null),
        "tempGems" => g.ui.CreateTempGems(null),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Widgets_stay_inside_the_window_and_clear_of_its_action_row(string name)
    {
        var g = new LootGame(gold: 24);
        var root = Open(g, name).gameObject;
        g.Run(0.5);
        var win = root.WorldRect;
        var actions = root.Find("Actions");
        // Null when the window has no action row; the loop then checks only the window's bounds.
        var actionRect = actions?.WorldRect;
        foreach (var n in Widgets(root))
        {
            var r = n.WorldRect;
            // Half a unit of tolerance absorbs rounding in the layout.
            Assert.True(r.x >= win.x - 0.5f && r.y >= win.y - 0.5f && r.xMax <= win.xMax + 0.5f && r.yMax <= win.yMax + 0.5f,
                $"{name}: {n.name} {r} spills out of the window {win}");
            if (actionRect is not { } a || IsUnder(n, actions!)) continue;
            // A widget is clear if it ends at least one grid step above the row or lies wholly to
            // its left or right. One placed below the row fails.
            bool apart = r.yMax <= a.y - Palette.Grid || r.xMax <= a.x || r.x >= a.xMax;
            Assert.True(apart, $"{name}: {n.name} {r} reaches into the action row {a}");
        }
    }

    /// <summary>The shown widgets of the window, leaving out its title bar and close button and what scrolls inside a list.</summary>
    static IEnumerable<Node> Widgets(Node node)
    {
        foreach (var c in node.Children)
        {
            // Skipping a node skips its whole subtree, so the children of a hidden panel are not
            // measured either.
            if (!c.activeSelf || c.name is "TitleBar" or "Close") continue;
            if (c is ImageNode or TextNode or InputFieldNode or ScrollViewNode) yield return c;
            // The scroll view itself has been returned, but its content may extend beyond it and
            // is not descended into.
            if (c is ScrollViewNode) continue;
            foreach (var d in Widgets(c)) yield return d;
        }
    }

    static bool IsUnder(Node n, Node ancestor)
    {
        // Starts at the node itself, so the action row counts as being under itself and is not
        // tested against its own rectangle.
        for (var p = n; p != null; p = p.parent)
            if (p == ancestor) return true;
        return false;
    }
}
