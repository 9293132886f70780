using System.Text.Json;

namespace TetherGlide.Desktop.Bench;

/// <summary>
/// The benchmarks' and the window's figures as one JSON object on one line, fields in the order they were
/// added. Benchmarks start with their name: <c>JsonReport.Bench("render")</c>.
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

    public JsonReport Add(string name, double value, int decimals = 3)
    {
        json.WriteNumber(name, Math.Round(value, decimals));
        return this;
    }

    public JsonReport Add(string name, long value)
    {
        json.WriteNumber(name, value);
        return this;
    }

    public void WriteTo(TextWriter stdout)
    {
        json.WriteEndObject();
        json.Flush();
        stdout.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
