using Orvandel.Core;
using Orvandel.Screens.Online;
using Orvandel.State;

namespace Orvandel.Screens.Shell;

/// <summary>The openers of the online boards, and the reminders the online flows show.</summary>
public sealed partial class UIManager : IOnlineNotices
{
    private OnlineServices? onlineServices;

    /// <summary>The online flows the boards run; the scene set-up provides them.</summary>
    public OnlineServices online
    {
        get => onlineServices ?? throw new InvalidOperationException("the online services have not been set up");
        set => onlineServices = value;
    }

    public bool hasOnline => onlineServices != null;

    void IOnlineNotices.Remind(int entry) => CreateRemindBoard(entry);
    void IOnlineNotices.Remind(string text) => CreateRemindBoard(text);

    public RewardCode CreateRewardCode() => Open<RewardCode>("rewardCode", w => w.Init());
    public RankBoard CreateRankBoard() => Open<RankBoard>("rankBoard", w => w.Init());
    public UsernameBoard CreateUsernameBoard() => Open<UsernameBoard>("usernameBoard", w => w.Init());
    public DownloadCloudSave CreateDownloadCloudSave() => Open<DownloadCloudSave>("cloudSave", w => w.Init());

    /// <summary>Settings, upload: sends the profile to the cloud.</summary>
    public void UploadCloudSaveData() => _ = online.UploadCloudSaveData();

    /// <summary>
    /// The run-ending screen's upload: without a nickname the nickname board opens; otherwise
    /// <paramref name="hideUploadArea"/> runs as the score goes out.
    /// </summary>
    public void UploadScore(int score, long seed, Action? hideUploadArea = null) =>
        _ = online.UploadScore(score, seed, game.version, () => CreateUsernameBoard(), hideUploadArea);
}
