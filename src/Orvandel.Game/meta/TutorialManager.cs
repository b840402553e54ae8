using System.Numerics;
using Orvandel.Battle;
using Orvandel.Engine.Platform;
using Orvandel.Engine.Timing;
using Orvandel.State;

namespace Orvandel.Meta;

/// <summary>What the tutorial asks of the screens: whether a hint bubble is up, where a hint points, the bubble.</summary>
public interface ITutorialScreens
{
    /// <summary>Whether a hint bubble is on screen.</summary>
    bool bubbleShown { get; }

    /// <summary>
    /// The point on the screen (design units, from the top left) hint <paramref name="id"/> points at, when what it
    /// explains is on screen now; null otherwise.
    /// </summary>
    Vector2? Target(int id);

    /// <summary>Opens the bubble of hint <paramref name="id"/> pointing at <paramref name="point"/>.</summary>
    void OpenBubble(int id, Vector2 point);
}

/// <summary>
/// The thirteen one-time hints. Ten times a second, while no bubble is up, it looks for the first hint not yet
/// shown whose situation is on screen and opens its bubble. A hint counts as shown as soon as its bubble opens,
/// but the list reaches the store only when a bubble is closed, so a hint whose bubble was never closed (the
/// program ended) comes again at the next start.
/// </summary>
public sealed class TutorialManager : IFrameUpdate
{
    public const float CheckInterval = 0.1f;
    /// <summary>Hints of the screens, tested first in this order.</summary>
    public static readonly int[] ScreenHints = [6, 7, 8, 9, 10];
    /// <summary>Hints of a hero's turn, tested after those while a hero is acting.</summary>
    public static readonly int[] TurnHints = [0, 1, 2, 3, 4, 5, 11, 12];

    public const int MapTeam = 6, HeroGear = 7, WeaponFetter = 8, GemBag = 9, TeamBudget = 10;
    public const int TurnOrder = 0, FirstEnemy = 1, Attack = 2, Defend = 3, Rest = 4, Skill = 5, FallenHero = 11, SceneIcon = 12;

    readonly Func<PlayerDataManager> profile;
    readonly Func<BattleManager?> battle;
    readonly ITutorialScreens screens;
    double gathered;

    /// <summary>The hints already shown (the stored ones after <see cref="Start"/>, and those opened since).</summary>
    public List<int> tutorialIds { get; private set; } = new();

    public TutorialManager(Func<PlayerDataManager> profile, Func<BattleManager?> battle, ITutorialScreens screens)
    {
        this.profile = profile;
        this.battle = battle;
        this.screens = screens;
    }

    /// <summary>Loads the hints shown on this device and watches from now on, on the frames of <paramref name="scheduler"/>.</summary>
    public void Start(Scheduler scheduler)
    {
        tutorialIds = profile().LoadTutorialData().tutorialIds ?? new List<int>();
        scheduler.AddUpdater(this);
    }

    public void FrameUpdate(float dt)
    {
        gathered += dt;
        if (gathered < CheckInterval - 1e-6) return;
        gathered = 0;
        Check();
    }

    /// <summary>The battle's current actor is a hero.</summary>
    public bool heroActing => battle()?.currActor is HeroController;

    /// <summary>One pass over the hints in their order; at most one bubble opens.</summary>
    public void Check()
    {
        if (screens.bubbleShown) return;
        foreach (int id in ScreenHints) if (TryShow(id)) return;
        if (!heroActing) return;
        foreach (int id in TurnHints) if (TryShow(id)) return;
    }

    bool TryShow(int id)
    {
        if (tutorialIds.Contains(id) || !Holds(id)) return false;
        if (screens.Target(id) is not { } point) return false;
        tutorialIds.Add(id);
        screens.OpenBubble(id, point);
        return true;
    }

    /// <summary>The conditions of the run and the battle beyond what the screens show.</summary>
    bool Holds(int id) => id switch
    {
        GemBag => battle()?.mapData is { } run && run.gemDatas.Count > 0,
        FirstEnemy => battle() is { } bm && AnyEnemy(bm),
        _ => true,
    };

    static bool AnyEnemy(BattleManager bm)
    {
        var live = bm.Live;
        for (int i = 0; i < live.Count; i++)
            if (live[i].isEnemy) return true;
        return false;
    }

    /// <summary>Every hint id, in the order they are tested.</summary>
    public static IEnumerable<int> AllHints => ScreenHints.Concat(TurnHints);

    /// <summary>Stores every hint as shown: for tools that show the game's screens without the hints over them.</summary>
    public static void MarkAllShown(IPreferences prefs) =>
        prefs.SetString(PPKey.tutorialIds, StoredJson.Write(new GameTutorialData { tutorialIds = AllHints.ToList() }));

    /// <summary>Writes the hints shown so far to the store; a bubble calls it when it is closed.</summary>
    public void FinishTutorial() => profile().SaveTutorialData(new GameTutorialData { tutorialIds = tutorialIds.ToList() });
}
