using System.Numerics;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Events;
using Wrecktown.Game.Core;
using Wrecktown.Game.Play.Events;

namespace Wrecktown.Game.World;

/// <summary>
/// A building that goes back to where it stood on every house reset, whether it is shown or not. Its place is its
/// world position when it came alive; only the position is restored. Main thread only.
/// </summary>
public sealed class House : Behaviour
{
    private EventHandler<GameEventArgs>? m_Handler;

    /// <summary>The world position when the behaviour was created.</summary>
    public Vector3 FirstPoint;

    /// <summary>Puts the building back at <see cref="FirstPoint"/>; rotation, scale and active state stay.</summary>
    public void ResetPosition(object? sender, GameEventArgs e) => Node.Position = FirstPoint;

    protected override void Awake()
    {
        FirstPoint = Node.Position;
        m_Handler = ResetPosition;
        GameEntry.Event?.Subscribe(EventHouseReset.EventId, m_Handler);
    }

    protected override void OnDestroy()
    {
        if (m_Handler == null)
        {
            return;
        }

        try
        {
            GameEntry.Event?.Unsubscribe(EventHouseReset.EventId, m_Handler);
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
        }
    }
}
