/*
 * Holds the design size, 1920 by 1080, as compile-time constants.
 */
namespace Orvandel.Engine;

public static class EngineInfo
{
    public const int DesignWidth = 1920;
    public const int DesignHeight = 1080;
}
