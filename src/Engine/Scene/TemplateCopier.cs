using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Wrecktown.Engine.Scene;

/// <summary>
/// Deep copy of a node tree. Field values of behaviours are copied; references to nodes or behaviours inside the
/// copied tree are pointed at their copies; arrays and lists are copied so copies never share them; anything else
/// (assets, outside nodes, templates) stays shared.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_Fields = new();

    public static SceneNode Copy(SceneNode template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyNode(template, map);
        foreach (var pair in map)
        {
            if (pair.Value is Behaviour b)
            {
                Remap(b, map);
            }
        }

        return copy;
    }

    private static SceneNode CopyNode(SceneNode source, Dictionary<object, object> map)
    {
        var copy = new SceneNode(source.Name) { Tag = source.Tag };
        copy.SetActiveSelfSilently(source.ActiveSelf);
        copy.LocalPosition = source.LocalPosition;
        copy.LocalRotation = source.LocalRotation;
        copy.LocalScale = source.LocalScale;
        map[source] = copy;
        foreach (var b in source.Behaviours)
        {
            if (b.IsDestroyed)
            {
                continue;
            }

            var bc = b.CloneForInstantiate();
            map[b] = bc;
            copy.AttachBehaviour(bc);
        }

        foreach (var child in source.Children)
        {
            if (child.IsDestroyed)
            {
                continue;
            }

            var cc = CopyNode(child, map);
            cc.SetParent(copy, false);
        }

        return copy;
    }

    private static void Remap(Behaviour copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value == null)
            {
                continue;
            }

            var mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value))
            {
                f.SetValue(copy, mapped);
            }
        }
    }

    private static object MapValue(object value, Dictionary<object, object> map)
    {
        if (value is SceneNode or Behaviour)
        {
            return map.TryGetValue(value, out var m) ? m : value;
        }

        if (value is ITemplateCopyable copyable)
        {
            return copyable.CopyForTemplate(v => MapValue(v, map));
        }

        if (value is Array array && array.Rank == 1)
        {
            var clone = (Array)array.Clone();
            for (int i = 0; i < clone.Length; i++)
            {
                var item = clone.GetValue(i);
                if (item is SceneNode or Behaviour)
                {
                    clone.SetValue(MapValue(item, map), i);
                }
            }

            return clone;
        }

        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var list = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source)
            {
                list.Add(item is SceneNode or Behaviour ? MapValue(item, map) : item);
            }

            return list;
        }

        return value;
    }

    private static FieldInfo[] FieldsOf(Type type) => s_Fields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Behaviour); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }

        return fields.ToArray();
    });
}
