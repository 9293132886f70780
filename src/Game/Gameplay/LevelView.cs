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
        currentLevel.text = (index + 1).ToString();
        nextLevel.text = (index + 2).ToString();
    }

    protected override void Update()
    {
        var levels = Controller.self?.levelController;
        if (levels == null) return;
        fillAmount = levels.totalLevelProgression == 0 ? 0f : (float)levels.currentLevelProgression / levels.totalLevelProgression;
        levelfillImage.fillAmount = MathX.Lerp(levelfillImage.fillAmount, fillAmount, GameTime.deltaTime / FillSeconds);
    }
}
