/*
 * Subscribes one handler to a fixed set of events on construction, writes each one received as a
 * line of text in order of arrival, and removes the same subscriptions on disposal.
 */
using Wrecktown.Framework.Events;
using Wrecktown.Game.Play.Events;

namespace Wrecktown.Game.Tests.Support;

/// <summary>Records the unlock events as "EventType:name" while subscribed to the hub.</summary>
public sealed class UnlockRecorder : IDisposable
{
    /// <summary>
    /// Subscribing and unsubscribing both walk this array, so an identifier added here is also
    /// released.
    /// </summary>
    private static readonly int[] s_Ids =
    [
        EventLockedSkill.EventId, EventUnlockCity.EventId, EventUnLockWeather.EventId, EventUnLockBG.EventId, EventOpenReset.EventId,
    ];

    private readonly EventHub m_Hub;

    public UnlockRecorder(EventHub hub)
    {
        m_Hub = hub;
        foreach (var id in s_Ids)
        {
            hub.Subscribe(id, OnEvent);
        }
    }

    public List<string> Seen { get; } = new();

    public void Dispose()
    {
        foreach (var id in s_Ids)
        {
            m_Hub.Unsubscribe(id, OnEvent);
        }
    }

    /// <summary>
    /// An event without an arm of its own, such as EventOpenReset, is recorded by its type name
    /// alone.
    /// </summary>
    private void OnEvent(object? sender, GameEventArgs e) => Seen.Add(e switch
    {
        EventLockedSkill s => "EventLockedSkill:" + s.m_name,
        EventUnlockCity c => "EventUnlockCity:" + c.m_name,
        EventUnLockWeather w => "EventUnLockWeather:" + w.m_name,
        EventUnLockBG b => "EventUnLockBG:" + b.m_name,
        _ => e.GetType().Name,
    });
}
