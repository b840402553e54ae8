using Orvandel.Battle;
using Orvandel.State;

namespace Orvandel.Run;

/// <summary>
/// The screens of a run that other parts of the game own. Each is an opener that a screen's own set-up
/// fills in; until it is, the run goes on without that screen (the node counts as done, the detail does
/// not open), so a run is playable from the first map to its end.
/// </summary>
public sealed class RunOpeners
{
    // Node screens: each is given the map's advance action, to run when the screen closes.
    public Action<Action>? tavern;
    public Action<Action>? randomEvent;
    public Action<Action>? store;
    public Action<Action>? rest;
    public Action<Action>? blacksmith;

    /// <summary>After a won battle that does not end the run. Unset: the run moves on to the map at once.</summary>
    public Action? victory;

    /// <summary>
    /// The battle display, told when a battle starts. While it is unset the heroes that wait for a command
    /// are answered automatically, so the battle runs to its outcome on the game's clock.
    /// </summary>
    public Action<BattleManager>? battleDisplay;

    /// <summary>Hero detail: the hero, the list to page through (or none), the action on closing with the hero shown last.</summary>
    public Action<HeroData, List<HeroData>?, Action<HeroData>?>? heroDetail;
    /// <summary>The hero roster; the action runs when it closes.</summary>
    public Action<Action?>? heroMenu;
    /// <summary>The property-point choice of a party hero (by guid); the action runs when it closes.</summary>
    public Action<long, Action?>? selectProperty;
    /// <summary>The record of a hero's chosen properties (by guid).</summary>
    public Action<long>? propertyRecard;
    /// <summary>An inventory bag on a tab (0 weapons, 1 equipment, 2 gems, 3 heroes); the action runs when it closes.</summary>
    public Action<int, Action?>? knapsack;
    /// <summary>The hero chooser over a list; the action takes the chosen hero. Unset: the hero picker.</summary>
    public Action<List<HeroData>, Action<HeroData>>? chooseHero;
    /// <summary>A rewarded advert: the reward action, and whether the profile is advert-free (the reward then runs at once).</summary>
    public Action<Action, bool>? watchAdvert;
    /// <summary>The production-staff screen, opened after a finished run.</summary>
    public Action? productionStaff;
}
