using System.Numerics;
using Orvandel.Battle;
using Orvandel.Engine.Scene;
using Orvandel.Meta;
using Orvandel.Screens.Battle;
using Orvandel.Screens.Map;
using Orvandel.Screens.Shell;
using Orvandel.Screens.Team;

namespace Orvandel.Screens.Meta;

/// <summary>
/// Where each hint points on the screens, and its bubble. Detail windows that carry a hint tell it what to
/// point at when they open (<see cref="Offer"/>); the others are found on the layers.
/// </summary>
public sealed class TutorialScreens : ITutorialScreens
{
    /// <summary>Hint 1 points this far (world units) above the first enemy.</summary>
    public const float AboveEnemy = 1.5f;

    readonly UIManager ui;
    readonly Dictionary<int, (Window owner, Func<Node?> target)> offers = new();

    /// <summary>The hints' watcher; it reads the battle and the profile of this game.</summary>
    public readonly TutorialManager manager;

    public TutorialScreens(UIManager ui)
    {
        this.ui = ui;
        manager = new TutorialManager(() => ui.game.profile, () => ui.game.battle, this);
    }

    /// <summary>
    /// While <paramref name="owner"/> is open and shown, hint <paramref name="id"/> points at what
    /// <paramref name="target"/> names (nothing to point at: the hint waits).
    /// </summary>
    public void Offer(int id, Window owner, Func<Node?> target) => offers[id] = (owner, target);

    public bool bubbleShown
    {
        get
        {
            var layer = ui.popupWindowParent.Children;
            for (int i = 0; i < layer.Count; i++)
                if (layer[i].tag is TutorialChat) return true;
            return false;
        }
    }

    public void OpenBubble(int id, Vector2 point) => ui.CreateTutorialChat(id, point);

    public Vector2? Target(int id) => id switch
    {
        TutorialManager.MapTeam => Centre(Shown<GameMap>()?.gameObject.FindDeep("TeamBt")),
        TutorialManager.HeroGear or TutorialManager.WeaponFetter => Offered(id),
        TutorialManager.GemBag => Centre(Shown<Orvandel.Screens.Team.Team>()?.gameObject.FindDeep("GemBagBt")),
        TutorialManager.TeamBudget => Centre(Shown<TeamMenu>()?.gameObject.FindDeep("BudgetTx")),
        TutorialManager.TurnOrder => Centre(BattlePanel()?.gameObject.FindDeep(BattlePanel()!.progressBarMode == 1 ? "OrderList" : "OrderList2")),
        TutorialManager.FirstEnemy => FirstEnemy(),
        TutorialManager.Attack => Centre(Command("AttackBt")),
        TutorialManager.Defend => Centre(Command("DefendBt")),
        TutorialManager.Rest => Centre(Command("RestBt")),
        TutorialManager.Skill => Centre(Command("SkillBt")),
        TutorialManager.FallenHero => FallenHero(),
        TutorialManager.SceneIcon => Centre(BattlePanel()?.gameObject.FindDeep("ScenesIcon")),
        _ => null,
    };

    Vector2? Offered(int id)
    {
        if (!offers.TryGetValue(id, out var o) || !o.owner.isOpen || !o.owner.gameObject.activeInHierarchy) return null;
        return Centre(o.target());
    }

    // The watcher asks ten times a second; these look without allocating.
    T? Shown<T>() where T : Window => Shown<T>(ui.popupWindowParent);

    BattleInfo? BattlePanel() => Shown<BattleInfo>(ui.gameInfoParent);

    Node? Command(string button) => Shown<DashBoard>(ui.gameInfoParent)?.gameObject.FindDeep(button);

    static T? Shown<T>(Node layer) where T : Widget
    {
        var children = layer.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].tag is T w && children[i].activeInHierarchy) return w;
        return null;
    }

    Vector2? FirstEnemy()
    {
        var enemy = ui.game.battle?.Live.FirstOrDefault(a => a.isEnemy);
        return enemy is null ? null : BattleView.ToScreen(enemy.position + new Vector2(0, AboveEnemy));
    }

    /// <summary>A hero of the battle with no health left: one still standing in the line-up, or one fallen (pooled).</summary>
    Vector2? FallenHero()
    {
        var bm = ui.game.battle;
        if (bm is null) return null;
        var fallen = bm.Live.OfType<HeroController>().FirstOrDefault(h => h.hpRate <= 0)
            ?? bm.heroPool.FirstOrDefault(h => h.hpRate <= 0);
        return fallen is null ? null : BattleView.ToScreen(fallen.position);
    }

    static Vector2? Centre(Node? n) => n is { activeInHierarchy: true } ? n.WorldRect.center : null;
}
