using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using TetherGlide.Engine;

namespace TetherGlide.Platform.Local;

/// <summary>One transaction of the sandbox store; a non-consumable's is its receipt.</summary>
public sealed class SandboxTransaction
{
    public string id = "";
    public string product = "";
    public ProductType type;
    public bool delivered;
    public string signature = "";
}

/// <summary>
/// The sandbox store's transactions on disk, in the "Store" folder of the data folder. Each entry is signed
/// with an HMAC whose key is kept beside it: this catches a hand edit or a damaged file, not cheating (the
/// key is right there). An entry that fails its check is ignored and logged, and written back untouched so
/// nothing is lost. Every save is crash-safe: a crash leaves the old file or the new one.
/// </summary>
public sealed class ReceiptLedger
{
    public const string FOLDER = "Store";
    public const string FILE = "transactions.json";
    public const string KEY_FILE = "receipt.key";

    private readonly string folder;
    private readonly string file;
    private byte[]? keyValue;
    private readonly List<SandboxTransaction> entries = new();
    // Entries that failed their check: never used, but kept so a repaired key or file can bring them back.
    private readonly List<JsonElement> rejected = new();

    private ReceiptLedger(string folder)
    {
        this.folder = folder;
        file = Path.Combine(folder, FILE);
    }

    /// <summary>Read, or made, the first time something is signed or checked: a store nobody bought from writes nothing.</summary>
    private byte[] key
    {
        get
        {
            if (keyValue != null) return keyValue;
            Directory.CreateDirectory(folder);
            return keyValue = LoadKey(Path.Combine(folder, KEY_FILE));
        }
    }

    /// <summary>The valid transactions, oldest first.</summary>
    public IReadOnlyList<SandboxTransaction> transactions => entries;

    /// <summary>Reads the ledger of <paramref name="dataFolder"/>, if it has one.</summary>
    public static ReceiptLedger Open(string dataFolder)
    {
        var ledger = new ReceiptLedger(Path.Combine(dataFolder, FOLDER));
        ledger.Load();
        return ledger;
    }

    public SandboxTransaction Add(string product, ProductType type)
    {
        var t = new SandboxTransaction { id = "sandbox-" + Guid.NewGuid().ToString("N"), product = product, type = type };
        t.signature = Sign(t);
        entries.Add(t);
        try { Save(); }
        catch
        {
            entries.Remove(t);
            throw;
        }
        return t;
    }

    /// <summary>The game has credited it. It stays on record, as a store's order history does: a non-consumable's is its receipt.</summary>
    public void MarkDelivered(SandboxTransaction t)
    {
        t.delivered = true;
        Save();
    }

    public bool HasReceipt(string product)
    {
        foreach (var t in entries)
            if (t.type != ProductType.Consumable && t.product == product) return true;
        return false;
    }

    private string Sign(SandboxTransaction t)
        => Convert.ToHexString(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes($"{t.id}\n{t.product}\n{t.type}")));

    private bool Verify(SandboxTransaction t)
        => CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Sign(t)), Encoding.ASCII.GetBytes(t.signature));

    private void Load()
    {
        if (!File.Exists(file)) return;
        // A file that cannot be read at all stops the store's start (the caller says so); one that reads
        // but does not parse is moved aside.
        var bytes = File.ReadAllBytes(file);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            foreach (var e in doc.RootElement.GetProperty("transactions").EnumerateArray())
            {
                var t = Read(e);
                if (t != null && Verify(t)) entries.Add(t);
                else
                {
                    rejected.Add(e.Clone());
                    Log.Warn($"Sandbox store: the receipt of '{Text(e, "product")}' (transaction '{Text(e, "id")}') fails its signature check; it is ignored.");
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            entries.Clear();
            rejected.Clear();
            string aside = AtomicFile.MoveAside(file);
            Log.Warn($"Sandbox store: '{file}' could not be read ({e.Message}); moved aside to '{aside}', starting with no transactions.");
        }
    }

    private static SandboxTransaction? Read(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (!Enum.TryParse(Text(e, "type"), out ProductType type)) return null;
        return new SandboxTransaction
        {
            id = Text(e, "id"),
            product = Text(e, "product"),
            type = type,
            delivered = e.TryGetProperty("delivered", out var d) && d.ValueKind == JsonValueKind.True,
            signature = Text(e, "signature"),
        };
    }

    private static string Text(JsonElement e, string name)
        => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    private void Save()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("transactions");
            foreach (var t in entries)
            {
                json.WriteStartObject();
                json.WriteString("id", t.id);
                json.WriteString("product", t.product);
                json.WriteString("type", t.type.ToString());
                json.WriteBoolean("delivered", t.delivered);
                json.WriteString("signature", t.signature);
                json.WriteEndObject();
            }
            foreach (var e in rejected) e.WriteTo(json);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        AtomicFile.Write(file, buffer.ToArray());
    }

    /// <summary>The signing key, made once. A damaged key file is moved aside and replaced: receipts signed with the old key then fail their check and are kept, not used.</summary>
    private static byte[] LoadKey(string path)
    {
        if (File.Exists(path))
        {
            string text = File.ReadAllText(path).Trim();
            if (text.Length == 64)
            {
                try { return Convert.FromHexString(text); }
                catch (FormatException) { }
            }
            string aside = AtomicFile.MoveAside(path);
            Log.Warn($"Sandbox store: the receipt key '{path}' is damaged; moved aside to '{aside}' and a new one made.");
        }
        var key = RandomNumberGenerator.GetBytes(32);
        AtomicFile.Write(path, Encoding.ASCII.GetBytes(Convert.ToHexString(key)));
        return key;
    }
}
