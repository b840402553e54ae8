using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Run;
using Orvandel.State;

namespace Orvandel.Tools.Sim;

/// <summary>
/// The choices of a simulated run, one method per decision the windows leave to the player. The simulator calls
/// the rule methods the windows call, in the windows' order; only what to choose comes from here. This base is the
/// fixed policy described on <see cref="RunSimulator"/>.
/// </summary>
public class SimPolicy
{
    /// <summary>After the run has started, before the first node (a test can strengthen the team here).</summary>
    public virtual void Begin(SimRun run) { }

    /// <summary>The node to enter among the selectable ones.</summary>
    public virtual MapSign ChooseNode(SimRun run, IReadOnlyList<MapSign> choices)
    {
        var mapData = run.mapData;
        float health = mapData.heroDatas.Count == 0 ? 0 : mapData.heroDatas.Min(h => h.hpRate);
        MapSign best = choices[0];
        float bestScore = float.MinValue;
        foreach (var s in choices)
        {
            float score = s.stageType switch
            {
                SignType.boss => 9,
                SignType.rest => health < 0.7f ? 7 : 0.5f,
                SignType.eliteEnemy => health >= 0.8f ? 6 : health >= 0.4f ? 1 : 0.5f,
                SignType.enemy => health < 0.4f ? 1.2f : 5 + s.prizeType switch { PrizeType.equipment => 0.3f, PrizeType.weapon => 0.2f, PrizeType.gem => 0.1f, _ => 0 },
                SignType.store => mapData.gold >= 10 ? 3 : 0.5f,
                SignType.tavern => mapData.heroDatas.Count < BattleManager.MaxTeamMember ? 2 : 0.5f,
                SignType.blacksmith => 1.5f,
                SignType.randomEvent => health >= 0.5f ? 1 : 0.2f,
                _ => 0,
            };
            if (score > bestScore) { best = s; bestScore = score; }
        }
        return best;
    }

    /// <summary>The command of a waiting hero.</summary>
    public virtual void Command(HeroController h) => SimRun.Command(h);

    /// <summary>The upgrade a property point buys, among the candidates (never empty).</summary>
    public virtual int ChooseProperty(SimRun run, HeroData hero, IReadOnlyList<UpgradeProperty> candidates) => hero.pops.Count % candidates.Count;

    /// <summary>The offered item taken (the offer is open): the highest quality, ties to the first.</summary>
    public virtual int ChooseLoot(SimRun run, LootOffer offer)
    {
        int best = 0;
        for (int i = 1; i < offer.items.Count; i++)
            if (run.Quality(offer, i) > run.Quality(offer, best)) best = i;
        return best;
    }

    /// <summary>Gear after a victory and after a service: better pieces onto the team, loose gems into empty holes.</summary>
    public virtual void ArrangeGear(SimRun run) => EquipPolicy.Apply(run.battle, run.config);

    /// <summary>The choices inside the services for a run; null keeps the services' fixed automatic play.</summary>
    public virtual IServiceChoices? ServiceChoices(SimRun run) => null;

    /// <summary>A service node (events, store, rest, blacksmith, tavern).</summary>
    public virtual void Visit(SimRun run, MapSign node) => SimServices.Visit(run, node);

    /// <summary>The team screen after every node: living reserve heroes fill free team places.</summary>
    public virtual void ArrangeTeam(SimRun run)
    {
        var mapData = run.mapData;
        foreach (var h in mapData.heroBag.ToList())
        {
            if (mapData.heroDatas.Count >= BattleManager.MaxTeamMember) break;
            if (h.hpRate <= 0) continue;
            run.battle.RemoveFromHeroBag(h);
            run.battle.AddHero(h);
        }
    }
}
