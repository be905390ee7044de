using System.Text.Json;
using Runner.Platform;

namespace Runner.Host.Commands;

/// <summary>
/// The one-line JSON summary `runner sim` prints last. Fields keep the order they are first set in; code that
/// wants its own field (a score, a replay hash) is a contributor the session is given, run after the simulation.
/// </summary>
public sealed class SimSummary
{
    private readonly List<KeyValuePair<string, object?>> _fields = new();

    /// <summary>Adds fields after a run; one line each, e.g. <c>(world, summary) => summary["score"] = ...</c>.</summary>
    public delegate void Contributor(World world, SimSummary summary);

    /// <summary>The game's fields: the levels ended and the run's score.</summary>
    public static IReadOnlyList<Contributor> GameFields() => [GameSummary.Contribute];

    public object? this[string key]
    {
        get => _fields.FirstOrDefault(f => f.Key == key).Value;
        set
        {
            var i = _fields.FindIndex(f => f.Key == key);
            if (i >= 0) _fields[i] = new(key, value);
            else _fields.Add(new(key, value));
        }
    }

    public IReadOnlyList<KeyValuePair<string, object?>> Fields => _fields;

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var (key, value) in _fields)
            {
                w.WritePropertyName(key);
                JsonSerializer.Serialize(w, value, value?.GetType() ?? typeof(object));
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
