using System.Collections.Concurrent;
using System.Reflection;

namespace Wrecktown.Engine.Reflection;

/// <summary>
/// Finds operations called by name (delayed calls, button bindings, host messages) by their exact name, public or
/// not, declared on the type or a base, and caches the answer per type and name.
/// </summary>
public static class NamedOperations
{
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> s_Cache = new();

    /// <summary>A parameterless instance operation, or null.</summary>
    public static MethodInfo? FindParameterless(Type type, string name) => Find(type, name, 0);

    /// <summary>An instance operation with one string parameter, or null.</summary>
    public static MethodInfo? FindWithString(Type type, string name) => Find(type, name, 1);

    /// <summary>An instance operation with one int parameter, or null.</summary>
    public static MethodInfo? FindWithInt(Type type, string name) => Find(type, name, 2);

    /// <summary>A parameterless operation bound to the target as a delegate, or null when the name is unknown.</summary>
    public static Action? BindParameterless(object target, string name)
    {
        var m = FindParameterless(target.GetType(), name);
        return m == null ? null : (Action)Delegate.CreateDelegate(typeof(Action), target, m);
    }

    /// <summary>
    /// A parameterless operation as a call on any instance of the type, or null when the name is unknown: made once
    /// per operation, so that calling it again and again makes nothing (a bound delegate is made per target).
    /// </summary>
    public static Action<object>? CallOf(Type type, string name)
    {
        var m = FindParameterless(type, name);
        return m == null ? null : s_Calls.GetOrAdd(m, static method =>
            (Action<object>)s_MakeCall.MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!);
    }

    private static readonly ConcurrentDictionary<MethodInfo, Action<object>> s_Calls = new();

    private static readonly MethodInfo s_MakeCall = typeof(NamedOperations).GetMethod(nameof(MakeCall), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action<object> MakeCall<T>(MethodInfo method)
        where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return target => call((T)target);
    }

    private static MethodInfo? Find(Type type, string name, int shape) => s_Cache.GetOrAdd((type, name, shape), static key =>
    {
        var (t, n, s) = key;
        for (var x = t; x != null; x = x.BaseType)
        {
            foreach (var m in x.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != n || m.ContainsGenericParameters)
                {
                    continue;
                }

                var p = m.GetParameters();
                bool fits = s switch
                {
                    0 => p.Length == 0,
                    1 => p.Length == 1 && p[0].ParameterType == typeof(string),
                    _ => p.Length == 1 && p[0].ParameterType == typeof(int),
                };
                if (fits)
                {
                    return m;
                }
            }
        }

        return null;
    });
}
