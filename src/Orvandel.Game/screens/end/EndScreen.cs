using Orvandel.Core;
using System.Globalization;
using Orvandel.Battle;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.End;

/// <summary>
/// What both end screens of a run do alike: the title, the prize, the second-prize advert button, the seed to
/// copy, and leaving the run for the main menu. The layout comes from <see cref="EndScreenLayout"/>.
/// </summary>
public abstract class EndScreen : Window
{
    public TextNode title = null!, prize = null!, seedCode = null!;
    public ButtonNode adBt = null!;

    protected BattleManager battle => ui.game.battle;

    protected internal override void Awake()
    {
        title = Child<TextNode>("Title");
        prize = Child<TextNode>("Prize");
        seedCode = Child<TextNode>("SeedCode");
        adBt = Child<ButtonNode>("AdBt");
        adBt.onClick.AddListener(WatchAD);
        Child<ButtonNode>("CopyBt").onClick.AddListener(CopyId);
    }

    public void SetADBt()
    {
        adBt.SetActive(true);
        adBt.parent?.SetActive(true);
    }

    /// <summary>The second prize; once paid, the prize line reads what was paid in all.</summary>
    public void WatchAD()
    {
        var run = battle.mapData;
        EndScreenLayout.WatchAD(ui, run, adBt, () => ShowPrize(2L * RunScore.Prize(run)));
    }

    /// <summary>The prize at the right of its row, the coin just before its first digit.</summary>
    public void ShowPrize(long pay)
    {
        prize.text = pay.ToString(CultureInfo.InvariantCulture);
        var coin = Child<ImageNode>("Coin");
        float row = coin.parent!.size.X;
        // Bold big digits run a little wider than the regular measure.
        float digits = stage.textMeasurer.MeasureWidth(prize.text, prize.fontSize) * 1.06f;
        coin.At(MathF.Max(row / 2, row - EndScreenLayout.PrizeInset - digits - 16 - coin.size.X), 32);
    }

    public void CopyId()
    {
        stage.clipboard.SetText(battle.mapData.seed.ToString(CultureInfo.InvariantCulture));
        ui.CreateRemindBoard(OtherTexts.Get(ui.languages, OtherTexts.SeedCopied));
    }

    /// <summary>Ends the run and opens the main menu; false (and nothing done) when the screen is not open.</summary>
    protected bool LeaveRun()
    {
        if (!isOpen) return false;
        Close();
        battle.Exit();
        ui.ClearPopUpwindow();
        RunFlow.OpenMainMenu(ui);
        return true;
    }
}
