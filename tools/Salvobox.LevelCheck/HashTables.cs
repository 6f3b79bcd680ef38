using System.Reflection;

namespace Salvobox.LevelCheck;

/// <summary>
/// Re-files a copied <see cref="Dictionary{TKey, TValue}"/> or <see cref="HashSet{T}"/> under its keys' own
/// hash codes, in place: each live entry keeps its slot, so the free slots, the order of enumeration and so
/// where the next entry goes stay as in the original; only the stored hash codes and the bucket chains change.
/// Reads the collections' private layout, which the copy test checks on every build.
/// </summary>
internal static class HashTables
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    /// <summary>The re-filing of a type's instances, or null when it is no table of this kind.</summary>
    public static Action<object>? RehashOf(Type type)
    {
        if (!type.IsGenericType)
        {
            return null;
        }

        var definition = type.GetGenericTypeDefinition();
        if (definition == typeof(Dictionary<,>))
        {
            return Layout(type, "hashCode", "next", "key", hashIsSigned: false);
        }

        if (definition == typeof(HashSet<>))
        {
            return Layout(type, "HashCode", "Next", "Value", hashIsSigned: true);
        }

        return null;
    }

    private static Action<object> Layout(Type type, string hashName, string nextName, string keyName, bool hashIsSigned)
    {
        var buckets = Field(type, "_buckets");
        var entries = Field(type, "_entries");
        var count = Field(type, "_count");
        var comparer = Field(type, "_comparer");
        var entry = entries.FieldType.GetElementType()!;
        var hash = Field(entry, hashName);
        var next = Field(entry, nextName);
        var key = Field(entry, keyName);
        var keyType = type.GetGenericArguments()[0];
        var defaultComparer = typeof(EqualityComparer<>).MakeGenericType(keyType).GetProperty("Default")!.GetValue(null)!;
        var hashOf = typeof(IEqualityComparer<>).MakeGenericType(keyType).GetMethod("GetHashCode", [keyType])!;
        return table =>
        {
            if (buckets.GetValue(table) is not int[] chains || entries.GetValue(table) is not Array slots)
            {
                return;
            }

            object equality = comparer.GetValue(table) ?? defaultComparer;
            Array.Clear(chains);
            int used = (int)count.GetValue(table)!;
            for (int i = 0; i < used; i++)
            {
                object slot = slots.GetValue(i)!;
                if ((int)next.GetValue(slot)! < -1)
                {
                    continue; // a free slot: its link is the free list's
                }

                uint code = (uint)(int)hashOf.Invoke(equality, [key.GetValue(slot)])!;
                ref int chain = ref chains[code % (uint)chains.Length];
                hash.SetValue(slot, hashIsSigned ? (object)(int)code : code);
                next.SetValue(slot, chain - 1);
                chain = i + 1;
                slots.SetValue(slot, i);
            }
        };
    }

    private static FieldInfo Field(Type type, string name) =>
        type.GetField(name, Private | BindingFlags.Public)
        ?? throw new NotSupportedException($"{type} has no field {name}: its layout has changed.");
}
