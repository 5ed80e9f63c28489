/*
 * Resets a pooled component from a Plan that is built once per type and then cached. The plan
 * splits the fields two ways: saved or default, and plain (value types and strings) or reference.
 * Reset writes the defaults from the constructor-made instance first, then the saved values from
 * the template; compiled copiers move the plain fields and Refill handles each reference field.
 * Refill's map leads from objects in the template's tree to their counterparts in the copy, and a
 * null map tells it that the value comes from the constructor-made instance.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Chunkfall.Engine.Core;

/// <summary>
/// Puts a pooled component's fields back to what a new copy of its template would hold, without allocating:
/// plain fields are copied by compiled code (no boxing), lists and arrays are refilled in place.
/// Scripts (<see cref="Behaviour"/>) get every field back: saved ones from the template, the rest from a
/// constructor-made instance. Engine components get their saved fields back; the rest is theirs
/// (<see cref="IPoolReset"/>).
/// </summary>
internal static class FieldReset
{
    /// <summary>
    /// Serves components and plain records alike; a record's plan fills only the saved pair,
    /// whichever source the record is read from.
    /// </summary>
    private sealed class Plan
    {
        public Action<object, object>? CopySavedPlain;   // saved value and string fields, template → copy
        public Action<object, object>? CopyDefaultPlain; // other value and string fields, fresh instance → copy
        public RefField[] SavedRefs = [];
        public RefField[] DefaultRefs = [];
        /// <summary>
        /// One instance per type, kept as the source for every later reset, so its contents must
        /// stay as the constructor left them. Null for engine components and for scripts without a
        /// public parameterless constructor.
        /// </summary>
        public object? Fresh;
    }

    private sealed class RefField
    {
        public required Type Type;
        public required bool ReadOnly;
        public required Func<object, object?> Get;
        /// <summary>
        /// Null for a readonly field, which can only have its contents refilled.
        /// </summary>
        public Action<object, object?>? Set;
    }

    private static readonly Dictionary<Type, Plan> Plans = new();
    private static readonly Dictionary<Type, Action<object, object>?> ListCopiers = new();

    /// <summary>
    /// The plan comes from the copy's type and its compiled code casts both objects to that type,
    /// so a template of an unrelated type throws InvalidCastException.
    /// </summary>
    public static void Reset(Component copy, Component template, IReadOnlyDictionary<object, object> map)
    {
        var plan = PlanOf(copy.GetType());
        if (plan.Fresh != null)
        {
            plan.CopyDefaultPlain?.Invoke(copy, plan.Fresh);
            foreach (var f in plan.DefaultRefs) Refill(copy, f, f.Get(plan.Fresh), null);
        }
        plan.CopySavedPlain?.Invoke(copy, template);
        foreach (var f in plan.SavedRefs) Refill(copy, f, f.Get(template), map);
    }

    /// <summary>Gives field <paramref name="f"/> of <paramref name="owner"/> the value <paramref name="v"/> as a copy would hold it.</summary>
    private static void Refill(object owner, RefField f, object? v, IReadOnlyDictionary<object, object>? map)
    {
        var current = f.Get(owner);
        switch (v)
        {
            case null:
                // A readonly field cannot be set to null, so a list it holds is emptied instead.
                if (f.ReadOnly) (current as IList)?.Clear();
                else f.Set!(owner, null);
                return;
            case string or IAsset:
                f.Set?.Invoke(owner, v);
                return;
            case GameObject or Transform or Component:
                // A reference to the template's own child becomes the copy's child; an object
                // outside the tree is missing from the map and is kept as it is.
                f.Set?.Invoke(owner, map != null && map.TryGetValue(v, out var m) ? m : v);
                return;
            // Only an array of the same type and length is refilled in place. For a length of 3
            // against 4, the IList case below matches the types, but ListCopier returns null for
            // arrays, so the value goes on to Cloner.CopyValue.
            case Array src when current is Array dst && dst.GetType() == src.GetType() && dst.Length == src.Length:
                CopyElements(src, dst, map);
                return;
            case IList src when current is IList dst && dst.GetType() == src.GetType() && ListCopier(src.GetType()) is { } copier:
                copier(dst, src);
                // The bulk copy brought in the template's references, so they are swapped for the
                // copy's here. Lists of value types skip this, as reading their items through
                // IList would box each one.
                if (map != null && !src.GetType().GetGenericArguments()[0].IsValueType)
                    for (int i = 0; i < dst.Count; i++)
                        if (dst[i] is GameObject or Transform or Component && map.TryGetValue(dst[i]!, out var mi)) dst[i] = mi;
                return;
        }
        var vt = v.GetType();
        bool record = IsRecord(vt);
        // The copy's record must have exactly the same type, because the record plan is built for
        // that type; otherwise a new record is made below.
        if (record && current != null && current.GetType() == vt)
        {
            // A plain record: refilled field by field.
            var plan = RecordPlanOf(vt);
            plan.CopySavedPlain?.Invoke(current, v);
            foreach (var rf in plan.SavedRefs) Refill(current, rf, rf.Get(v), map);
            return;
        }
        // From here on the field itself would be assigned, so a readonly field keeps the object it
        // has.
        if (f.ReadOnly) return;
        if (record || v is IList)
        {
            // A resized list or a record the copy lacks: made as the template copier would (rare: allocates).
            f.Set!(owner, Cloner.CopyValue(v, f.Type, map ?? EmptyMap));
            return;
        }
        if (map != null) { f.Set!(owner, v); return; } // shared, as a copy shares it
        // Anything else a constructor made (a dictionary, a set…) stays the copy's own, emptied.
        if (current is IDictionary dict) dict.Clear();
        else if (current == null) f.Set!(owner, Cloner.CopyValue(v, f.Type, EmptyMap));
    }

    private static readonly Dictionary<Type, Plan> RecordPlans = new();
    private static readonly Dictionary<Type, bool> RecordTypes = new();

    /// <summary>A plain record class (serializable, made without arguments); asked once per type, as looking up an attribute allocates.</summary>
    private static bool IsRecord(Type t)
    {
        lock (RecordTypes)
        {
            if (RecordTypes.TryGetValue(t, out bool r)) return r;
            // Mirrors the test in Cloner.CopyValue; if the two drift apart, a reset would share an
            // object that a first copy duplicates, or the reverse.
            r = t.IsClass && t.GetCustomAttribute<SerializableAttribute>() != null && t.GetConstructor(Type.EmptyTypes) != null;
            RecordTypes[t] = r;
            return r;
        }
    }

    private static Plan RecordPlanOf(Type t)
    {
        lock (RecordPlans)
        {
            if (RecordPlans.TryGetValue(t, out var p)) return p;
            var plain = new List<FieldInfo>();
            var refs = new List<RefField>();
            foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (fi.IsLiteral || typeof(Delegate).IsAssignableFrom(fi.FieldType)) continue;
                // A readonly plain field cannot be assigned and is left out, while a readonly
                // reference field stays in the plan because its contents can still be refilled.
                if (fi.FieldType.IsValueType || fi.FieldType == typeof(string)) { if (!fi.IsInitOnly) plain.Add(fi); }
                else refs.Add(RefOf(fi));
            }
            p = new Plan { CopySavedPlain = PlainCopier(t, plain), SavedRefs = refs.ToArray() };
            RecordPlans[t] = p;
            return p;
        }
    }

    /// <summary>
    /// Stands in where CopyValue needs a map but nothing is to be remapped: each lookup misses and
    /// references stay as they are.
    /// </summary>
    private static readonly IReadOnlyDictionary<object, object> EmptyMap = new Dictionary<object, object>();

    private static void CopyElements(Array src, Array dst, IReadOnlyDictionary<object, object>? map)
    {
        var et = src.GetType().GetElementType()!;
        // Without references to remap, one block copy does the whole array and boxes nothing.
        if (et.IsValueType || et == typeof(string) || map == null)
        {
            Array.Copy(src, dst, src.Length);
            return;
        }
        // Any array of reference types can be viewed as object?[]. Null entries stay null, and
        // entries missing from the map are copied unchanged.
        var s = (object?[])src;
        var d = (object?[])dst;
        for (int i = 0; i < s.Length; i++)
            d[i] = s[i] is { } x && map.TryGetValue(x, out var m) ? m : s[i];
    }

    private static Action<object, object>? ListCopier(Type listType)
    {
        lock (ListCopiers)
        {
            // A null answer is cached too, so a type that is not List<> is examined only once.
            if (ListCopiers.TryGetValue(listType, out var c)) return c;
            c = null;
            if (listType.IsGenericType && listType.GetGenericTypeDefinition() == typeof(List<>))
            {
                // Closes CopyList over the element type, so List<int> gets a delegate to
                // CopyList<int>; the reflection cost is paid once per list type.
                var m = typeof(FieldReset).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(listType.GetGenericArguments()[0]);
                c = m.CreateDelegate<Action<object, object>>();
            }
            ListCopiers[listType] = c;
            return c;
        }
    }

    private static void CopyList<T>(object dst, object src)
    {
        var d = (List<T>)dst;
        // Clear keeps the capacity, so AddRange allocates only when the source has more items than
        // the list has room for. The two lists must be different objects, or the source would be
        // emptied first.
        d.Clear();
        d.AddRange((List<T>)src);
    }

    private static Plan PlanOf(Type t)
    {
        lock (Plans)
        {
            if (Plans.TryGetValue(t, out var p)) return p;
            // The first request for a script type also runs its constructor, inside this lock.
            p = Build(t);
            Plans[t] = p;
            return p;
        }
    }

    private static Plan Build(Type t)
    {
        bool script = typeof(Behaviour).IsAssignableFrom(t);
        var saved = new HashSet<FieldInfo>(Cloner.SavedFields(t));
        var savedPlain = new List<FieldInfo>();
        var defaultPlain = new List<FieldInfo>();
        var savedRefs = new List<RefField>();
        var defaultRefs = new List<RefField>();
        // Walks the same levels with the same flags as Cloner.SavedFields, so that Contains finds
        // matching fields. It stops before Component and Behaviour, so the enabled flag and the
        // lifecycle flags are not touched here.
        for (var type = t; type != null && type != typeof(Component) && type != typeof(Behaviour) && type != typeof(object); type = type.BaseType)
            foreach (var fi in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (fi.IsLiteral || typeof(Delegate).IsAssignableFrom(fi.FieldType)) continue;
                bool isSaved = saved.Contains(fi);
                if (!isSaved && !script) continue;
                // In a script, a public int goes to savedPlain, an unmarked private float to
                // defaultPlain, and a readonly list to defaultRefs, since SavedFields leaves out
                // readonly fields.
                bool plain = fi.FieldType.IsValueType || fi.FieldType == typeof(string);
                if (plain)
                {
                    if (fi.IsInitOnly) continue;
                    (isSaved ? savedPlain : defaultPlain).Add(fi);
                }
                else (isSaved ? savedRefs : defaultRefs).Add(RefOf(fi));
            }
        var plan = new Plan
        {
            CopySavedPlain = PlainCopier(t, savedPlain),
            SavedRefs = savedRefs.ToArray(),
        };
        // Without such a constructor Fresh stays null and Reset restores the saved fields only.
        if (script && t.GetConstructor(Type.EmptyTypes) != null)
        {
            plan.CopyDefaultPlain = PlainCopier(t, defaultPlain);
            plan.DefaultRefs = defaultRefs.ToArray();
            plan.Fresh = Activator.CreateInstance(t);
        }
        return plan;
    }

    private static Action<object, object>? PlainCopier(Type t, List<FieldInfo> fields)
    {
        // Callers use ?.Invoke, so null means there is nothing to copy.
        if (fields.Count == 0) return null;
        var dst = Expression.Parameter(typeof(object), "dst");
        var src = Expression.Parameter(typeof(object), "src");
        var d = Expression.Variable(t, "d");
        var s = Expression.Variable(t, "s");
        var body = new List<Expression>
        {
            Expression.Assign(d, Expression.Convert(dst, t)),
            Expression.Assign(s, Expression.Convert(src, t)),
        };
        // For fields A and B the compiled body is d.A = s.A; d.B = s.B, with each object cast just
        // once above.
        foreach (var f in fields) body.Add(Expression.Assign(Expression.Field(d, f), Expression.Field(s, f)));
        return Expression.Lambda<Action<object, object>>(Expression.Block(new[] { d, s }, body), dst, src).Compile();
    }

    private static RefField RefOf(FieldInfo fi)
    {
        var owner = Expression.Parameter(typeof(object), "o");
        var value = Expression.Parameter(typeof(object), "v");
        // Casts to the declaring type, which may be a base class of the component.
        var field = Expression.Field(Expression.Convert(owner, fi.DeclaringType!), fi);
        var get = Expression.Lambda<Func<object, object?>>(Expression.Convert(field, typeof(object)), owner).Compile();
        Action<object, object?>? set = null;
        // Building an assignment to a readonly field would throw, so no setter is made for one.
        if (!fi.IsInitOnly)
            set = Expression.Lambda<Action<object, object?>>(Expression.Assign(field, Expression.Convert(value, fi.FieldType)), owner, value).Compile();
        return new RefField { Type = fi.FieldType, ReadOnly = fi.IsInitOnly, Get = get, Set = set };
    }
}
