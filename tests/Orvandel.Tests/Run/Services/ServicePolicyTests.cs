/*
 * Checks the automatic play of services. The first three tests give ServicePolicy small fixture
 * runs whose answers can be worked out by hand. The last lets ServiceAutoPlay go through events
 * and the other services on the shipped tables, over thirty seeds, and checks that events finish
 * and gold never ends below zero.
 */
using Orvandel.Testing;
using Orvandel.Core;
using Orvandel.Run;
using Orvandel.State;
using Orvandel.Tests.State;
using Orvandel.Tools.Sim;

namespace Orvandel.Tests.Run.Services;

public class ServicePolicyTests
{
    static ConfigManager Shipped()
    {
        return ConfigManager.Load(Path.Combine(Repo.Content, "config.json"));
    }

    [Fact]
    public void Event_policy_takes_the_first_option_it_can_pay_for()
    {
        var c = StateGame.Config();
        // With a single event in the table its options are known: at 5 gold 84 is out of reach and
        // 83 is taken, at 3 gold only 39 is left.
        c.gameEvents = [new GameEvent { id = 0, quality = 0, options = [84, 83, 39] }];
        var s = ServiceRun.Start(gold: 5, config: c);
        Assert.Equal(83, ServicePolicy.ChooseEventOption(s.rules));
        s.run.gold = 3;
        Assert.Equal(39, ServicePolicy.ChooseEventOption(s.rules));
    }

    [Fact]
    public void Rest_policy_heals_the_hurt_else_strengthens()
    {
        var s = ServiceRun.Start();
        // A reserve hero at zero health counts as hurt, so healing comes before strengthening even
        // though the team needs nothing.
        s.battle.AddHeroToBag(new HeroData(Ids.Next(), 1) { hpRate = 0 });
        Assert.Equal(0, ServicePolicy.ChooseRestOption(s.run));
        ServiceRules.HealAll(s.run);
        Assert.Equal(2, ServicePolicy.ChooseRestOption(s.run));
        s.run.weaponDatas[0].level = 9;
        Assert.Equal(3, ServicePolicy.ChooseRestOption(s.run));
    }

    [Fact]
    public void Store_policy_buys_the_dearest_affordable_until_the_gold_is_spent()
    {
        var s = ServiceRun.Start(gold: 13, items: false);
        var stock = new StoreStock(s.battle, s.g.config);
        stock.gemList.Add(new GemData(Ids.Next(), 0, []));   // 2
        stock.gemList.Add(new GemData(Ids.Next(), 4, []));   // 6
        stock.heroList.Add(new HeroData(Ids.Next(), 2));     // 10
        // The hero costs 10 of the 13 gold. The gem at 6 is then too dear for the remaining 3, so
        // the one at 2 is bought and 1 is left.
        var bought = ServicePolicy.PlayStore(stock, s.run);
        Assert.Equal([(StoreStock.Heroes, 10), (StoreStock.Gems, 2)], bought);
        Assert.Equal(1, s.run.gold);
    }

    [Fact]
    public void Every_shipped_event_ends_when_played_automatically()
    {
        var config = Shipped();
        for (long seed = 1; seed <= 30; seed++)
        {
            // Starting gold runs from 0 to 11 over the seeds, so options that cost gold are met
            // both with and without the means to pay.
            var g = StateGame.Boot(config: config).WithRun(seed: seed, gold: (int)(seed % 12));
            var auto = new ServiceAutoPlay(g.battle, config);
            // An event can cost heroes, so the visits stop once the team is empty.
            for (int visit = 0; visit < 4 && g.battle.mapData.heroDatas.Count > 0; visit++)
            {
                Assert.NotEqual(-1, auto.PlayEvent());
                Assert.True(g.battle.mapData.gold >= 0, $"seed {seed}: gold {g.battle.mapData.gold}");
            }
            auto.PlayStore();
            auto.PlayBlacksmith();
            auto.PlayRest();
            Assert.NotNull(auto.PlayTavern());
            Assert.True(g.battle.mapData.gold >= 0);
        }
    }
}
