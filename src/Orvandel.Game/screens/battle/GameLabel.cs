using System.Numerics;
using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Battle;

/// <summary>The text node of a floating label: it moves itself each frame and goes back to its pool at the end.</summary>
public sealed class LabelText : TextNode
{
    public GameLabel? owner;
    public LabelText() : base("GameLabel", "", 70, 520, 100) { }
    public override void Update(float dt) => owner?.Step(dt);
}

/// <summary>
/// A floating label: numbers hop sideways towards the middle (style 0), status words rise and stack 90 units apart per point
/// (style 1), hate changes drift up and right (style 2).
/// </summary>
public sealed class GameLabel : Widget, IBuildable
{
    public const float StatusGap = 90f;

    public TextNode text = null!;
    public int labelType;
    /// <summary>The world point the label belongs to.</summary>
    public Vector3 sourcePos;
    public Vector2 start, end;
    public float jumpHeight, duration, time;
    public bool running;

    public static Node Build()
    {
        var t = new LabelText { raycastTarget = false, wrap = false, bold = true, outlineColor = new Color32(10, 12, 18, 230) };
        return t;
    }

    protected internal override void Awake()
    {
        text = (TextNode)gameObject;
        ((LabelText)gameObject).owner = this;
    }

    /// <summary>Colour names of the game beside the hash notation.</summary>
    public static Color32 ParseColor(string color) => color.Trim().ToLowerInvariant() switch
    {
        "cyan" => new Color32(0, 255, 255),
        "magenta" => new Color32(255, 0, 255),
        _ => Color32.Parse(color),
    };

    public void Init(string content, Vector3 pos, string color, int type)
    {
        labelType = type;
        sourcePos = pos;
        text.text = content;
        text.color = ui.LabelColor(color);
        text.fontSize = type == 2 ? Palette.Small : Palette.Big;
        text.alpha = 1;
        var p = BattleView.ToScreen(pos) - ui.gameInfoParent.size / 2;
        time = 0;
        jumpHeight = 0;
        switch (type)
        {
            case 0:
            {
                // Numbers that land together stack downwards, clear of the boards above. Every number hops
                // towards the middle of the field: neighbours' numbers then fly side by side, never into
                // one another (a hop is shorter than the gap between two actors), and none off the screen.
                // Past three rows a number starts a new column further in.
                int k = CountLabelsAt(pos, 0);
                float inward = p.X > 0 ? -1 : 1;
                start = p + new Vector2(inward * NumberColumn * (k / NumberRows), NumberGap * (k % NumberRows) - 150);
                float side = inward * ui.cosmeticRandom.Range(100, 140);
                end = start + new Vector2(side, 0);
                jumpHeight = 75;
                duration = 1.5f;
                break;
            }
            case 1:
            {
                int k = CountStatusLabelsAt(pos) + 1;
                // A word said with a number ("Rest" with "+1") starts below it, while the number hops off.
                float below = CountLabelsAt(pos, 0) > 0 ? WordBelowNumber : 0;
                start = p - new Vector2(0, 150 - below + StatusGap * (k - 1));
                end = start - new Vector2(0, 100);
                duration = 1.5f;
                break;
            }
            default:
            {
                // Hate changes drift off from below the damage numbers of the same hit.
                int n = CountLabelsAt(pos, 0);
                float below = n > 0 ? NumberGap * Math.Min(n - 1, NumberRows - 1) + HateBelowNumber : 0;
                start = p - new Vector2(0, 150 - below - HateGap * CountLabelsAt(pos, 2));
                end = start + new Vector2(50, -50);
                duration = 1f;
                break;
            }
        }
        gameObject.localPosition = start;
        running = true;
    }

    public const int NumberRows = 3;
    public const float NumberColumn = 90f;
    public const float NumberGap = 64f, HateGap = 40f, WordBelowNumber = 90f, HateBelowNumber = 60f;
    private int CountLabelsAt(Vector3 pos, int type)
    {
        int k = 0;
        var layer = ui.gameInfoParent;
        for (int i = 0; i < layer.childCount; i++)
            if (layer.GetChild(i).tag is GameLabel l && l != this && l.running && l.labelType == type && l.sourcePos == pos && l.time < 0.6f * l.duration) k++;
        return k;
    }

    private int CountStatusLabelsAt(Vector3 pos)
    {
        int k = 0;
        var layer = ui.gameInfoParent;
        for (int i = 0; i < layer.childCount; i++)
            if (layer.GetChild(i).tag is GameLabel l && l != this && l.running && l.labelType == 1 && l.sourcePos == pos) k++;
        return k;
    }

    public void Step(float dt)
    {
        if (!running) return;
        time += dt;
        float t = MathF.Min(1, time / duration);
        float e = Easing.Apply(Ease.OutQuad, t);
        var p = Vector2.Lerp(start, end, e);
        // The hop: a parabola over the whole movement.
        if (jumpHeight > 0) p.Y -= jumpHeight * 4 * e * (1 - e);
        gameObject.localPosition = p;
        text.alpha = t < 0.7f ? 1 : 1 - (t - 0.7f) / 0.3f;
        if (t >= 1)
        {
            running = false;
            ui.Return(this);
        }
    }
}
