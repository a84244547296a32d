/*
 * Pins down how play events are identified and delivered. Some event classes share one id, so a
 * handler can receive a type other than the one it subscribed for. Fire queues an event until the
 * hub updates, while FireNow delivers at once, after which the arguments are cleared.
 */
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Pooling;
using Wrecktown.Game.Play.Events;

namespace Wrecktown.Game.Tests.Play;

public class GameEventTests
{
    [Fact]
    public void Monster_and_implosion_events_route_under_the_ufo_id_and_others_are_distinct()
    {
        Assert.Equal(EventFly.EventId, EventMonster.EventId);
        Assert.Equal(EventFly.EventId, EventXifuExplode.EventId);
        // The monster and implosion events are left out because they repeat the first id; any
        // other clash would make the distinct count smaller than the array.
        int[] own =
        [
            EventFly.EventId, EventSelectSkill.EventId, EventLockedSkill.EventId, EventUnLockWeather.EventId,
            EventUnLockBG.EventId, EventUnlockCity.EventId, EventUsingSkill.EventId, EventCanChange.EventId,
            EventSelecting.EventId, EventOpenReset.EventId, EventHouseReset.EventId,
        ];
        Assert.Equal(own.Length, own.Distinct().Count());
        Assert.Equal(EventFly.EventId, new EventMonster().Id);
    }

    [Fact]
    public void Handlers_under_the_shared_id_run_for_ufo_and_monster_events()
    {
        var hub = new EventHub();
        var seen = new List<string>();
        hub.Subscribe(EventXifuExplode.EventId, (_, e) => seen.Add("explode:" + e.GetType().Name));
        hub.Subscribe(EventMonster.EventId, (_, e) => seen.Add("monster:" + e.GetType().Name));
        hub.Fire(this, RecyclePool.Acquire<EventFly>());
        hub.Fire(this, RecyclePool.Acquire<EventMonster>());
        Assert.Empty(seen);
        // The list is still empty because Fire only queues. Update is not public, so it is called
        // by reflection and by name: renaming it makes GetMethod return null and this line throw.
        typeof(EventHub).GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(hub, [0f, 0f]);
        // Events come out in firing order, and for each one the handlers run in subscription
        // order.
        Assert.Equal(["explode:EventFly", "monster:EventFly", "explode:EventMonster", "monster:EventMonster"], seen);
    }

    [Fact]
    public void Recycled_arguments_come_back_cleared()
    {
        var hub = new EventHub();
        var select = RecyclePool.Acquire<EventSelectSkill>().Fill("Heidong");
        var cd = RecyclePool.Acquire<EventUsingSkill>().Fill(9f);
        hub.FireNow(this, select);
        hub.FireNow(this, cd);
        // Once FireNow returns the arguments are already reset, so a handler must copy what it
        // needs and not keep the object.
        Assert.Equal(string.Empty, select.m_name);
        Assert.Equal(0f, cd.m_time);
    }
}
