/*
 * Holds the named colours that the drawing code shares, plus a table, All, that pairs them with a
 * name and a role. The values are stored without transparency; callers add it with WithAlpha.
 * Static fields are initialised from top to bottom, so All has to stay below the colours: an entry
 * that read a field declared after it would copy a value not yet set. A new colour needs both a
 * field and a row in All, since nothing links the two.
 */
using Wrecktown.AssetForge.Pictures.Raster;

namespace Wrecktown.AssetForge.Pictures;

/// <summary>
/// The colours of the game's look. The UI code uses the same hex values (listed in tools/AssetForge/README.md),
/// so keep the two in step when a colour changes.
/// </summary>
internal static class Palette
{
    // Lines and shadows.
    public static readonly Rgba Ink = Rgba.Hex("#2B2340");
    /// <summary>
    /// Kit.Shadow adds the alpha at the point of use, such as 0.38 under tiles, 0.35 under glyphs
    /// and 0.4 under the logo. Change the number there to adjust one shadow; a change here tints
    /// them all.
    /// </summary>
    public static readonly Rgba Shadow = Rgba.Hex("#1A1033");
    /// <summary>
    /// Kit.Glyph and the logo paint with Rgba.White, so editing this value does not recolour them.
    /// </summary>
    public static readonly Rgba White = Rgba.Hex("#FFFFFF");

    // Text.
    public static readonly Rgba TextDark = Rgba.Hex("#45355A");
    public static readonly Rgba TextMuted = Rgba.Hex("#8C7B9E");

    // Opaque panels.
    public static readonly Rgba Cream = Rgba.Hex("#FFF7E6");
    public static readonly Rgba CreamDeep = Rgba.Hex("#F8E3BD");
    public static readonly Rgba PanelRim = Rgba.Hex("#E8C48E");
    public static readonly Rgba PanelEdge = Rgba.Hex("#A8682F");

    // Translucent panels.
    public static readonly Rgba Night = Rgba.Hex("#1B2442");
    public static readonly Rgba NightRim = Rgba.Hex("#6D7BB0");

    // Primary buttons: sunny orange.
    public static readonly Rgba Sunshine = Rgba.Hex("#FFD84A");
    /// <summary>
    /// Not only a button colour: Catalogue passes Sunshine and Tangerine to the progress bar fill,
    /// and they are the middle and last stops of the logo's face gradient. Retinting the primary
    /// button changes those pictures as well.
    /// </summary>
    public static readonly Rgba Tangerine = Rgba.Hex("#FF9A1F");
    /// <summary>
    /// The logo also uses this, at 55 % alpha along the lower edges of the letters and in full at
    /// the bottom of the chips.
    /// </summary>
    public static readonly Rgba Ember = Rgba.Hex("#DE6A0B");
    public static readonly Rgba Cocoa = Rgba.Hex("#7A3A0C");

    // Secondary buttons: sea blue.
    public static readonly Rgba Aqua = Rgba.Hex("#5ED8F2");
    /// <summary>
    /// Aqua and Ocean are also the two colours that Catalogue gives the slider fill, so the slider
    /// follows the secondary button.
    /// </summary>
    public static readonly Rgba Ocean = Rgba.Hex("#1E9AD8");
    public static readonly Rgba Deep = Rgba.Hex("#136FAA");
    /// <summary>
    /// Also the outline of the title in ContactSheet.Mockup.
    /// </summary>
    public static readonly Rgba Navy = Rgba.Hex("#0C3D66");

    // Danger buttons: cherry red.
    public static readonly Rgba Cherry = Rgba.Hex("#FF7070");
    public static readonly Rgba Crimson = Rgba.Hex("#E5384F");
    public static readonly Rgba Wine = Rgba.Hex("#AE1F3A");
    public static readonly Rgba Maroon = Rgba.Hex("#5E0F22");

    // Rewards, locks, highlights.
    public static readonly Rgba Gold = Rgba.Hex("#FFC83D");
    public static readonly Rgba GoldDeep = Rgba.Hex("#E39A12");
    public static readonly Rgba GoldEdge = Rgba.Hex("#7A4606");
    public static readonly Rgba Leaf = Rgba.Hex("#7ED957");
    public static readonly Rgba LeafDeep = Rgba.Hex("#3E9A2C");

    // Sky and weather.
    public static readonly Rgba Sky = Rgba.Hex("#8FD3FF");
    public static readonly Rgba SkyDeep = Rgba.Hex("#4AA8F0");
    /// <summary>
    /// Equal to White but a field of its own, so clouds can be tinted without touching text and
    /// glyphs; a change to one does not reach the other.
    /// </summary>
    public static readonly Rgba Cloud = Rgba.Hex("#FFFFFF");
    public static readonly Rgba CloudShade = Rgba.Hex("#D3E4F5");

    /// <summary>Every named colour with its role, in the order the README lists them.</summary>
    public static readonly (string Name, Rgba Colour, string Role)[] All =
    [
        ("Ink", Ink, "outlines of glyphs and art, text outline"),
        ("Shadow", Shadow, "drop shadows (at 30 to 45 % alpha)"),
        ("White", White, "glyphs, text on buttons and dark panels"),
        ("TextDark", TextDark, "body text on cream panels"),
        ("TextMuted", TextMuted, "small hints on cream panels"),
        ("Cream", Cream, "opaque panel face (top)"),
        ("CreamDeep", CreamDeep, "opaque panel face (bottom), slot face"),
        ("PanelRim", PanelRim, "inner trim line of panels"),
        ("PanelEdge", PanelEdge, "panel and slot outline"),
        ("Night", Night, "translucent panel (80 % alpha), lock cover (62 %)"),
        ("NightRim", NightRim, "rim of translucent panels"),
        ("Sunshine", Sunshine, "primary button top, progress fill top"),
        ("Tangerine", Tangerine, "primary button bottom, progress fill bottom"),
        ("Ember", Ember, "primary button lip"),
        ("Cocoa", Cocoa, "primary button outline, text outline on primary"),
        ("Aqua", Aqua, "secondary button top, slider fill"),
        ("Ocean", Ocean, "secondary button bottom, header ribbon"),
        ("Deep", Deep, "secondary button lip"),
        ("Navy", Navy, "secondary button outline"),
        ("Cherry", Cherry, "danger button top, video badge"),
        ("Crimson", Crimson, "danger button bottom"),
        ("Wine", Wine, "danger button lip"),
        ("Maroon", Maroon, "danger button outline"),
        ("Gold", Gold, "padlock, selection ring, rewards"),
        ("GoldDeep", GoldDeep, "gold shading"),
        ("GoldEdge", GoldEdge, "gold outline"),
        ("Leaf", Leaf, "success, unlocked"),
        ("LeafDeep", LeafDeep, "success shading"),
        ("Sky", Sky, "daytime sky top"),
        ("SkyDeep", SkyDeep, "daytime sky zenith"),
        ("Cloud", Cloud, "clouds"),
        ("CloudShade", CloudShade, "cloud undersides"),
    ];
}
