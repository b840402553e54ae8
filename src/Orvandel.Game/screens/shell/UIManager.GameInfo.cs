using System.Numerics;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Battle;

namespace Orvandel.Screens.Shell;

/// <summary>The game-info layer's openers: floating labels, actor boards, the battle panel and the dashboard.</summary>
public sealed partial class UIManager
{
    private readonly Dictionary<string, Orvandel.Engine.Scene.Color32> labelColors = new();

    /// <summary>A label colour by its name or hash notation, parsed once.</summary>
    public Orvandel.Engine.Scene.Color32 LabelColor(string color)
    {
        if (!labelColors.TryGetValue(color, out var c)) labelColors[color] = c = GameLabel.ParseColor(color);
        return c;
    }

    public GameLabel CreateLabel(string content, Vector3 pos, string color, int type)
    {
        var l = TakeInfo<GameLabel>("label");
        l.Init(LiteralTexts.For(languages, content), pos, color, type);
        return l;
    }

    /// <summary>A label of language category <c>actor</c>, or "超出索引" past its end.</summary>
    public GameLabel CreateLabel(int textIdx, Vector3 pos, string color, int type) =>
        CreateLabel(languages.GetActorLabel(textIdx), pos, color, type);

    public HeroInfoBoard CreateHeroInfoBoard(ActorController actor) => Board<HeroInfoBoard>("heroInfoBoard", actor);
    public EnemyInfoBoard CreateEnemyInfoBoard(ActorController actor) => Board<EnemyInfoBoard>("enemyInfoBoard", actor);
    public EliteInfoBoard CreateEliteInfoBoard(ActorController actor) => Board<EliteInfoBoard>("eliteInfoBoard", actor);
    public BossInfoBoard CreateBossInfoBoard(ActorController actor) => Board<BossInfoBoard>("bossInfoBoard", actor);
    public SummonedInfoBoard CreateSummonedInfoBoard(ActorController actor) => Board<SummonedInfoBoard>("summonedInfoBoard", actor);

    /// <summary>The board of an actor's kind (enemies by their row's type).</summary>
    public ActorInfoBoard CreateInfoBoard(ActorController actor) => actor switch
    {
        HeroController => CreateHeroInfoBoard(actor),
        EnemyController e => e.Row.type switch { 2 => CreateBossInfoBoard(actor), 1 => CreateEliteInfoBoard(actor), _ => CreateEnemyInfoBoard(actor) },
        _ => CreateSummonedInfoBoard(actor),
    };

    private T Board<T>(string kind, ActorController actor) where T : ActorInfoBoard, IBuildable, new()
    {
        var b = TakeInfo<T>(kind);
        // Boards lie beneath the panel, the dashboard and the labels.
        b.gameObject.SetAsFirstSibling();
        b.Init(actor);
        return b;
    }

    public BattleInfo GetBattleInfo() => GetSingle<BattleInfo>("battleInfo");

    public DashBoard CreateDashBoard() => GetSingle<DashBoard>("dashBoard", startInactive: true);
}
