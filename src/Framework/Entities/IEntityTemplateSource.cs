using Wrecktown.Engine.Scene;

namespace Wrecktown.Framework.Entities;

/// <summary>Where the <see cref="EntityRegistry"/> gets the object templates of entities shown by asset name.</summary>
public interface IEntityTemplateSource
{
    /// <summary>
    /// Starts loading the template <paramref name="assetName"/>. Calls exactly one of the two callbacks later, on
    /// the main thread between frames or within this call: <paramref name="loaded"/> with the template, or
    /// <paramref name="failed"/> with an error message.
    /// </summary>
    void LoadTemplate(string assetName, Action<SceneNode> loaded, Action<string> failed);
}
