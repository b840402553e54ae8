using System.Numerics;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Engine.Timing;
using Orvandel.Screens.Battle;
using Orvandel.State;

namespace Orvandel.Tools.Battle;

/// <summary>
/// A seeded sample battle on a stage: four dressed heroes against an ordinary, an elite and a boss line-up,
/// for the screenshot scenes, the bench and the scripted window session.
/// </summary>
public static class BattleSample
{
    public sealed record Options(int stage = 1, int difficulty = 9, int autoCMD = 0, int progressBarMode = 0, int fastMode = 0, long seed = 20261223, int[]? enemies = null, bool showLate = false);

    public static readonly int[] Heroes = [0, 1, 2, 3];
    public static readonly int[] Enemies = [24, 15, 21, 25];

    /// <summary>Boots the game on the stage, closes the main menu and starts the battle with the screen following it.</summary>
    public static (GameApp scene, BattleScreen screen) Start(Stage stage, Options? o = null)
    {
        o ??= new Options();
        // Shown as to a player who has seen every hint; the tutorial has scenes of its own.
        Orvandel.Meta.TutorialManager.MarkAllShown(stage.preferences);
        var scene = GameApp.Boot(stage);
        // Let the start-up notice go; the battle is shown without the main menu over it.
        for (int i = 0; i < 30; i++) stage.Advance(Scheduler.FrameTime);
        while (scene.uIManager.TopWindow is { } w) w.Close();
        stage.preferences.SetInt(PPKey.progressBarMode, o.progressBarMode);
        stage.preferences.SetInt(PPKey.fastMode, o.fastMode);

        var bm = scene.battle;
        var screen = scene.battleScreen;
        var config = scene.game.configManager;
        var run = new MapData { stage = o.stage, difficulty = o.difficulty, seed = o.seed };
        long guid = 1000;
        foreach (var id in Heroes)
        {
            var h = new HeroData(++guid, id) { hpRate = 1, autoCMD = o.autoCMD };
            Dress(h, config, id, ref guid);
            run.heroDatas.Add(h);
        }
        bm.mapData = run;
        bm.seedRandom = new SeedRandom(o.seed);
        bm.heroDatas.Clear();
        foreach (var h in run.heroDatas) bm.heroDatas[h.guid] = h;
        bm.fastMode = o.fastMode;
        bm.progressBarMode = o.progressBarMode;
        bm.lineUpOverride = o.enemies ?? Enemies;
        try { bm.StartBattle(new BattleSign(BattleSign.eliteEnemy)); }
        finally { bm.lineUpOverride = null; }
        // A screen that is told only after the start catches up with what is on the field.
        if (o.showLate) screen.CatchUp();
        return (scene, screen);
    }

    /// <summary>Gear by job so that the figures differ: weapons of the job's kind and a few armour pieces.</summary>
    private static void Dress(HeroData h, ConfigManager c, int heroId, ref long guid)
    {
        int job = c.heros[heroId].job;
        WeaponData? W(int type, int pos, int nth)
        {
            var rows = c.weapons.Where(w => w.type == type && w.pos == pos).ToList();
            return rows.Count == 0 ? null : new WeaponData { id = rows[Math.Min(nth, rows.Count - 1)].id, guid = 0 };
        }
        EquipmentData? E(EquipmentType t, int nth)
        {
            var rows = c.equipments.Where(e => e.type == (int)t).ToList();
            return rows.Count == 0 ? null : new EquipmentData { id = rows[Math.Min(nth, rows.Count - 1)].id };
        }
        (h.mainHand, h.offHand) = job switch
        {
            0 => (W(0, 0, 3), W(1, 1, 2)),
            1 => (W(2, 0, 5), W(3, 1, 4)),
            2 => (W(4, 0, 6), null),
            _ => (W(6, 2, 2), W(6, 1, 1)),
        };
        h.armor = E(EquipmentType.Armor, heroId * 3 + 1);
        h.helmet = job == 0 || job == 3 ? E(EquipmentType.Helmet, heroId + 2) : null;
        h.shoulder = job != 2 ? E(EquipmentType.Shoulder, heroId * 2) : null;
        h.arm = E(EquipmentType.Arm, heroId + 4);
        h.feet = E(EquipmentType.Feet, heroId * 2 + 1);
        foreach (var item in new EquipmentData?[] { h.mainHand, h.offHand, h.armor, h.helmet, h.shoulder, h.arm, h.feet })
            if (item != null) item.guid = ++guid;
    }

    /// <summary>A few buffs so the boards show icons from the first picture on.</summary>
    public static void AddSomeBuffs(BattleManager bm)
    {
        var all = bm.GetAllActors();
        foreach (var a in all)
        {
            if (a.isHero && a.actorId == 0) { a.AddBuff(BuffGuide.attack, 5); a.AddBuff(BuffGuide.regeneration, 2); a.defense = 12; }
            if (a.isHero && a.actorId == 2) { a.AddBuff(BuffGuide.wisdom, 2); a.AddBuff(BuffGuide.speed, 3); }
            if (a.isEnemy && a.actorId == 24) { a.AddBuff(BuffGuide.poison, 3); }
            if (a.isEnemy && a.actorId == 21) { a.AddBuff(BuffGuide.anger, 1); a.AddBuff(BuffGuide.defense, 4); }
        }
    }

    /// <summary>Runs the stage for some seconds of virtual time, frame by frame.</summary>
    public static void Run(Stage stage, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Scheduler.FrameTime);
        for (int i = 0; i < frames; i++) stage.Advance(Scheduler.FrameTime);
    }

    /// <summary>
    /// Keeps effects, projectiles and labels playing while the battle waits for a command: the bench's
    /// steady state. The task stops with the screen's owner.
    /// </summary>
    public static void LoopShowcase(GameApp scene, BattleScreen screen, object owner)
    {
        scene.stage.scheduler.Start(owner, Showcase(scene, screen));
    }

    private static readonly string[] Texts = ["-128", "-64", "+40", "-256"];

    private static IEnumerator<Wait> Showcase(GameApp scene, BattleScreen screen)
    {
        var fx = scene.effect;
        var ui = scene.uIManager;
        int n = 0;
        while (true)
        {
            var all = screen.bm.Live;
            if (all.Count >= 2)
            {
                var a = all[n % all.Count];
                var b = all[(n + all.Count / 2) % all.Count];
                var pa = new Vector3(a.position, 0);
                var pb = new Vector3(b.position, 0);
                switch (n % 6)
                {
                    case 0: fx.CreateArrow(pa, pb); fx.CreateHitEffect(pb); break;
                    case 1: fx.CreateFireBall(pa, pb); fx.CreateExplosion_Fire(pb); break;
                    case 2: fx.CreateArrow_Green(pa, pb, 3); fx.CreateCutHitEffect(pb); break;
                    case 3: fx.CreateHealthUp(pa); fx.CreateBuff_up(pb); break;
                    case 4: fx.CreateMeteorite(pb); fx.CreateLazer(pa); break;
                    default: fx.CreatePoison(pb); fx.CreateFaint(pa); break;
                }
                ui.CreateLabel(Texts[n % Texts.Length], pb, n % 2 == 0 ? "#FF5A4A" : "#FFD34A", 0);
            }
            n++;
            yield return Wait.Seconds(0.5f);
        }
    }
}
