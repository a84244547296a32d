using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Wrecktown.Engine.Host;

/// <summary>
/// The engine's bridge to the host layer: calls a public method of the current activity (or a static one of its
/// class) by name with loosely typed argument values, as the phone's native bridge does. Every failure surfaces as
/// a <see cref="HostCallException"/>: no current activity, no method of that name, no overload taking the given
/// values, a result of the wrong type, or an error raised inside the method. Main thread only.
/// </summary>
public sealed class HostBridge
{
    private static readonly ConcurrentDictionary<(Type Type, string Name, bool Static), MethodInfo[]> s_Methods = new();

    /// <summary>The host's current activity; null when the host has none (the game then runs without one).</summary>
    public IHostActivity? CurrentActivity { get; set; }

    /// <summary>Calls the activity's method and returns its result (null for a method without one).</summary>
    public object? Call(string method, params object?[] args)
    {
        var activity = RequireActivity(method);
        return Invoke(activity.GetType(), activity, method, args, null);
    }

    /// <summary>Calls the activity's method and returns its result as <typeparamref name="T"/>.</summary>
    public T Call<T>(string method, params object?[] args)
    {
        var activity = RequireActivity(method);
        return (T)Invoke(activity.GetType(), activity, method, args, typeof(T))!;
    }

    /// <summary>Calls a static method of the activity's class and returns its result.</summary>
    public object? CallStatic(string method, params object?[] args)
    {
        var activity = RequireActivity(method);
        return Invoke(activity.GetType(), null, method, args, null);
    }

    /// <summary>Calls a static method of the activity's class and returns its result as <typeparamref name="T"/>.</summary>
    public T CallStatic<T>(string method, params object?[] args)
    {
        var activity = RequireActivity(method);
        return (T)Invoke(activity.GetType(), null, method, args, typeof(T))!;
    }

    private IHostActivity RequireActivity(string method)
    {
        ArgumentNullException.ThrowIfNull(method);
        return CurrentActivity ?? throw new HostCallException($"There is no current activity to call '{method}' on.");
    }

    private static object? Invoke(Type type, object? target, string method, object?[]? args, Type? resultType)
    {
        args ??= [];
        bool isStatic = target == null;
        var candidates = s_Methods.GetOrAdd((type, method, isStatic), static key => Collect(key.Type, key.Name, key.Static));
        if (candidates.Length == 0)
        {
            throw new HostCallException(
                $"{(isStatic ? "The class" : "The activity")} {type.Name} has no {(isStatic ? "static " : string.Empty)}method '{method}'.");
        }

        MethodInfo? chosen = null;
        foreach (var m in candidates)
        {
            if (Fits(m.GetParameters(), args))
            {
                chosen = m;
                break;
            }
        }

        if (chosen == null)
        {
            throw new HostCallException($"The method '{method}' of {type.Name} does not take {DescribeArgs(args)}.");
        }

        if (resultType != null && !Returns(chosen.ReturnType, resultType))
        {
            throw new HostCallException(
                $"The method '{method}' of {type.Name} returns {chosen.ReturnType.Name}, not {resultType.Name}.");
        }

        object? result;
        try
        {
            result = chosen.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            var inner = e.InnerException;
            throw new HostCallException($"{inner.GetType().Name}: {inner.Message}", inner);
        }

        if (resultType != null && result == null && resultType.IsValueType)
        {
            // Only a nullable result type can be null here; its default is what the caller gets.
            return Activator.CreateInstance(resultType);
        }

        return result;
    }

    private static MethodInfo[] Collect(Type type, string name, bool isStatic)
    {
        var flags = BindingFlags.Public | (isStatic ? BindingFlags.Static : BindingFlags.Instance);
        return type.GetMethods(flags)
            .Where(m => m.Name == name && !m.IsSpecialName && !m.ContainsGenericParameters && m.DeclaringType != typeof(object))
            .OrderBy(m => m.GetParameters().Length)
            .ToArray();
    }

    private static bool Fits(ParameterInfo[] parameters, object?[] args)
    {
        if (parameters.Length != args.Length)
        {
            return false;
        }

        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i].ParameterType;
            var v = args[i];
            if (v == null)
            {
                if (p.IsValueType && Nullable.GetUnderlyingType(p) == null)
                {
                    return false;
                }
            }
            else if (!p.IsInstanceOfType(v))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Returns(Type declared, Type wanted) =>
        declared != typeof(void) && (wanted.IsAssignableFrom(declared) || Nullable.GetUnderlyingType(wanted) == declared);

    private static string DescribeArgs(object?[] args)
    {
        if (args.Length == 0)
        {
            return "no arguments";
        }

        return "the arguments (" + string.Join(", ", args.Select(a => a == null ? "null" : $"{a.GetType().Name} {Convert.ToString(a, CultureInfo.InvariantCulture)}")) + ")";
    }
}
