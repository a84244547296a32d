using Wrecktown.Framework.Base;

namespace Wrecktown.Framework.Sound;

/// <summary>Filled in by its own change.</summary>
public sealed class SoundPlayer : FrameworkModule
{
}
