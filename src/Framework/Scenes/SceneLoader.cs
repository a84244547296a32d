using Wrecktown.Framework.Base;

namespace Wrecktown.Framework.Scenes;

/// <summary>Filled in by its own change.</summary>
public sealed class SceneLoader : FrameworkModule
{
}
