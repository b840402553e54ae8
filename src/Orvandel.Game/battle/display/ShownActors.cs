using Orvandel.Core;

namespace Orvandel.Battle;

/// <summary>An actor that carries its figure with it through its pool.</summary>
public interface IFigureHolder
{
    FigureNode figure { get; }
}

/// <summary>A hero with its figure: dressed at set-up; its attack and skill animations give the timing pair.</summary>
public class ShownHero : HeroController, IFigureHolder
{
    public FigureNode figure { get; } = new();

    public override void UpdateCharacter()
    {
        base.UpdateCharacter();
        FigureDressing.Dress(figure, this);
        figure.highlight = false;
    }

    // Elementalists cast with their second attack animation.
    public override (float hit, float after) DisplayAttackAnim() =>
        figure.Play(Row.job == 2 ? FigureAnim.attack2 : FigureAnim.attack1);

    public override (float hit, float after) DisplaySkillAnim() =>
        figure.Play(SkillRow().type == (int)SkillType.buffAnim ? FigureAnim.buff : FigureAnim.attack1);
}

public class ShownEnemy : EnemyController, IFigureHolder
{
    public FigureNode figure { get; } = new();

    public override void UpdateCharacter()
    {
        base.UpdateCharacter();
        FigureDressing.Dress(figure, this);
    }

    public override (float hit, float after) DisplayAttackAnim() => figure.Play(FigureAnim.attack1);

    // Monsters have no animation for helpful skills.
    public override (float hit, float after) DisplaySkillAnim() =>
        SkillRow().type != (int)SkillType.attckAnim ? (0.5f, 1f) : figure.Play(FigureAnim.attack1);
}

public class ShownSummoned : SummonedController, IFigureHolder
{
    public FigureNode figure { get; } = new();

    public override void UpdateCharacter()
    {
        base.UpdateCharacter();
        FigureDressing.Dress(figure, this);
    }

    public override (float hit, float after) DisplayAttackAnim() => figure.Play(FigureAnim.attack1);

    public override (float hit, float after) DisplaySkillAnim() =>
        SkillRow().type != (int)SkillType.attckAnim ? (0.5f, 1f) : figure.Play(FigureAnim.attack1);
}
