using System.Collections.Concurrent;
using System.Reflection;

namespace Wrecktown.Engine.Scene;

/// <summary>The per-frame hooks a behaviour type overrides; the frame visits a behaviour only for those.</summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Start = 1,
    Update = 2,
}

/// <summary>Which hooks each behaviour type overrides, found once per type. Any thread.</summary>
internal static class BehaviourHookTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> s_ByType = new();

    public static BehaviourHooks For(Type type) => s_ByType.GetOrAdd(type, static t =>
    {
        var hooks = BehaviourHooks.None;
        if (Overrides(t, "Start"))
        {
            hooks |= BehaviourHooks.Start;
        }

        if (Overrides(t, "Update"))
        {
            hooks |= BehaviourHooks.Update;
        }

        return hooks;
    });

    private static bool Overrides(Type type, string name)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var method = t.GetMethod(name, Flags, Type.EmptyTypes);
            if (method != null && method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(Behaviour))
            {
                return true;
            }
        }

        return false;
    }
}
