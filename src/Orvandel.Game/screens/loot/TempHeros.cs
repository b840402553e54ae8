/*
 * Fills TempPicker for heroes, sorting them by quality and writing current and maximum health on
 * each avatar. CreateIcon asks MaxHP for the maximum, which loads the hero into one reused
 * HeroController, so hCt holds whichever hero was measured last and not the selected one.
 */
using Orvandel.Core;
using Orvandel.Screens.Details;
using System.Globalization;
using Orvandel.Battle;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Loot;

/// <summary>Picks one hero from a given list, shown by the hero table's quality (lowest first) with each hero's health.</summary>
public sealed class TempHeros : TempPicker<HeroData>, IBuildable
{
    public TextNode heroName = null!;
    /// <summary>The hidden figure the health is read from.</summary>
    public HeroController? hCt;

    protected override string category => "tempHeros";
    protected override string iconKind => "avatar";

    public static Node Build() => BuildPicker("TempHeros");

    protected internal override void Awake()
    {
        base.Awake();
        // The same node as title, which base.Awake has to find first.
        heroName = title;
    }

    protected override string? EmptyText => OtherTexts.Get(ui.languages, OtherTexts.NoHero);

    public void Init(List<HeroData> list, Action<HeroData>? call) =>
        Show(list.OrderBy(h => ui.configManager.heros[h.id].quality), call);

    protected override ButtonNode CreateIcon(HeroData item, Node parent)
    {
        var icon = ui.CreateAvatar(item.id, parent);
        var hp = icon.Get<TextNode>("HP");
        hp.SetActive(true);
        float max = MaxHP(item);
        // Both figures round up: a maximum of 85 at rate 0.5 gives 42.5 and reads "43 / 85". A
        // hero with a sliver of health left therefore shows 1, not 0.
        hp.text = ((int)MathF.Ceiling(max * item.hpRate)).ToString(CultureInfo.InvariantCulture) + " / " + ((int)MathF.Ceiling(max)).ToString(CultureInfo.InvariantCulture);
        icon.Get<Node>("Death").SetActive(item.hpRate <= 0);
        return icon;
    }

    /// <summary>The hero's maximum health, computed by loading it into the preview figure.</summary>
    float MaxHP(HeroData hero)
    {
        var battle = ui.game.battle;
        // Without a battle's config and map data the figure is not used, and the hero table's own
        // maximum is the answer.
        if (battle?.config is null || battle.mapData is null) return ui.configManager.heros[hero.id].property.maxHP;
        hCt ??= new HeroController();
        hCt.bm = battle;
        hCt.currData = hero;
        // Runs after the battle and hero are set, so the maximum read next belongs to this hero
        // and not the one before.
        hCt.ResetProperties();
        return hCt.GetMaxHP();
    }

    protected override void DrawName() =>
        heroName.text = ui.languages.Text(category, 0) + (selected is { } h ? ui.languages.GetHeroName(h.id) : "");

    public override void DisplayDetail()
    {
        if (selected is { } h) ui.CreateHeroDetail(h, datas, SelectShown);
    }
}
