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
/// The sandbox store's transactions on disk, in the "Store" folder of the data folder: the order history, kept
/// for as long as the receipts exist, so a transaction once delivered is known as delivered for good. Each
/// entry is signed, over everything that decides a credit (its id, product, type and whether it was delivered),
/// with an HMAC whose key is kept beside it. The key guards against hand edits and damaged files, not against
/// a determined cheat: it is right there. An entry that fails its check, or repeats an id already read, is
/// ignored and logged, and written back untouched so nothing is lost. Every save is crash-safe, and every file
/// goes through <see cref="DataFiles"/>: a link, a folder or a pipe at a name is moved aside and the store
/// starts fresh.
/// </summary>
public sealed class ReceiptLedger
{
    public const string FOLDER = "Store";
    public const string FILE = "transactions.json";
    public const string KEY_FILE = "receipt.key";
    private const string Owner = "Sandbox store";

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
            DataFiles.EnsureFolder(folder, Owner);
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
        t.signature = Sign(t);
        try { Save(); }
        catch
        {
            t.delivered = false;
            t.signature = Sign(t);
            throw;
        }
    }

    public bool HasReceipt(string product)
    {
        foreach (var t in entries)
            if (t.type != ProductType.Consumable && t.product == product) return true;
        return false;
    }

    private string Sign(SandboxTransaction t) => Sign(t, withDelivery: true);

    private string Sign(SandboxTransaction t, bool withDelivery)
        => Convert.ToHexString(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(withDelivery
            ? $"{t.id}\n{t.product}\n{t.type}\n{(t.delivered ? "delivered" : "undelivered")}"
            : $"{t.id}\n{t.product}\n{t.type}")));

    /// <summary>
    /// Whether the signature holds. An entry an earlier build signed without its delivery is still honoured
    /// when it says delivered (that credits nothing), and signed anew at the next save; one of those that says
    /// undelivered cannot be told from a flipped flag, so it is not.
    /// </summary>
    private bool Verify(SandboxTransaction t)
    {
        if (Matches(Sign(t), t.signature)) return true;
        if (!t.delivered || !Matches(Sign(t, withDelivery: false), t.signature)) return false;
        t.signature = Sign(t);
        return true;
    }

    private static bool Matches(string expected, string found)
        => CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(found));

    private void Load()
    {
        if (DataFiles.Occupied(folder) && !AtomicFile.IsRealFolder(folder))
        {
            // A file (or a link) named like the store's folder: aside, and the store starts with nothing.
            DataFiles.EnsureFolder(folder, Owner);
            return;
        }
        var bytes = DataFiles.Read(file, DataFiles.LedgerFileBytes, out byte[] read, out string? problem) switch
        {
            DataFiles.Outcome.Read => read,
            DataFiles.Outcome.Absent => null,
            // A regular file the system will not open now may open later: the store does not start (its caller says so).
            DataFiles.Outcome.Unreadable => throw new IOException(problem),
            _ => SetAside(problem!),
        };
        if (bytes == null) return;
        var ids = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            foreach (var e in doc.RootElement.GetProperty("transactions").EnumerateArray())
            {
                var t = Read(e);
                if (t != null && Verify(t) && ids.Add(t.id)) entries.Add(t);
                else
                {
                    rejected.Add(e.Clone());
                    string why = t != null && ids.Contains(t.id) ? "repeats a transaction already on record" : "fails its signature check";
                    Log.Warn($"Sandbox store: the receipt of '{Text(e, "product")}' (transaction '{Text(e, "id")}') {why}; it is ignored.");
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            entries.Clear();
            rejected.Clear();
            SetAside(e.Message);
        }
    }

    private byte[]? SetAside(string problem)
    {
        try
        {
            string aside = DataFiles.MoveAside(file);
            Log.Warn($"Sandbox store: '{file}' could not be read ({problem}); moved aside to '{Path.GetFileName(aside)}', starting with no transactions.");
            return null;
        }
        // Left where it is, the ledger would be saved over: the store does not start (its caller says so).
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"'{file}' could not be read ({problem}) nor moved aside ({e.Message})", e);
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
        DataFiles.EnsureFolder(folder, Owner);
        DataFiles.Write(file, buffer.ToArray(), Owner);
    }

    /// <summary>The signing key, made once. A damaged key file is moved aside and replaced: receipts signed with the old key then fail their check and are kept, not used.</summary>
    private static byte[] LoadKey(string path)
    {
        if (DataFiles.Load(path, DataFiles.TinyFileBytes, Owner) is { } bytes)
        {
            string text = Encoding.ASCII.GetString(bytes).Trim();
            if (text.Length == 64)
            {
                try { return Convert.FromHexString(text); }
                catch (FormatException) { }
            }
            DataFiles.SetAside(path, "the receipt key is damaged; a new one is made", Owner);
        }
        var key = RandomNumberGenerator.GetBytes(32);
        DataFiles.Write(path, Encoding.ASCII.GetBytes(Convert.ToHexString(key)), Owner);
        return key;
    }
}
