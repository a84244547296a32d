namespace Wrecktown.Engine.UI;

/// <summary>The argument a bound operation takes.</summary>
public enum UIActionArgument
{
    None,
    Int,
    String,
}
