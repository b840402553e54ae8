using Orvandel.Testing;
using Orvandel.Core;

namespace Orvandel.Tests.Content;

// The shipped configuration document: it loads cleanly, and it keeps the design rules that the
// rules of play silently depend on (a broken one would not crash at load, only spoil a run).
public class ConfigDocumentTests
{

    private static ConfigManager Config() => ConfigManager.Load(Path.Combine(Repo.Content, "config.json"));

    [Fact]
    public void Shipped_content_folder_has_no_problems()
    {
        Assert.Empty(ContentValidator.Validate(Repo.Content));
    }

    [Fact]
    public void Every_line_up_draw_has_candidates()
    {
        // An empty candidate list would index an empty list when the line-up is drawn.
        var cfg = Config();
        var missing = new List<string>();
        for (var stage = 0; stage <= 2; stage++)
            for (var tier = 0; tier <= 2; tier++)
                if (!cfg.battles.Any(b => b.type == 0 && b.level == stage && b.quality == tier))
                    missing.Add($"ordinary stage {stage} tier {tier}");
        for (var stage = 0; stage <= 3; stage++)
        {
            if (!cfg.battles.Any(b => b.type == 1 && b.level == stage))
                missing.Add($"elite stage {stage}");
            if (!cfg.battles.Any(b => b.type == 2 && b.level == stage))
                missing.Add($"boss stage {stage}");
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Rows_keep_the_rules_of_play_working()
    {
        var cfg = Config();
        var problems = new List<string>();

        // Strengthening adds ceil(0.2 x value x ...) to a main affix: a fraction would jump by whole 100 % steps.
        foreach (var w in cfg.weapons.Where(w => cfg.affixInfos[w.baseAffix.id].percentage))
            problems.Add($"weapons[{w.id}] main affix {w.baseAffix.id} is a fraction");
        foreach (var e in cfg.equipments.Where(e => cfg.affixInfos[e.baseAffix.id].percentage))
            problems.Add($"equipments[{e.id}] main affix {e.baseAffix.id} is a fraction");

        // A hero whose masteries match no common weapon could never hold one early in a run.
        foreach (var h in cfg.heros)
        {
            var types = h.weaponMasteryData.Select(m => cfg.weaponMasterys[m.id].weaponType).ToHashSet();
            if (!cfg.weapons.Any(w => w.quality == 0 && types.Contains(w.type)))
                problems.Add($"heros[{h.id}] can wield no quality-0 weapon");
        }

        // The fresh profile picks heroes 4 and 5 with a budget of 4; a hero costs 2 x quality + 2.
        if (2 * cfg.heros[4].quality + 2 + 2 * cfg.heros[5].quality + 2 > 4)
            problems.Add("the starters 4 and 5 do not fit the fresh budget of 4");

        // Summoned allies act only by Attack, Skill or Defend; any other behaviour just rests.
        foreach (var s in cfg.summoneds.Where(s => s.behaviour is not (0 or 1 or 2)))
            problems.Add($"summoneds[{s.id}] behaviour {s.behaviour} only rests");

        // Summons expire through their time stacks, which must lose one stack per own turn.
        if (cfg.buffs[48].type != 1)
            problems.Add("buff 48 (time) does not decay, summoned allies would never leave");

        Assert.Empty(problems);
    }
}
