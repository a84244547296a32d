using Wrecktown.Engine.Scene;
using Wrecktown.Game.Core;

namespace Wrecktown.Game.Platform;

/// <summary>
/// Marks a watch-a-video icon on a button: when created it shows its node only if reward icons are enabled. The
/// flag is fixed for a run, so the icon never changes afterwards.
/// </summary>
public sealed class VideoIcon : Behaviour
{
    protected override void Awake() => Node.SetActive(GameEntry.Ad?.RewardIconEnable == true);
}
