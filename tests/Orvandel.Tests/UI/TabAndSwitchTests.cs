/*
 * Checks the tab group and the on/off switch, whose moves take time and ignore clicks until they
 * end. The tests click, run part of the move, click again and then let it finish, so the run
 * lengths matter: the second click has to fall inside the move.
 */
using System.Numerics;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;

namespace Orvandel.Tests.UI;

public class TabAndSwitchTests
{
    private static (TestGame g, OptionButtonGroup group) Tabs()
    {
        var g = TestGame.Boot();
        var row = Layout.Row("Tabs", 16, Layout.Button("A"), Layout.Button("B"), Layout.Button("C"));
        g.stage.root.Add(row);
        var marker = row.Add(new ImageNode("Marker", 280, 8));
        // The marker was added to the same row, so Take(3) keeps it from being treated as a fourth
        // tab. Sharing a parent also makes its local position comparable with that of the tabs.
        var group = new OptionButtonGroup(g.stage, row.Children.Take(3), marker);
        g.Run(0.05);
        return (g, group);
    }

    [Fact]
    public void Tabs_ignore_the_selected_tab_and_any_click_during_the_move()
    {
        var (g, group) = Tabs();
        var tabs = group.element;
        Assert.Equal(tabs[0].localPosition.X, group.trigger.localPosition.X);
        Assert.Equal(group.selectColor, tabs[0].Get<TextNode>("Text").color);

        // Tab 0 is already selected, so no move may start and isComplete stays true.
        group.OnClick(0);
        Assert.True(group.isComplete);

        ((ButtonNode)tabs[2]).Click();
        Assert.Equal(2, group.currIdx);
        Assert.False(group.isComplete);
        // Six frames in, the move is still under way, so the click on tab 1 is dropped, not
        // queued: index 2 is still selected at the end.
        g.Run(0.1);
        group.OnClick(1);
        Assert.Equal(2, group.currIdx);
        g.Run(0.15);
        Assert.True(group.isComplete);
        Assert.Equal(tabs[2].localPosition.X, group.trigger.localPosition.X, 3);
        Assert.Equal(group.defaultColor, tabs[0].Get<TextNode>("Text").color);
        Assert.Equal(group.selectColor, tabs[2].Get<TextNode>("Text").color);
    }

    [Fact]
    public void A_group_without_tabs_hides_its_marker()
    {
        var g = TestGame.Boot();
        var marker = g.stage.root.Add(new ImageNode("Marker"));
        var group = new OptionButtonGroup(g.stage, [], marker);
        g.Run(0.05);
        Assert.False(marker.activeSelf);
    }

    [Fact]
    public void A_switch_set_from_code_calls_nothing_and_a_click_during_the_slide_is_ignored()
    {
        var g = TestGame.Boot();
        var built = g.stage.root.Add(SwitchButton.Build());
        var sw = SwitchButton.Bind(g.stage, built);
        var calls = new List<bool>();
        sw.onClick = calls.Add;

        // Setting the value places the knob at once, without any frame being run, and does not
        // call onClick.
        sw.isOn = true;
        Assert.Empty(calls);
        Assert.Equal(new Vector2(50, 0), sw.trigger.localPosition);
        Assert.True(sw.openTt.activeSelf);
        Assert.False(sw.closeTt.activeSelf);

        built.Click();
        Assert.Equal([false], calls);
        g.Run(0.1);
        // Had this click counted, the list would hold a second entry, true, and the knob would not
        // end at -50.
        built.Click();
        Assert.Equal([false], calls);
        g.Run(0.15);
        Assert.Equal(new Vector2(-50, 0), sw.trigger.localPosition);
        Assert.False(sw.isOn);
        Assert.True(sw.closeTt.activeSelf);
    }
}
