using Wrecktown.Engine.Scene;

namespace Wrecktown.Framework.Entities;

/// <summary>
/// A node shown from an object template under an entity group, known by its id. While its template is still
/// loading it has no node. Main thread only.
/// </summary>
public sealed class Entity
{
    internal Entity(int id, string assetName, EntityGroup group, object? userData)
    {
        Id = id;
        AssetName = assetName;
        Group = group;
        UserData = userData;
    }

    /// <summary>The id the entity was shown with; unique among shown and loading entities.</summary>
    public int Id { get; }

    /// <summary>The template's asset name (its node name for a template given directly).</summary>
    public string AssetName { get; }

    public EntityGroup Group { get; }

    /// <summary>Whatever the caller passed when showing the entity.</summary>
    public object? UserData { get; }

    /// <summary>The copy of the template; null while loading.</summary>
    public SceneNode? Node { get; internal set; }

    /// <summary>True while the template is being loaded.</summary>
    public bool IsLoading => Node == null && !IsHidden;

    /// <summary>True once the entity has been hidden (or its node destroyed); the object is then spent.</summary>
    public bool IsHidden { get; internal set; }

    public override string ToString() => $"Entity {Id} ({AssetName})";
}
