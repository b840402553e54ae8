/*
 * Fills a stage with a fixed showcase of widgets, pictures and mixed Latin and Chinese text, laid
 * out by hand on a 1920×1080 design area. Build works panel by panel, adding nodes straight to the
 * stage root and setting the states to be shown, such as hover, press, focus and scroll. Small
 * helpers create a node, place it by its top-left corner and, where the caller needs to adjust it
 * further, return it. The public rectangles and the Chinese string are used by the layout itself,
 * so outside code that reads them follows the positions drawn.
 */
using System.Numerics;
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Engine.Input;
using Orvandel.Engine.Scene;
using Orvandel.Run;

namespace Orvandel.Desktop;

/// <summary>Every widget kind in its states, the procedural pictures, and Latin and Chinese text.</summary>
public static class GalleryScene
{
    /// <summary>Where the line of Chinese text is drawn, in design units (the window test looks there).</summary>
    public static readonly Rect ChineseTextRect = new(64, 196, 1000, 72);
    /// <summary>The first quality frame of the pictures panel (it holds Gem_1).</summary>
    public static readonly Rect FirstFrameRect = new(1144, 96, 112, 112);
    /// <summary>
    /// The colour tag is part of the string, so its length is greater than the number of characters
    /// meant to be seen. As a const it is copied into assemblies that use it, which must be rebuilt
    /// after a change.
    /// </summary>
    public const string ChineseText = "勇者们踏上旅程：击败首领，赢得<color=#FFFC06>传说</color>装备！";

    /// <summary>
    /// The shared palette is read from SceneRenderer once, when this class is initialised; only
    /// Danger and Success are defined here.
    /// </summary>
    private static readonly Color32 Bg = SceneRenderer.Background, Panel = SceneRenderer.Panel, Border = SceneRenderer.Border,
        Gold = SceneRenderer.Gold, Light = SceneRenderer.TextLight, Muted = SceneRenderer.TextMuted,
        Danger = new(0xE4, 0x57, 0x4C), Success = new(0x4C, 0xC3, 0x8A);

    /// <summary>
    /// Adds to the root without clearing it, so a second call on the same stage would add the whole
    /// gallery again.
    /// </summary>
    public static void Build(Stage stage)
    {
        var root = stage.root;
        var title = Text(root, "Title", "Orvandel · widget gallery", 48, 64, 40, 1100, 64, Gold, TextAlign.MiddleLeft);
        title.bold = true;
        Text(root, "Subtitle", "Design 1920×1080, letterboxed; every widget kind and the procedural pictures.", 28, 64, 104, 1200, 40, Muted, TextAlign.MiddleLeft);

        // Text panel
        var textPanel = PanelNode(root, "TextPanel", 40, 160, 1060, 330);
        var cn = Text(root, "Chinese", ChineseText, 48, ChineseTextRect.x, ChineseTextRect.y, ChineseTextRect.width, ChineseTextRect.height, Light, TextAlign.MiddleLeft);
        // The box is 72 units high for 48-unit text, which leaves room for one line only, so
        // wrapping is turned off.
        cn.wrap = false;
        // The healed and damage tags repeat the values of Success and Danger as hex text; a change
        // to those fields does not reach this string.
        Text(root, "Rich", "<color=#E8B54A>Gold 120</color>  <color=#4CC38A>+36 healed</color>  <color=#E4574C>-48 damage</color>  <color=#4773FF>rare</color> <color=#BA51FF>epic</color>",
            36, 64, 280, 1000, 48, Light, TextAlign.MiddleLeft);
        Text(root, "Sizes28", "28 small print · 小字说明", 28, 64, 340, 480, 40, Muted, TextAlign.MiddleLeft);
        Text(root, "Sizes36", "36 body · 正文", 36, 560, 336, 500, 48, Light, TextAlign.MiddleLeft);
        var big = Text(root, "Sizes70", "70 暴击!", 70, 64, 390, 600, 90, Gold, TextAlign.MiddleLeft);
        big.outlineColor = new Color32(0x1B, 0x1F, 0x2A);
        big.bold = true;
        Text(root, "Wrapped", "A long line wraps inside its box, and 中文也会在任意字之间换行。", 28, 640, 392, 440, 88, Light, TextAlign.UpperLeft);
        _ = textPanel;

        // Widget panel
        PanelNode(root, "WidgetPanel", 40, 510, 1060, 530);
        Text(root, "ButtonsLabel", "Buttons", 28, 64, 526, 300, 36, Muted, TextAlign.MiddleLeft);
        // The four buttons start 250 units apart and are 226 wide, which leaves gaps of 24. Their
        // states are set by calling the handlers directly, so no real pointer has to be over them.
        var normal = ButtonWithLabel(root, "Primary", "Start", 64, 566, Gold, Bg);
        var hovered = ButtonWithLabel(root, "Hovered", "Hover", 314, 566, Panel.Scale(1.4f), Light);
        hovered.OnHover(true);
        var pressed = ButtonWithLabel(root, "Pressed", "Pressed", 564, 566, Panel.Scale(1.4f), Light);
        pressed.OnHover(true);
        // No matching pointer-up follows, so the button stays held down for the picture. The hover
        // call comes first, as it would with a real pointer.
        pressed.OnPointerDown(new PointerEvent(pressed.position));
        var disabled = ButtonWithLabel(root, "Disabled", "禁用", 814, 566, Panel.Scale(1.4f), Light);
        disabled.interactable = false;
        _ = normal;

        Text(root, "SliderLabel", "Slider", 28, 64, 656, 200, 36, Muted, TextAlign.MiddleLeft);
        var slider = root.Add(new SliderNode("Slider") { size = new Vector2(420, 40) });
        slider.AtTopLeft(64, 696);
        slider.value = 0.62f;
        Text(root, "TogglesLabel", "Toggles", 28, 560, 656, 200, 36, Muted, TextAlign.MiddleLeft);
        var t1 = root.Add(new ToggleNode("MusicToggle") { size = new Vector2(240, 48), label = "Music" });
        t1.AtTopLeft(560, 692);
        t1.isOn = true;
        var t2 = root.Add(new ToggleNode("SoundToggle") { size = new Vector2(240, 48), label = "音效" });
        // isOn is left alone here, so this toggle shows its initial state beside the one switched
        // on above.
        t2.AtTopLeft(820, 692);

        Text(root, "InputLabel", "Input fields", 28, 64, 756, 300, 36, Muted, TextAlign.MiddleLeft);
        var seed = root.Add(new InputFieldNode("Seed") { size = new Vector2(420, 72), cornerRadius = 12, borderWidth = 2, borderColor = Border });
        // The field must be placed before the simulated click below, because the click is aimed at
        // the centre of its WorldRect.
        seed.AtTopLeft(64, 796);
        seed.text = "Seed 20261223";
        var nick = root.Add(new InputFieldNode("Nickname") { size = new Vector2(420, 72), cornerRadius = 12, borderWidth = 2, borderColor = Border, placeholder = "输入昵称…" });
        nick.AtTopLeft(560, 796);
        // Focus the seed field so the caret shows.
        stage.input.PointerDown(seed.WorldRect.center);
        // Completes the click, so the stage's input is not left with a press in progress. Unlike
        // the button states, this goes through the input system, since focus is wanted as well as
        // looks.
        stage.input.PointerUp(seed.WorldRect.center);

        Text(root, "BarsLabel", "Fill bars", 28, 64, 888, 300, 36, Muted, TextAlign.MiddleLeft);
        // The fraction and the caption are separate arguments: 0.72 goes with "HP 72 / 100" only
        // because both are written that way, so change them together.
        Bar(root, "HP", 64, 928, 420, 0.72f, Danger, "HP 72 / 100");
        Bar(root, "Exp", 64, 980, 420, 0.35f, Gold, "EXP 35%");
        var cd = root.Add(new ImageNode("Cooldown", 96, 96, "Icons/Skill/Skill_3"));
        cd.AtTopLeft(560, 926);
        // The mask is a child of the icon, so it moves with it. Black at alpha 150 of 255 darkens
        // the covered part by about 59 percent while the picture still shows through.
        var cdMask = cd.Add(new ImageNode("Mask", 96, 96) { color = new Color32(0, 0, 0, 150), fillMethod = FillMethod.Radial, fillAmount = 0.4f });
        cdMask.Stretch(cd.size);
        var vert = root.Add(new ImageNode("Vertical", 32, 96) { color = Success, fillMethod = FillMethod.Vertical, fillAmount = 0.6f, cornerRadius = 6 });
        vert.AtTopLeft(680, 926);
        var grey = root.Add(new ImageNode("Locked", 96, 96, "Icons/Avatar/Avatar_2") { material = ImageMaterial.Grey });
        grey.AtTopLeft(736, 926);
        var flash = root.Add(new ImageNode("Flash", 96, 96, "Icons/EnemyAvatar/EnemyAvatar_1") { material = ImageMaterial.Flash });
        flash.AtTopLeft(848, 926);
        var flipped = root.Add(new ImageNode("Flipped", 96, 96, "Icons/EnemyAvatar/EnemyAvatar_1") { flipX = true });
        flipped.AtTopLeft(960, 926);
        // A turned line, as the map draws its links.
        var line = root.Add(new ImageNode("Line", 440, 5) { color = Gold, rotation = -4, raycastTarget = false, pivot = new Vector2(0, 0.5f), anchor = Vector2.Zero });
        // The pivot is the middle of the left edge, so this point is where the line starts and
        // turns. At 4 degrees its 440 units span about 439 across and 31 vertically.
        line.localPosition = new Vector2(580, 910);

        // Pictures panel
        PanelNode(root, "ArtPanel", 1120, 40, 760, 640);
        Text(root, "ArtLabel", "Pictures", 28, 1144, 52, 300, 36, Muted, TextAlign.MiddleLeft);
        // Running top edge for the rows below. The frames use FirstFrameRect.y instead, so this
        // start value has to match it; each later step adds the row's height plus a gap.
        float y = 96;
        // Frames are 112 wide at steps of 144, leaving 32 between them. The gem numbers go up by
        // three: 1, 4, 7, 10, 13.
        for (int q = 0; q < 5; q++)
        {
            var frame = root.Add(new ImageNode($"Frame{q}", FirstFrameRect.width, FirstFrameRect.height, $"Icons/Frame/Frame_{q}"));
            frame.AtTopLeft(FirstFrameRect.x + q * 144, FirstFrameRect.y);
            var gem = frame.Add(new ImageNode("Gem", 72, 72, $"Icons/Gem/Gem_{q * 3 + 1}"));
            _ = gem;
        }
        y += 128;
        string[] gear = { "Melee/MELEE 3", "Shield/SHIELD 1", "Bow/BOW 2", "Quiver/QUIVER 1", "Armor/ARMOR 12", "Helmet/HELMET 4", "Shoulder/SHOULDER 2",
            "Arm/ARM 5", "Feet/FEET 1", "Staff/STAFF 7", "DuelistOffhand/DUELISTOFFHAND 2" };
        Row(root, "Gear", 1144, y, 64, 68, gear.Length, i => "Icons/Equipment/" + gear[i]);
        y += 76;
        Row(root, "Buff", 1144, y, 52, 60, 12, i => $"Icons/Buff/Buff_{i}");
        y += 64;
        Row(root, "Skill", 1144, y, 64, 72, 10, i => $"Icons/Skill/Skill_{i}");
        y += 76;
        // Eight pictures from three folders: 0 to 3 are Avatar, 4 to 6 are EnemyAvatar with the
        // same running number, and 7 is the single summoned one.
        Row(root, "Avatar", 1144, y, 80, 88, 8, i => i < 4 ? $"Icons/Avatar/Avatar_{i}" : i < 7 ? $"Icons/EnemyAvatar/EnemyAvatar_{i}" : "Icons/SummonedAvatar/S_Avatar_1");
        y += 92;
        Row(root, "MapSign", 1144, y, 64, 72, 9, i => $"Icons/MapSign/MapSign_{i}");
        y += 72;
        Row(root, "Prize", 1144, y, 56, 64, 5, i => $"Icons/PrizeSign/PrizeSign_{i}");
        // Shares the Prize row's y, which is why y is not advanced between them. It starts after
        // five 64-unit steps and a 16-unit gap, at x 1480. The last switch arm serves index 4, and
        // would repeat for any higher count.
        Row(root, "Misc", 1144 + 5 * 64 + 16, y, 56, 64, 5, i => i switch
        {
            0 => "Icons/Fetter/Fetter_3",
            1 => "Icons/Achievement/Achievement_2",
            2 => "Icons/WeaponType/WeaponType_5",
            3 => "Icons/WeaponType/WeaponType_7",
            _ => "Icons/Scenes/Scenes_1",
        });

        // Scroll view
        PanelNode(root, "ListPanel", 1120, 700, 760, 340);
        Text(root, "ListLabel", "Scroll view (wheel or drag)", 28, 1144, 708, 500, 36, Muted, TextAlign.MiddleLeft);
        var sv = root.Add(new ScrollViewNode("List", 712, 280) { color = Bg, cornerRadius = 8 });
        sv.AtTopLeft(1144, 748);
        // The height is the row count times the 64-unit step, 1280 in a 280-high view. The 20 is
        // repeated in the loop, so both must change together.
        sv.content.size = new Vector2(712, 20 * 64);
        for (int i = 0; i < 20; i++)
        {
            var row = sv.content.Add(new ButtonNode($"Row{i}", 696, 56) { color = i % 2 == 0 ? Panel : Panel.Scale(1.15f), cornerRadius = 6 });
            // Rows are 56 high, so the offset of 4 leaves 8 between neighbours. Row 0 covers 4 to
            // 60 and row 19 ends at 1276, inside the 1280.
            row.AtTopLeft(8, 4 + i * 64);
            var icon = row.Add(new ImageNode("Icon", 44, 44, $"Icons/Gem/Gem_{i}"));
            icon.anchor = new Vector2(0, 0.5f); icon.localPosition = new Vector2(34, 0);
            var label = row.Add(new TextNode("Label", $"Row {i + 1} · 第{i + 1}行  <color=#9AA3B5>gem {i}</color>", 28, 560, 56) { alignment = TextAlign.MiddleLeft });
            // With anchor and pivot both at the left middle, 72 is the label's left edge, clear of
            // the icon.
            label.anchor = new Vector2(0, 0.5f); label.pivot = new Vector2(0, 0.5f); label.localPosition = new Vector2(72, 0);
        }
        // Runs after the content has its size and rows. 96 is one and a half row steps, so the
        // list is shown part-way through a row.
        sv.ScrollTo(new Vector2(0, 96));
    }

    /// <summary>
    /// The panel is only a backdrop: its widgets are added to the root as siblings with their own
    /// stage coordinates, so moving a panel does not move them. It is kept out of raycasts.
    /// </summary>
    private static ImageNode PanelNode(Node root, string name, float x, float y, float w, float h)
    {
        var p = root.Add(new ImageNode(name, w, h) { color = Panel, cornerRadius = 12, borderWidth = 2, borderColor = Border, raycastTarget = false });
        p.AtTopLeft(x, y);
        return p;
    }

    private static TextNode Text(Node root, string name, string text, float size, float x, float y, float w, float h, Color32 color, TextAlign align)
    {
        var t = root.Add(new TextNode(name, text, size, w, h) { color = color, alignment = align });
        t.AtTopLeft(x, y);
        return t;
    }

    /// <summary>
    /// The label is a child with the button's full size, so it moves with the button and needs no
    /// placing of its own.
    /// </summary>
    private static ButtonNode ButtonWithLabel(Node root, string name, string label, float x, float y, Color32 color, Color32 textColor)
    {
        var b = root.Add(new ButtonNode(name, 226, 72) { color = color, cornerRadius = 12 });
        b.AtTopLeft(x, y);
        var t = b.Add(new TextNode("Text", label, 36, 226, 72) { color = textColor, bold = true });
        _ = t;
        return b;
    }

    /// <summary>
    /// The fill is 8 units smaller than the back in both directions, leaving room for the border.
    /// The label is added after the fill.
    /// </summary>
    private static void Bar(Node root, string name, float x, float y, float w, float fill, Color32 color, string label)
    {
        var back = root.Add(new ImageNode(name, w, 40) { color = Bg, cornerRadius = 8, borderWidth = 2, borderColor = Border });
        back.AtTopLeft(x, y);
        var f = back.Add(new ImageNode("Fill", w - 8, 32) { color = color, cornerRadius = 6, fillAmount = fill });
        _ = f;
        back.Add(new TextNode("Text", label, 28, w, 40) { color = Light, outlineColor = Bg });
    }

    /// <summary>
    /// Calls path at once for each index from 0, and appends that index to the node name, as in
    /// Gear0. A count of zero adds nothing.
    /// </summary>
    private static void Row(Node root, string name, float x, float y, float size, float step, int count, Func<int, string> path)
    {
        for (int i = 0; i < count; i++)
        {
            var im = root.Add(new ImageNode($"{name}{i}", size, size, path(i)));
            im.AtTopLeft(x + i * step, y);
        }
    }
}
