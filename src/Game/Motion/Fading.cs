using TetherGlide.Engine;

namespace TetherGlide.Game.Motion;

/// <summary>An alpha that eases toward opaque or transparent at <see cref="fadeSpeed"/> per second.</summary>
public sealed class Fading : Behaviour
{
    /// <summary>The curtain texture; nothing draws it with <see cref="alpha"/> yet.</summary>
    public Texture2D? fadeOutTexture;
    public float fadeSpeed = 0.8f;
    public int drawDepth = -1000;
    public float alpha = 1f;
    /// <summary>+1 toward opaque, −1 toward transparent.</summary>
    public int fadeDir = -1;

    protected override void Update()
        => alpha = MathX.Clamp01(alpha + fadeSpeed * fadeDir * GameTime.deltaTime);

    protected override void OnSceneLoaded() => fadeDir = -1;

    /// <summary>Fades in <paramref name="direction"/> from now on; returns the fade speed.</summary>
    public float BeginFade(int direction)
    {
        fadeDir = direction;
        return fadeSpeed;
    }
}
