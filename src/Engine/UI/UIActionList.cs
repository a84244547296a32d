using System.Reflection;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Reflection;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.UI;

/// <summary>
/// Operations bound by name in a layout (a button's click actions, hover actions). Names are resolved by
/// reflection by their exact name and cached; a missing name logs an error and does nothing. A template copy gets
/// its own list whose targets inside the copied tree point at their copies. Main thread only.
/// </summary>
public sealed class UIActionList : ITemplateCopyable
{
    private readonly List<UIAction> m_Actions = new();

    public int Count => m_Actions.Count;

    public UIAction this[int index] => m_Actions[index];

    /// <summary>Binds a parameterless operation.</summary>
    public UIActionList Add(Behaviour target, string method)
    {
        m_Actions.Add(new UIAction(target, method));
        return this;
    }

    /// <summary>Binds an operation taking one int.</summary>
    public UIActionList Add(Behaviour target, string method, int value)
    {
        m_Actions.Add(new UIAction(target, method, UIActionArgument.Int, value));
        return this;
    }

    /// <summary>Binds an operation taking one string.</summary>
    public UIActionList Add(Behaviour target, string method, string value)
    {
        m_Actions.Add(new UIAction(target, method, UIActionArgument.String, StringValue: value));
        return this;
    }

    public void Clear() => m_Actions.Clear();

    /// <summary>Calls every bound operation in order; one that fails is logged and the rest still run.</summary>
    public void Invoke()
    {
        // Index loop: an action may add or clear bindings.
        for (int i = 0; i < m_Actions.Count; i++)
        {
            Run(m_Actions[i]);
        }
    }

    public object CopyForTemplate(Func<object, object> remap)
    {
        var copy = new UIActionList();
        foreach (var a in m_Actions)
        {
            copy.m_Actions.Add(a with { Target = a.Target == null ? null : (Behaviour)remap(a.Target) });
        }

        return copy;
    }

    private static void Run(in UIAction a)
    {
        if (a.Target == null || a.Target.IsDestroyed)
        {
            Log.Warning($"UI action '{a.Method}' has no target.");
            return;
        }

        var type = a.Target.GetType();
        MethodInfo? m = a.Argument switch
        {
            UIActionArgument.Int => NamedOperations.FindWithInt(type, a.Method),
            UIActionArgument.String => NamedOperations.FindWithString(type, a.Method),
            _ => NamedOperations.FindParameterless(type, a.Method),
        };
        if (m == null)
        {
            Log.Error($"UI action: {type.Name} has no operation named '{a.Method}'.");
            return;
        }

        try
        {
            m.Invoke(a.Target, a.Argument switch
            {
                UIActionArgument.Int => [a.IntValue],
                UIActionArgument.String => [a.StringValue],
                _ => null,
            });
        }
        catch (TargetInvocationException e)
        {
            Log.Error($"UI action '{a.Method}' on {type.Name} failed: {e.InnerException ?? e}");
        }
    }
}
