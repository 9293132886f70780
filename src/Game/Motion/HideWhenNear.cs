using TetherGlide.Engine;

namespace TetherGlide.Game.Motion;

/// <summary>
/// Hides its renderers once the main camera has come within <see cref="distance"/> of them along the street:
/// that close, a wide gate's posts would fill the screen's corners as the view passes through it.
/// </summary>
public sealed class HideWhenNear : Behaviour
{
    public MeshRenderer[] renderers = [];
    public float distance = 12f;

    protected override void OnEnable() => Show(true);

    protected override void Update()
    {
        var camera = Camera.main;
        if (camera == null) return;
        Show(transform.position.Z - camera.transform.position.Z > distance);
    }

    private void Show(bool shown)
    {
        for (int i = 0; i < renderers.Length; i++) renderers[i].enabled = shown;
    }
}
