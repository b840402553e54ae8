/*
 * Holds the game's title as one compile-time constant.
 */
namespace Orvandel.Core;

public static class GameInfo
{
    public const string Title = "Orvandel";
}
