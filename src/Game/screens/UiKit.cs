using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;

namespace Wrecktown.Game.Screens;

/// <summary>
/// Builders of the game's styled pieces, used by every form layout: canvases, buttons with hover and pressed
/// looks, round icon buttons, panels, header ribbons, labels, lock covers and progress bars. Positions and sizes
/// are canvas units of the 1280×720 reference; anchor arguments pick the point of the parent
/// (and of the piece) that the position is measured from, (0, 0) top-left to (1, 1) bottom-right.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);

    /// <summary>A stretched root canvas with a ray-caster (the node is detached when <paramref name="parent"/> is null).</summary>
    public static SceneNode Canvas(SceneNode? parent, string name, int sortingOrder = 0) => UiNode.CreateCanvas(parent, name, sortingOrder);

    /// <summary>A plain node with a rectangle.</summary>
    public static SceneNode Node(SceneNode parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiNode.Create(parent, name, anchor, position, size);

    /// <summary>A rectangle of plain colour.</summary>
    public static Image Block(SceneNode parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UiNode.Create(parent, name, anchor, position, size).AddBehaviour<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A full-cover layer of plain colour (for dimming behind popups).</summary>
    public static Image Cover(SceneNode parent, string name, Color color)
    {
        var image = UiNode.CreateStretched(parent, name).AddBehaviour<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A picture drawn whole; <paramref name="preserveAspect"/> fits it inside the rectangle.</summary>
    public static Image Picture(SceneNode parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size, bool preserveAspect = true)
    {
        var image = UiNode.Create(parent, name, anchor, position, size).AddBehaviour<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = preserveAspect;
        return image;
    }

    /// <summary>A rounded panel: cream and opaque for dialogs, or dark and see-through over the 3D view.</summary>
    public static Image Panel(SceneNode parent, string name, bool translucent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UiNode.Create(parent, name, anchor, position, size).AddBehaviour<Image>();
        image.Sprite = translucent ? UiStyle.PanelTranslucent : UiStyle.PanelOpaque;
        image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>The title ribbon across the top edge of a panel, with its heading.</summary>
    public static TextLabel Header(SceneNode panel, string title, float width = 460f)
    {
        var ribbon = UiNode.Create(panel, "Header", Top, new Vector2(0, -64), new Vector2(width, 128));
        var image = ribbon.AddBehaviour<Image>();
        image.Sprite = UiStyle.PanelHeader;
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        var label = Label(ribbon, "Title", title, UiStyle.HeadingSize, UiStyle.White, Top, new Vector2(0, 22), new Vector2(width - 160, 64));
        label.OutlineWidth = UiStyle.HeadingOutline;
        label.OutlineColor = UiStyle.Navy;
        label.Wrap = false;
        return label;
    }

    /// <summary>Text in a rectangle.</summary>
    public static TextLabel Label(SceneNode parent, string name, string text, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = UiNode.Create(parent, name, anchor, position, size).AddBehaviour<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A big title in white with the ink outline and a soft shadow.</summary>
    public static TextLabel Title(SceneNode parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var label = Label(parent, name, text, UiStyle.TitleSize, UiStyle.White, anchor, position, size);
        label.OutlineWidth = UiStyle.TitleOutline;
        label.OutlineColor = UiStyle.Ink;
        label.ShadowOffset = new Vector2(0, 5);
        label.ShadowColor = UiStyle.Shadow.WithAlpha(0.35f);
        label.Wrap = false;
        return label;
    }

    /// <summary>
    /// A rectangular button of a style with a white outlined label; it swaps to the hover and pressed sprites,
    /// and its label sinks with the face when pressed. Bind click actions through <see cref="Button.OnClick"/>.
    /// </summary>
    public static Button Button(SceneNode parent, string name, string label, ButtonStyle style, Vector2 anchor, Vector2 position, Vector2? size = null)
    {
        var s = size ?? new Vector2(256, 96);
        var node = UiNode.Create(parent, name, anchor, position, s);
        var (normal, hover, pressed) = UiStyle.ButtonSprites(style);
        var image = node.AddBehaviour<Image>();
        image.Sprite = normal;
        image.Type = ImageType.Sliced;
        image.BorderScale = MathF.Min(1f, s.Y / 96f);
        var button = node.AddBehaviour<Button>();
        button.TargetGraphic = image;
        button.Transition = SelectableTransition.SpriteSwap;
        button.NormalSprite = normal;
        button.HoverSprite = hover;
        button.PressedSprite = pressed;

        // The face is the upper part of the sprite: the label sits on its middle, not the sprite's.
        var text = Label(node, "Label", label, MathF.Min(UiStyle.ButtonLabelSize, s.Y * 0.34f), UiStyle.White, Center, new Vector2(0, -s.Y * 0.075f), new Vector2(s.X - 36, s.Y * 0.7f));
        text.OutlineWidth = UiStyle.ButtonLabelOutline;
        text.OutlineColor = UiStyle.ButtonOutline(style);
        text.Wrap = false;
        var nudge = node.AddBehaviour<PressNudge>();
        nudge.Button = button;
        nudge.Content = text.RectTransform;
        nudge.Offset = s.Y * 5f / 96f;
        return button;
    }

    /// <summary>A round sea-blue button with a white glyph icon (see <see cref="UiStyle.Icon"/>).</summary>
    public static Button RoundButton(SceneNode parent, string name, string icon, Vector2 anchor, Vector2 position, float size = 96f)
    {
        var node = UiNode.Create(parent, name, anchor, position, new Vector2(size, size));
        var image = node.AddBehaviour<Image>();
        image.Sprite = UiStyle.RoundButton;
        var button = node.AddBehaviour<Button>();
        button.TargetGraphic = image;
        button.Transition = SelectableTransition.SpriteSwap;
        button.NormalSprite = UiStyle.RoundButton;
        button.HoverSprite = UiStyle.RoundButton;
        button.PressedSprite = UiStyle.RoundButtonPressed;
        var glyph = UiNode.Create(node, "Icon", Center, new Vector2(0, -size * 0.05f), new Vector2(size * 0.75f, size * 0.75f)).AddBehaviour<Image>();
        glyph.Sprite = UiStyle.Icon(icon);
        glyph.PreserveAspect = true;
        glyph.RaycastTarget = false;
        var nudge = node.AddBehaviour<PressNudge>();
        nudge.Button = button;
        nudge.Content = glyph.RectTransform;
        nudge.Offset = size * 0.05f;
        return button;
    }

    /// <summary>The lock cover, a child named "Lock" laid exactly over its parent (a locked tile).</summary>
    public static Image LockCover(SceneNode parent)
    {
        var image = UiNode.CreateStretched(parent, "Lock").AddBehaviour<Image>();
        image.Sprite = UiStyle.LockCover;
        return image;
    }

    /// <summary>
    /// A loading bar: the back, and a child "Fill" drawn as a horizontally filled image. The slider shows 0 to 1
    /// and does not react to the pointer.
    /// </summary>
    public static Slider ProgressBar(SceneNode parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool thin = false)
    {
        var node = UiNode.Create(parent, name, anchor, position, size);
        var back = node.AddBehaviour<Image>();
        back.Sprite = thin ? UiStyle.SliderBack : UiStyle.ProgressBarBack;
        back.Type = ImageType.Sliced;
        back.BorderScale = size.Y / (thin ? 32f : 48f);
        var fill = UiNode.CreateStretched(node, "Fill").AddBehaviour<Image>();
        fill.Sprite = thin ? UiStyle.SliderFill : UiStyle.ProgressBarFill;
        fill.RaycastTarget = false;
        var slider = node.AddBehaviour<Slider>();
        slider.Interactable = false;
        slider.FillImage = fill;
        return slider;
    }
}
