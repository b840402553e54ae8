/*
 * Drives the victory screen inside a running loot game, from its opening to the return to the map.
 * CreateVictory pays the gold at once and starts a fade; the experience comes when the fade ends,
 * or on leaving if that is sooner. g.Run moves time forward, so the checks around the fade depend
 * on the seconds run so far. Offers, property choices and warnings open above the screen as the
 * top window, and GoOn leaves once no prize is waiting or the player confirms.
 */
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Loot;
using Orvandel.Screens.Shell;
using Orvandel.State;
using Orvandel.Tests.Team;

namespace Orvandel.Tests.Run;

public class VictoryScreenTests
{
    [Fact]
    public void Gold_at_once_experience_after_the_fade_and_the_elite_prizes()
    {
        var g = new LootGame();
        var run = g.battle.mapData;
        var v = g.ui.CreateVictory(SignType.eliteEnemy, PrizeType.gem);
        Assert.Equal(3, run.gold);
        Assert.Equal("3", v.moneyCountTx.text);
        Assert.Equal(0f, v.gameObject.alpha);
        // An elite offers equipment although the prize named is a gem.
        Assert.True(v.selectEquipBt.activeSelf);
        Assert.False(v.selectWeaponBt.activeSelf || v.selectGemBt.activeSelf);
        Assert.True(v.goldBoard.activeSelf);

        g.Run(1.1);
        // Both numbers start at 0 and only grow, so a sum of 0 shows that neither has moved after
        // 1.1 seconds.
        Assert.Equal(0, run.heroDatas[0].exp + run.heroDatas[0].level);
        g.Run(0.3);
        Assert.Equal(1f, v.gameObject.alpha);
        // 200 experience pays for two levels at difficulty 0, with 32 left over.
        Assert.All(run.heroDatas, h => Assert.Equal((2, 32, 2), (h.level, h.exp, h.propPoint)));
        Assert.Equal(2, run.level);
        // The label counts from 1 and the stored level from 0, so level 2 reads Lv3.
        Assert.Equal("Lv3", v.levelTx.text);
        Assert.Equal("+200", v.expTx.text);
        var board = v.objDic[run.heroDatas[0].guid];
        Assert.Equal("Lv3", board.Get<TextNode>("Lv").text);
        Assert.True(board.Get<ButtonNode>("PropertyBt").activeSelf);
        // The bars run one second per full bar: two full bars, then 32 of the 125 the next level needs.
        g.Run(3);
        // 32 / 125 = 0.256, inside the narrow range.
        Assert.InRange(Victory.BarRate(v.expSlider), 0.25f, 0.26f);
    }

    [Fact]
    public void Two_levels_give_two_property_choices_then_the_button_goes()
    {
        var g = new LootGame();
        var hero = g.battle.mapData.heroDatas[0];
        var v = g.ui.CreateVictory(SignType.eliteEnemy, PrizeType.gem);
        g.Run(1.5);
        var bt = v.objDic[hero.guid].Get<ButtonNode>("PropertyBt");
        for (int i = 0; i < 2; i++)
        {
            bt.Click();
            var sp = Assert.IsType<SelectProperty>(g.ui.TopWindow);
            Assert.Equal(4, sp.objDic.Count);
            // The first candidate is selected from the start; choosing index 2 has to take the
            // frame away from it.
            Assert.True(sp.objDic[0].Get<Node>("Frame2").activeSelf);
            sp.OnSelectItem(2);
            Assert.False(sp.objDic[0].Get<Node>("Frame2").activeSelf);
            // Spends one point on the selected candidate and closes the window. Index 2 is affix 4
            // in both rounds, because one upgrade does not change the list.
            sp.AddProperty();
            Assert.Same(v, g.ui.TopWindow);
        }
        Assert.Equal(0, hero.propPoint);
        Assert.Equal([4, 4], hero.pops.Select(p => p.affix.id));
        Assert.False(bt.activeSelf);
        // The points are spent and the button is hidden, so a click must open nothing.
        bt.Click();
        Assert.Same(v, g.ui.TopWindow);
    }

    [Fact]
    public void Leaving_with_a_prize_untaken_asks_first()
    {
        var g = new LootGame();
        var v = g.ui.CreateVictory(SignType.enemy, PrizeType.weapon);
        Assert.Equal(0, g.battle.mapData.gold);
        // The weapon has not been looked at, so GoOn only raises the question. Cancel keeps the
        // screen open, and a second GoOn asks again before Determine leaves.
        v.GoOn();
        var warning = Assert.IsType<GameWarning>(g.ui.TopWindow);
        Assert.Equal(5, warning.warningContIdx);
        warning.Cancel();
        Assert.True(v.isOpen);
        v.GoOn();
        ((GameWarning)g.ui.TopWindow!).Determine();
        Assert.False(v.isOpen);
        Assert.True(g.mapShown);
    }

    [Fact]
    public void Leaving_before_the_fade_ends_still_gives_the_experience()
    {
        var g = new LootGame();
        var run = g.battle.mapData;
        var v = g.ui.CreateVictory(SignType.eliteEnemy, PrizeType.gem);
        // Half a second is well inside the fade, so the experience has not been paid yet.
        g.Run(0.5);
        // Opening the offer is enough to count the prize as dealt with, even when it is closed
        // with nothing taken; otherwise GoOn would stop at the warning.
        v.OpenSelectEquip();
        g.ui.TopWindow!.Close();
        v.GoOn();
        Assert.False(v.isOpen);
        Assert.All(run.heroDatas, h => Assert.Equal((2, 32, 2), (h.level, h.exp, h.propPoint)));
        Assert.Equal(2, run.level);
        // The fade that was under way gives nothing a second time.
        g.Run(2);
        Assert.All(run.heroDatas, h => Assert.Equal((2, 32), (h.level, h.exp)));
        Assert.Equal(2, run.level);
    }

    [Fact]
    public void A_taken_prize_leaves_without_a_warning()
    {
        var g = new LootGame();
        var v = g.ui.CreateVictory(SignType.enemy, PrizeType.equipment);
        v.OpenSelectEquip();
        var offer = Assert.IsType<SelectEquip>(g.ui.TopWindow);
        // The button goes as soon as the offer opens, before anything is taken.
        Assert.False(v.selectEquipBt.activeSelf);
        offer.TakeOutEquip();
        Assert.Single(g.battle.mapData.equipDatas);
        Assert.Same(v, g.ui.TopWindow);
        v.GoOn();
        Assert.False(v.isOpen);
        Assert.True(g.mapShown);
    }

    [Fact]
    public void After_a_boss_the_stage_advances_and_the_team_is_healed()
    {
        var g = new LootGame();
        var run = g.battle.mapData;
        run.mapPos.Add(new Orvandel.State.GamePos(5, 0));
        run.battleAmount = 7;
        run.heroDatas[0].hpRate = 0.4f;
        // Goes into the bag, not the team, to show that the healing passes it by.
        var reserve = new Orvandel.State.HeroData(Orvandel.Testing.Ids.Next(), 3) { hpRate = 0.5f };
        g.battle.AddHeroToBag(reserve);
        var v = g.ui.CreateVictory(SignType.boss, PrizeType.gold);
        Assert.Equal(4, run.gold);
        Assert.True(v.selectWeaponBt.activeSelf && v.selectGemBt.activeSelf && !v.selectEquipBt.activeSelf);
        // A boss offers two prizes, and both must have been opened before GoOn leaves without a
        // question.
        v.OpenSelectWeapon();
        g.ui.TopWindow!.Close();
        v.OpenSelectGem();
        g.ui.TopWindow!.Close();
        v.GoOn();
        Assert.False(v.isOpen);
        // Leaving is what advances the stage: from 0 to 1, with the battle count and the path
        // cleared.
        Assert.Equal((1, 0, 0), (run.stage, run.battleAmount, run.mapPos.Count));
        Assert.Equal(1f, run.heroDatas[0].hpRate);
        Assert.Equal(0.5f, reserve.hpRate);
        Assert.True(g.mapShown);
    }
}
