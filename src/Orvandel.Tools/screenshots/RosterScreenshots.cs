/*
 * Sets up roster, bag, catalogue and detail windows on a stage so that each can be pictured.
 * Scenes pairs each builder with its name and lists it twice, the second time storing the language
 * choice before the builder boots the game. The builders get their game in one of three ways:
 * HeroMenu boots it and edits the profile, the bag, skill and property scenes take a sample run
 * from LootScreenshots, and the actor scenes go through Battle, which starts a sample fight. Each
 * then shapes the data first and opens its window last.
 */
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Run;
using Orvandel.Screens.Bags;
using Orvandel.Screens.Battle;
using Orvandel.Screens.Details;
using Orvandel.Screens.Team;
using Orvandel.State;
using Orvandel.Tools.Battle;

namespace Orvandel.Tools.Screenshots;

/// <summary>
/// Screenshot scenes of the roster, the bags, the catalogues and the skill, actor and record windows, each in
/// English and (with the suffix "-zh") in Chinese.
/// </summary>
public static class RosterScreenshots
{
    static readonly (string name, Action<Stage> build)[] Builders =
    [
        ("heromenu", HeroMenu),
        ("knapsack", Knapsack),
        ("weaponbag", WeaponBag),
        ("equipbag", EquipBag),
        ("skilldetail", SkillDetail),
        ("enemydetail", EnemyDetail),
        ("summoneddetail", SummonedDetail),
        ("propertyrecord", PropertyRecord),
    ];

    /// <summary>
    /// Built anew on each read: eight plain scenes, then the same eight with the suffix. Chinese
    /// has to run before the builder, because the builder is what boots the game.
    /// </summary>
    public static IEnumerable<(string name, Action<Stage> build, float settleSeconds)> Scenes =>
        Builders.Select(b => (b.name, b.build, 0.5f))
            .Concat(Builders.Select(b => (b.name + "-zh", (Action<Stage>)(st => { Chinese(st); b.build(st); }), 0.5f)));

    /// <summary>The stored language the game boots with.</summary>
    static void Chinese(Stage stage)
    {
        stage.preferences.SetInt(PPKey.gameLang, 1);
        stage.preferences.Save();
    }

    static void HeroMenu(Stage stage)
    {
        var scene = GameApp.Boot(stage);
        // Four seconds at 60 frames a second, so the start-up windows are there to be closed
        // before the roster opens.
        for (int i = 0; i < 4 * 60; i++) stage.Advance(1f / 60f);
        foreach (var w in scene.uIManager.OpenWindows().ToList()) w.Close();
        var profile = scene.game.profile;
        // Enough money to pay for the upgrades in the loop below; the sum to be shown is set only
        // afterwards.
        profile.money = 90000;
        // Hero 5 at the level limit, so its two fetters and the re-roll show.
        for (int i = 0; i < PlayerDataManager.GetHeroLvMaxLimit(); i++) profile.UpgradeHeroLevel(5);
        profile.money = 48500;
        profile.SetFetterLock(5, [1, 0]);
        var menu = scene.uIManager.CreateHeroMenu(null);
        // The list position need not equal the hero id, so hero 5 is looked up; when it is not
        // listed, the menu keeps its own selection.
        int idx = menu.heroList.FindIndex(h => h.id == 5);
        if (idx >= 0) menu.OnSelectItem(idx);
    }

    static void Knapsack(Stage stage)
    {
        var scene = LootScreenshots.SampleRun(stage);
        var battle = scene.game.battle;
        var config = scene.game.configManager;
        for (int i = 0; i < 11; i++)
        {
            // Steps of five spread the picks over the catalogue, and the remainder keeps the index
            // in range: with 12 weapons the ids run 0, 5, 10, 3, 8 and so on. Weapons 0, 4 and 8
            // turn red, and levels cycle through 0, 1, 2.
            var w = battle.AddNewWeapon(i * 5 % config.weapons.Count);
            w.red = i % 4 == 0;
            w.level = i % 3;
        }
        var menu = scene.uIManager.CreateKnapsack(OptionType.weapon, null);
        menu.OnSelectItem(2);
    }

    static void WeaponBag(Stage stage)
    {
        var scene = LootScreenshots.SampleRun(stage);
        var bag = scene.uIManager.CreateWeaponBag();
        bag.tabs?.OnClick(2);
        // Called as well as the tab click, so the list is switched even when the bag has no tabs.
        bag.ReplaceList(2);
    }

    static void EquipBag(Stage stage)
    {
        var scene = LootScreenshots.SampleRun(stage);
        scene.uIManager.CreateEquipBag();
    }

    static void SkillDetail(Stage stage)
    {
        var scene = LootScreenshots.SampleRun(stage);
        var hero = scene.game.battle.mapData.heroDatas[0];
        // The hero's id serves as index into the hero table, which gives the skill; the run needs
        // at least one hero.
        scene.uIManager.CreateSkillDetail(scene.game.configManager.heros[hero.id].skillId);
    }

    static (GameApp scene, BattleScreen screen) Battle(Stage stage)
    {
        var (scene, screen) = BattleSample.Start(stage);
        BattleSample.AddSomeBuffs(screen.bm);
        // The start-up notice has gone by the time a player taps a board.
        BattleSample.Run(stage, 3.5f);
        return (scene, screen);
    }

    static void EnemyDetail(Stage stage)
    {
        var (scene, screen) = Battle(stage);
        var enemy = screen.bm.GetAllActors().OfType<EnemyController>().First();
        var heroes = screen.bm.GetAllActors().Where(a => a.isHero).ToList();
        // Some fighting has happened: the table is no longer the starting hate.
        for (int i = 0; i < heroes.Count; i++) enemy.SetHateValue(heroes[i], 40 * (heroes.Count - i) + 15 * i, false);
        scene.uIManager.CreateEnemyDetail(enemy);
    }

    static void SummonedDetail(Stage stage)
    {
        var (scene, screen) = Battle(stage);
        var summoner = screen.bm.GetAllActors().First(a => a.isHero);
        // When the summon yields nothing, a summoned actor already on the field stands in; with
        // neither, First throws.
        var ally = summoner.SummonFriend(0) ?? screen.bm.GetAllActors().OfType<SummonedController>().First();
        BattleSample.Run(stage, 0.5f);
        scene.uIManager.CreateSummonedDetail(ally);
    }

    static void PropertyRecord(Stage stage)
    {
        var scene = LootScreenshots.SampleRun(stage);
        var battle = scene.game.battle;
        var hero = battle.mapData.heroDatas[0];
        var config = scene.game.configManager;
        for (int i = 0; i < 5; i++)
        {
            // Drawn afresh each round, since the pop just added may change what is offered. An
            // empty draw ends the loop before the remainder below would divide by zero.
            var choice = PropertyRules.GetPropertys(hero, config);
            if (choice.Count == 0) break;
            battle.AddPops(hero.guid, choice[i % choice.Count]);
        }
        scene.uIManager.CreatePropertyRecard(hero.guid);
    }
}
