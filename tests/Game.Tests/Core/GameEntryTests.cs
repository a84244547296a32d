/*
 * Steps a test host once and then reads the static accessors, which are filled by that time.
 */
using Wrecktown.Framework.Events;
using Wrecktown.Game.Core;
using Wrecktown.Game.Tests.Support;

namespace Wrecktown.Game.Tests.Core;

public class GameEntryTests
{
    [Fact]
    public void Accessors_are_filled_before_the_first_update_in_the_registry_order()
    {
        using var host = new GameTestHost();
        host.Step();
        // The comparison is sensitive to order, so registering a component elsewhere in the
        // sequence, or adding one, means updating this list.
        Assert.Equal(
            [
                "Base", "Config", "DataNode", "DataTable", "Entity", "Event", "Localization", "Procedure",
                "Resource", "Scene", "Setting", "Sound", "UI", "BuiltinData", "Ad",
            ],
            GameEntry.FilledOrder);
        // Same instance, not merely an equal one.
        Assert.Same(host.Framework, GameEntry.Base);
        Assert.Same(host.Framework.GetModule<EventHub>(), GameEntry.Event);
        Assert.NotNull(GameEntry.BuiltinData);
        Assert.NotNull(GameEntry.Ad);
    }
}
