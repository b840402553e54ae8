using System.Numerics;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Bags;

/// <summary>The icon grid the bag screens share: a scrolled area, icons placed by position, a selection mark.</summary>
public static class BagGrid
{
    public const int Columns = 10;
    public const float Cell = 152;

    public static ScrollViewNode Build(string name, float height)
    {
        var scroll = Layout.Scroll(name, Columns * Cell, height);
        scroll.content.size = new(Columns * Cell, height);
        return scroll;
    }

    /// <summary>Puts <paramref name="icon"/> into cell <paramref name="i"/>.</summary>
    public static void Place(Node icon, int i)
    {
        icon.SetActive(true);
        icon.anchor = Vector2.Zero;
        icon.pivot = Vector2.Zero;
        icon.localScale = Vector2.One;
        icon.localPosition = new((i % Columns) * Cell + 12, (i / Columns) * Cell + 12);
    }

    /// <summary>Sizes the content to <paramref name="count"/> cells and scrolls to the top.</summary>
    public static void Fit(ScrollViewNode scroll, int count)
    {
        scroll.content.size = new(Columns * Cell, MathF.Max(scroll.size.Y, ((count + Columns - 1) / Columns) * Cell + 24));
        scroll.ScrollTo(Vector2.Zero);
    }

    /// <summary>The selection mark "Frame2"; a shared icon gets one the first time a grid shows it.</summary>
    public static Node Mark(Node icon)
    {
        if (icon.Find("Frame2") is { } mark) return mark;
        return icon.Add(new ImageNode("Frame2", icon.size.X + 12, icon.size.Y + 12)
        {
            color = Color32.Clear, borderColor = Palette.Gold, borderWidth = 4, cornerRadius = Palette.Radius, raycastTarget = false,
        }.Centered());
    }

    /// <summary>A coin centred in a box as tall as the texts beside it.</summary>
    public static Node CoinBox(string name, float size)
    {
        var box = new Node(name, size, 72);
        box.Add(Layout.Coin("Coin", size).Centered());
        return box;
    }

    /// <summary>A row of tab buttons with the sliding marker "Trigger" beneath (for <see cref="OptionButtonGroup"/>).</summary>
    public static Node Tabs(string name, int count, float tabWidth)
    {
        var tabs = new Node(name, count * (tabWidth + Palette.Grid), 88);
        for (int i = 0; i < count; i++) tabs.Add(Layout.Button("Tab" + i, "", tabWidth, 72).At(i * (tabWidth + Palette.Grid), 0));
        tabs.Add(new ImageNode("Trigger", tabWidth, 6) { color = Palette.Gold, cornerRadius = 3, raycastTarget = false }.At(0, 78));
        return tabs;
    }
}
