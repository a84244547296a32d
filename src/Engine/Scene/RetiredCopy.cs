namespace Wrecktown.Engine.Scene;

/// <summary>A destroyed copy of a recycling template, with the graph and the moment it ended.</summary>
internal readonly record struct RetiredCopy(SceneNode Copy, SceneGraph Graph, long Frame, float Time);
