namespace Orvandel.Run;

/// <summary>The kind of a map node: what the node opens when the player picks it.</summary>
public enum SignType
{
    enemy = 0,
    eliteEnemy = 1,
    boss = 2,
    tavern = 3,
    randomEvent = 4,
    store = 5,
    rest = 6,
    blacksmith = 7,
    empty = 8,
}
