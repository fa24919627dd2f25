namespace RecoilTide.Platform;

/// <summary>Names and layouts of the framework's own serialized types, as .NET writes them.</summary>
public static class NrbfFramework
{
    /// <summary>The library name the serializer gives every framework type, on every runtime.</summary>
    public const string Mscorlib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public const string StringType = "System.String, " + Mscorlib;

    public const string ObjectType = "System.Object, " + Mscorlib;

    public const string StringComparerClass = "System.Collections.Generic.GenericEqualityComparer`1[[" + StringType + "]]";

    /// <summary>The comparer a dictionary with string keys records; one instance serves every dictionary
    /// of a stream, as the platform's serializer shares it too.</summary>
    public static NrbfClass StringComparer() => new(StringComparerClass, null);

    /// <summary>
    /// A Dictionary&lt;string, V&gt; in its standard serialized form: Version, Comparer, HashSize and, when
    /// it has pairs, KeyValuePairs. <paramref name="valueTypeName"/> is V's assembly-qualified name as
    /// written in generic arguments; <paramref name="valueType"/> is how a pair's value is declared.
    /// </summary>
    public static NrbfClass StringDictionary(
        string valueTypeName,
        NrbfMemberType valueType,
        IReadOnlyList<KeyValuePair<string, object?>> pairs,
        NrbfClass comparer)
    {
        (string pairClass, string dictionaryClass, string pairArrayClass) = ClassNames.GetOrAdd(valueTypeName, static name =>
        {
            string arguments = "[[" + StringType + "],[" + name + "]]";
            string pair = "System.Collections.Generic.KeyValuePair`2" + arguments;
            return (pair, "System.Collections.Generic.Dictionary`2" + arguments, pair + "[]");
        });
        var version = new NrbfMember("Version", NrbfMemberType.Int32, pairs.Count);
        var comparerMember = new NrbfMember("Comparer", NrbfMemberType.SystemClass(StringComparerClass), comparer);
        if (pairs.Count == 0)
        {
            // what the platform writes for a dictionary that never held an entry
            return new NrbfClass(dictionaryClass, null, version, comparerMember, new NrbfMember("HashSize", NrbfMemberType.Int32, 0));
        }

        var items = new NrbfClass?[pairs.Count];
        for (int i = 0; i < pairs.Count; i++)
        {
            items[i] = new NrbfClass(
                pairClass,
                null,
                new NrbfMember("key", NrbfMemberType.String, pairs[i].Key),
                new NrbfMember("value", valueType, pairs[i].Value));
        }

        return new NrbfClass(
            dictionaryClass,
            null,
            version,
            comparerMember,
            // the platform's reader ignores the pairs when this is 0, so it is never 0 with pairs
            new NrbfMember("HashSize", NrbfMemberType.Int32, BucketCount(pairs.Count)),
            new NrbfMember("KeyValuePairs", NrbfMemberType.SystemClass(pairArrayClass), new NrbfArray(NrbfMemberType.SystemClass(pairClass), items)));
    }

    // a save writes the same few dictionaries every time: their class names are made once per value type
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string Pair, string Dictionary, string PairArray)> ClassNames = new(System.StringComparer.Ordinal);

    /// <summary>The smallest prime of at least <paramref name="count"/> and 3, as a dictionary sizes its buckets.</summary>
    public static int BucketCount(int count)
    {
        for (int candidate = Math.Max(3, count) | 1; ; candidate += 2)
        {
            bool prime = true;
            for (int d = 3; (long)d * d <= candidate; d += 2)
            {
                if (candidate % d == 0)
                {
                    prime = false;
                    break;
                }
            }

            if (prime)
            {
                return candidate;
            }
        }
    }
}
