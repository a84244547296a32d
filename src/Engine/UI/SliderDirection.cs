namespace Wrecktown.Engine.UI;

/// <summary>Which way a slider's fill grows with its value.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
