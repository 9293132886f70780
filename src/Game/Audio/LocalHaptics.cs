using TetherGlide.Engine;
using TetherGlide.Platform;

namespace TetherGlide.Game.Audio;

/// <summary>The desktop has no vibration motor: each pattern is written to the log instead.</summary>
public sealed class LocalHaptics : IHaptics
{
    public void Play(HapticPattern pattern) => Log.Info($"Haptic: {pattern}");
}
