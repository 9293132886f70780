using TetherGlide.Engine;

namespace TetherGlide.Platform.Local;

/// <summary>The desktop has no vibration motor: each pattern is written to the log instead.</summary>
public sealed class LocalHaptics : IHaptics
{
    // One text per pattern, made once: haptics fire at every ring and coin.
    private readonly Dictionary<HapticPattern, string> texts = new();

    public void Play(HapticPattern pattern)
    {
        if (!texts.TryGetValue(pattern, out var text)) texts[pattern] = text = $"Haptic: {pattern}";
        Log.Info(text);
    }
}
