using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Salvobox.LevelCheck;

/// <summary>
/// A deep copy of everything reachable from a root: every object and array is copied once, field for field,
/// and the copies point at each other as the originals did, so a game copied at rest runs on exactly as the
/// original would. Shared, not copied: strings, reflection objects, objects with no fields, and whatever the
/// game's and the physics library's static fields reach (shapes, tables, caches, which the game compares by
/// identity). Hash sets and dictionaries are re-filed by their copied keys' hash codes, since an object's
/// default hash code is its identity's: their entries, free slots and order of enumeration stay as they were.
/// A thread, a task, a wait handle or an operating-system handle cannot be copied and fails the copy.
/// </summary>
internal sealed class ObjectGraphCopy
{
    private static readonly ConcurrentDictionary<Type, TypePlan> Plans = new();
    private static readonly ConcurrentDictionary<Type, bool> ValueHolds = new();
    private static readonly Func<object, object> Shallow = (Func<object, object>)Delegate.CreateDelegate(
        typeof(Func<object, object>),
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    private static readonly Lazy<HashSet<object>> StaticallyReached = new(ReachFromStatics);

    private static int dumped;
    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<object> toFix = new();
    private readonly List<object> hashed = new();

    private ObjectGraphCopy()
    {
    }

    /// <summary>The copy of the graph under <paramref name="root"/>.</summary>
    public static object Copy(object root) => Make(root, out _);

    /// <summary>The copy of the graph under <paramref name="root"/>, and how many objects and arrays were copied.</summary>
    public static object Make(object root, out int count)
    {
        var graph = new ObjectGraphCopy();
        var copy = graph.Map(root)!;
        graph.FixAll();
        count = graph.copies.Count;
        if (Environment.GetEnvironmentVariable("COPYSTATS") != null && Interlocked.Increment(ref dumped) == 200)
        {
            foreach (var g in graph.copies.Keys.GroupBy(o => o.GetType()).Select(g => (g.Key, g.Count(), g.Sum(o => o is Array a ? (long)a.Length : 0))).OrderByDescending(g => g.Item3 + g.Item2).Take(40))
            {
                Console.Error.WriteLine($"COPY {g.Item2,7} {g.Item3,9} {g.Key}");
            }
        }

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
        if (original == null || IsShared(original))
        {
            return original;
        }

        if (original is Task)
        {
            throw new NotSupportedException("A task under way cannot be copied.");
        }

        if (copies.TryGetValue(original, out var known))
        {
            return known;
        }

        var copy = original is Array array ? array.Clone() : Shallow(original);
        copies.Add(original, copy);
        toFix.Push(copy);
        return copy;
    }

    private static bool IsShared(object o)
    {
        var type = o.GetType();
        // A finished task never changes again (an editor's idle check holds one).
        return type == typeof(string) || o is MemberInfo or Assembly or Module or ParameterInfo or Task { IsCompleted: true } || Plan(type).Shared
            || StaticallyReached.Value.Contains(o);
    }

    private void FixAll()
    {
        while (toFix.TryPop(out var copy))
        {
            var plan = Plan(copy.GetType());
            if (copy is Array array)
            {
                FixArray(array, plan);
            }
            else
            {
                FixFields(copy, plan);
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

    private void FixFields(object target, TypePlan plan)
    {
        foreach (var field in plan.References)
        {
            field.SetValue(target, Map(field.GetValue(target)));
        }

        foreach (var (field, inner) in plan.Structs)
        {
            // A nullable struct boxes as its value, or as null.
            if (field.GetValue(target) is not { } boxed)
            {
                continue;
            }

            FixFields(boxed, inner);
            field.SetValue(target, boxed);
        }
    }

    private void FixArray(Array array, TypePlan plan)
    {
        var element = array.GetType().GetElementType()!;
        if (!ContainsReferences(element) || element.IsPointer)
        {
            return;
        }

        if (array.Rank != 1)
        {
            throw new NotSupportedException($"A {array.GetType()} cannot be copied.");
        }

        if (!element.IsValueType)
        {
            var items = (object?[])array;
            for (int i = 0; i < items.Length; i++)
            {
                items[i] = Map(items[i]);
            }

            return;
        }

        var inner = plan.Element!;
        for (int i = 0; i < array.Length; i++)
        {
            if (array.GetValue(i) is not { } boxed)
            {
                continue;
            }

            FixFields(boxed, inner);
            array.SetValue(boxed, i);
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

        WalkFields(o, Plan(o.GetType()), stack);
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

    /// <summary>Which fields of a type hold references, directly or inside a struct, and how its tables are re-filed.</summary>
    private sealed class TypePlan
    {
        public TypePlan(Type type)
        {
            if (type.IsArray)
            {
                var element = type.GetElementType()!;
                if (element.IsValueType && !element.IsPointer && ContainsReferences(element))
                {
                    Element = new TypePlan(Nullable.GetUnderlyingType(element) ?? element);
                }

                return;
            }

            if (typeof(Thread).IsAssignableFrom(type) || typeof(WaitHandle).IsAssignableFrom(type)
                || typeof(System.Runtime.InteropServices.SafeHandle).IsAssignableFrom(type) || typeof(CancellationTokenSource).IsAssignableFrom(type))
            {
                throw new NotSupportedException($"A {type} cannot be copied.");
            }

            var references = new List<FieldInfo>();
            var structs = new List<(FieldInfo, TypePlan)>();
            bool anyField = false;
            for (var t = type; t != null; t = t.BaseType)
            {
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    anyField = true;
                    var ft = field.FieldType;
                    if (ft.IsPointer || !ContainsReferences(ft))
                    {
                        continue;
                    }

                    if (ft.IsValueType)
                    {
                        structs.Add((field, new TypePlan(Nullable.GetUnderlyingType(ft) ?? ft)));
                    }
                    else
                    {
                        references.Add(field);
                    }
                }
            }

            References = references.ToArray();
            Structs = structs.ToArray();
            Shared = !anyField && !type.IsValueType;
            Rehash = HashTables.RehashOf(type);
        }

        public FieldInfo[] References { get; } = [];

        public (FieldInfo Field, TypePlan Inner)[] Structs { get; } = [];

        public TypePlan? Element { get; }

        /// <summary>An object with no fields holds nothing to copy: a lock, a stateless comparer, a lambdas' holder.</summary>
        public bool Shared { get; }

        public Action<object>? Rehash { get; }
    }
}
