using System.Numerics;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Meta;

/// <summary>Openers of the achievement and tutorial screens.</summary>
public static class MetaScreens
{
    /// <summary>The achievement list (opened from the settings).</summary>
    public static Achievement CreateAchievement(this UIManager ui) => ui.Open<Achievement>("achievement", w => w.Init());

    /// <summary>The notice of achievement <paramref name="aid"/>; a notice on screen goes at once.</summary>
    public static AchiRemind CreateAchiRemind(this UIManager ui, int aid)
    {
        if (ui.FindOnLayer<AchiRemind>(ui.remindParent) is { } old) ui.Return(old);
        var notice = ui.Take<AchiRemind>("achiRemind", ui.remindParent);
        notice.Init(aid);
        return notice;
    }

    /// <summary>The bubble of hint <paramref name="id"/> at a point of the screen; the window beneath stays active.</summary>
    public static TutorialChat CreateTutorialChat(this UIManager ui, int id, Vector2 worldPoint) =>
        ui.Open<TutorialChat>("tutorialChat", w => w.Init(id, worldPoint), UIManager.Restack.BlockingOnly);
}
