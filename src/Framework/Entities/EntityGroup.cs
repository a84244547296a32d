using Wrecktown.Engine.Scene;

namespace Wrecktown.Framework.Entities;

/// <summary>A named group of entities; its shown entities are children of <see cref="Root"/>.</summary>
public sealed class EntityGroup
{
    internal EntityGroup(string name, SceneNode root)
    {
        Name = name;
        Root = root;
    }

    public string Name { get; }

    /// <summary>The node the group's entities hang under, in the start-up scene.</summary>
    public SceneNode Root { get; }

    public override string ToString() => Name;
}
