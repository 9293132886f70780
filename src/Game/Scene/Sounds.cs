using TetherGlide.Engine;
using TetherGlide.Game.Audio;
using TetherGlide.Game.Gameplay;

namespace TetherGlide.Game.Scene;

/// <summary>The sound manager's object: one child source per slot, the ring sequence, and the pooled coin one-shot.</summary>
public static class Sounds
{
    /// <summary>The coin pick-up one-shot; several play at once, each from its own pooled copy.</summary>
    public static readonly Prefab coinOneShot = new("CoinSound", () =>
    {
        var o = new SceneObject("CoinSound");
        // The source comes first so it is enabled when the one-shot plays it.
        var source = o.AddComponent<AudioSource>();
        source.clip = SoundLibrary.coin;
        source.volume = 0.5f;
        o.AddComponent<Sound>().source = source;
        return o;
    });

    public static SoundManager Build(Transform? parent = null)
    {
        using var scope = Runtime.Current!.Building();
        var root = new SceneObject("SoundManager", parent);
        var m = root.AddComponent<SoundManager>();
        // Volumes tuned by ear against the gameplay music.
        m.button = Source(root, "Button", SoundLibrary.button, 0.6f);
        m.levelFinish = Source(root, "LevelFinish", SoundLibrary.levelFinish, 0.8f);
        m.blast = Source(root, "Blast", SoundLibrary.blast, 0.9f);
        m.missileLaunch = Source(root, "MissileLaunch", SoundLibrary.missileLaunch, 0.7f);
        m.targetFinish = Source(root, "TargetFinish", SoundLibrary.targetFinish, 0.7f);
        m.startSwing = Source(root, "StartSwing", SoundLibrary.startSwing, 0.6f);
        m.menuBG = Source(root, "MenuBG", SoundLibrary.menuBG, 0.5f, loop: true);
        m.gameplayBG = Source(root, "GameplayBG", SoundLibrary.gameplayBG, 0.45f, loop: true);
        m.wind = Source(root, "Wind", SoundLibrary.wind, 0.35f, loop: true);
        // The two tunes are the music; the wind, like every other sound, is an effect.
        m.menuBG.music = m.gameplayBG.music = true;
        m.gameOver = Source(root, "GameOver", SoundLibrary.gameOver, 0.8f);
        m.celebrate = Source(root, "Celebrate", SoundLibrary.celebrate, 0.8f);
        m.notEnoughVC = Source(root, "NotEnoughVC", SoundLibrary.notEnoughVC, 0.7f);
        m.popUp = Source(root, "PopUp", SoundLibrary.popUp, 0.6f);
        m.unlock = Source(root, "Unlock", SoundLibrary.unlock, 0.7f);
        m.perfects = new AudioSource[SoundLibrary.perfectNotes.Length];
        for (int i = 0; i < m.perfects.Length; i++)
            m.perfects[i] = Source(root, "Perfect" + i, SoundLibrary.Perfect(i), 0.7f);

        m.coin = coinOneShot;
        var pool = new SceneObject("SoundPool", root).AddComponent<ObjectPool>();
        pool.prefabs = [coinOneShot];
        pool.noOfPreloadObjects = 6; // the coin line into a last ring rings three or four at once
        m.pool = pool;
        return m;
    }

    private static AudioSource Source(SceneObject parent, string name, AudioClip clip, float volume, bool loop = false)
    {
        var s = new SceneObject(name, parent).AddComponent<AudioSource>();
        s.clip = clip;
        s.volume = volume;
        s.loop = loop;
        return s;
    }
}
