namespace Wrecktown.Engine.Scheduling;

/// <summary>Yielded by a routine to resume after rendering, at the end of the frame.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>One shared instance; it carries no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}
