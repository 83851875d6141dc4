/*
 * Creates canvas elements as world objects and returns their components, so callers can go on
 * adjusting them. The helpers build on each other: Rect makes a placed object, Box and Label add
 * an image or text to it, Icon is a plain Box, and Button and Popup combine these. Place carries
 * anchor, offset and size through all of them. Nothing is kept between calls; the only shared data
 * are the fixed colours and anchors.
 */
using System.Numerics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Scene;

/// <summary>Where an element sits on its parent: anchor, offset from it and size, in canvas units.</summary>
public readonly record struct Place(Vector2 Anchor, Vector2 Offset, Vector2 Size)
{
    public static Place At(Vector2 anchor, float x, float y, float w, float h) => new(anchor, new Vector2(x, y), new Vector2(w, h));
    public static Place Square(Vector2 anchor, float x, float y, float size) => new(anchor, new Vector2(x, y), new Vector2(size, size));
}

/// <summary>Small helpers that build the HUD's elements in the game's look: rounded, bright, with soft shadows.</summary>
public static class UiKit
{
    public static readonly UiColor Ink = UiColor.FromRgb(0x3B2F4A);
    public static readonly UiColor Cream = UiColor.FromRgb(0xFFF8EC);
    public static readonly UiColor Orange = UiColor.FromRgb(0xFF9F43);
    public static readonly UiColor Green = UiColor.FromRgb(0x4CD964);
    public static readonly UiColor Blue = UiColor.FromRgb(0x4DA3FF);
    public static readonly UiColor Purple = UiColor.FromRgb(0x9B6DFF);
    public static readonly UiColor Gold = UiColor.FromRgb(0xFFC83D);
    public static readonly UiColor Grey = UiColor.FromRgb(0xB8B2C4);

    /// <summary>
    /// Anchors are fractions of the parent: x runs from 0 at the left to 1 at the right, y from 0
    /// at the bottom to 1 at the top.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1),
        Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0), BottomLeft = new(0, 0), Left = new(0, 0.5f), Right = new(1, 0.5f);

    public static UiRect Rect(World world, Transform parent, string name, Place at)
    {
        var go = world.CreateObject(name, parent);
        return go.AddComponent<UiRect>().Place(at.Anchor, at.Offset, at.Size);
    }

    /// <summary>
    /// The image shares its object with the rect, so further components can be added through the
    /// result's gameObject, as Button does.
    /// </summary>
    public static UiImage Box(World world, Transform parent, string name, Place at, UiColor color, float radius = 24f, bool shadow = true, string? sprite = null)
    {
        var rect = Rect(world, parent, name, at);
        var img = rect.gameObject.AddComponent<UiImage>();
        img.color = color;
        img.cornerRadius = radius;
        img.shadow = shadow;
        img.sprite = sprite;
        return img;
    }

    public static UiImage Icon(World world, Transform parent, string name, string icon, Place at, UiColor? tint = null)
    {
        var img = Box(world, parent, name, at, tint ?? UiColor.White, 0, false, icon);
        // Keeps the icon from taking presses meant for the button it lies on.
        img.raycastTarget = false;
        return img;
    }

    public static UiLabel Label(World world, Transform parent, string name, string text, Place at, float fontSize, UiColor color,
        UiHAlign align = UiHAlign.Center, bool bold = true)
    {
        var rect = Rect(world, parent, name, at);
        var label = rect.gameObject.AddComponent<UiLabel>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.horizontalAlignment = align;
        label.bold = bold;
        label.autoShrink = true;
        // Long text may shrink to half the asked size at most: 34 goes down to 17.
        label.minFontSize = fontSize * 0.5f;
        return label;
    }

    /// <summary>A rounded button with an optional icon and a caption; <paramref name="onClick"/> is bound once built.</summary>
    public static UiButton Button(World world, Transform parent, string name, string caption, Place at, UiColor color, Action onClick,
        string? icon = null, float fontSize = 34f, UiColor? text = null)
    {
        var size = at.Size;
        // The corner radius grows with the height but stops at 36: a height of 60 gives 27, and
        // from 80 upwards it stays 36.
        var bg = Box(world, parent, name, at, color, MathF.Min(size.Y * 0.45f, 36f));
        bg.outlineColor = UiColor.White;
        bg.outlineWidth = 4f;
        var button = bg.gameObject.AddComponent<UiButton>();
        button.onClick = onClick;
        // The icon's name also sets behaviour: exactly "video" marks the button as costing a
        // video, so changing the picture changes this flag.
        button.costsVideo = icon == "video";
        float textLeft = 0;
        if (icon != null)
        {
            float s = size.Y * 0.62f;
            Icon(world, bg.transform, "Icon", icon, Place.Square(Left, size.Y * 0.22f, 0, s));
            // Space the icon takes from the caption. At height 100 the icon is 62 wide and this is
            // 22 + 49.6 = 71.6.
            textLeft = size.Y * 0.22f + s * 0.8f;
        }
        // An empty caption makes a button with no label object at all.
        if (caption.Length > 0)
        {
            // Centres the caption in what the icon leaves free by moving it half of textLeft and
            // narrowing it by all of it, less a margin of 16. On a 300 by 100 button with an icon
            // it moves by 35.8 and is 212.4 wide; without an icon it stays centred at 284.
            var label = Label(world, bg.transform, "Caption", caption, Place.At(Centre, textLeft / 2, 0, size.X - textLeft - 16, size.Y - 8),
                fontSize, text ?? UiColor.White);
            // A dark caption on a light face needs no outline to read.
            label.outline = text == null;
            label.outlineColor = Ink.WithAlpha(0.35f);
        }
        return button;
    }

    /// <summary>A pop-up: a dimmed backdrop over the whole canvas and a card in the middle.</summary>
    public static (GameObject panel, UiImage card) Popup(World world, Transform canvas, string name, Vector2 cardSize, string title, UiColor titleColor) =>
        Popup(world, canvas, name, new Place(Centre, new Vector2(0, 40), cardSize), title, titleColor);

    /// <summary>A pop-up whose card sits at <paramref name="card"/> on the canvas (above an ad view, say).</summary>
    public static (GameObject panel, UiImage card) Popup(World world, Transform canvas, string name, Place card, string title, UiColor titleColor)
    {
        var cardSize = card.Size;
        var root = world.CreateObject(name, canvas);
        // Stretched over the canvas instead of given a Place, so the dimming covers it at any
        // size.
        root.AddComponent<UiRect>().Stretch();
        var dim = root.AddComponent<UiImage>();
        dim.color = new UiColor(0.12f, 0.08f, 0.18f, 0.55f);
        dim.shadow = false;
        var face = Box(world, root.Transform, "Card", card, Cream, 40f);
        face.outlineColor = UiColor.White;
        face.outlineWidth = 6f;
        // Ribbon and title scale with the card: a card 600 wide gets a ribbon of 468 and text of
        // 420, which leaves 24 free on each side.
        var ribbon = Box(world, face.transform, "Title", Place.At(Top, 0, 36, cardSize.X * 0.78f, 92), titleColor, 30f);
        ribbon.raycastTarget = false;
        var label = Label(world, ribbon.transform, "Text", title, Place.At(Centre, 0, 0, cardSize.X * 0.7f, 80), 48, UiColor.White);
        label.outline = true;
        label.outlineColor = Ink.WithAlpha(0.4f);
        // Hidden from the start, so callers can fill the card first. Content belongs on the
        // returned card, while showing and hiding goes through the panel, which takes the backdrop
        // with it.
        root.SetActive(false);
        return (root, face);
    }
}
