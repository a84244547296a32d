namespace Wrecktown.Desktop.Rendering;

/// <summary>Which pieces of the merged city a draw shows: all, only those that keep still, or only those on the move.</summary>
internal enum SlotView
{
    All,
    Still,
    Moving,
}
