namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// WRECKTOWN_DEBRIS_DRAW turns the savings of the settled world's drawing off one by one, to compare them on one build
/// (a comma list): "unordered" leaves baked debris in the order it came to rest and moving debris in the order it was gathered, "faced" bakes boxes from a vertex per
/// face corner with its normal, "groundfirst" draws the ground before what lies on it,
/// "allfaces" draws a still chunk's triangles that face away from the eye too, "nodebris" leaves baked debris out of
/// the lit pass (to price it), "redraw" draws the still world every frame instead of keeping its picture,
/// "flydirect" does so in frames with casters on the move (rather than laying their shadows on the picture),
/// "blitcopy" blits the picture where no casters move (not a drawn quad), "blitmap" the shadow map's still layer
/// (not a drawn square), "livebehind" draws what lies behind the world every frame (not kept in the picture), "wholeshade" lays
/// the moving casters' shadows over the whole window (not only where they can fall), "depthshade" from each pixel's
/// depth (not the places its lit shader kept), "flyblit" blits the picture in flying frames too,
/// "pixellit" lights instanced flat-faced shapes per pixel, "movingfaces" gives the passes every triangle of the
/// pieces in flight (not only those they keep), "movingpixel" lights them all per pixel (not once per face where
/// flat), "movingapart" puts pieces in flight that cast and those that do not (rows among them) in meshes apart
/// (not in one nearest-first order), "particlediscard" draws particles with a shader that discards the pixels it blends in at
/// nothing, "colourclear" clears a world's window colours too as the frame begins, and its stencil marks apart.
/// Read once. With WRECKTOWN_DEBRIS_DRAW_ALTERNATE=1 the switches that act while drawing ("allfaces", "nodebris",
/// "redraw", "flydirect", "blitcopy", "blitmap", "livebehind", "wholeshade", "depthshade", "flyblit", "pixellit",
/// "movingfaces", "movingpixel", "movingapart", "particlediscard", "colourclear") hold on every other
/// frame only,
/// so one run measures both sides under the same load (the view bench then adds "ab_last_300").
/// </summary>
internal static class DrawSwitches
{
    public const string Variable = "WRECKTOWN_DEBRIS_DRAW";

    private static readonly string s_Value = Environment.GetEnvironmentVariable(Variable) ?? string.Empty;

    public static bool Unordered { get; } = Has("unordered");

    public static bool Faced { get; } = Has("faced");

    public static bool GroundFirst { get; } = Has("groundfirst");

    /// <summary>Switches that act while drawing take turns with the plain way, frame by frame.</summary>
    public static bool Alternating { get; } = Environment.GetEnvironmentVariable(Variable + "_ALTERNATE") == "1";

    /// <summary>This frame draws with the switches (always, unless they alternate and it is the plain way's turn).</summary>
    public static bool SwitchedFrame { get; private set; } = true;

    public static bool AllFaces => s_AllFaces && SwitchedFrame;

    private static readonly bool s_AllFaces = Has("allfaces");

    /// <summary>The baked debris left out of the lit pass.</summary>
    public static bool NoDebris => s_NoDebris && SwitchedFrame;

    private static readonly bool s_NoDebris = Has("nodebris");

    /// <summary>The still world drawn every frame rather than kept as a picture while nothing in it changes.</summary>
    public static bool Redraw => s_Redraw && SwitchedFrame;

    private static readonly bool s_Redraw = Has("redraw");

    /// <summary>Frames with casters on the move draw the still world directly rather than copy its picture and lay their shadows on it.</summary>
    public static bool FlyDirect => s_FlyDirect && SwitchedFrame;

    private static readonly bool s_FlyDirect = Has("flydirect");

    /// <summary>Instanced flat-faced shapes lit per pixel like the rest, not once per face.</summary>
    public static bool PixelLitGroups => s_PixelLitGroups && SwitchedFrame;

    private static readonly bool s_PixelLitGroups = Has("pixellit");

    /// <summary>Pieces in flight go into their meshes with every triangle, for both passes.</summary>
    public static bool MovingFaces => s_MovingFaces && SwitchedFrame;

    private static readonly bool s_MovingFaces = Has("movingfaces");

    /// <summary>Pieces in flight are all lit per pixel.</summary>
    public static bool PixelLit => s_PixelLit && SwitchedFrame;

    private static readonly bool s_PixelLit = Has("movingpixel");

    /// <summary>Pieces in flight that cast and those that do not (window rows among them) go into meshes apart.</summary>
    public static bool MovingApart => s_MovingApart && SwitchedFrame;

    private static readonly bool s_MovingApart = Has("movingapart");

    /// <summary>Frames without casters on the move blit the still world's picture to the window (with what lies behind the world) rather than copy it by a drawn quad.</summary>
    public static bool BlitCopy => s_BlitCopy && SwitchedFrame;

    private static readonly bool s_BlitCopy = Has("blitcopy");

    /// <summary>The shadow map's still layer blitted under the moving casters (a memory copy on the window's thread) rather than drawn by a square.</summary>
    public static bool BlitMap => s_BlitMap && SwitchedFrame;

    private static readonly bool s_BlitMap = Has("blitmap");

    /// <summary>What lies behind the world drawn in every frame rather than kept in the still world's picture.</summary>
    public static bool LiveBehind => s_LiveBehind && SwitchedFrame;

    private static readonly bool s_LiveBehind = Has("livebehind");

    /// <summary>The moving casters' shadows laid over the whole window rather than where they can fall.</summary>
    public static bool WholeShade => s_WholeShade && SwitchedFrame;

    private static readonly bool s_WholeShade = Has("wholeshade");

    /// <summary>The moving casters' shadows laid from each pixel's depth (its places worked out again) rather than the places its lit shader kept.</summary>
    public static bool DepthShade => s_DepthShade && SwitchedFrame;

    private static readonly bool s_DepthShade = Has("depthshade");

    /// <summary>Frames with casters on the move blit the still world's picture too (its depths a memory copy on the window's thread) rather than draw it by a quad.</summary>
    public static bool FlyBlit => s_FlyBlit && SwitchedFrame;

    private static readonly bool s_FlyBlit = Has("flyblit");

    /// <summary>Particles drawn by a shader that discards the pixels it would blend in at nothing.</summary>
    public static bool ParticleDiscard => s_ParticleDiscard && SwitchedFrame;

    private static readonly bool s_ParticleDiscard = Has("particlediscard");

    /// <summary>A world's frame begins by clearing the window's colours and depths, and clears its marks apart later.</summary>
    public static bool ColourClear => s_ColourClear && SwitchedFrame;

    private static readonly bool s_ColourClear = Has("colourclear");

    private static bool? s_Held;

    /// <summary>Called as a frame's drawing begins.</summary>
    public static void NextFrame()
    {
        if (s_Held is { } held)
        {
            SwitchedFrame = held;
        }
        else if (Alternating)
        {
            SwitchedFrame = !SwitchedFrame;
        }
    }

    /// <summary>The frames from now on draw with the switches (true), without (false), or as the variables say (null).</summary>
    public static void Hold(bool? switched)
    {
        s_Held = switched;
        if (switched == null)
        {
            SwitchedFrame = true;
        }
    }

    private static bool Has(string name)
    {
        foreach (var part in s_Value.Split(','))
        {
            if (part.Trim() == name)
            {
                return true;
            }
        }

        return false;
    }
}
