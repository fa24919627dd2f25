using System.Runtime.Serialization;
using RecoilTide.Persistence;

namespace RecoilTide.Tests.Game.Persistence;

/// <summary>
/// Lets the platform's own serializer speak our save format: our record classes go by their bare
/// class names in <see cref="SaveFormat.LibraryName"/>, also where they appear as generic arguments.
/// </summary>
internal sealed class OracleBinder : SerializationBinder
{
    private static readonly Type[] Records =
        [typeof(BinaryDataContainer), typeof(PurchaseData), typeof(CurrencyData), typeof(ItemUpgraderSaveData), typeof(AchievementData)];

    public override Type? BindToType(string assemblyName, string typeName)
    {
        if (assemblyName == SaveFormat.LibraryName)
        {
            return Array.Find(Records, r => r.Name == typeName)
                ?? throw new SerializationException("Not a record of the save: " + typeName);
        }

        string rewritten = typeName;
        foreach (Type record in Records)
        {
            rewritten = rewritten.Replace(record.Name + ", " + SaveFormat.LibraryName + "]", record.AssemblyQualifiedName + "]", StringComparison.Ordinal);
        }

        return rewritten == typeName ? null : Type.GetType(rewritten + ", " + assemblyName, throwOnError: true);
    }

    public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        if (Array.IndexOf(Records, serializedType) >= 0)
        {
            assemblyName = SaveFormat.LibraryName;
            typeName = serializedType.Name;
            return;
        }

        assemblyName = null;
        typeName = null;
    }
}
