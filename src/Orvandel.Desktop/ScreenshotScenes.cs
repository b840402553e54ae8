using Orvandel.Engine;
using Orvandel.Tools.Screenshots;

namespace Orvandel.Desktop;

/// <summary>
/// The scenes that `orvandel screenshot --scene NAME` can render: a name, a builder that sets the
/// scene up on a fresh stage, and how long the stage runs before the picture is taken (so opening
/// animations settle). Other assemblies add theirs with one <see cref="Register"/> line each.
/// </summary>
public static class ScreenshotScenes
{
    public sealed record Scene(string name, Action<Stage> build, float settleSeconds);

    private static readonly Dictionary<string, Scene> scenes = new(StringComparer.Ordinal);

    static ScreenshotScenes()
    {
        Register("gallery", GalleryScene.Build);
        Register("art", ArtScene.Build);
        Register("content-problems", stage => ContentErrorScene.Build(stage, ContentErrorScene.Sample, stage.contentDirectory), 0f);
        BattleScenes.RegisterAll();
        Register("menu", stage => Orvandel.GameApp.Boot(stage, Program.Version), 1.5f);
        // What a player sees when the store at start could not be read as it was.
        Register("savenotice", stage =>
        {
            var app = Orvandel.GameApp.Boot(stage, Program.Version);
            var repaired = new Orvandel.State.UnreadableSave(Orvandel.State.PPKey.playerData, "",
                "PlayerData.maxGold could not be read (\"six\"); it starts fresh; hero 9999 does not exist; it is left out",
                "/home/player/.local/share/Orvandel/prefs.json.corrupt-20261225-101500", repaired: true);
            app.TellStore(Orvandel.Screens.Shell.StoreNotices.Describe(repaired, "/home/player/.local/share/Orvandel/prefs.json",
                app.uIManager.languages.languageId == 1));
        }, 1.5f);
        RegisterAll(Orvandel.Tools.Screenshots.RunScreenshots.List(Program.Version));
        GameScreenshots.RegisterAll();
    }

    public static void Register(string name, Action<Stage> build, float settleSeconds = 0.5f) =>
        scenes[name] = new Scene(name, build, settleSeconds);

    /// <summary>Scenes another assembly lists (the game's screens), added in one call.</summary>
    public static void RegisterAll(IEnumerable<(string name, Action<Stage> build, float settleSeconds)> list)
    {
        foreach (var (name, build, settle) in list) Register(name, build, settle);
    }

    public static IEnumerable<string> Names => scenes.Keys.OrderBy(n => n, StringComparer.Ordinal);

    public static bool TryGet(string name, out Scene scene) => scenes.TryGetValue(name, out scene!);

    /// <summary>Scenes drawn without the documents: the widget and art sheets and the content problem screen.</summary>
    public static bool NeedsContent(string name) => name is not ("gallery" or "art" or "content-problems");

    public static void Build(string name, Stage stage)
    {
        if (!scenes.TryGetValue(name, out var s)) throw new UsageException($"unknown scene \"{name}\" (known: {string.Join(", ", Names)})");
        s.build(stage);
    }
}
