using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Engine;

/// <summary>
/// How the values of serialized fields are copied into clones, worked out once per type and compiled to a method of
/// its own (written out as IL here: the expression compiler would be a library and a code generator more to load):
/// values that are never changed in place (numbers, text, enums, assets, structs of such) are copied as they are,
/// scene objects are remapped to their copies, arrays, <see cref="List{T}"/>, <see cref="Dictionary{TKey,TValue}"/>
/// and records (classes with a constructor without parameters, structs) are copied deeply. Anything else cannot be
/// copied without sharing it between clones and is refused: templates and scenes are checked when they load.
/// </summary>
internal static class ClonePlans
{
    /// <summary>Copies the serialized fields of <c>src</c> into <c>dst</c> (both of one type).</summary>
    internal delegate void Copier(object src, object dst, Dictionary<object, object> map);

    enum Kind { Same, Remap, Array, List, Dictionary, Record, Struct, Dynamic, Refused }

    // Each kind boxed once: the dictionary of reference values runs code compiled ahead of time.
    static readonly object[] _boxedKinds =
        { Kind.Same, Kind.Remap, Kind.Array, Kind.List, Kind.Dictionary, Kind.Record, Kind.Struct, Kind.Dynamic, Kind.Refused };
    static readonly ConcurrentDictionary<Type, object> _kinds = new();
    static readonly ConcurrentDictionary<Type, Copier> _copiers = new();
    static readonly ConcurrentDictionary<Type, Func<object>> _factories = new();
    static readonly ConcurrentDictionary<Type, Func<object, Dictionary<object, object>, object>> _boxed = new();

    static Kind KindOf(Type t) => (Kind)_kinds.GetOrAdd(t, static t => _boxedKinds[(int)Classify(t)]);

    static Kind Classify(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return Kind.Same;
        if (typeof(Type).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t)) return Kind.Same;
        if (t.IsPointer || t.IsByRef || t.IsByRefLike) return Kind.Refused;
        if (typeof(Object).IsAssignableFrom(t)) return Kind.Remap;
        if (t.IsValueType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (f.FieldType == t || KindOf(f.FieldType) != Kind.Same) return Kind.Struct;
            return Kind.Same;
        }
        if (t.IsArray) return t.IsSZArray ? Kind.Array : Kind.Refused;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Kind.List;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return Kind.Dictionary;
        if (t == typeof(object) || t.IsInterface || t.IsAbstract) return Kind.Dynamic;
        if (typeof(IEnumerable).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null) return Kind.Refused;
        return Kind.Record;
    }

    /// <summary>Why values of this type cannot be copied into clones, or null when they can.</summary>
    internal static string Refusal(Type t)
    {
        if (KindOf(t) != Kind.Refused) return null;
        if (typeof(IEnumerable).IsAssignableFrom(t))
            return "a " + Name(t) + " cannot be copied into clones (arrays, List<T> and Dictionary<K, V> can)";
        if (t.IsArray) return "a " + Name(t) + " cannot be copied into clones (only arrays of one dimension can)";
        return "a " + Name(t) + " cannot be copied into clones (it has no public constructor without parameters)";
    }

    static string Name(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var n = t.Name;
        int tick = n.IndexOf('`');
        return (tick > 0 ? n[..tick] : n) + "<" + string.Join(", ", t.GetGenericArguments().Select(Name)) + ">";
    }

    static readonly ConcurrentDictionary<Type, FieldInfo[]> _toCheck = new();

    /// <summary>The serialized fields of a type whose values <see cref="Check"/> has to look at: a field declared as a
    /// type that clones copy as it is or remap can only hold such values.</summary>
    internal static FieldInfo[] FieldsToCheck(Type t)
        => _toCheck.GetOrAdd(t, static t => SerializedFields.Of(t).Where(f => KindOf(f.FieldType) is not (Kind.Same or Kind.Remap)).ToArray());

    /// <summary>Null when a clone can take this value, else what stands in the way (looking inside collections and records).</summary>
    internal static string Check(object v)
    {
        if (v == null) return null;
        var kind = KindOf(v.GetType());
        if (kind is Kind.Same or Kind.Remap) return null;
        if (kind == Kind.Refused) return Refusal(v.GetType());
        return Check(v, new HashSet<object>(ReferenceEqualityComparer.Instance));
    }

    static string Check(object v, HashSet<object> seen)
    {
        if (v == null) return null;
        var t = v.GetType();
        if (t == typeof(object)) return null;
        switch (KindOf(t))
        {
            case Kind.Same: case Kind.Remap: return null;
            case Kind.Refused: return Refusal(t);
        }
        if (!t.IsValueType && !seen.Add(v)) return null;
        switch (v)
        {
            case IDictionary d:
                if (KindOf(t.GetGenericArguments()[1]) is Kind.Same or Kind.Remap) return null;
                foreach (DictionaryEntry e in d) if (Check(e.Value, seen) is string p) return p;
                return null;
            case IList list:
                var et = t.IsArray ? t.GetElementType() : t.GetGenericArguments()[0];
                if (KindOf(et) is Kind.Same or Kind.Remap) return null;
                foreach (var x in list) if (Check(x, seen) is string p) return p;
                return null;
        }
        foreach (var f in SerializedFields.Of(t))
            if (Check(f.GetValue(v), seen) is string p) return p;
        return null;
    }

    /// <summary>A new instance of the type through its constructor without parameters.</summary>
    internal static object New(Type t) => _factories.GetOrAdd(t, MakeFactory)();

    static Func<object> MakeFactory(Type t)
    {
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor == null || t.IsAbstract || t.IsValueType) return () => Activator.CreateInstance(t); // reports the type's own problem
        var m = Method("New_" + t.Name, typeof(object), Type.EmptyTypes);
        var il = m.GetILGenerator();
        il.Emit(OpCodes.Newobj, ctor);
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Func<object>>();
    }

    /// <summary>A method of the engine's own module that may reach the private fields it copies.</summary>
    static DynamicMethod Method(string name, Type returns, Type[] parameters)
        => new(name, returns, parameters, typeof(ClonePlans).Module, skipVisibility: true);

    internal static Copier CopierFor(Type t) => _copiers.GetOrAdd(t, MakeCopier);

    /// <summary>Compiles the making and copying of these component types now, so that the first copy of a template
    /// holding them does not wait for it (the first compiling in a process is the dearest by far). Safe beside copies
    /// on other threads: a type asked for by two at once may be compiled twice, and one of the two is kept.</summary>
    internal static void Prepare(IEnumerable<Type> componentTypes)
    {
        foreach (var t in componentTypes)
        {
            if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t == typeof(Transform)) continue;
            _factories.GetOrAdd(t, MakeFactory);
            CopierFor(t);
        }
    }

    static Copier MakeCopier(Type t)
    {
        var fields = SerializedFields.Of(t);
        if (fields.Length == 0) return static (_, _, _) => { };
        // (s, d, map) => { var src = (T)s; var dst = (T)d; dst.f = clone(src.f, map); ... }
        var m = Method("Copy_" + t.Name, typeof(void), new[] { typeof(object), typeof(object), typeof(Dictionary<object, object>) });
        var il = m.GetILGenerator();
        var src = il.DeclareLocal(t);
        var dst = il.DeclareLocal(t);
        il.Emit(OpCodes.Ldarg_0); il.Emit(OpCodes.Castclass, t); il.Emit(OpCodes.Stloc, src);
        il.Emit(OpCodes.Ldarg_1); il.Emit(OpCodes.Castclass, t); il.Emit(OpCodes.Stloc, dst);
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldloc, dst);
            EmitClone(il, f, () => il.Emit(OpCodes.Ldloc, src), OpCodes.Ldarg_2);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Copier>();
    }

    /// <summary>Leaves the clone of field <paramref name="f"/> of the value that <paramref name="loadOwner"/> loads on
    /// the stack; <paramref name="loadMap"/> loads the map of copies.</summary>
    static void EmitClone(ILGenerator il, FieldInfo f, Action loadOwner, OpCode loadMap)
    {
        var t = f.FieldType;
        switch (KindOf(t))
        {
            case Kind.Same:
                loadOwner(); il.Emit(OpCodes.Ldfld, f);
                return;
            case Kind.Remap:
                loadOwner(); il.Emit(OpCodes.Ldfld, f);
                il.Emit(loadMap);
                il.Emit(OpCodes.Call, typeof(ClonePlans).GetMethod(nameof(Remap), BindingFlags.Static | BindingFlags.NonPublic)!);
                il.Emit(OpCodes.Castclass, t);
                return;
            default:
                // Of<T>.Clone(value, map)
                var clone = typeof(Of<>).MakeGenericType(t).GetField(nameof(Of<int>.Clone))!;
                il.Emit(OpCodes.Ldsfld, clone);
                loadOwner(); il.Emit(OpCodes.Ldfld, f);
                il.Emit(loadMap);
                il.Emit(OpCodes.Callvirt, clone.FieldType.GetMethod("Invoke")!);
                return;
        }
    }

    static object Remap(object v, Dictionary<object, object> map) => v != null && map.TryGetValue(v, out var m) ? m : v;

    /// <summary>The clone of one value of a declared type, compiled on first use.</summary>
    internal static class Of<T>
    {
        public static readonly Func<T, Dictionary<object, object>, T> Clone = Make();

        static Func<T, Dictionary<object, object>, T> Make()
        {
            var t = typeof(T);
            switch (KindOf(t))
            {
                case Kind.Same: return static (v, _) => v;
                case Kind.Remap: return static (v, m) => (T)Remap(v, m);
                case Kind.Dynamic: return static (v, m) => (T)CloneAny(v, m);
                case Kind.Refused: return static (v, _) => v == null ? v : throw new InvalidOperationException(Refusal(typeof(T)));
                case Kind.Struct: return MakeStruct();
            }
            string name = KindOf(t) switch
            {
                Kind.Array => nameof(CloneArray), Kind.List => nameof(CloneList), Kind.Dictionary => nameof(CloneDictionary), _ => nameof(CloneRecord),
            };
            var args = KindOf(t) switch
            {
                Kind.Array => new[] { t.GetElementType() }, Kind.Record => new[] { t }, _ => t.GetGenericArguments(),
            };
            var m = typeof(ClonePlans).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(args);
            return m.CreateDelegate<Func<T, Dictionary<object, object>, T>>();
        }

        static Func<T, Dictionary<object, object>, T> MakeStruct()
        {
            // (v, map) => { var r = v; r.f = clone(v.f, map); ...; return r; } for the fields not copied as they are
            var m = Method("Clone_" + typeof(T).Name, typeof(T), new[] { typeof(T), typeof(Dictionary<object, object>) });
            var il = m.GetILGenerator();
            var r = il.DeclareLocal(typeof(T));
            il.Emit(OpCodes.Ldarg_0); il.Emit(OpCodes.Stloc, r);
            foreach (var f in SerializedFields.Of(typeof(T)))
                if (KindOf(f.FieldType) != Kind.Same)
                {
                    il.Emit(OpCodes.Ldloca, r);
                    EmitClone(il, f, () => il.Emit(OpCodes.Ldarg_0), OpCodes.Ldarg_1);
                    il.Emit(OpCodes.Stfld, f);
                }
            il.Emit(OpCodes.Ldloc, r);
            il.Emit(OpCodes.Ret);
            return m.CreateDelegate<Func<T, Dictionary<object, object>, T>>();
        }
    }

    /// <summary>Clones a value by its own type (a field declared as an interface, an abstract class or a base record).</summary>
    internal static object CloneAny(object v, Dictionary<object, object> map)
    {
        if (v == null) return null;
        var t = v.GetType();
        if (t == typeof(object)) return v;
        return KindOf(t) switch
        {
            Kind.Same => v,
            Kind.Remap => Remap(v, map),
            _ => _boxed.GetOrAdd(t, static t => typeof(ClonePlans).GetMethod(nameof(Boxed), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(t).CreateDelegate<Func<object, Dictionary<object, object>, object>>())(v, map),
        };
    }

    static object Boxed<T>(object v, Dictionary<object, object> map) => Of<T>.Clone((T)v, map);

    static E[] CloneArray<E>(E[] a, Dictionary<object, object> map)
    {
        if (a == null) return null;
        if (map.TryGetValue(a, out var done)) return (E[])done;
        var n = new E[a.Length];
        map[a] = n;
        if (KindOf(typeof(E)) == Kind.Same) { Array.Copy(a, n, a.Length); return n; }
        var clone = Of<E>.Clone;
        for (int i = 0; i < a.Length; i++) n[i] = clone(a[i], map);
        return n;
    }

    static List<E> CloneList<E>(List<E> l, Dictionary<object, object> map)
    {
        if (l == null) return null;
        if (map.TryGetValue(l, out var done)) return (List<E>)done;
        var n = new List<E>(l.Count);
        map[l] = n;
        if (KindOf(typeof(E)) == Kind.Same) { n.AddRange(l); return n; }
        var clone = Of<E>.Clone;
        for (int i = 0; i < l.Count; i++) n.Add(clone(l[i], map));
        return n;
    }

    static Dictionary<K, V> CloneDictionary<K, V>(Dictionary<K, V> d, Dictionary<object, object> map) where K : notnull
    {
        if (d == null) return null;
        if (map.TryGetValue(d, out var done)) return (Dictionary<K, V>)done;
        var n = new Dictionary<K, V>(d.Count, d.Comparer);
        map[d] = n;
        var clone = Of<V>.Clone;
        foreach (var kv in d) n[kv.Key] = clone(kv.Value, map);
        return n;
    }

    static T CloneRecord<T>(T v, Dictionary<object, object> map) where T : class
    {
        if (v == null) return null;
        if (v.GetType() != typeof(T)) return (T)CloneAny(v, map);
        if (map.TryGetValue(v, out var done)) return (T)done;
        var n = New(typeof(T));
        map[v] = n;
        CopierFor(typeof(T))(v, n, map);
        return (T)n;
    }
}
