using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Gameplay;

/// <summary>Shows its marks while the player's colour-safe cues are on, checked each time its object comes into play.</summary>
public sealed class ColourSafeMark : Behaviour
{
    public SceneObject[] marks = [];

    protected override void OnEnable()
    {
        bool show = PlayerSettings.Current.colourSafe;
        for (int i = 0; i < marks.Length; i++) marks[i].SetActive(show);
    }
}
