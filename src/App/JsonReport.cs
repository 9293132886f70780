using System.Text.Json;

namespace TetherGlide.App;

/// <summary>
/// Every JSON line the hosts print (the benchmarks', the runs', the window's figures): one object on one line,
/// fields in the order they were added. Benchmarks start with their name: <c>JsonReport.Bench("render")</c>.
/// </summary>
internal sealed class JsonReport
{
    private readonly MemoryStream buffer = new();
    private readonly Utf8JsonWriter json;

    public JsonReport()
    {
        json = new Utf8JsonWriter(buffer);
        json.WriteStartObject();
    }

    public static JsonReport Bench(string benchmark) => new JsonReport().Add("benchmark", benchmark);

    public JsonReport Add(string name, string value)
    {
        json.WriteString(name, value);
        return this;
    }

    /// <param name="midpoint">How a value half-way between two roundings goes (a rate given to three places rounds half up).</param>
    public JsonReport Add(string name, double value, int decimals = 3, MidpointRounding midpoint = MidpointRounding.ToEven)
    {
        json.WriteNumber(name, Math.Round(value, decimals, midpoint));
        return this;
    }

    public JsonReport Add(string name, long value)
    {
        json.WriteNumber(name, value);
        return this;
    }

    /// <summary>A nested object of counts, in the order given.</summary>
    public JsonReport Add(string name, IEnumerable<KeyValuePair<string, int>> counts)
    {
        json.WriteStartObject(name);
        foreach (var (key, count) in counts) json.WriteNumber(key, count);
        json.WriteEndObject();
        return this;
    }

    public void WriteTo(TextWriter stdout)
    {
        json.WriteEndObject();
        json.Flush();
        stdout.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
