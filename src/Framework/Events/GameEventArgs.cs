using Wrecktown.Framework.Pooling;

namespace Wrecktown.Framework.Events;

/// <summary>Base of every event argument: routed by <see cref="Id"/>, recycled through the pool after dispatch.</summary>
public abstract class GameEventArgs : EventArgs, IRecyclable
{
    /// <summary>The routing number of the event type.</summary>
    public abstract int Id { get; }

    /// <summary>Resets the fields when the argument returns to the pool.</summary>
    public abstract void Clear();
}
