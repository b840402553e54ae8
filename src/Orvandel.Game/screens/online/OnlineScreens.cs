using Orvandel.Engine;
using Orvandel.Engine.Timing;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Online;

/// <summary>
/// The online boards set up for pictures of the screens: each opens its board over a booted scene
/// with sample contents and returns it with everything drawn. Nothing is sent to the backend.
/// </summary>
public static class OnlineScreens
{
    /// <summary>The scene names and what each shows.</summary>
    public static readonly (string name, string description)[] Scenes =
    [
        ("nickname", "nickname board with a typed name"),
        ("rewardcode", "reward-code board with a typed code"),
        ("download", "cloud download board"),
        ("rank", "leaderboard with the player's own rows highlighted"),
    ];

    /// <summary>Boots the game on the stage and opens the named board (for the screenshot command).</summary>
    public static void Build(string name, Engine.Stage stage)
    {
        var scene = GameApp.Boot(stage);
        // Let start-up finish and take its reminder away, so that nothing sits over the board.
        for (int frames = 0; frames < 120; frames++) stage.Advance(Engine.Timing.Scheduler.FrameTime);
        if (scene.uIManager.FindOnLayer<RemindBoard>(scene.uIManager.remindParent) is { } remind) scene.uIManager.Return(remind);
        if (Open(name, scene) == null) throw new ArgumentException($"no online scene named {name}", nameof(name));
    }

    public static void Nickname(Engine.Stage stage) => Build("nickname", stage);
    public static void RewardCode(Engine.Stage stage) => Build("rewardcode", stage);
    public static void Download(Engine.Stage stage) => Build("download", stage);
    public static void Rank(Engine.Stage stage) => Build("rank", stage);

    /// <summary>Opens the named board; null for a name that is not one of <see cref="Scenes"/>.</summary>
    public static Window? Open(string name, GameApp scene) => name switch
    {
        "nickname" => Nickname(scene),
        "rewardcode" => RewardCode(scene),
        "download" => Download(scene),
        "rank" => Rank(scene),
        _ => null,
    };

    public static UsernameBoard Nickname(GameApp scene)
    {
        var board = scene.uIManager.CreateUsernameBoard();
        board.nameInput.SetTextWithoutNotify("Wanderer of Orvandel");
        return board;
    }

    public static RewardCode RewardCode(GameApp scene)
    {
        var board = scene.uIManager.CreateRewardCode();
        board.codeInput.SetTextWithoutNotify("WINTER-2026");
        return board;
    }

    public static DownloadCloudSave Download(GameApp scene) => scene.uIManager.CreateDownloadCloudSave();

    public static RankBoard Rank(GameApp scene)
    {
        var ui = scene.uIManager;
        var board = ui.CreateRankBoard();
        board.Show(SampleRanks(ui.online.playerId));
        for (int frames = 0; !board.isComplete && frames < 600; frames++)
            scene.stage.Advance(Engine.Timing.Scheduler.FrameTime);
        return board;
    }

    /// <summary>Twelve rows, highest first, two of them the player's own.</summary>
    public static RankData SampleRanks(string me)
    {
        (string id, string nick, int score, long seed)[] rows =
        [
            ("p-ash", "Ashgrove", 48210, 918273645),
            (me, "Wanderer", 45120, 1702334455),
            ("p-lin", "林间客", 43990, 20261223),
            ("p-mira", "Mira the Bold", 41005, 7),
            ("p-kestrel", "Kestrel", 39870, 555000111),
            ("p-yue", "月下独行", 36440, 8812),
            (me, "Wanderer", 33015, 42),
            ("p-oak", "Old Oak", 30770, 123456789012),
            ("p-fenn", "Fenn", 28120, 31337),
            ("p-sora", "苍穹之翼", 25600, 6060),
            ("p-brim", "Brimstone", 22345, 99),
            ("p-hale", "Hale & Hearty", 19870, 271828),
        ];
        var data = new RankData();
        foreach (var (id, nick, score, seed) in rows)
            data.data.Add(new RankInfo { _id = id, nickname = nick, score = score, seed = seed });
        return data;
    }
}
