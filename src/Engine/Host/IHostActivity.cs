namespace Wrecktown.Engine.Host;

/// <summary>
/// The host layer's current activity as the game sees it: an object whose public methods the game calls by name
/// through <see cref="HostBridge"/>. Only the methods the implementing class declares are reachable; on the phone
/// this is the app's main activity, on the desktop its stand-in.
/// </summary>
public interface IHostActivity
{
}
