/*
 * Registers the game's screens under their names with ScreenshotScenes, wrapping two sources in
 * builders that run only when invoked and passing five ready-made scene lists on whole.
 */
using Orvandel.Screens.Online;
using Orvandel.Tools.Screenshots;

namespace Orvandel.Desktop;

/// <summary>The game's own screens as screenshot scenes, each set up from a booted game.</summary>
internal static class GameScreenshots
{
    public static void RegisterAll()
    {
        foreach (var name in UiScreenshots.Scenes.Keys)
            ScreenshotScenes.Register(name, st => UiScreenshots.Build(name, st), 0f);
        // Only the name is taken from each entry. "rank" is registered with 1 as its last
        // argument, the others with 0.2.
        foreach (var (name, _) in OnlineScreens.Scenes)
            ScreenshotScenes.Register(name, st => OnlineScreens.Build(name, st), name == "rank" ? 1f : 0.2f);
        ScreenshotScenes.RegisterAll(Orvandel.Tools.Screenshots.ServiceScreenshots.Scenes);
        ScreenshotScenes.RegisterAll(Orvandel.Tools.Screenshots.LootScreenshots.Scenes);
        ScreenshotScenes.RegisterAll(Orvandel.Tools.Screenshots.DetailScreenshots.Scenes);
        ScreenshotScenes.RegisterAll(Orvandel.Tools.Screenshots.RosterScreenshots.Scenes);
        ScreenshotScenes.RegisterAll(Orvandel.Tools.Screenshots.MetaScreenshots.Scenes);
    }
}
