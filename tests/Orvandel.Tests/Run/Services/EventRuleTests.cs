/*
 * Checks the rules around event options that a table of effects can't show: when gold is taken,
 * what is refused, when a fallen team ends the run, what happens if a picker is left, and which
 * event is drawn. ServiceRun supplies a run, the rules and a recording UI. By default that UI
 * answers pickers and closes offers at once; with autoChoose or autoClose off, the follow-up waits
 * until Finish is called, so a test can look at or change the run in between. Its log lists the
 * screens in order, and "end" is the closing dialogue.
 */
using Orvandel.Testing;
using Orvandel.Core;
using Orvandel.Run;
using Orvandel.State;
using Orvandel.Tests.State;

namespace Orvandel.Tests.Run.Services;

public class EventRuleTests
{
    /// <summary>
    /// Each row has one gold less than the option costs: 2 against a price of 3 for options 25 and
    /// 30, 9 against 10 for option 84.
    /// </summary>
    [Theory]
    [InlineData(25, 2)]
    [InlineData(30, 2)]
    [InlineData(32, 4)]
    [InlineData(34, 6)]
    [InlineData(36, 8)]
    [InlineData(78, 9)]
    [InlineData(80, 9)]
    [InlineData(82, 9)]
    [InlineData(83, 3)]
    [InlineData(84, 9)]
    public void Missing_gold_is_refused_on_tap_and_the_event_stays_unused(int option, int gold)
    {
        var s = ServiceRun.Start(gold: gold);
        Assert.False(s.rules.ChooseOption(option));
        Assert.Equal([4], s.ui.reminds);
        Assert.Empty(s.ui.log);
        // A refusal must leave the event unused, or the player would lose it without having
        // received anything.
        Assert.Empty(s.run.eventRecord);
        Assert.Equal(gold, s.run.gold);
    }

    [Fact]
    public void Payment_waits_for_the_opened_screen_to_close()
    {
        var s = ServiceRun.Start(gold: 5);
        s.ui.autoClose = false;
        s.rules.ChooseOption(30);
        // The event is marked as used when the option is chosen, but the price of 3 is taken when
        // the screen closes: 5 stays 5 until Finish and is 2 afterwards.
        Assert.Equal(5, s.run.gold);
        Assert.Single(s.run.eventRecord);
        s.ui.Finish();
        Assert.Equal(2, s.run.gold);
        Assert.Equal("recruit(0) end", string.Join(" ", s.ui.log));
    }

    /// <summary>
    /// The run starts with exactly the price and loses 2 gold while the screen is open. For option
    /// 36 that leaves 7 against a price of 9, and the payment stops at 0 instead of reaching -2.
    /// </summary>
    [Theory]
    [InlineData(25, 3)]
    [InlineData(30, 3)]
    [InlineData(32, 5)]
    [InlineData(34, 7)]
    [InlineData(36, 9)]
    public void Gold_spent_in_the_opened_screen_leaves_no_debt_when_it_closes(int option, int need)
    {
        // The offer and the tavern sell redraws; what is left after one is all the event can take.
        var s = ServiceRun.Start(gold: need);
        s.ui.autoClose = false;
        s.rules.ChooseOption(option);
        s.run.gold -= 2;
        s.ui.Finish();
        Assert.Equal(0, s.run.gold);
        Assert.EndsWith("end", string.Join(" ", s.ui.log));
    }

    [Fact]
    public void Option_26_kills_at_point_eight_and_the_wipe_check_waits_for_the_gem_choice()
    {
        var s = ServiceRun.Start();
        var a = s.A;
        // With B gone, the death of A empties the team, which is what the wipe check looks for.
        s.battle.RemoveHero(s.B.guid);
        // Option 26 costs 0.8 health, so this hero lands on exactly 0.
        a.hpRate = 0.8f;
        s.ui.autoClose = false;
        s.rules.ChooseOption(26);
        // Below difficulty 4 the fallen hero sits in the reserve.
        Assert.Empty(s.run.heroDatas);
        Assert.Contains(a, s.run.heroBag);
        Assert.Equal(0f, a.hpRate);
        // The hero is already dead, but the gem offer is still open; the end of the run comes
        // after the dialogue has closed.
        Assert.DoesNotContain("gameover", s.ui.log);
        s.ui.Finish();
        Assert.Equal("heros G(4) end gameover", string.Join(" ", s.ui.log));
    }

    [Fact]
    public void A_wipe_after_stage_two_opens_the_ending_and_at_difficulty_four_the_hero_is_lost()
    {
        var s = ServiceRun.Start(difficulty: 4);
        s.run.stage = 3;
        var a = s.A;
        var sword = new WeaponData(Ids.Next(), 2, false, s.g.config) { eq = true };
        a.mainHand = sword;
        // Option 75 takes 0.5 from both heroes, so both die at once.
        a.hpRate = s.B.hpRate = 0.5f;
        s.rules.ChooseOption(75);
        Assert.Empty(s.run.heroDatas);
        Assert.Empty(s.run.heroBag);
        // The hero is gone for good, but the weapon it wore returns to the bag.
        Assert.Contains(sword, s.run.weaponDatas);
        // The same wipe leads to "ending" here because the run stands at stage 3; at the start of
        // a run it leads to "gameover".
        Assert.Equal("end ending", string.Join(" ", s.ui.log));
    }

    [Fact]
    public void Option_9_kills_at_point_two_and_checks_at_once()
    {
        var s = ServiceRun.Start();
        s.battle.RemoveHero(s.B.guid);
        s.A.hpRate = 0.2f;
        s.rules.ChooseOption(9);
        Assert.Equal("heros end gameover", string.Join(" ", s.ui.log));
        // The 2 gold for the sacrifice are still paid although the run is over.
        Assert.Equal(22, s.run.gold);
    }

    [Fact]
    public void Option_72_with_40_gold_leaves_none_and_lists_worn_weapons_below_nine()
    {
        var s = ServiceRun.Start(gold: 40);
        var worn = new WeaponData(Ids.Next(), 3, false, s.g.config) { eq = true };
        var top = new WeaponData(Ids.Next(), 4, false, s.g.config) { level = 9 };
        s.A.offHand = worn;
        s.battle.AddWeapon(top);
        // Picks the second entry of the list, which is the worn weapon.
        s.ui.pickIndex = _ => 1;
        s.rules.ChooseOption(72);
        Assert.Equal(0, s.run.gold);
        // The weapon at level 9 is left out of the list, while the one hero A wears is offered
        // along with the bag.
        Assert.Equal([s.run.weaponDatas[0], worn], s.ui.lastList);
        Assert.Equal(9, worn.level);
        Assert.Same(worn, s.A.offHand);
    }

    [Fact]
    public void Casino_with_seven_gold_refuses_ten_but_plays_five()
    {
        var s = ServiceRun.Start(gold: 7);
        s.rules.ChooseOption(41);
        Assert.Equal([4], s.ui.reminds);
        Assert.Empty(s.ui.log);
        // Unlike an option refused on tap, a bet that can't be paid still marks the event as used,
        // yet the dialogue stays open for another stake.
        Assert.Single(s.run.eventRecord);

        int before = s.battle.seedRandom.count;
        // A second generator built from the same seed and draw count predicts the next draw
        // without moving the run's own count.
        var replay = new SeedRandom(s.run.seed, before);
        bool win = replay.TrueOrFalse(0.5f);
        s.rules.ChooseOption(40);
        Assert.Equal(before + 1, s.battle.seedRandom.count);
        // The stake of 5 is added to or taken from 7, giving 12 or 2.
        Assert.Equal(win ? 12 : 2, s.run.gold);
        var text = s.g.game.languages.GetRemind(win ? 15 : 16).Replace("?", "5");
        Assert.Equal([text], s.ui.remindTexts);
        Assert.Equal(["end"], s.ui.log);
    }

    [Fact]
    public void A_picker_closed_without_a_choice_still_uses_the_event()
    {
        var s = ServiceRun.Start();
        // The picker opens but is never answered, which is how leaving it without a choice looks
        // to the rules.
        s.ui.autoChoose = false;
        s.rules.eventId = 0;
        s.rules.ChooseOption(1);
        Assert.Equal([0], s.run.eventRecord);
        Assert.Equal(1f, s.A.hpRate);
        Assert.DoesNotContain("end", s.ui.log);
    }

    [Theory]
    [InlineData(77, "w0 e1 g1")]
    [InlineData(79, "w1 e1 g0")]
    [InlineData(81, "w1 e0 g1")]
    public void An_item_given_up_for_a_hero_stays_when_the_hero_picker_is_left(int option, string given)
    {
        var s = ServiceRun.Start();
        string Bags() => $"w{s.run.weaponDatas.Count} e{s.run.equipDatas.Count} g{s.run.gemDatas.Count}";
        s.ui.autoChoose = false;
        s.rules.ChooseOption(option);
        s.ui.Finish(); // the item is chosen; the hero picker opens and is left
        // Dropping the waiting callback stands for leaving the hero picker. The item must still be
        // in the bag, since it is given up only once a hero is chosen.
        s.ui.pending.Clear();
        Assert.Equal("w1 e1 g1", Bags());
        Assert.Empty(s.A.buffs);
        Assert.DoesNotContain("end", s.ui.log);

        s.rules.ChooseOption(option);
        s.ui.Finish();
        s.ui.Finish(); // the hero this time
        Assert.Equal(given, Bags());
        Assert.Single(s.A.buffs);
    }

    [Fact]
    public void A_weapon_put_on_while_the_hero_picker_is_open_is_not_traded()
    {
        // The hero chooser's detail screen can equip the weapon chosen for the trade; worn, it is no longer given up.
        var s = ServiceRun.Start();
        var weapon = s.run.weaponDatas[0];
        s.ui.autoChoose = false;
        s.rules.ChooseOption(77);
        s.ui.Finish();
        // These three steps repeat what equipping does: the weapon leaves the bag, goes into the
        // hand and is marked as worn. When the hero is then chosen, the trade has to notice this
        // and do nothing.
        s.battle.RemoveWeapon(weapon.guid);
        s.A.mainHand = weapon;
        weapon.eq = true;
        s.ui.Finish();
        Assert.Same(weapon, s.A.mainHand);
        Assert.Empty(s.A.buffs);
        Assert.DoesNotContain("end", s.ui.log);
    }

    /// <summary>
    /// Gives each event its position as id and the listed quality. Option 39 opens no other screen
    /// and costs nothing, so choosing it simply uses up the event.
    /// </summary>
    static ConfigManager WithEvents(params int[] qualities)
    {
        var c = StateGame.Config();
        c.gameEvents = qualities.Select((q, i) => new GameEvent { id = i, quality = q, options = [39] }).ToList();
        return c;
    }

    [Fact]
    public void With_every_event_used_the_last_one_shown_stays()
    {
        var s = ServiceRun.Start(config: WithEvents(0, 0));
        s.rules.GetEvents();
        int first = s.rules.eventId;
        s.rules.ChooseOption(39);
        s.rules.GetEvents();
        Assert.NotEqual(first, s.rules.eventId);
        int second = s.rules.eventId;
        s.rules.ChooseOption(39);
        int draws = s.battle.seedRandom.count;
        s.rules.GetEvents();
        Assert.Equal(second, s.rules.eventId);
        // Keeping the last event must not consume a random draw, so the count stays the same.
        Assert.Equal(draws, s.battle.seedRandom.count);
    }

    /// <summary>
    /// In the first list ids 0 and 1 have qualities 3 and 4 and must not appear for any of the 40
    /// seeds. In the second list nothing lower exists, so they are taken after all.
    /// </summary>
    [Fact]
    public void At_stage_zero_high_quality_events_come_only_when_the_drawn_quality_is_gone()
    {
        for (long seed = 1; seed <= 40; seed++)
        {
            var s = ServiceRun.Start(seed: seed, config: WithEvents(3, 4, 0, 1, 2), items: false);
            s.rules.GetEvents();
            Assert.Contains(s.rules.eventId, new[] { 2, 3, 4 });
        }
        var only = ServiceRun.Start(config: WithEvents(3, 4), items: false);
        only.rules.GetEvents();
        Assert.Contains(only.rules.eventId, new[] { 0, 1 });
    }

    [Fact]
    public void Continuing_a_run_saved_at_an_event_draws_the_same_event()
    {
        var s = ServiceRun.Start(config: WithEvents(0, 0, 0, 1, 1, 2, 0, 0), items: false);
        // Saved before the event is drawn, so the stored state still has that draw ahead of it.
        s.battle.SaveMapData();
        s.rules.GetEvents();
        int shown = s.rules.eventId;
        s.battle.ContinueGame();
        // A new rules object has no memory of the event shown before, so the match can come only
        // from the restored run.
        var again = new EventRules(s.battle, s.g.config, null, s.ui);
        again.GetEvents();
        Assert.Equal(shown, again.eventId);
    }
}
