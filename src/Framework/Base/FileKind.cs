namespace Wrecktown.Framework.Base;

/// <summary>What stands at a path, as <see cref="FileProbe.KindOf"/> sees it.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A pipe, a device, a socket: never read.</summary>
    Other,
}
