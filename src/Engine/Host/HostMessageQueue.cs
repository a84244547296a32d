using System.Collections.Concurrent;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Reflection;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Host;

/// <summary>
/// Text messages from the host layer to a named operation of a named node. Posting is thread-safe; delivery
/// happens at the start of the next frame on the main thread, in arrival order. Only operations marked
/// <see cref="HostMessageEntryAttribute"/> are reachable, so a message can not call anything else a node has.
/// </summary>
public sealed class HostMessageQueue
{
    private readonly ConcurrentQueue<(string Node, string Method, string Message)> m_Queue = new();
    private readonly SceneGraph m_Scenes;

    internal HostMessageQueue(SceneGraph scenes)
    {
        m_Scenes = scenes;
    }

    public int PendingCount => m_Queue.Count;

    /// <summary>Queues a message for the operation <paramref name="method"/> of the active node named <paramref name="nodeName"/>.</summary>
    public void Post(string nodeName, string method, string message) => m_Queue.Enqueue((nodeName, method, message));

    internal void Deliver()
    {
        // Messages posted while delivering wait for the next frame.
        int n = m_Queue.Count;
        for (int i = 0; i < n && m_Queue.TryDequeue(out var msg); i++)
        {
            DeliverOne(msg.Node, msg.Method, msg.Message);
        }
    }

    private void DeliverOne(string nodeName, string method, string message)
    {
        var node = m_Scenes.Find(nodeName);
        if (node == null)
        {
            Log.Error($"Host message '{method}' has no receiver: no active node named '{nodeName}'.");
            return;
        }

        bool delivered = false;
        foreach (var b in node.Behaviours.ToArray())
        {
            var withText = EntryOnly(NamedOperations.FindWithString(b.GetType(), method));
            var plain = withText == null ? EntryOnly(NamedOperations.FindParameterless(b.GetType(), method)) : null;
            if (withText == null && plain == null)
            {
                continue;
            }

            delivered = true;
            try
            {
                if (withText != null)
                {
                    withText.Invoke(b, [message]);
                }
                else
                {
                    plain!.Invoke(b, null);
                }
            }
            catch (System.Reflection.TargetInvocationException e)
            {
                Log.Error($"Host message '{method}' on '{nodeName}' failed: {e.InnerException}");
            }
        }

        if (!delivered)
        {
            Log.Error($"Host message: node '{nodeName}' has no operation named '{method}' open to host messages.");
        }
    }

    private static System.Reflection.MethodInfo? EntryOnly(System.Reflection.MethodInfo? m) =>
        m != null && m.IsDefined(typeof(HostMessageEntryAttribute), true) ? m : null;
}
