using System.Collections;
using System.Numerics;
using System.Text;

namespace RecoilTide.Platform;

/// <summary>
/// The runtime remembers the answers of type checks (an <c>is T</c> in shared generic code such as
/// <c>GetComponent&lt;T&gt;</c>, an interface check the interface map cannot answer at once) in one
/// process-wide table. The table starts small and is replaced by one twice its size whenever a new
/// answer finds its slots taken, up to 4,096 entries; where an answer lands depends on the addresses the
/// types were loaded at, so when that happens changes from run to run, and it was often in the middle of
/// a round: the 2,048-entry table is a 49,200-byte array made on the thread whose check found the slots
/// full. Checking a few thousand pairs of types once at the start grows the table to its most, so it is
/// never made again: from then on a new answer takes the place of an old one.
/// </summary>
public static class TypeCheckCache
{
    // types the runtime has loaded by the time a game starts: every ordered pair of them is a check of its
    // own, 5,184 in all, where about 2,300 are enough to reach the most from the first table
    private static readonly Type[] Types =
    [
        typeof(object), typeof(string), typeof(bool), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int),
        typeof(uint), typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(decimal), typeof(char), typeof(nint),
        typeof(nuint), typeof(DateTime), typeof(TimeSpan), typeof(Guid), typeof(Vector2), typeof(Vector3), typeof(Vector4),
        typeof(Matrix3x2), typeof(Quaternion), typeof(Exception), typeof(ArgumentException), typeof(InvalidOperationException),
        typeof(IOException), typeof(Array), typeof(Delegate), typeof(Action), typeof(Type), typeof(ValueType), typeof(Enum),
        typeof(Attribute), typeof(StringBuilder), typeof(Stream), typeof(Random), typeof(int[]), typeof(float[]), typeof(string[]),
        typeof(object[]), typeof(List<int>), typeof(List<string>), typeof(Dictionary<string, int>), typeof(IComparable),
        typeof(IConvertible), typeof(IFormattable), typeof(ISpanFormattable), typeof(IDisposable), typeof(ICloneable),
        typeof(IEnumerable), typeof(ICollection), typeof(IList), typeof(IEnumerable<int>), typeof(IList<int>),
        typeof(IReadOnlyList<int>), typeof(IEnumerable<string>), typeof(IReadOnlyList<string>), typeof(IEquatable<int>),
        typeof(IComparable<int>), typeof(IEquatable<string>), typeof(IEnumerable<object>), typeof(IReadOnlyCollection<object>),
        typeof(IAsyncDisposable), typeof(IEquatable<Vector2>), typeof(IFormatProvider), typeof(IServiceProvider),
        typeof(ICollection<int>), typeof(IDictionary<string, int>), typeof(IStructuralEquatable),
    ];

    private static int grown;

    /// <summary>Grows the table to its most, once per process (about a millisecond and 190 KB, the
    /// tables on the way included); later calls do nothing.</summary>
    public static void GrowToMost()
    {
        if (Interlocked.Exchange(ref grown, 1) != 0)
        {
            return;
        }

        foreach (Type target in Types)
        {
            foreach (Type source in Types)
            {
                _ = target.IsAssignableFrom(source);
            }
        }
    }
}
