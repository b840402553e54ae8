/*
 * Builds four scenes, each showing one detail window over a sample run. Every builder calls
 * LootScreenshots.SampleRun first, because that boots the game and fills the run, then picks or
 * prepares its object and opens the window last, on finished data.
 */
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Screens.Details;
using Orvandel.State;

namespace Orvandel.Tools.Screenshots;

/// <summary>Screenshot scenes of the item windows on the sample run of the loot scenes.</summary>
public static class DetailScreenshots
{
    public static IEnumerable<(string name, Action<Stage> build, float settleSeconds)> Scenes =>
    [
        ("weapondetail", Weapon, 0.5f),
        ("equipdetail", Equip, 0.5f),
        ("gemdetail", Gem, 0.5f),
        ("herodetail", Hero, 0.5f),
    ];

    static void Weapon(Stage stage)
    {
        var scene = LootScreenshots.SampleRun(stage);
        var battle = scene.game.battle;
        var config = scene.game.configManager;
        // A weapon with an exclusive bonus and holes, held, one hole filled.
        int wid = config.weapons.ToList().FindIndex(w => w.exclusiveAffix.Count > 0 && w.holeCount >= 2);
        // Without an exclusive bonus a weapon with two holes still does; if none matches, -1
        // becomes row 0 below.
        if (wid < 0) wid = config.weapons.ToList().FindIndex(w => w.holeCount >= 2);
        var weapon = battle.AddNewWeapon(Math.Max(0, wid));
        weapon.level = 2;
        weapon.eq = true;
        // Capped to the last row, so a table of three gems gives 2 instead of 5.
        var gem = battle.NewGemData(Math.Min(5, config.gems.Count - 1));
        battle.AddNewGem(gem);
        WeaponDetail.Socket(battle, weapon, 0, gem);
        scene.uIManager.CreateWeaponDetail(weapon, battle.mapData.weaponDatas, null);
    }

    static void Equip(Stage stage)
    {
        var scene = LootScreenshots.SampleRun(stage);
        var run = scene.game.battle.mapData;
        // Index 0 relies on SampleRun having added equipment to the run.
        run.equipDatas[0].level = 3;
        scene.uIManager.CreateEquipDetail(run.equipDatas[0], run.equipDatas, null);
    }

    static void Gem(Stage stage)
    {
        var scene = LootScreenshots.SampleRun(stage);
        var config = scene.game.configManager;
        // Takes the last gem with at least two fetters; FindLastIndex gives -1 when there is none,
        // which falls back to row 0.
        var gem = scene.game.battle.NewGemData(config.gems.ToList().FindLastIndex(g => g.fetterCount >= 2) is var i and >= 0 ? i : 0);
        scene.uIManager.CreateGemDetail(gem, null, null);
    }

    static void Hero(Stage stage)
    {
        var scene = LootScreenshots.SampleRun(stage);
        var run = scene.game.battle.mapData;
        var hero = run.heroDatas[0];
        // Fills the helmet slot only when empty.
        hero.helmet ??= run.equipDatas[0];
        scene.uIManager.CreateHeroDetail(hero, run.heroDatas, null);
    }
}
