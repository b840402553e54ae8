using System.Globalization;

namespace Orvandel.State;

/// <summary>
/// The main menu's two advert rewards: the bonus advert that comes back every 16 minutes of network time, and
/// the daily quest that pays once a day after ten adverts.
/// </summary>
public static class MenuRewards
{
    /// <summary>The bonus advert shows once the network time is more than this past the last one (16 minutes).</summary>
    public const long BonusWait = 959999;
    public const int BonusMoney = 5000;
    public const int RemindAdvertReward = 19;
    public const int RemindQuestClaimed = 21;

    /// <summary>The network time of the last bonus advert; a stored text that is not a number counts as never.</summary>
    public static long LastBonusTime(PlayerDataManager profile) =>
        long.TryParse(profile.prefs.GetString(PPKey.startTime, PPKey.startTimeDefault), NumberStyles.Integer, CultureInfo.InvariantCulture, out long t) ? t : 0;

    public static bool IsBonusDue(PlayerDataManager profile, long networkTime) => networkTime - LastBonusTime(profile) > BonusWait;

    /// <summary>The bonus advert was watched at <paramref name="networkTime"/>: the money, the time and the advert count.</summary>
    public static void GrantBonus(PlayerDataManager profile, long networkTime)
    {
        profile.money += BonusMoney;
        profile.prefs.SetString(PPKey.startTime, networkTime.ToString(CultureInfo.InvariantCulture));
        profile.prefs.Save();
        profile.CountAdvertWatched();
    }

    public static bool CanClaim(QuestData quest) => !quest.claim && quest.numberOfAds >= quest.finishCdt;

    /// <summary>Pays the quest reward once a day; false (nothing paid) when already taken or not yet earned.</summary>
    public static bool Claim(PlayerDataManager profile, QuestData quest)
    {
        if (!CanClaim(quest)) return false;
        profile.money += quest.reward;
        quest.claim = true;
        profile.SaveQuest(quest);
        return true;
    }

    /// <summary>The quest line: "广告任务(" adverts today "/" adverts needed ")".</summary>
    public static string QuestLine(QuestData quest, bool english) =>
        (english ? "Advert quest (" : "广告任务(") + quest.numberOfAds.ToString(CultureInfo.InvariantCulture) + "/"
        + quest.finishCdt.ToString(CultureInfo.InvariantCulture) + ")";
}
