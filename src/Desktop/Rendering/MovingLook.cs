namespace Wrecktown.Desktop.Rendering;

/// <summary>How a mesh of pieces in flight is lit (baked chunks: always <see cref="Pixel"/>).</summary>
internal enum MovingLook
{
    /// <summary>Light and haze worked out per pixel, the normal from the corners or the face.</summary>
    Pixel,

    /// <summary>Flat-faced pieces: light once per face and haze per corner; only the shadow taps per pixel.</summary>
    Face,

    /// <summary>Flat-faced pieces too large for the haze to be taken from their corners: light per face, haze per pixel.</summary>
    FaceHaze,

    /// <summary>Flat-faced pieces of any size: light per face, haze per pixel from the corners' distance and height.</summary>
    FaceReach,
}
