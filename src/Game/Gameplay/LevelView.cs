using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Gameplay;

/// <summary>The HUD's level numbers and progress bar.</summary>
public sealed class LevelView : Behaviour
{
    private const float FillSeconds = 0.2f;

    public UiText currentLevel = null!;
    public UiText nextLevel = null!;
    public UiImage levelfillImage = null!;
    /// <summary>The bar's goal, the fraction of this level's targets done.</summary>
    public float fillAmount;

    protected override void Start()
    {
        var levels = Controller.self?.levelController;
        if (levels == null) return;
        int index = levels.GetCurrentLevelIndex();
        // As numbers, not strings: this runs in a frame of play (the bar first shows at the first catch), and a
        // level number shown for the first time would otherwise cost a new string there.
        currentLevel.SetNumber(index + 1);
        nextLevel.SetNumber(index + 2);
    }

    protected override void Update()
    {
        var levels = Controller.self?.levelController;
        if (levels == null) return;
        fillAmount = levels.totalLevelProgression == 0 ? 0f : (float)levels.currentLevelProgression / levels.totalLevelProgression;
        levelfillImage.fillAmount = MathX.Lerp(levelfillImage.fillAmount, fillAmount, GameTime.deltaTime / FillSeconds);
    }
}
