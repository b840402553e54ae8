using Orvandel.Run;
using Orvandel.State;

namespace Orvandel.Tools.Sim;

/// <summary>
/// The choices a player makes inside the services, when they are not the fixed ones of <see cref="ServiceAutoPlay"/>
/// (first option, first hero, first item, no adverts).
/// </summary>
public interface IServiceChoices
{
    /// <summary>The shown event's options in the order they are tried; the first that ends the dialogue is taken.</summary>
    IEnumerable<int> EventOrder(EventRules rules);

    /// <summary>The index of the offered hero to recruit, −1 for none.</summary>
    int TavernHero(TavernOffer offer);

    /// <summary>Whether the player watches a rewarded advert when an option offers one.</summary>
    bool WatchesAdverts { get; }

    /// <summary>Index of the hero a picker takes (the list is never empty).</summary>
    int PickHero(IReadOnlyList<HeroData> heroes);

    /// <summary>Index of the item a picker takes (the list is never empty).</summary>
    int PickWeapon(IReadOnlyList<WeaponData> weapons);
    int PickEquipment(IReadOnlyList<EquipmentData> equips);
    int PickGem(IReadOnlyList<GemData> gems);
}
