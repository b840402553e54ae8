using Orvandel.Battle;
using Orvandel.Core;

namespace Orvandel.Screens.Battle;

/// <summary>An actor that carries its figure with it through its pool.</summary>
public interface IFigureHolder
{
    FigureNode figure { get; }
}

/// <summary>
/// A hero with its figure. The rules announce the animation (the log's Anim entry, which the screen plays on
/// the figure); the timing pair they wait on comes from the figure's own animation definitions.
/// </summary>
public class ShownHero : HeroController, IFigureHolder
{
    public FigureNode figure { get; } = new();

    public override void UpdateCharacter()
    {
        base.UpdateCharacter();
        FigureDressing.Dress(figure, this);
    }

    // Elementalists cast with their second attack animation.
    public override (float hit, float after) DisplayAttackAnim()
    {
        base.DisplayAttackAnim();
        return figure.Play(job == Elementalist ? FigureAnim.attack2 : FigureAnim.attack1);
    }

    public override (float hit, float after) DisplaySkillAnim()
    {
        base.DisplaySkillAnim();
        return figure.Play(SkillRow().type == (int)SkillType.buffAnim ? FigureAnim.buff : FigureAnim.attack1);
    }
}

public class ShownEnemy : EnemyController, IFigureHolder
{
    public FigureNode figure { get; } = new();

    public override void UpdateCharacter()
    {
        base.UpdateCharacter();
        FigureDressing.Dress(figure, this);
    }

    public override (float hit, float after) DisplayAttackAnim()
    {
        base.DisplayAttackAnim();
        return figure.Play(FigureAnim.attack1);
    }

    public override (float hit, float after) DisplaySkillAnim() =>
        MonsterFigure.SkillAnim(base.DisplaySkillAnim(), SkillRow(), figure);
}

public class ShownSummoned : SummonedController, IFigureHolder
{
    public FigureNode figure { get; } = new();

    public override void UpdateCharacter()
    {
        base.UpdateCharacter();
        FigureDressing.Dress(figure, this);
    }

    public override (float hit, float after) DisplayAttackAnim()
    {
        base.DisplayAttackAnim();
        return figure.Play(FigureAnim.attack1);
    }

    public override (float hit, float after) DisplaySkillAnim() =>
        MonsterFigure.SkillAnim(base.DisplaySkillAnim(), SkillRow(), figure);
}

/// <summary>What monsters and summoned allies share in their figures.</summary>
static class MonsterFigure
{
    // Monsters have no animation for helpful skills: those keep the rules' own timing.
    public static (float hit, float after) SkillAnim((float hit, float after) rulesPair, SkillInfo row, FigureNode figure) =>
        row.type != (int)SkillType.attckAnim ? rulesPair : figure.Play(FigureAnim.attack1);
}
