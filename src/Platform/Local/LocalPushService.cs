using System.Security.Cryptography;
using System.Text;
using TetherGlide.Engine;

namespace TetherGlide.Platform.Local;

/// <summary>
/// Push registration on a desktop: registers once per run of the app with a device token made once and kept
/// in the data folder, and says in the log that nothing is delivered here.
/// </summary>
public sealed class LocalPushService(Func<string> dataFolder) : IPushService
{
    public const string TOKEN_FILE = "push_token.txt";

    private bool registered;

    public void Register(string appId)
    {
        if (registered) return;
        registered = true;
        string token = Token(Path.Combine(dataFolder(), TOKEN_FILE));
        Log.Info($"Push: registered app '{appId}' with device token {token}; this desktop stand-in delivers no notifications.");
    }

    private static string Token(string path)
    {
        try
        {
            if (DataFiles.Load(path, DataFiles.TinyFileBytes, "Push") is { } bytes)
            {
                string kept = Encoding.ASCII.GetString(bytes).Trim();
                if (kept.Length == 32 && kept.All(Uri.IsHexDigit)) return kept;
                Log.Warn($"Push: the device token in '{path}' is not one this service made; a new one replaces it.");
            }
            string token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            DataFiles.Write(path, Encoding.ASCII.GetBytes(token), "Push");
            return token;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Push: the device token cannot be kept in '{path}' ({e.Message}); this run uses one of its own.");
            return Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        }
    }
}
