using System.Numerics;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Meta;

/// <summary>
/// A hint's speech bubble with an arrow at what it explains. It lies over the window beneath without
/// deactivating it; a tap anywhere closes it, and closing stores the hints shown so far.
/// </summary>
public sealed class TutorialChat : Window, IBuildable
{
    public const float PlaceDelay = 0.05f;
    public const float ChatWidth = 760, ChatHeight = 240, ArrowSize = 72;
    /// <summary>The bubble's least height, and the space between its frame and its text.</summary>
    public const float MinChatHeight = 112, ChatInset = 3 * Palette.Grid;
    /// <summary>Least space between the bubble and the sides of the screen.</summary>
    public const float ScreenMargin = 2 * Palette.Grid;
    /// <summary>Gap between the target and the bubble's near edge, and between the target and the arrow's.</summary>
    public const float ChatGap = 120, ArrowGap = 20;
    public const int SuffixEntry = 10;

    public int tutorialId;
    /// <summary>The target in screen design units, from the top left.</summary>
    public Vector2 wPos;
    /// <summary>Bubble and arrow centres, relative to the layer's centre (y grows downwards).</summary>
    public Vector2 chatPos, arrowPos;
    /// <summary>+90 when the arrow points up at a target above the bubble, −90 when it points down.</summary>
    public float arrowAngle;
    public string content = "";

    public ImageNode chat = null!;
    public Node arrow = null!;
    public TextNode contentTx = null!;

    public static Node Build()
    {
        var root = new ButtonNode("TutorialChat", 1920, 1080) { color = Color32.Clear }.Centered();
        var chat = root.Add(Layout.Panel("Chat", ChatWidth, ChatHeight));
        chat.color = new Color32(38, 44, 58, 250);
        chat.borderColor = Palette.Gold;
        chat.borderWidth = 3;
        chat.raycastTarget = false;
        chat.Centered();
        var text = chat.Add(Layout.Text("Content", "", Palette.Small, ChatWidth - 2 * ChatInset, ChatHeight - 2 * ChatInset).Centered());
        text.alignment = TextAlign.MiddleLeft;
        text.bestFit = true;
        var arrow = root.Add(new Node("Arrow", ArrowSize, ArrowSize).Centered());
        arrow.Add(new ImageNode("Shaft", 20, 44) { color = Palette.Gold, raycastTarget = false }.Centered());
        arrow.Add(new ImageNode("Head", 40, 40) { color = Palette.Gold, rotation = 45, raycastTarget = false }.Centered());
        return root;
    }

    protected internal override void Awake()
    {
        ((ButtonNode)gameObject).onClick.AddListener(Close);
        chat = Child<ImageNode>("Chat");
        arrow = Child<Node>("Arrow");
        contentTx = Child<TextNode>("Content");
    }

    public void Init(int id, Vector2 worldPos)
    {
        stage.scheduler.StopAll(this);
        tutorialId = id;
        wPos = worldPos;
        content = ui.languages.Text("tutorials", id) + ui.languages.Text("remind", SuffixEntry);
        contentTx.text = content;
        FitChat();
        chat.SetActive(false);
        arrow.SetActive(false);
        stage.scheduler.Delay(this, PlaceDelay, Place);
    }

    /// <summary>
    /// The bubble only as tall as its text (up to <see cref="ChatHeight"/>, beyond which the text shrinks), so that
    /// it covers as little as it can of the window it explains.
    /// </summary>
    void FitChat()
    {
        float room = ChatHeight - 2 * ChatInset;
        float h = MathF.Min(room, RichText.Layout(content, contentTx.fontSize, contentTx.size.X, contentTx.color, stage.textMeasurer).height);
        chat.size = new Vector2(ChatWidth, MathF.Max(MinChatHeight, MathF.Ceiling((h + 2 * ChatInset) / Palette.Grid) * Palette.Grid));
        contentTx.size = new Vector2(contentTx.size.X, chat.size.Y - 2 * ChatInset);
    }

    /// <summary>Puts the bubble on the side of the target with room, and the arrow between them.</summary>
    public void Place()
    {
        var layer = ui.popupWindowParent.size;
        var target = wPos - layer / 2;
        (chatPos, arrowPos, arrowAngle) = Placement(target, layer, chat.size, arrow.size);
        chat.localPosition = chatPos;
        arrow.localPosition = arrowPos;
        // The arrow's tip (the head) faces the target.
        float tip = arrowAngle > 0 ? -1 : 1;
        arrow.Get<ImageNode>("Head").localPosition = new Vector2(0, tip * 14);
        arrow.Get<ImageNode>("Shaft").localPosition = new Vector2(0, -tip * 12);
        chat.SetActive(true);
        arrow.SetActive(true);
    }

    /// <summary>
    /// Bubble below a target near the top of the layer and above any other, kept a margin inside the layer sideways; the
    /// arrow just off the target towards the bubble, turned +90° (pointing up) when the bubble is below.
    /// Coordinates are relative to the layer's centre, y growing downwards.
    /// </summary>
    public static (Vector2 chat, Vector2 arrow, float angle) Placement(Vector2 target, Vector2 layer, Vector2 chatSize, Vector2 arrowSize)
    {
        float w = layer.X, h = layer.Y;
        float side = MathF.Max(0, w / 2 - chatSize.X / 2 - ScreenMargin);
        float cx = Math.Clamp(target.X, -side, side);
        bool nearTop = -target.Y > h / 2 - (chatSize.Y + ChatGap);
        float cy = nearTop ? target.Y + (chatSize.Y / 2 + ChatGap) : target.Y - (chatSize.Y / 2 + ChatGap);
        bool below = cy - target.Y >= 0;
        float ax = Math.Clamp(target.X, -(w / 2 - arrowSize.X / 2), w / 2 - arrowSize.X / 2);
        float ay = below ? target.Y + (arrowSize.Y / 2 + ArrowGap) : target.Y - (arrowSize.Y / 2 + ArrowGap);
        return (new Vector2(cx, cy), new Vector2(ax, ay), below ? 90 : -90);
    }

    public override void Close()
    {
        if (!isOpen) return;
        chat.SetActive(false);
        arrow.SetActive(false);
        base.Close();
        ui.tutorial.manager.FinishTutorial();
    }

    /// <summary>The back key closes the bubble like a tap.</summary>
    public override void OnBack() => Close();
}
