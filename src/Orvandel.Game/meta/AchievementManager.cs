using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Timing;
using Orvandel.State;

namespace Orvandel.Meta;

/// <summary>
/// Watches for the seventeen achievements for as long as the game runs: every frame it adds the frame time, and
/// once a tenth of a second has gathered it checks each achievement not yet unlocked, unlocking (and saving) every
/// one whose condition holds and announcing it.
/// </summary>
public sealed class AchievementManager : IFrameUpdate
{
    public const float CheckInterval = 0.1f;
    /// <summary>Checked always, in this order.</summary>
    public static readonly int[] AlwaysChecked = [0, 1, 2, 9, 15, 16];
    /// <summary>Checked after those, only while a battle turn is in progress.</summary>
    public static readonly int[] BattleChecked = [3, 4, 5, 6, 7, 8, 10, 11, 12, 13, 14];

    public const float StatTarget = 199f, HealthTarget = 500f, ChanceTarget = 0.7f;
    public const int ForceStacksAbove = 998;
    public const int AdvertTarget = 100;

    readonly GameManager game;
    readonly Action<int> announce;
    double gathered;
    // Entries the battle has logged, and how many there were at the last look at the heroes.
    long battleMoves, battleMovesSeen = -1;

    /// <param name="announce">Shows the notice of an achievement just unlocked.</param>
    public AchievementManager(GameManager game, Action<int> announce)
    {
        this.game = game;
        this.announce = announce;
    }

    PlayerDataManager profile => game.profile;
    BattleManager battle => game.battle;
    RunEndingValues ending => game.runEnding;

    /// <summary>From now on the watcher runs on the frames of <paramref name="scheduler"/>.</summary>
    public void Start(Scheduler scheduler)
    {
        scheduler.AddUpdater(this);
        if (battle is { } bm) bm.log.OnEntry += _ => battleMoves++;
    }

    public void FrameUpdate(float dt)
    {
        gathered += dt;
        // Frame times of 1/60 s add up to a hair under 0.1 after six frames.
        if (gathered < CheckInterval - 1e-6) return;
        gathered = 0;
        Check();
    }

    /// <summary>One check of every achievement not yet unlocked, in the fixed order.</summary>
    public void Check()
    {
        foreach (int aid in AlwaysChecked) TryUnlock(aid);
        if (battle?.currActor is null) return;
        // A hero's values change only through what the battle logs (hits, buffs, turns, skills), and reading them
        // is not free; while the battle stands still there is nothing new to find.
        if (battleMoves == battleMovesSeen) return;
        battleMovesSeen = battleMoves;
        foreach (int aid in BattleChecked) TryUnlock(aid);
    }

    void TryUnlock(int aid)
    {
        if (profile.playerData.achievements.Contains(aid) || !Holds(aid)) return;
        profile.UnlockAchievement(aid);
        announce(aid);
    }

    /// <summary>Whether the condition of achievement <paramref name="aid"/> holds now.</summary>
    public bool Holds(int aid) => aid switch
    {
        0 => profile.difficulty > 0,
        1 => profile.difficulty > 3,
        2 => ending.difficulty > 7,
        9 => battle?.mapData is { } run && run.stage > 2,
        15 => ending.maxTeamMember == 1,
        16 => profile.playerData.numberOfAds >= AdvertTarget,
        3 => AnyHero(h => h.GetAttack() >= StatTarget),
        4 => AnyHero(h => h.GetDefense() >= StatTarget),
        5 => AnyHero(h => h.GetSpeed() >= StatTarget),
        6 => AnyHero(h => h.GetMaxHP() >= HealthTarget),
        7 => AnyHero(h => h.GetCritChance() >= ChanceTarget),
        8 => AnyHero(h => h.GetContinuousAttackChance() >= ChanceTarget),
        10 => AnyHero(h => h.GetSkillCrit() >= ChanceTarget),
        11 => AnyHero(h => h.GetSuckingBloodChance() >= ChanceTarget),
        12 => AnyHero(h => h.GetCounterattackChance() >= ChanceTarget),
        13 => AnyHero(h => h.GetStunChance() >= ChanceTarget),
        14 => AnyHero(h => h.Stacks(BuffGuide.force) > ForceStacksAbove),
        _ => false,
    };

    bool AnyHero(Func<ActorController, bool> test)
    {
        if (battle?.currActor is null) return false;
        // Ten times a second in every battle: an indexed loop, no enumerator.
        var live = battle.Live;
        for (int i = 0; i < live.Count; i++)
            if (live[i].isHero && test(live[i])) return true;
        return false;
    }
}
