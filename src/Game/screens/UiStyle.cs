/*
 * Supplies the colours, text sizes and sprites that UiKit builds its pieces from. The fixed
 * colours and sprites are static fields, built once in the order they are written, so a field
 * derived from another must stand below it. Icons and tiles are instead built at the first request
 * for their name and kept in one dictionary that Icon and Tile share. ButtonSprites and
 * ButtonOutline each turn a ButtonStyle into its look and treat a style they do not list as
 * primary, so a new style needs a case in both.
 */
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.UI;

namespace Wrecktown.Game.Screens;

/// <summary>
/// The game's look in code: the palette, the text sizes (in the 1280×720 reference) and every interface sprite
/// with its size and nine-slice border, as drawn by tools/AssetForge (its README's "Look" lists the same values;
/// keep the two in step).
/// </summary>
public static class UiStyle
{
    /// <summary>
    /// Whole and Sliced join this to the name with plain concatenation, so the closing slash must
    /// stay: "Logo" becomes "Assets/GameMain/UI/Sprites/Logo.png".
    /// </summary>
    public const string SpriteFolder = "Assets/GameMain/UI/Sprites/";

    // Palette.
    public static readonly Color Ink = Color.FromHex("#2B2340");
    /// <summary>
    /// Must stay above CooldownTint and Dim: static fields are set from top to bottom, and both
    /// take their colour from this one with a lower alpha.
    /// </summary>
    public static readonly Color Shadow = Color.FromHex("#1A1033");
    public static readonly Color White = Color.FromHex("#FFFFFF");
    public static readonly Color TextDark = Color.FromHex("#45355A");
    public static readonly Color TextMuted = Color.FromHex("#8C7B9E");
    public static readonly Color Cream = Color.FromHex("#FFF7E6");
    public static readonly Color CreamDeep = Color.FromHex("#F8E3BD");
    public static readonly Color PanelRim = Color.FromHex("#E8C48E");
    public static readonly Color PanelEdge = Color.FromHex("#A8682F");
    public static readonly Color Night = Color.FromHex("#1B2442");
    public static readonly Color NightRim = Color.FromHex("#6D7BB0");
    public static readonly Color Sunshine = Color.FromHex("#FFD84A");
    public static readonly Color Tangerine = Color.FromHex("#FF9A1F");
    public static readonly Color Ember = Color.FromHex("#DE6A0B");
    public static readonly Color Cocoa = Color.FromHex("#7A3A0C");
    public static readonly Color Aqua = Color.FromHex("#5ED8F2");
    public static readonly Color Ocean = Color.FromHex("#1E9AD8");
    public static readonly Color Deep = Color.FromHex("#136FAA");
    /// <summary>
    /// Outlines both the panel headings and the labels of secondary buttons, so a change here shows
    /// in both.
    /// </summary>
    public static readonly Color Navy = Color.FromHex("#0C3D66");
    public static readonly Color Cherry = Color.FromHex("#FF7070");
    public static readonly Color Crimson = Color.FromHex("#E5384F");
    public static readonly Color Wine = Color.FromHex("#AE1F3A");
    public static readonly Color Maroon = Color.FromHex("#5E0F22");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color GoldDeep = Color.FromHex("#E39A12");
    public static readonly Color GoldEdge = Color.FromHex("#7A4606");
    public static readonly Color Leaf = Color.FromHex("#7ED957");
    public static readonly Color LeafDeep = Color.FromHex("#3E9A2C");
    public static readonly Color Sky = Color.FromHex("#8FD3FF");
    public static readonly Color SkyDeep = Color.FromHex("#4AA8F0");

    /// <summary>The tint of the cooldown sweep over a skill icon.</summary>
    public static readonly Color CooldownTint = Shadow.WithAlpha(0.6f);

    /// <summary>A dimming layer behind modal popups.</summary>
    public static readonly Color Dim = Shadow.WithAlpha(0.45f);

    // Text sizes and outlines.
    public const float TitleSize = 64f;
    public const float TitleOutline = 4f;
    public const float HeadingSize = 40f;
    public const float HeadingOutline = 3f;
    /// <summary>
    /// An upper limit, not a fixed size: UiKit.Button takes the smaller of this and 0.34 × the
    /// button's height. A height of 96 gives 32.64 and is cut to 30; a height of 64 gives 21.76.
    /// </summary>
    public const float ButtonLabelSize = 30f;
    public const float ButtonLabelOutline = 3f;
    public const float BodySize = 24f;
    public const float SmallSize = 18f;

    // Buttons: 256 × 96, the face above a lip.
    public static readonly Sprite ButtonPrimary = Sliced("ButtonPrimary", 256, 96, new SpriteBorder(40, 40, 40, 48));
    /// <summary>
    /// The hover and pressed sprites repeat the size and border of the normal one because
    /// UiKit.Button sets the border scale once and then only swaps sprites; a different border
    /// would make the corners jump. That scale is height / 96, at most 1, so a button 48 high
    /// halves the borders of 40 and 48 to 20 and 24, which still fit.
    /// </summary>
    public static readonly Sprite ButtonPrimaryHover = Sliced("ButtonPrimaryHover", 256, 96, new SpriteBorder(40, 40, 40, 48));
    public static readonly Sprite ButtonPrimaryPressed = Sliced("ButtonPrimaryPressed", 256, 96, new SpriteBorder(40, 40, 40, 48));
    public static readonly Sprite ButtonSecondary = Sliced("ButtonSecondary", 256, 96, new SpriteBorder(40, 40, 40, 48));
    public static readonly Sprite ButtonSecondaryHover = Sliced("ButtonSecondaryHover", 256, 96, new SpriteBorder(40, 40, 40, 48));
    public static readonly Sprite ButtonSecondaryPressed = Sliced("ButtonSecondaryPressed", 256, 96, new SpriteBorder(40, 40, 40, 48));
    public static readonly Sprite ButtonDanger = Sliced("ButtonDanger", 256, 96, new SpriteBorder(40, 40, 40, 48));
    public static readonly Sprite ButtonDangerHover = Sliced("ButtonDangerHover", 256, 96, new SpriteBorder(40, 40, 40, 48));
    public static readonly Sprite ButtonDangerPressed = Sliced("ButtonDangerPressed", 256, 96, new SpriteBorder(40, 40, 40, 48));
    public static readonly Sprite RoundButton = Whole("RoundButton", 128, 128);
    public static readonly Sprite RoundButtonPressed = Whole("RoundButtonPressed", 128, 128);

    // Panels.
    public static readonly Sprite PanelOpaque = Sliced("PanelOpaque", 256, 256, new SpriteBorder(56, 56, 56, 60));
    public static readonly Sprite PanelTranslucent = Sliced("PanelTranslucent", 256, 256, SpriteBorder.All(52));
    /// <summary>
    /// The ends take 128 + 128 = 256 units of the width, so the default 460-wide header leaves 204
    /// for the stretched middle.
    /// </summary>
    public static readonly Sprite PanelHeader = Sliced("PanelHeader", 512, 128, new SpriteBorder(128, 0, 128, 0));

    // Skill buttons and locks.
    public static readonly Sprite LockCover = Whole("LockCover", 128, 128);
    public static readonly Sprite SkillSlot = Whole("SkillSlot", 140, 140);
    public static readonly Sprite SelectedRing = Whole("SelectedRing", 140, 140);
    public static readonly Sprite SkillSlotSelected = Whole("SkillSlotSelected", 140, 140);
    public static readonly Sprite LockBadge = Whole("LockBadge", 128, 128);
    public static readonly Sprite CooldownMask = Whole("CooldownMask", 128, 128);

    // Bars.
    public static readonly Sprite ProgressBarBack = Sliced("ProgressBarBack", 512, 48, new SpriteBorder(24, 0, 24, 0));
    public static readonly Sprite ProgressBarFill = Sliced("ProgressBarFill", 512, 48, new SpriteBorder(24, 0, 24, 0));
    /// <summary>
    /// UiKit.ProgressBar scales the border of a thin bar's back by height / 32, the height given
    /// here, so the two numbers must change together. A bar 16 high gets 0.5, and its ends of 16
    /// shrink to 8, half its height.
    /// </summary>
    public static readonly Sprite SliderBack = Sliced("SliderBack", 512, 32, new SpriteBorder(16, 0, 16, 0));
    public static readonly Sprite SliderFill = Sliced("SliderFill", 512, 32, new SpriteBorder(16, 0, 16, 0));
    public static readonly Sprite SliderKnob = Whole("SliderKnob", 64, 64);

    // Pictures.
    public static readonly Sprite Logo = Whole("Logo", 900, 260);
    public static readonly Sprite AdCard = Whole("AdCard", 640, 400);

    /// <summary>Border of a panel's content from the panel's edges.</summary>
    public const float PanelContentInset = 24f + 56f;

    /// <summary>
    /// Filled only by Named. A static field that called Icon or Tile in its initialiser would have
    /// to stand below this one, or it would find the dictionary still null.
    /// </summary>
    private static readonly Dictionary<string, Sprite> s_Named = new(StringComparer.Ordinal);

    /// <summary>A 96 × 96 glyph icon: Settings, Reset, Back, Close, SoundOn, SoundOff, Menu, PanelToggle, Video, Play.</summary>
    public static Sprite Icon(string name) => Named("Icon" + name, 96, 96);

    /// <summary>The 128 × 128 tile of a skill, weather or backdrop button, by its identifier.</summary>
    public static Sprite Tile(string identifier) => Named(identifier, 128, 128);

    /// <summary>The button sprites of a style: normal, hover, pressed.</summary>
    public static (Sprite Normal, Sprite Hover, Sprite Pressed) ButtonSprites(ButtonStyle style) => style switch
    {
        ButtonStyle.Secondary => (ButtonSecondary, ButtonSecondaryHover, ButtonSecondaryPressed),
        ButtonStyle.Danger => (ButtonDanger, ButtonDangerHover, ButtonDangerPressed),
        _ => (ButtonPrimary, ButtonPrimaryHover, ButtonPrimaryPressed),
    };

    /// <summary>The outline colour of a style's label text.</summary>
    public static Color ButtonOutline(ButtonStyle style) => style switch
    {
        ButtonStyle.Secondary => Navy,
        ButtonStyle.Danger => Maroon,
        _ => Cocoa,
    };

    /// <summary>
    /// The key is the name alone, so the size counts only on the first request: after Icon("Play"),
    /// Tile("IconPlay") would return the same 96 × 96 sprite.
    /// </summary>
    private static Sprite Named(string name, int w, int h)
    {
        // Covers both the lookup and the insert, so two threads asking for the same new name get
        // one shared sprite and never change the dictionary at once.
        lock (s_Named)
        {
            // A null name throws here when it comes through Tile, while Icon turns null into the
            // plain key "Icon".
            if (!s_Named.TryGetValue(name, out var sprite))
            {
                sprite = Whole(name, w, h);
                s_Named[name] = sprite;
            }

            return sprite;
        }
    }

    /// <summary>
    /// Sets no border, for sprites that are drawn whole rather than nine-sliced. Each call makes a
    /// new sprite; sharing comes from the static fields and from Named.
    /// </summary>
    private static Sprite Whole(string name, int w, int h) => new(SpriteFolder + name + ".png", w, h);

    private static Sprite Sliced(string name, int w, int h, SpriteBorder border) => new(SpriteFolder + name + ".png", w, h, border);
}
