/*
 * Draws the raised buttons, panels, bars, lock covers and item slots of the interface as vector
 * shapes on a canvas. A sprite method makes a new Canvas of fixed width, fills it from back to
 * front and returns it, so the order of the calls is the stacking order: usually shadow, grown
 * outline, base colours, then rims and gloss. Padlock and VideoBadge instead paint onto a canvas
 * passed in, which is how LockCover and LockBadge combine them. Coordinates are pixels with y
 * growing downwards. No state is kept between calls, but some sprites are laid over each other and
 * must keep matching geometry: the two slots, the bar track and fill, and the covers built on
 * Kit.TileBody.
 */
using Wrecktown.AssetForge.Pictures.Raster;

namespace Wrecktown.AssetForge.Pictures;

/// <summary>Buttons, panels, bars and the overlays of the skill buttons.</summary>
internal static class Sprites
{
    /// <summary>
    /// Hover changes only the face colours, while Pressed also moves the face and weakens the
    /// shadow. RoundButton takes a bool instead, so it has no hover look.
    /// </summary>
    internal enum State
    {
        Normal,
        Hover,
        Pressed,
    }

    /// <summary>The three colour sets of the rectangular buttons: face top, face bottom, lip, outline.</summary>
    internal static readonly (string Name, Rgba Top, Rgba Bottom, Rgba Lip, Rgba Edge)[] ButtonKinds =
    [
        ("Primary", Palette.Sunshine, Palette.Tangerine, Palette.Ember, Palette.Cocoa),
        ("Secondary", Palette.Aqua, Palette.Ocean, Palette.Deep, Palette.Navy),
        ("Danger", Palette.Cherry, Palette.Crimson, Palette.Wine, Palette.Maroon),
    ];

    /// <summary>256 x 96 raised button: face over a darker lip; pressed pushes the face 5 px down onto the lip.</summary>
    public static Canvas Button(Rgba top, Rgba bottom, Rgba lipColour, Rgba edge, State state)
    {
        var c = new Canvas(256, 96);
        // Everything that belongs to the face adds push to its y: the face, its gradient, the
        // gloss and the glint. A new detail on the face must do the same or it will stay behind
        // when the button is pressed.
        float push = state == State.Pressed ? 5f : 0f;
        if (state == State.Hover)
        {
            top = top.Lighten(0.22f);
            bottom = bottom.Lighten(0.14f);
        }
        else if (state == State.Pressed)
        {
            // Moving the top colour 35% towards the bottom one flattens the gradient, so the
            // pressed face looks less lit. This must run before bottom is darkened, or top would
            // be mixed with the darker colour.
            top = Rgba.Lerp(top, bottom, 0.35f);
            bottom = bottom.Darken(0.06f);
        }

        Shape face = Shapes.RoundRect(6, 4 + push, 244, 74, 30);
        // The lip ignores push and spans y 10 to 86. The face ends at 78 normally and at 83 when
        // pressed, so 8 px of lip shrink to 3 px. The lower edge of the whole button stays at 86
        // in every state, so swapping sprites does not make it jump.
        Shape lip = Shapes.RoundRect(6, 10, 244, 76, 30);
        Shape whole = face.Or(lip);
        c.Shadow(whole.Inflate(3), Kit.Shadow(state == State.Pressed ? 0.28f : 0.36f), 0, state == State.Pressed ? 2 : 3, 2.5f);
        // The outline is the joined face and lip grown by 3 px and painted first; the later fills
        // cover all but its border. Filling the union keeps an outline line from appearing between
        // face and lip.
        c.Fill(whole.Inflate(3), edge);
        c.Fill(lip, LinearPaint.Vertical(40, 86, lipColour, lipColour.Darken(0.12f)));
        c.Fill(face, LinearPaint.Vertical(4 + push, 78 + push, top, bottom));
        c.Fill(face.BottomRim(5), bottom.Darken(0.1f).WithAlpha(0.55f));
        Shape gloss = Shapes.RoundRect(20, 9 + push, 216, 24, 12);
        c.Fill(gloss, LinearPaint.Vertical(9 + push, 33 + push, Rgba.White.WithAlpha(0.55f), Rgba.White.WithAlpha(0.08f)));
        Kit.Glint(c, 26, 20 + push, 5, 3.4f, 0.8f);
        return c;
    }

    /// <summary>128 x 128 circular button base in the secondary colours, for the white glyph icons.</summary>
    public static Canvas RoundButton(bool pressed)
    {
        var c = new Canvas(128, 128);
        float push = pressed ? 5f : 0f;
        Rgba top = pressed ? Rgba.Lerp(Palette.Aqua, Palette.Ocean, 0.35f) : Palette.Aqua;
        Rgba bottom = pressed ? Palette.Ocean.Darken(0.06f) : Palette.Ocean;
        // The face spans y 6 to 110, or 11 to 115 when pressed, over a lip fixed at 12 to 116. The
        // visible lip therefore shrinks from 6 px to 1 px while the base stays in place.
        Shape face = Shapes.Circle(64, 58 + push, 52);
        Shape lip = Shapes.Circle(64, 64, 52);
        Shape whole = face.Or(lip);
        c.Shadow(whole.Inflate(3), Kit.Shadow(pressed ? 0.28f : 0.36f), 0, pressed ? 2 : 3, 2.5f);
        c.Fill(whole.Inflate(3), Palette.Navy);
        c.Fill(lip, Palette.Deep);
        c.Fill(face, LinearPaint.Vertical(6 + push, 110 + push, top, bottom));
        c.Fill(face.BottomRim(5), bottom.Darken(0.1f).WithAlpha(0.55f));
        // The intersection trims the shoulders of the ellipse so the gloss keeps 6 px from the
        // face edge. At y 20, unpressed, the ellipse is about 29 px wide to each side, but the
        // shrunken face only about 26.
        Shape gloss = Shapes.Ellipse(64, 30 + push, 36, 17).And(face.Inflate(-6));
        c.Fill(gloss, LinearPaint.Vertical(13 + push, 47 + push, Rgba.White.WithAlpha(0.55f), Rgba.White.WithAlpha(0.06f)));
        Kit.Glint(c, 38, 32 + push, 5, 3.5f, 0.8f);
        return c;
    }

    /// <summary>256 x 256 cream panel with a warm outline and an inner trim line; 9-slice border 60.</summary>
    public static Canvas PanelOpaque()
    {
        var c = new Canvas(256, 256);
        // The rounded corners have to stay inside the 60 px slice border. The bottom is the
        // tightest side: 20 px of margin below the body plus the radius of 40 gives exactly 60. A
        // larger radius or a higher bottom edge would put part of the curve in the stretched area.
        Shape body = Shapes.RoundRect(12, 10, 232, 226, 40);
        c.Shadow(body.Inflate(4), Kit.Shadow(0.34f), 0, 6, 4f);
        c.Fill(body.Inflate(4), Palette.PanelEdge);
        c.Fill(body, LinearPaint.Vertical(10, 236, Palette.Cream, Palette.CreamDeep));
        c.Fill(body.BottomRim(6), Palette.PanelRim.WithAlpha(0.7f));
        c.Fill(body.TopRim(4), Rgba.White.WithAlpha(0.9f));
        c.Stroke(body.Inflate(-11), 2.5f, Palette.PanelRim);
        return c;
    }

    /// <summary>256 x 256 dark, see-through panel for overlays on the 3D view; 9-slice border 56.</summary>
    public static Canvas PanelTranslucent()
    {
        var c = new Canvas(256, 256);
        // The margin of 8 plus the radius of 40 ends the corners at 48 px, inside the 56 px slice
        // border.
        Shape body = Shapes.RoundRect(8, 8, 240, 240, 40);
        c.Shadow(body, Kit.Shadow(0.22f), 0, 3, 3f);
        // Both gradient stops have the same 0.8 alpha, so the see-through level is even from top
        // to bottom. There is no solid outline fill underneath as in PanelOpaque, because it would
        // show through; the rim is stroked on top instead.
        c.Fill(body, LinearPaint.Vertical(8, 248, Palette.Night.Lighten(0.08f).WithAlpha(0.8f), Palette.Night.WithAlpha(0.8f)));
        c.Stroke(body.Inflate(-1.5f), 3f, Palette.NightRim.WithAlpha(0.55f));
        c.Fill(body.Inflate(-3f).TopRim(2f), Rgba.White.WithAlpha(0.16f));
        return c;
    }

    /// <summary>512 x 128 title ribbon with folded tails; stretch horizontally only (9-slice left and right 128).</summary>
    public static Canvas PanelHeader()
    {
        var c = new Canvas(512, 128);
        const float bandTop = 20, bandBottom = 92;
        Shape band = Shapes.RoundRect(72, bandTop, 368, bandBottom - bandTop, 10);
        // The fifth point (40, 77) lies inside the left edge and cuts the swallowtail notch. Tail
        // and fold both end at x 112, within the 128 px left slice, so horizontal stretching does
        // not distort them.
        Shape tailL = Shapes.RoundPolygon(3, (20, 44), (112, 44), (112, 110), (20, 110), (40, 77));
        // The mirror axis is half the canvas width, so x 20 lands on 492 and x 112 on 400. It has
        // to change along with the canvas width.
        Shape tailR = tailL.MirrorX(256);
        Shape foldL = Shapes.Polygon((72, 86), (112, 86), (112, 110));
        Shape foldR = foldL.MirrorX(256);
        Shape all = Shapes.Union(band, tailL, tailR, foldL, foldR);
        c.Shadow(all.Inflate(3), Kit.Shadow(0.35f), 0, 5, 3f);
        c.Fill(all.Inflate(3), Palette.Navy);
        var tailPaint = LinearPaint.Vertical(44, 110, Palette.Ocean, Palette.Deep);
        c.Fill(tailL, tailPaint);
        c.Fill(tailR, tailPaint);
        c.Fill(tailL.BottomRim(4), Palette.Deep.Darken(0.2f));
        c.Fill(tailR.BottomRim(4), Palette.Deep.Darken(0.2f));
        c.Fill(foldL, Palette.Navy);
        c.Fill(foldR, Palette.Navy);
        // The outline is painted a second time because the tails and folds have covered the first
        // one around the band. It also puts the band in front: only the parts of the folds below
        // the band remain visible, looking like cloth turned behind it.
        c.Fill(band.Inflate(3), Palette.Navy);
        c.Fill(band, LinearPaint.Vertical(bandTop, bandBottom, Palette.Aqua, Palette.Ocean));
        c.Fill(band.BottomRim(6), Palette.Deep.WithAlpha(0.6f));
        c.Fill(Shapes.RoundRect(84, bandTop + 5, 344, 18, 9), LinearPaint.Vertical(bandTop + 5, bandTop + 23, Rgba.White.WithAlpha(0.5f), Rgba.White.WithAlpha(0.05f)));
        // Trim lines along the band edges (continuous, so the ribbon stretches cleanly).
        c.Fill(Shapes.Capsule(84, bandTop + 6, 428, bandTop + 6, 1.1f), Rgba.White.WithAlpha(0.5f));
        c.Fill(Shapes.Capsule(84, bandBottom - 7, 428, bandBottom - 7, 1.1f), Palette.Navy.WithAlpha(0.4f));
        return c;
    }

    /// <summary>The golden padlock used on lock covers, centred at (cx, cy) for a scale of 1 = 48 px wide body.</summary>
    public static void Padlock(Canvas c, float cx, float cy, float s)
    {
        // The shackle is two straight legs joined by a half circle over the top. The legs run down
        // to cy + 2s while the body starts at cy - 4s, so their ends are hidden behind the body.
        // The point (cx, cy) is thus 4s below the top of the body, with the shackle reaching about
        // 30s above it and the body 36s below.
        Shape shackle = Shapes.Stroke(6.5f * s, (cx - 15 * s, cy + 2 * s), (cx - 15 * s, cy - 12 * s))
            .Or(Shapes.Arc(cx, cy - 12 * s, 15 * s, 180, 360, 6.5f * s))
            .Or(Shapes.Stroke(6.5f * s, (cx + 15 * s, cy - 12 * s), (cx + 15 * s, cy + 2 * s)));
        Shape body = Shapes.RoundRect(cx - 24 * s, cy - 4 * s, 48 * s, 40 * s, 10 * s);
        Shape all = shackle.Or(body);
        c.Shadow(all.Inflate(3 * s), Kit.Shadow(0.45f), 0, 3 * s, 2f * s);
        c.Fill(all.Inflate(3 * s), Palette.GoldEdge);
        c.Fill(shackle, LinearPaint.Vertical(cy - 34 * s, cy, Rgba.Hex("#F4F1EA"), Rgba.Hex("#A9A3B5")));
        c.Fill(Shapes.Arc(cx, cy - 12 * s, 15 * s, 200, 250, 2 * s), Rgba.White.WithAlpha(0.9f));
        // Painting the body outline again, over the shackle, draws a dark line where the legs
        // enter the body. It must come after the shackle fills and before the body fill.
        c.Fill(body.Inflate(3 * s), Palette.GoldEdge);
        c.Fill(body, LinearPaint.Vertical(cy - 4 * s, cy + 36 * s, Palette.Gold.Lighten(0.25f), Palette.GoldDeep));
        Kit.Shade(c, body, Palette.GoldDeep.Darken(0.12f), 0, 5 * s);
        // Cutting the rim at cy + 4s keeps only its first 8s below the top edge, so the highlight
        // fades out within the rounded corners, which are 10s high.
        c.Fill(body.TopRim(3 * s).Minus(Shapes.Below(cy + 4 * s)), Rgba.White.WithAlpha(0.6f));
        Shape hole = Shapes.Circle(cx, cy + 12 * s, 6 * s).Or(Shapes.RoundPolygon(1 * s, (cx - 3 * s, cy + 13 * s), (cx + 3 * s, cy + 13 * s), (cx + 4 * s, cy + 25 * s), (cx - 4 * s, cy + 25 * s)));
        c.Fill(hole, Palette.GoldEdge);
        Kit.Glint(c, cx - 15 * s, cy + 4 * s, 4 * s, 3 * s, 0.8f);
    }

    /// <summary>The little red "watch a video" badge: a rounded screen with a play mark.</summary>
    public static void VideoBadge(Canvas c, float cx, float cy, float r)
    {
        // Only the disc and the play mark scale with r. The white ring of 2.5 px, the shadow and
        // the 3 px highlight are fixed, so they weigh more on a small badge.
        Shape disc = Shapes.Circle(cx, cy, r);
        c.Shadow(disc.Inflate(2.5f), Kit.Shadow(0.4f), 0, 2, 1.5f);
        c.Fill(disc.Inflate(2.5f), Rgba.White);
        c.Fill(disc, LinearPaint.Vertical(cy - r, cy + r, Palette.Cherry, Palette.Crimson));
        // Subtracting the disc moved down by 3 px leaves a crescent along the upper edge, 3 px
        // thick at the top and thinning towards the sides.
        c.Fill(disc.Minus(disc.Move(0, 3)), Rgba.White.WithAlpha(0.35f));
        // The triangle reaches 0.3r to the left but 0.48r to the right, which puts its centre of
        // mass close to cx. With r = 20 it runs from cx - 6 to cx + 9.6.
        Shape play = Shapes.RoundPolygon(r * 0.08f, (cx - r * 0.3f, cy - r * 0.42f), (cx + r * 0.48f, cy), (cx - r * 0.3f, cy + r * 0.42f));
        c.Fill(play, Rgba.White);
    }

    /// <summary>128 x 128 lock cover laid over a locked icon tile.</summary>
    public static Canvas LockCover()
    {
        var c = new Canvas(128, 128);
        // The veil follows the shared tile shape grown by 2.5 px, the same amount as in LockBadge
        // and CooldownMask, so the three cover the same area.
        c.Fill(Kit.TileBody.Inflate(2.5f), Palette.Night.WithAlpha(0.62f));
        c.Stroke(Kit.TileBody.Inflate(1f), 2f, Palette.NightRim.WithAlpha(0.6f));
        Padlock(c, 60, 58, 1f);
        // The badge comes after the padlock because it overlaps the lower right corner of the lock
        // body, which reaches x 84 and y 94.
        VideoBadge(c, 98, 98, 19);
        return c;
    }

    /// <summary>
    /// 128 x 128 cover of a locked item on the play screen: a veil that leaves the icon readable but dimmed, a small
    /// padlock in the top-left corner and the video badge in the bottom-right one.
    /// </summary>
    public static Canvas LockBadge()
    {
        var c = new Canvas(128, 128);
        c.Fill(Kit.TileBody.Inflate(2.5f), Palette.Night.WithAlpha(0.5f));
        c.Stroke(Kit.TileBody.Inflate(1f), 2f, Palette.NightRim.WithAlpha(0.55f));
        // At scale 0.55 the lock body is about 26 px wide and spans x 17 to 43, which keeps it in
        // the corner and leaves the middle of the icon free.
        Padlock(c, 30, 30, 0.55f);
        VideoBadge(c, 100, 100, 20);
        return c;
    }

    /// <summary>140 x 140 slot of the chosen item: the plain slot in gold with a glowing rim and sparkles.</summary>
    public static Canvas SkillSlotSelected()
    {
        var c = new Canvas(140, 140);
        // Plate and well use the same rectangles and radii as in SkillSlot, so one sprite can
        // replace the other without the slot shifting. Change both methods together.
        Shape plate = Shapes.RoundRect(4, 3, 132, 132, 32);
        c.FillSoft(plate.Inflate(3f), Palette.Gold.Lighten(0.35f), 3.5f, 1f);
        c.Fill(plate.Inflate(2.5f), Palette.GoldEdge);
        c.Fill(plate, LinearPaint.Vertical(3, 135, Palette.Gold.Lighten(0.45f), Palette.GoldDeep));
        c.Fill(plate.TopRim(3), Rgba.White.WithAlpha(0.85f));
        Shape well = Shapes.RoundRect(10, 9, 120, 120, 27);
        c.Fill(well, LinearPaint.Vertical(9, 129, Palette.Sunshine.Lighten(0.2f), Palette.Gold));
        c.Fill(well.TopRim(4), Palette.GoldDeep.WithAlpha(0.45f));
        foreach ((float x, float y, float r) in new[] { (120f, 13f, 12f), (19f, 125f, 8f), (131f, 36f, 5f) })
        {
            Shape sp = Kit.Sparkle(x, y, r);
            c.Fill(sp.Inflate(1.5f), Palette.GoldEdge.WithAlpha(0.8f));
            c.Fill(sp, Rgba.White);
        }

        return c;
    }

    /// <summary>140 x 140 frame a 128 px icon sits in (icon centred, 6 px inset).</summary>
    public static Canvas SkillSlot()
    {
        var c = new Canvas(140, 140);
        Shape plate = Shapes.RoundRect(4, 3, 132, 132, 32);
        c.Shadow(plate.Inflate(2.5f), Kit.Shadow(0.35f), 0, 3, 2f);
        c.Fill(plate.Inflate(2.5f), Palette.PanelEdge);
        c.Fill(plate, LinearPaint.Vertical(3, 135, Palette.Cream, Palette.CreamDeep));
        c.Fill(plate.TopRim(3), Rgba.White);
        // The well runs from 10 to 130 across, so a centred 128 px icon, at 6 to 134, extends 4 px
        // past it on each side and partly covers the plate.
        Shape well = Shapes.RoundRect(10, 9, 120, 120, 27);
        c.Fill(well, LinearPaint.Vertical(9, 129, Palette.PanelRim.Darken(0.08f), Palette.PanelRim.Lighten(0.3f)));
        c.Fill(well.TopRim(4), Palette.PanelEdge.WithAlpha(0.35f));
        return c;
    }

    /// <summary>140 x 140 glowing golden ring drawn over the selected skill's slot.</summary>
    public static Canvas SelectedRing()
    {
        var c = new Canvas(140, 140);
        Shape path = Shapes.RoundRect(8, 7, 124, 124, 29);
        // Only a band along the path is filled, so the middle stays transparent and the slot and
        // its icon show through.
        Shape ring = path.Outline(9);
        c.FillSoft(ring.Inflate(2f), Palette.Gold.Lighten(0.3f), 3f, 1f);
        c.Fill(ring.Inflate(2f), Palette.GoldEdge);
        c.Fill(ring, LinearPaint.Vertical(0, 140, Palette.Gold.Lighten(0.45f), Palette.GoldDeep));
        // Limiting the highlight to the part above y 70, half the canvas height, makes the ring
        // look lit from the top.
        c.Fill(path.Inflate(-1.5f).Outline(1.6f).And(Shapes.Above(70)), Rgba.White.WithAlpha(0.8f));
        foreach ((float x, float y, float r) in new[] { (118f, 14f, 11f), (20f, 124f, 8f), (129f, 34f, 5f) })
        {
            Shape sp = Kit.Sparkle(x, y, r);
            c.Fill(sp.Inflate(1.5f), Palette.GoldEdge.WithAlpha(0.8f));
            c.Fill(sp, Rgba.White);
        }

        return c;
    }

    /// <summary>128 x 128 white tile shape; the cooldown overlay tints it dark and sweeps it radially.</summary>
    public static Canvas CooldownMask()
    {
        var c = new Canvas(128, 128);
        // Plain white lets the tint alone decide the colour; this sprite only supplies the outline
        // of the covered area.
        c.Fill(Kit.TileBody.Inflate(2.5f), Rgba.White);
        return c;
    }

    /// <summary>Bar track (512 x 48, or 512 x 32 for the slider).</summary>
    public static Canvas BarBack(int height)
    {
        var c = new Canvas(512, height);
        // The 12 px left over hold the outline and the shadow. A height of 48 gives a track 36 px
        // high from y 5 to 41, and 32 gives 20 px; half of that as radius makes the ends full half
        // circles. The height must be above 12 for a track to remain.
        float h = height - 12;
        Shape track = Shapes.RoundRect(4, 5, 504, h, h / 2);
        c.Shadow(track.Inflate(3), Kit.Shadow(0.3f), 0, 2, 1.5f);
        c.Fill(track.Inflate(3), Palette.Ink);
        c.Fill(track, LinearPaint.Vertical(5, 5 + h, Rgba.Hex("#2A2140"), Rgba.Hex("#4B3D69")));
        // The dark upper rim and the light lower one make the track look sunken.
        c.Fill(track.TopRim(4), Rgba.Hex("#171127").WithAlpha(0.7f));
        c.Fill(track.BottomRim(2), Rgba.White.WithAlpha(0.18f));
        return c;
    }

    /// <summary>Bar fill, the same size as its track and meant to be laid exactly over it.</summary>
    public static Canvas BarFill(int height, Rgba top, Rgba bottom)
    {
        var c = new Canvas(512, height);
        // Taking 20 px off, against 12 in BarBack, and starting 4 px further in leaves an even 4
        // px gap inside a track of the same height. For 48 the fill spans y 9 to 37 within 5 to
        // 41. The height must be above 20 for any fill to remain.
        float h = height - 20;
        Shape fill = Shapes.RoundRect(8, 9, 496, h, h / 2);
        c.Fill(fill, LinearPaint.Vertical(9, 9 + h, top, bottom));
        // The lower limit of 2 px keeps the rim visible on thin bars. At height 48 the rim is 28 *
        // 0.18, about 5 px; the limit takes over only below height 32.
        c.Fill(fill.BottomRim(MathF.Max(2, h * 0.18f)), bottom.Darken(0.15f).WithAlpha(0.8f));
        float gh = h * 0.36f;
        // The gloss is inset by 0.4h at both ends, hence 0.8h off the width, to stay clear of the
        // round caps. With h = 28 it runs from x 19.2 to 492.8.
        c.Fill(Shapes.RoundRect(8 + h * 0.4f, 9 + h * 0.12f, 496 - h * 0.8f, gh, gh / 2), Rgba.White.WithAlpha(0.5f));
        return c;
    }

    /// <summary>64 x 64 slider knob.</summary>
    public static Canvas SliderKnob()
    {
        var c = new Canvas(64, 64);
        Shape face = Shapes.Circle(32, 30, 24);
        // The lip sits 3 px lower than the face with the same radius, so a thin crescent of it
        // shows underneath.
        Shape lip = Shapes.Circle(32, 33, 24);
        Shape whole = face.Or(lip);
        c.Shadow(whole.Inflate(3), Kit.Shadow(0.4f), 0, 2, 1.8f);
        c.Fill(whole.Inflate(3), Palette.Cocoa);
        c.Fill(lip, Palette.Ember);
        c.Fill(face, LinearPaint.Vertical(6, 54, Palette.Sunshine, Palette.Tangerine));
        c.Fill(Shapes.Ellipse(32, 19, 15, 7).And(face.Inflate(-3)), Rgba.White.WithAlpha(0.5f));
        c.Fill(Shapes.Circle(32, 30, 7), Palette.Cocoa.WithAlpha(0.25f));
        return c;
    }

    /// <summary>640 x 400 advert card: cream panel, a recessed content area and a "SPONSORED" ribbon on top.</summary>
    public static Canvas AdCard()
    {
        var c = new Canvas(640, 400);
        Shape body = Shapes.RoundRect(14, 40, 612, 344, 36);
        c.Shadow(body.Inflate(4), Kit.Shadow(0.36f), 0, 7, 5f);
        c.Fill(body.Inflate(4), Palette.PanelEdge);
        c.Fill(body, LinearPaint.Vertical(40, 384, Palette.Cream, Palette.CreamDeep));
        c.Fill(body.TopRim(4), Rgba.White.WithAlpha(0.9f));
        c.Fill(body.BottomRim(6), Palette.PanelRim.WithAlpha(0.7f));
        c.Stroke(body.Inflate(-11), 2.5f, Palette.PanelRim);
        // The content area starts at y 100, below the ribbon, whose tails end at 82.
        Shape well = Shapes.RoundRect(40, 100, 560, 256, 22);
        c.Fill(well.Inflate(2.5f), Palette.PanelRim.Darken(0.1f));
        c.Fill(well, LinearPaint.Vertical(100, 356, Palette.CreamDeep.Darken(0.06f), Palette.CreamDeep.Lighten(0.3f)));
        c.Fill(well.TopRim(6), Palette.PanelEdge.WithAlpha(0.22f));

        // The ribbon is painted after the card because it overlaps the card's top edge at y 40. It
        // is built like PanelHeader, with the band centred on x 320, which is also the mirror axis
        // for the right tail and fold.
        Shape band = Shapes.RoundRect(186, 12, 268, 60, 10);
        Shape tailL = Shapes.RoundPolygon(3, (150, 30), (210, 30), (210, 82), (150, 82), (166, 56));
        Shape tailR = tailL.MirrorX(320);
        Shape foldL = Shapes.Polygon((186, 66), (210, 66), (210, 82));
        Shape foldR = foldL.MirrorX(320);
        Shape all = Shape.Union(band, tailL, tailR, foldL, foldR);
        c.Shadow(all.Inflate(3), Kit.Shadow(0.35f), 0, 4, 2.5f);
        c.Fill(all.Inflate(3), Palette.Navy);
        foreach (Shape t in new[] { tailL, tailR })
        {
            c.Fill(t, LinearPaint.Vertical(30, 82, Palette.Ocean, Palette.Deep));
        }

        c.Fill(foldL, Palette.Navy);
        c.Fill(foldR, Palette.Navy);
        c.Fill(band.Inflate(3), Palette.Navy);
        c.Fill(band, LinearPaint.Vertical(12, 72, Palette.Aqua, Palette.Ocean));
        c.Fill(band.BottomRim(5), Palette.Deep.WithAlpha(0.6f));
        c.Fill(Shapes.RoundRect(196, 16, 248, 14, 7), LinearPaint.Vertical(16, 30, Rgba.White.WithAlpha(0.45f), Rgba.White.WithAlpha(0.05f)));
        // The text is placed at (320, 42), the centre of the band, which spans y 12 to 72. The
        // copy grown by 3 px goes down first and becomes the dark outline of the white letters.
        Shape label = StrokeFont.Line("SPONSORED", 320, 42, 22, 0.15f, 0.85f, 0.3f);
        c.Fill(label.Inflate(3f), Palette.Navy);
        c.Fill(label, Rgba.White);
        return c;
    }
}
