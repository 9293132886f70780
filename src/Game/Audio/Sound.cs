using TetherGlide.Engine;

namespace TetherGlide.Game.Audio;

/// <summary>A pooled one-shot: plays when its object is activated and switches the object off (back to the pool) once the sound has ended.</summary>
public sealed class Sound : Behaviour
{
    /// <summary>The source to play; the object's own source when left unset.</summary>
    public AudioSource? source;

    protected override void Awake() => source ??= GetComponent<AudioSource>();

    protected override void OnEnable() => SoundManager.Instance?.PlaySound(source);

    protected override void Update()
    {
        if (!source.Exists() || !source.isPlaying) gameObject.SetActive(false);
    }
}
