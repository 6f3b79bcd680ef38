using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Salvobox.LevelCheck;

/// <summary>
/// A deep copy of everything reachable from a root: every object and array is copied once, field for field,
/// and the copies point at each other as the originals did, so a game copied at rest runs on exactly as the
/// original would. Shared, not copied: strings, reflection objects, objects with no fields, locks, finished
/// tasks, and whatever the game's and the physics library's static fields reach (shapes, tables, caches,
/// which the game compares by identity). Hash sets and dictionaries are re-filed by their copied keys' hash
/// codes, since an object's default hash code is its identity's: their entries, free slots and order of
/// enumeration stay as they were. A thread, a running task, a wait handle or an operating-system handle
/// cannot be copied and fails the copy. Copies of one original may be made on several threads at once.
/// </summary>
internal sealed class ObjectGraphCopy
{
    private static readonly ConcurrentDictionary<Type, TypePlan> Plans = new();
    private static readonly ConcurrentDictionary<Type, bool> ValueHolds = new();
    private static readonly Func<object, object> Shallow = (Func<object, object>)Delegate.CreateDelegate(
        typeof(Func<object, object>),
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    private static readonly Lazy<HashSet<object>> StaticallyReached = new(ReachFromStatics);
    private static readonly MethodInfo MapMethod = typeof(ObjectGraphCopy).GetMethod(nameof(Map), BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// The tables of the last copy on this thread, emptied: a game's table is large enough to be a large
    /// object, which made for a full collection every few copies when each copy made its own.
    /// </summary>
    [ThreadStatic]
    private static ObjectGraphCopy? spare;

    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<(object Original, object Copy)> toFix = new();
    private readonly List<object> hashed = new();

    private ObjectGraphCopy()
    {
    }

    /// <summary>The copy of the graph under <paramref name="root"/>.</summary>
    public static object Copy(object root)
    {
        var graph = spare ?? new ObjectGraphCopy();
        spare = null;
        var copy = graph.Map(root)!;
        graph.FixAll();
        graph.copies.Clear();
        graph.hashed.Clear();
        spare = graph;
        return copy;
    }

    /// <summary>
    /// Whether a type holds references, in itself or in its fields (a reference type always does). The
    /// runtime's own test takes a type argument only; this one reads the fields, once a type.
    /// </summary>
    private static bool ContainsReferences(Type type) => !type.IsValueType || (!type.IsPrimitive && !type.IsPointer && !type.IsEnum && ValueHolds.GetOrAdd(type, HoldsReferences));

    private static bool HoldsReferences(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.FieldType.IsPointer && ContainsReferences(f.FieldType));

    private object? Map(object? original)
    {
        if (original == null)
        {
            return null;
        }

        if (copies.TryGetValue(original, out var known))
        {
            return known;
        }

        var plan = Plan(original.GetType());
        object copy;
        // A finished task never changes again (an editor's idle check holds one).
        if (plan.Shared || original is Task { IsCompleted: true } || StaticallyReached.Value.Contains(original))
        {
            copy = original;
        }
        else if (original is Task)
        {
            throw new NotSupportedException("A task under way cannot be copied.");
        }
        else
        {
            copy = plan.Clone(original);
            if (plan.Fix != null || plan.MapsElements || plan.Rehash != null)
            {
                toFix.Push((original, copy));
            }
        }

        copies.Add(original, copy);
        return copy;
    }

    private void FixAll()
    {
        while (toFix.TryPop(out var pair))
        {
            var (original, copy) = pair;
            var plan = Plan(copy.GetType());
            if (plan.MapsElements)
            {
                MapElements((object?[])original, (object?[])copy);
            }
            else
            {
                plan.Fix?.Invoke(copy, this);
            }

            if (plan.Rehash != null)
            {
                hashed.Add(copy);
            }
        }

        // Once every key is itself a copy, so that its hash code is the copy's.
        foreach (var table in hashed)
        {
            Plan(table.GetType()).Rehash!(table);
        }
    }

    /// <summary>An array of references is made empty and filled here with the copies of the original's elements.</summary>
    private void MapElements(object?[] original, object?[] copy)
    {
        for (int i = 0; i < original.Length; i++)
        {
            copy[i] = Map(original[i]);
        }
    }

    private static TypePlan Plan(Type type) => Plans.GetOrAdd(type, t => new TypePlan(t));

    /// <summary>Every object the static fields of the game's, the engine's and the physics library's types reach.</summary>
    private static HashSet<object> ReachFromStatics()
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<object>();
        var assemblies = new[] { typeof(Game.SalvoboxGame).Assembly, typeof(Engine.GameEngine).Assembly, typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly };
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsLiteral || field.IsDefined(typeof(ThreadStaticAttribute)) || field.FieldType.IsPointer)
                    {
                        continue;
                    }

                    try
                    {
                        RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                        if (field.GetValue(null) is { } value)
                        {
                            stack.Push(value);
                        }
                    }
                    catch (TypeInitializationException)
                    {
                    }
                }
            }
        }

        while (stack.TryPop(out var o))
        {
            if (o is string or MemberInfo or Assembly or Module || !seen.Add(o))
            {
                continue;
            }

            Walk(o, stack);
        }

        return seen;
    }

    private static void Walk(object o, Stack<object> stack)
    {
        if (o is Array array)
        {
            var element = array.GetType().GetElementType()!;
            if (element.IsPointer || !ContainsReferences(element))
            {
                return;
            }

            foreach (var item in array)
            {
                if (item == null)
                {
                    continue;
                }

                if (element.IsValueType)
                {
                    WalkFields(item, Plan(Nullable.GetUnderlyingType(element) ?? element), stack);
                }
                else
                {
                    stack.Push(item);
                }
            }

            return;
        }

        try
        {
            WalkFields(o, Plan(o.GetType()), stack);
        }
        catch (NotSupportedException)
        {
            // What cannot be copied is shared like the rest of what the static fields reach.
        }
    }

    private static void WalkFields(object o, TypePlan plan, Stack<object> stack)
    {
        foreach (var field in plan.References)
        {
            if (field.GetValue(o) is { } value)
            {
                stack.Push(value);
            }
        }

        foreach (var (field, inner) in plan.Structs)
        {
            if (field.GetValue(o) is { } boxed)
            {
                WalkFields(boxed, inner, stack);
            }
        }
    }

    /// <summary>How a type's copies are mended: its fields that hold references, directly or inside a struct, made to point at the copies; how its tables are re-filed.</summary>
    private sealed class TypePlan
    {
        public TypePlan(Type type)
        {
            IsArray = type.IsArray;
            // A lock is shared too: free between frames, it only keeps the two games from running a guarded
            // part at once, and a copy of one that was ever waited on would hold the waiting threads' event.
            Shared = type == typeof(string) || typeof(MemberInfo).IsAssignableFrom(type) || typeof(Assembly).IsAssignableFrom(type)
                || typeof(Module).IsAssignableFrom(type) || typeof(ParameterInfo).IsAssignableFrom(type) || type == typeof(Lock);
            if (Shared)
            {
                return;
            }

            if ((type.IsArray && type.GetArrayRank() == 1 && type == type.GetElementType()!.MakeArrayType() && !type.GetElementType()!.IsPointer)
                || (!type.IsArray && !type.IsValueType && !typeof(Delegate).IsAssignableFrom(type) && !type.IsAbstract))
            {
                Clone = EmitClone(type, copyElements: true);
            }

            if (typeof(Thread).IsAssignableFrom(type) || typeof(WaitHandle).IsAssignableFrom(type)
                || typeof(System.Runtime.InteropServices.SafeHandle).IsAssignableFrom(type) || typeof(CancellationTokenSource).IsAssignableFrom(type))
            {
                throw new NotSupportedException($"A {type} cannot be copied.");
            }

            if (type.IsArray)
            {
                var element = type.GetElementType()!;
                if (type != element.MakeArrayType() && ContainsReferences(element))
                {
                    throw new NotSupportedException($"A {type} cannot be copied.");
                }

                References = [];
                Structs = [];
                if (element.IsPointer || !ContainsReferences(element) || Plan(element).Shared && element.IsSealed)
                {
                    return;
                }

                if (element.IsValueType)
                {
                    Fix = Emit(type);
                }
                else
                {
                    MapsElements = true;
                    Clone = EmitClone(type, copyElements: false);
                }

                return;
            }

            References = FieldsOf(type).Where(f => !f.FieldType.IsValueType).ToArray();
            Structs = FieldsOf(type).Where(f => f.FieldType.IsValueType && ContainsReferences(f.FieldType))
                .Select(f => (f, new TypePlan(Nullable.GetUnderlyingType(f.FieldType) ?? f.FieldType))).ToArray();
            // An object with no fields holds nothing to copy: a lock, a stateless comparer, a lambdas' holder.
            Shared = !type.IsValueType && !HasFields(type);
            Rehash = HashTables.RehashOf(type);
            if (!type.IsValueType && !Shared && (References.Length > 0 || Structs.Length > 0))
            {
                Fix = Emit(type);
            }
        }

        public bool IsArray { get; }

        /// <summary>A new object or array of the type with the same fields or elements.</summary>
        public Func<object, object> Clone { get; } = Shallow;

        /// <summary>Shared by the original and the copy: immutable, or nothing to copy.</summary>
        public bool Shared { get; }

        /// <summary>For the walk over the static fields.</summary>
        public FieldInfo[] References { get; } = [];

        /// <summary>For the walk over the static fields.</summary>
        public (FieldInfo Field, TypePlan Inner)[] Structs { get; } = [];

        /// <summary>An array of references: its copy is filled with the copies of the original's elements.</summary>
        public bool MapsElements { get; }

        /// <summary>Points a copy's references at the copies; null when it holds none.</summary>
        public Action<object, ObjectGraphCopy>? Fix { get; }

        public Action<object>? Rehash { get; }

        private static bool HasFields(Type type)
        {
            for (var t = type; t != null; t = t.BaseType)
            {
                if (t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Length > 0)
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>The instance fields, the base types' too, that hold references.</summary>
        private static IEnumerable<FieldInfo> FieldsOf(Type type)
        {
            for (var t = type; t != null; t = t.BaseType)
            {
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!field.FieldType.IsPointer && ContainsReferences(field.FieldType))
                    {
                        yield return field;
                    }
                }
            }
        }

        /// <summary>
        /// Compiles a shallow copy of one type: a new array and its elements copied, or an object made without
        /// its constructor and its fields copied one by one (the runtime's own shallow copy allocates slowly).
        /// </summary>
        private static Func<object, object> EmitClone(Type type, bool copyElements)
        {
            var method = new DynamicMethod("Clone" + type.Name, typeof(object), [typeof(object)], typeof(ObjectGraphCopy).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            var source = il.DeclareLocal(type);
            var copy = il.DeclareLocal(type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Stloc, source);
            if (type.IsArray)
            {
                il.Emit(OpCodes.Ldloc, source);
                il.Emit(OpCodes.Ldlen);
                il.Emit(OpCodes.Conv_I4);
                il.Emit(OpCodes.Newarr, type.GetElementType()!);
                il.Emit(OpCodes.Stloc, copy);
                if (copyElements)
                {
                    il.Emit(OpCodes.Ldloc, source);
                    il.Emit(OpCodes.Ldloc, copy);
                    il.Emit(OpCodes.Ldloc, source);
                    il.Emit(OpCodes.Ldlen);
                    il.Emit(OpCodes.Conv_I4);
                    il.Emit(OpCodes.Call, typeof(Array).GetMethod(nameof(Array.Copy), [typeof(Array), typeof(Array), typeof(int)])!);
                }
            }
            else
            {
                il.Emit(OpCodes.Ldtoken, type);
                il.Emit(OpCodes.Call, typeof(Type).GetMethod(nameof(Type.GetTypeFromHandle))!);
                il.Emit(OpCodes.Call, typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.GetUninitializedObject))!);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Stloc, copy);
                for (var t = type; t != null; t = t.BaseType)
                {
                    foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        il.Emit(OpCodes.Ldloc, copy);
                        il.Emit(OpCodes.Ldloc, source);
                        il.Emit(OpCodes.Ldfld, field);
                        il.Emit(OpCodes.Stfld, field);
                    }
                }
            }

            il.Emit(OpCodes.Ldloc, copy);
            il.Emit(OpCodes.Ret);
            return method.CreateDelegate<Func<object, object>>();
        }

        /// <summary>
        /// Compiles the mending of one type, field by field as the runtime lays it out: a reference field
        /// becomes its copy, a struct field is mended in place, an array of structs element by element.
        /// </summary>
        private static Action<object, ObjectGraphCopy> Emit(Type type)
        {
            var method = new DynamicMethod("Mend" + type.Name, typeof(void), [typeof(object), typeof(ObjectGraphCopy)], typeof(ObjectGraphCopy).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            if (type.IsArray)
            {
                var element = type.GetElementType()!;
                var array = il.DeclareLocal(type);
                var index = il.DeclareLocal(typeof(int));
                var at = il.DeclareLocal(element.MakeByRefType());
                var test = il.DefineLabel();
                var body = il.DefineLabel();
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Stloc, array);
                il.Emit(OpCodes.Ldc_I4_0);
                il.Emit(OpCodes.Stloc, index);
                il.Emit(OpCodes.Br, test);
                il.MarkLabel(body);
                il.Emit(OpCodes.Ldloc, array);
                il.Emit(OpCodes.Ldloc, index);
                il.Emit(OpCodes.Ldelema, element);
                il.Emit(OpCodes.Stloc, at);
                EmitFields(il, element, at);
                il.Emit(OpCodes.Ldloc, index);
                il.Emit(OpCodes.Ldc_I4_1);
                il.Emit(OpCodes.Add);
                il.Emit(OpCodes.Stloc, index);
                il.MarkLabel(test);
                il.Emit(OpCodes.Ldloc, index);
                il.Emit(OpCodes.Ldloc, array);
                il.Emit(OpCodes.Ldlen);
                il.Emit(OpCodes.Conv_I4);
                il.Emit(OpCodes.Blt, body);
            }
            else
            {
                var target = il.DeclareLocal(type);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Stloc, target);
                EmitFields(il, type, target);
            }

            il.Emit(OpCodes.Ret);
            return method.CreateDelegate<Action<object, ObjectGraphCopy>>();
        }

        /// <summary>Mends the fields of the object or struct that <paramref name="target"/> holds or points at.</summary>
        private static void EmitFields(ILGenerator il, Type type, LocalBuilder target)
        {
            foreach (var field in FieldsOf(type))
            {
                if (field.FieldType.IsValueType)
                {
                    var at = il.DeclareLocal(field.FieldType.MakeByRefType());
                    il.Emit(OpCodes.Ldloc, target);
                    il.Emit(OpCodes.Ldflda, field);
                    il.Emit(OpCodes.Stloc, at);
                    EmitFields(il, field.FieldType, at);
                    continue;
                }

                il.Emit(OpCodes.Ldloc, target);
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Ldloc, target);
                il.Emit(OpCodes.Ldfld, field);
                il.Emit(OpCodes.Call, MapMethod);
                il.Emit(OpCodes.Stfld, field);
            }
        }
    }
}
