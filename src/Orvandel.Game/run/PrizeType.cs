namespace Orvandel.Run;

/// <summary>The prize shown on an ordinary enemy node.</summary>
public enum PrizeType
{
    weapon = 0,
    equipment = 1,
    gem = 2,
    gold = 3,
    exp = 4,
}
