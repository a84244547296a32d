/*
 * Builds a fresh copy of a template tree, or makes a destroyed copy equal to its template again in
 * place. Both ways rest on a map from template objects to their counterparts: the tree is walked
 * first to fill the map, and only then are behaviour fields pointed at the copies, since a field
 * may refer to a node visited later. Copy passes its map along as an argument, while TryRefill
 * shares one with the fill helpers through a thread-static field, so those helpers work only while
 * it runs. Field lists, field copiers and collection fillers come from reflection and are cached
 * per type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Wrecktown.Engine.Scene;

/// <summary>
/// Deep copy of a node tree. Field values of behaviours are copied; references to nodes or behaviours inside the
/// copied tree are pointed at their copies; arrays and lists are copied so copies never share them; anything else
/// (assets, outside nodes, templates) stays shared.
/// </summary>
internal static class TemplateCopier
{
    /// <summary>
    /// These caches depend only on the type, so threads can share them. A null entry in
    /// s_CollectionFillers records that the type has no filler.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_Fields = new();
    private static readonly ConcurrentDictionary<Type, Action<object, object>> s_FieldCopiers = new();
    private static readonly ConcurrentDictionary<Type, Func<object, object, bool>?> s_CollectionFillers = new();
    /// <summary>
    /// Both fill methods are found by name among the non-public static ones, so making one public
    /// or overloading it breaks this lookup.
    /// </summary>
    private static readonly MethodInfo s_FillList = typeof(TemplateCopier).GetMethod(nameof(FillList), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo s_FillDictionary = typeof(TemplateCopier).GetMethod(nameof(FillDictionary), BindingFlags.NonPublic | BindingFlags.Static)!;

    // Refills run on the main thread of their engine; engines of tests run side by side on threads of their own.
    [ThreadStatic]
    private static Dictionary<object, object>? t_RefillMap;

    /// <summary>
    /// Holds the copy's old field values during one Refill, index for index with the FieldsOf
    /// array.
    /// </summary>
    [ThreadStatic]
    private static List<object?>? t_Saved;

    /// <summary>
    /// The delegate looks up t_RefillMap when it is called, so one instance serves every refill on
    /// the thread.
    /// </summary>
    [ThreadStatic]
    private static Func<object, object>? t_Remap;

    public static SceneNode Copy(SceneNode template)
    {
        // Keys compare by identity, so a behaviour type with its own Equals can not merge two
        // entries into one.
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

    /// <summary>
    /// The copy has no scene while it is built, so attaching behaviours and setting the active flag
    /// here run no wake or enable hooks.
    /// </summary>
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
            // A destroyed behaviour gets no map entry either, so a field that refers to it keeps
            // pointing at the template's object.
            if (b.IsDestroyed)
            {
                continue;
            }

            var bc = b.CloneForInstantiate();
            map[b] = bc;
            // AttachBehaviour throws for a behaviour that already has a node, so the clone has to
            // arrive unattached.
            copy.AttachBehaviour(bc);
        }

        foreach (var child in source.Children)
        {
            if (child.IsDestroyed)
            {
                continue;
            }

            var cc = CopyNode(child, map);
            // Passing false keeps the local values copied above. With true, a child at local x = 2
            // under a parent at x = 10 would end at local x = -8, because its world place from
            // before parenting would be kept.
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
            // MapValue hands back the same object when nothing had to change, and the field is
            // then left alone.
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
            // A node or behaviour outside the copied tree has no entry and stays shared.
            return map.TryGetValue(value, out var m) ? m : value;
        }

        if (value is ITemplateCopyable copyable)
        {
            return copyable.CopyForTemplate(v => MapValue(v, map));
        }

        if (value is Array array && array.Rank == 1)
        {
            // Only direct elements are mapped: an array or list held inside this array stays
            // shared with the template.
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

        // A Dictionary gets here too and is returned as it is; this method makes no copy of it.
        return value;
    }

    /// <summary>
    /// Fills a destroyed copy of <paramref name="template"/> in again so that it is what a new copy would be: every
    /// node's name, tag, active flag and local transform, every behaviour's fields (references inside the tree
    /// pointed at the copy's own nodes and behaviours, its own arrays, lists and step lists filled from the
    /// template's), the engine's bookkeeping cleared. False, with the copy left unusable, when its tree no longer has
    /// the template's shape or a field cannot be filled without a new object.
    /// </summary>
    public static bool TryRefill(SceneNode template, SceneNode copy)
    {
        // The map is reused by each refill on this thread, so refills must not nest: an inner
        // call, say from OnRefilled, would clear the map the outer one is walking.
        var map = t_RefillMap ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        map.Clear();
        try
        {
            // Matching finishes before Revive starts, so a tree of another shape is turned down
            // before anything in it is changed.
            if (!Match(template, copy, map))
            {
                return false;
            }

            Revive(template, copy, root: true);
            foreach (var pair in map)
            {
                if (pair.Key is Behaviour b && !Refill(b, (Behaviour)pair.Value, map))
                {
                    return false;
                }
            }

            return true;
        }
        finally
        {
            // Emptied so that the thread-static field does not keep both trees alive between
            // refills.
            map.Clear();
        }
    }

    /// <summary>
    /// Pairs nodes and behaviours by index, not by name, and fills the map on the way. A renamed
    /// child still matches, and Revive gives it the template's name back.
    /// </summary>
    private static bool Match(SceneNode template, SceneNode copy, Dictionary<object, object> map)
    {
        var tb = template.Behaviours;
        var cb = copy.Behaviours;
        var tc = template.Children;
        var cc = copy.Children;
        if (tb.Count != cb.Count || tc.Count != cc.Count)
        {
            return false;
        }

        map[template] = copy;
        for (int i = 0; i < tb.Count; i++)
        {
            if (tb[i].IsDestroyed || tb[i].GetType() != cb[i].GetType())
            {
                return false;
            }

            map[tb[i]] = cb[i];
        }

        for (int i = 0; i < tc.Count; i++)
        {
            // Revive leaves the parent links of child nodes as they are, so they have to be right
            // already.
            if (tc[i].IsDestroyed || !ReferenceEquals(cc[i].Parent, copy) || !Match(tc[i], cc[i], map))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Works from the root down, because each node's cached active chain is derived from its
    /// parent's. The transform setters also raise TransformVersion, so whoever compares it sees the
    /// change.
    /// </summary>
    private static void Revive(SceneNode template, SceneNode copy, bool root)
    {
        copy.ReviveForRefill(root);
        copy.Name = template.Name;
        copy.Tag = template.Tag;
        copy.LocalPosition = template.LocalPosition;
        copy.LocalRotation = template.LocalRotation;
        copy.LocalScale = template.LocalScale;
        copy.SetActiveSelfSilently(template.ActiveSelf);
        var tc = template.Children;
        var cc = copy.Children;
        for (int i = 0; i < tc.Count; i++)
        {
            Revive(tc[i], cc[i], root: false);
        }
    }

    private static bool Refill(Behaviour template, Behaviour copy, Dictionary<object, object> map)
    {
        var fields = FieldsOf(copy.GetType());
        var saved = t_Saved ??= new List<object?>();
        saved.Clear();
        // The old values must be read before the field copier runs, as it overwrites the only
        // references to the copy's own arrays and lists.
        foreach (var f in fields)
        {
            saved.Add(f.GetValue(copy));
        }

        var node = copy.NodeOrNull;
        FieldCopier(copy.GetType())(template, copy);
        // The field copier also covers the fields of Behaviour itself, so the link to the copy's
        // own node is put back and the lifecycle state taken from the template is reset.
        copy.NodeOrNull = node;
        copy.ResetLifecycle();
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            // From here the field holds the template's value, and saved[i] holds what the copy
            // had.
            var value = f.GetValue(copy);
            if (value == null)
            {
                continue;
            }

            if (value is SceneNode or Behaviour)
            {
                if (map.TryGetValue(value, out var mapped))
                {
                    f.SetValue(copy, mapped);
                }

                continue;
            }

            var own = saved[i];
            // Shared assets keep the template's reference, and so does an empty array, which has
            // no elements to write to.
            if (!NeedsOwnCopy(value) || value is Array { Length: 0 })
            {
                continue;
            }

            // The old object must exist, be the copy's own and have the same type. A copy that
            // shares the template's Dictionary therefore fails here, since filling it would clear
            // the template's table.
            if (own == null || ReferenceEquals(own, value) || own.GetType() != value.GetType() || !FillFrom(value, own))
            {
                // Fields not reached yet may still refer to the template's own collections, which
                // is why the copy can not be used after a failure.
                return false;
            }

            f.SetValue(copy, own);
        }

        saved.Clear();
        // Other behaviours of the tree may not be filled yet when this hook runs.
        copy.OnRefilled();
        return true;
    }

    /// <summary>
    /// What a copy gets a new one of (<see cref="MapValue"/>, or a behaviour's own copy hook for its tables), so a
    /// refill fills its own old one instead.
    /// </summary>
    private static bool NeedsOwnCopy(object value)
    {
        if (value is ITemplateCopyable or Array)
        {
            return true;
        }

        var type = value.GetType();
        if (!type.IsGenericType)
        {
            return false;
        }

        var definition = type.GetGenericTypeDefinition();
        return definition == typeof(List<>) || definition == typeof(Dictionary<,>);
    }

    private static bool FillFrom(object source, object own)
    {
        if (own is ITemplateCopyable copyable)
        {
            return copyable.FillFromTemplate(source, t_Remap ??= static v => MapForRefill(v));
        }

        if (source is Array from && own is Array to)
        {
            // An array can not change its length: with 3 elements in the template and 5 in the
            // copy the refill fails, whereas a list of 5 is simply cleared and filled with 3.
            if (from.Rank != 1 || from.Length != to.Length)
            {
                return false;
            }

            Array.Copy(from, to, from.Length);
            if (!to.GetType().GetElementType()!.IsValueType)
            {
                for (int i = 0; i < to.Length; i++)
                {
                    if (to.GetValue(i) is { } item and (SceneNode or Behaviour))
                    {
                        to.SetValue(MapForRefill(item), i);
                    }
                }
            }

            return true;
        }

        return CollectionFiller(source.GetType()) is { } fill && fill(source, own);
    }

    /// <summary>
    /// Unlike MapValue, this maps nodes and behaviours only and hands collections back uncopied.
    /// </summary>
    private static object MapForRefill(object value) =>
        value is SceneNode or Behaviour && t_RefillMap!.TryGetValue(value, out var m) ? m : value;

    private static Func<object, object, bool>? CollectionFiller(Type type) => s_CollectionFillers.GetOrAdd(type, static t =>
    {
        if (!t.IsGenericType)
        {
            return null;
        }

        var definition = t.GetGenericTypeDefinition();
        var method = definition == typeof(List<>) ? s_FillList.MakeGenericMethod(t.GetGenericArguments())
            : definition == typeof(Dictionary<,>) ? s_FillDictionary.MakeGenericMethod(t.GetGenericArguments())
            : null;
        return method?.CreateDelegate<Func<object, object, bool>>();
    });

    private static bool FillList<T>(object source, object own)
    {
        var from = (List<T>)source;
        var to = (List<T>)own;
        // Clear keeps the list's capacity, so a list that was large enough before is filled
        // without a new buffer.
        to.Clear();
        to.AddRange(from);
        if (!typeof(T).IsValueType)
        {
            for (int i = 0; i < to.Count; i++)
            {
                if (to[i] is { } item and (SceneNode or Behaviour))
                {
                    to[i] = (T)MapForRefill(item);
                }
            }
        }

        return true;
    }

    private static bool FillDictionary<TKey, TValue>(object source, object own)
        where TKey : notnull
    {
        var from = (Dictionary<TKey, TValue>)source;
        var to = (Dictionary<TKey, TValue>)own;
        // A dictionary's comparer is fixed when it is built. Filling a case-insensitive table from
        // a case-sensitive one would merge "A" and "a" into one entry.
        if (!Equals(from.Comparer, to.Comparer))
        {
            return false;
        }

        to.Clear();
        foreach (var pair in from)
        {
            // Keys and values go over as they are; references to nodes are not mapped here.
            to[pair.Key] = pair.Value;
        }

        return true;
    }

    /// <summary>Copies every instance field of one object into another of the same type (a shallow copy in place).</summary>
    private static Action<object, object> FieldCopier(Type type) => s_FieldCopiers.GetOrAdd(type, static t =>
    {
        // Argument 0 is the source and argument 1 the target. Skipping visibility checks lets the
        // emitted code reach private fields.
        var method = new DynamicMethod("CopyFields_" + t.Name, null, [typeof(object), typeof(object)], typeof(TemplateCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        // GetFields does not return private fields of base types, so each level is asked for its
        // own. Unlike FieldsOf, the walk includes Behaviour, and it takes value types, strings and
        // delegates too.
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, x);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, x);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    });

    private static FieldInfo[] FieldsOf(Type type) => s_Fields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Stopping at Behaviour keeps its own fields, which tie a copy to its node and lifecycle,
        // out of the mapping.
        for (var x = t; x != null && x != typeof(Behaviour); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The fields skipped here are never mapped, so a node reference inside a struct or
                // a delegate stays what the clone or field copier left there.
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }

        return fields.ToArray();
    });
}
