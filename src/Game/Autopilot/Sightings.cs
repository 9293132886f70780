using TetherGlide.Engine;

namespace TetherGlide.Game.Autopilot;

/// <summary>
/// What a human-like player has noticed: an object looked at for the first time is known only a reaction
/// time later. An object not looked at for a moment (gone from view, back in its pool) is new again when it
/// comes back. Entries of a scene that has been reloaded are dropped.
/// </summary>
internal sealed class Sightings
{
    /// <summary>An object unseen for this long has left the view; seeing it again is a new sight.</summary>
    private const float ForgetAfter = 0.1f;
    private const int Capacity = 512;

    private readonly Dictionary<SceneObject, (float knownAt, float lookedAt)> seen = new(Capacity);
    private readonly Func<float> reaction;
    private int load = -1;

    public Sightings(Func<float> reaction) => this.reaction = reaction;

    /// <summary>Looks at <paramref name="obj"/> now; true once it has been in view for its reaction time.</summary>
    public bool Knows(SceneObject obj, float now)
    {
        if (Scenes.loadCount != load)
        {
            seen.Clear();
            load = Scenes.loadCount;
        }
        if (!seen.TryGetValue(obj, out var entry) || now - entry.lookedAt > ForgetAfter) entry.knownAt = now + reaction();
        entry.lookedAt = now;
        seen[obj] = entry;
        return now >= entry.knownAt;
    }
}
