using TetherGlide.Engine;

namespace TetherGlide.Platform;

/// <summary>Registration with the push-notification service; the game relies on nothing coming back.</summary>
public interface IPushService
{
    /// <summary>Starts the service for <paramref name="appId"/> and finishes its set-up; later calls in the same run do nothing.</summary>
    void Register(string appId);
}

public enum HapticPattern { Light, Medium, Heavy, Success, Failure }

/// <summary>Vibration feedback.</summary>
public interface IHaptics
{
    void Play(HapticPattern pattern);
}

/// <summary>What the window shows; only a host that draws has a picture.</summary>
public interface IScreenCapture
{
    /// <summary>The finished frame at the window's size (row 0 at the bottom), or null where nothing is drawn.</summary>
    Texture2D? Capture();
}

/// <summary>The system share sheet.</summary>
public interface IShareSheet
{
    /// <summary>Offers a PNG picture with a title and a message; nothing comes back.</summary>
    void ShareImage(string title, string message, byte[] png);
}

public enum PermissionAnswer { Granted, DeniedOnce, DeniedForever }

/// <summary>Operating-system permissions, by their platform name (for example "android.permission.WRITE_EXTERNAL_STORAGE").</summary>
public interface IPermissions
{
    bool IsGranted(string permission);
    /// <summary>Asks the player; <paramref name="answered"/> runs later on the main thread.</summary>
    void Request(string permission, Action<string, PermissionAnswer> answered);
}

/// <summary>Other apps on the device.</summary>
public interface IPackageManager
{
    bool IsInstalled(string packageId);
}

/// <summary>Opens an address in the system (browser, store app).</summary>
public interface IUrlOpener
{
    /// <summary>False when the address was refused or could not be opened.</summary>
    bool Open(string url);
}
