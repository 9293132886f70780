using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Incentives;

/// <summary>Registers the app with the push-notification service, once the store has started. Nothing comes back.</summary>
public sealed class PushNotification : Behaviour
{
    public static PushNotification? Instance => Registry.Get<PushNotification>();

    /// <summary>The app's identifier at the push service.</summary>
    public string appId = "";

    protected override void Awake() => Registry.Claim(this);

    /// <summary>Starts the push service; the service itself registers once per run of the app.</summary>
    public static void Init()
    {
        var push = Instance;
        if (push == null) return;
        AppServices.Current.push.Register(push.appId);
    }
}
