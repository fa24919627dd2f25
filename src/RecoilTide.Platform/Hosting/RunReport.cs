using System.Globalization;
using System.Text;

namespace RecoilTide.Platform;

/// <summary>
/// The one-line JSON summary a headless run prints. Fields keep the order they were first set in;
/// the game adds its own through <see cref="Contributors"/>, and its own state to the run's digest
/// through <see cref="StateContributors"/>.
/// </summary>
public sealed class RunReport
{
    private readonly List<KeyValuePair<string, object>> fields = new();

    /// <summary>Called just before the report is written, to add their fields.</summary>
    public List<Action<RunReport>> Contributors { get; } = new();

    /// <summary>Called in order after the engine's part of the state digest, to add the game's values.</summary>
    public List<Action<StateDigest>> StateContributors { get; } = new();

    /// <summary>The digest of <paramref name="engine"/>'s state and the contributors' values.</summary>
    public StateDigest DigestState(Engine engine)
    {
        StateDigest digest = StateDigest.Of(engine);
        foreach (Action<StateDigest> contribute in StateContributors)
        {
            contribute(digest);
        }

        return digest;
    }

    public void Set(string key, string value) => Put(key, value);

    public void Set(string key, long value) => Put(key, value);

    public void Set(string key, double value) => Put(key, value);

    public void Set(string key, bool value) => Put(key, value);

    /// <summary>A JSON array of numbers; the values are copied as they are now.</summary>
    public void Set(string key, IReadOnlyList<double> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var copy = new double[values.Count];
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i] = values[i];
        }

        Put(key, copy);
    }

    public object? Get(string key)
    {
        foreach (var f in fields)
        {
            if (f.Key == key)
            {
                return f.Value;
            }
        }

        return null;
    }

    public string ToJson()
    {
        foreach (Action<RunReport> contribute in Contributors)
        {
            contribute(this);
        }

        var sb = new StringBuilder("{");
        for (int i = 0; i < fields.Count; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }

            sb.Append(System.Text.Json.JsonSerializer.Serialize(fields[i].Key)).Append(':');
            sb.Append(fields[i].Value switch
            {
                string s => System.Text.Json.JsonSerializer.Serialize(s),
                bool b => b ? "true" : "false",
                long l => l.ToString(CultureInfo.InvariantCulture),
                double d when double.IsFinite(d) => d.ToString("0.######", CultureInfo.InvariantCulture),
                double[] a => "[" + string.Join(",", Array.ConvertAll(a, x => double.IsFinite(x) ? x.ToString("0.######", CultureInfo.InvariantCulture) : "null")) + "]",
                _ => "null",
            });
        }

        return sb.Append('}').ToString();
    }

    private void Put(string key, object value)
    {
        for (int i = 0; i < fields.Count; i++)
        {
            if (fields[i].Key == key)
            {
                fields[i] = new(key, value);
                return;
            }
        }

        fields.Add(new(key, value));
    }
}
