namespace Wrecktown.Engine.Host;

/// <summary>
/// Marks an operation that host messages may reach. The host layer is outside the game, so nothing else on a
/// node can be called from there, however it is named.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class HostMessageEntryAttribute : Attribute
{
}
