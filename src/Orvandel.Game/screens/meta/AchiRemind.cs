using System.Numerics;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Meta;

/// <summary>
/// The notice of an achievement just unlocked: it slides up out of the bottom-right corner, stays a moment and
/// slides back down. A newer notice replaces it at once.
/// </summary>
public sealed class AchiRemind : Widget, IBuildable
{
    public const float SlideTime = 0.5f, StayTime = 2f;
    /// <summary>
    /// A low strip, so that in the corner it passes under what sits there (the main menu's advert button) instead
    /// of cutting across it.
    /// </summary>
    public const float Width = 512, Height = 88;

    public int aid;
    public ImageNode icon = null!;
    public TextNode title = null!, achiName = null!;

    public static Node Build()
    {
        var panel = Layout.Panel("AchiRemind", Width, Height);
        panel.color = Palette.Background;
        panel.borderColor = Palette.Gold;
        panel.raycastTarget = false;
        panel.Add(new ImageNode("Icon", 64, 64) { raycastTarget = false, preserveAspect = true }.At(2 * Palette.Grid, 12));
        const float textX = 12 * Palette.Grid, textWidth = Width - textX - 2 * Palette.Grid;
        var title = panel.Add(Layout.Text("Title", "", Palette.Small, textWidth, 36).At(textX, Palette.Grid));
        title.color = Palette.Gold;
        title.alignment = TextAlign.MiddleLeft;
        var name = panel.Add(Layout.Text("Name", "", Palette.Body, textWidth, 40).At(textX, 5 * Palette.Grid));
        name.alignment = TextAlign.MiddleLeft;
        name.bold = true;
        name.bestFit = true;
        // Parked with its top edge on the layer's bottom edge, at the right.
        panel.anchor = new Vector2(1, 1);
        panel.pivot = new Vector2(1, 0);
        return panel;
    }

    protected internal override void Awake()
    {
        icon = Child<ImageNode>("Icon");
        title = Child<TextNode>("Title");
        achiName = Child<TextNode>("Name");
    }

    /// <summary>Shows achievement <paramref name="id"/> (and makes sure the profile has it).</summary>
    public void Init(int id)
    {
        stage.scheduler.StopAll(this);
        stage.tweens.Kill(gameObject);
        aid = id;
        ui.game.profile.UnlockAchievement(id);
        icon.sprite = IconPath.Achievement + id;
        title.text = ui.languages.Text("achievement", 1);
        achiName.text = ui.languages.Text("achiName", id);
        gameObject.localPosition = Hidden;
        stage.scheduler.Start(this, Slide());
    }

    static readonly Vector2 Hidden = new(-2 * Palette.Grid, 0), Shown = new(-2 * Palette.Grid, -Height);

    IEnumerator<Wait> Slide()
    {
        stage.tweens.Move(gameObject, Shown, SlideTime);
        yield return Wait.Seconds(SlideTime + StayTime);
        stage.tweens.Move(gameObject, Hidden, SlideTime);
        yield return Wait.Seconds(SlideTime);
        ui.Return(this);
    }
}
