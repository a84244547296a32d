namespace Wrecktown.Game.World.Disasters;

/// <summary>Node names and tags of the city that the disaster actors treat specially.</summary>
public static class DisasterNames
{
    /// <summary>Bodies of this exact name are never pulled or thrown by a disaster.</summary>
    public const string House = "House";

    /// <summary>Ground, roads and props carry this tag; disasters leave them be.</summary>
    public const string GroundTag = "Ground";

    /// <summary>The scene node the disaster copies live under.</summary>
    public const string Space = "Space";
}
