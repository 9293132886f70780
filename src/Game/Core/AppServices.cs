using TetherGlide.Engine;
using TetherGlide.Platform;

namespace TetherGlide.Game.Core;

/// <summary>
/// Holds the outside services for the whole run of the app. It sits on the object that survives scene
/// loads; the host builds the services and hands them to the scene builder, and no game code makes one.
/// </summary>
public sealed class AppServices : Behaviour
{
    public Services services = null!;

    /// <summary>The services of the running app.</summary>
    public static Services Current => Registry.Get<AppServices>()?.services
        ?? throw new InvalidOperationException("No services: the scene was built without the object that holds them.");

    protected override void Awake() => Registry.Claim(this);
}
