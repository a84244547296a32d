namespace Wrecktown.Engine.UI;

/// <summary>Which face of the game's typeface a label uses.</summary>
public enum FontWeight
{
    Bold,
    Regular,
}
