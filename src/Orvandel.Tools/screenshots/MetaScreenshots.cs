using Orvandel.Engine;
using Orvandel.Engine.Scene;
using Orvandel.Meta;
using Orvandel.Screens.Menu;
using Orvandel.Screens.Meta;
using Orvandel.Screens.Shell;

namespace Orvandel.Tools.Screenshots;

/// <summary>The screenshot scenes of the achievements and the tutorial.</summary>
public static class MetaScreenshots
{
    /// <summary>Long enough for the start-up notice to leave and the main menu to settle.</summary>
    public const float SettleTime = 4f;

    public static readonly (string name, Action<Stage> build, float settle)[] Scenes =
    [
        ("achievements", stage =>
        {
            var scene = Boot(stage, hintsSeen: true);
            var profile = scene.profile;
            foreach (int aid in new[] { 0, 1, 3, 7, 9, 14 }) profile.UnlockAchievement(aid);
            profile.playerData.numberOfAds = 37;
            scene.uIManager.CreateAchievement();
            // One row a frame: all seventeen are in after a moment.
            Run(stage, 0.5f);
        }, 0.1f),
        ("achievement-notice", stage =>
        {
            var scene = Boot(stage, hintsSeen: true);
            scene.uIManager.CreateAchiRemind(3);
            Run(stage, AchiRemind.SlideTime + 0.2f);
        }, 0f),
        ("tutorial", stage =>
        {
            // A fresh device: the first hint comes up over the team menu, pointing at the budget.
            var scene = Boot(stage, hintsSeen: false);
            if (scene.uIManager.TopWindow is GameMenu menu) menu.gameObject.Get<ButtonNode>("NewGame").Click();
            Run(stage, 2 * TutorialManager.CheckInterval + TutorialChat.PlaceDelay);
        }, 0.1f),
    ];

    static GameApp Boot(Stage stage, bool hintsSeen)
    {
        if (hintsSeen) TutorialManager.MarkAllShown(stage.preferences);
        var scene = GameApp.Boot(stage);
        Run(stage, SettleTime);
        return scene;
    }

    static void Run(Stage stage, float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60);
        for (int i = 0; i < frames; i++) stage.Advance(1f / 60f);
    }
}
