namespace TetherGlide.Engine;

/// <summary>Fades and gates a whole UI subtree: alpha multiplies into every graphic below it.</summary>
public sealed class CanvasGroup : Component
{
    private float alphaValue = 1f;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }

    /// <summary>False turns every button below it off (drawn disabled, never clicked).</summary>
    public bool interactable = true;
    /// <summary>False lets the pointer pass through the subtree as if it were not there.</summary>
    public bool blocksRaycasts = true;
    /// <summary>Start afresh here instead of combining with the groups above.</summary>
    public bool ignoreParentGroups;
}
