/*
 * Offers three workshops, for weapons, equipment and gems, and a way out. Awake ties each button
 * to a method that opens a workshop through ui.runScreens, and none of these closes the hub, so
 * the player can use several in one visit. Init must follow Awake, as it fills the labels found
 * there and stores the callback that Close runs.
 */
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Services;

/// <summary>The blacksmith's hub: weapon and equipment strengthening and gem merging, as often as the gold lasts.</summary>
public sealed class PrivacyAgreement : Window, IBuildable
{
    public TextNode title = null!, weaponBt = null!, equipBt = null!, gemBt = null!, leave = null!;
    public Action? callBack;

    // The workshops span the window between its paddings.
    const float Width = 800, ButtonWidth = Width - 2 * Layout.Padding;

    public static Node Build() => Layout.Window("PrivacyAgreement", Width, 600,
        Layout.Column("Workshops", 3 * Palette.Grid,
            Layout.Button("Weapon", "", ButtonWidth, 96, primary: true), Layout.Button("Equip", "", ButtonWidth, 96), Layout.Button("Gem", "", ButtonWidth, 96)),
        Layout.Actions(Layout.Button("Leave", "", 240)));

    protected internal override void Awake()
    {
        base.Awake();
        title = Child<TextNode>("Title");
        weaponBt = Child<ButtonNode>("Weapon").Get<TextNode>("Text");
        equipBt = Child<ButtonNode>("Equip").Get<TextNode>("Text");
        gemBt = Child<ButtonNode>("Gem").Get<TextNode>("Text");
        leave = Child<ButtonNode>("Leave").Get<TextNode>("Text");
        Child<ButtonNode>("Weapon").onClick.AddListener(StrengthenWeapon);
        Child<ButtonNode>("Equip").onClick.AddListener(StrengthenEquip);
        Child<ButtonNode>("Gem").onClick.AddListener(mergeGem);
        Child<ButtonNode>("Leave").onClick.AddListener(Close);
        Child<StackNode>("Workshops").Centered(0, 0);
    }

    /// <summary>
    /// The callback is kept until Close, so it runs when the player leaves the hub and not when a
    /// workshop ends.
    /// </summary>
    public void Init(Action? call)
    {
        callBack = call;
        var lang = ui.languages.GetLanguageText().privacyAgreement;
        string T(int i) => lang.Entry(i);
        title.text = T(0);
        weaponBt.text = T(1);
        equipBt.text = T(2);
        gemBt.text = T(3);
        leave.text = T(4);
    }

    /// <summary>
    /// The number is the type that Blacksmith tells apart: 0 for weapons, 1 for equipment. The null
    /// callback means the workshop has nothing to run when it closes.
    /// </summary>
    public void StrengthenWeapon() => ui.runScreens.CreateBlacksmith(0, null);
    public void StrengthenEquip() => ui.runScreens.CreateBlacksmith(1, null);
    public void mergeGem() => ui.runScreens.CreateStrengthen(null);

    public override void Close() => CloseAndRun(callBack);
}
