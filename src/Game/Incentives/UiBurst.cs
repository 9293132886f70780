using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Incentives;

/// <summary>A celebration burst on a page: its child images fly out from the centre and fade (the world's particles do not draw on canvases).</summary>
public sealed class UiBurst : Behaviour
{
    public float seconds = 0.8f;
    public float distance = 420;

    private float playedFor = -1;

    public void Play()
    {
        playedFor = 0;
        gameObject.SetActive(true);
        Pose(0);
    }

    protected override void Update()
    {
        if (playedFor < 0) return;
        playedFor += GameTime.deltaTime;
        float t = MathX.Clamp01(playedFor / seconds);
        Pose(t);
        if (t < 1) return;
        playedFor = -1;
        gameObject.SetActive(false);
    }

    private void Pose(float t)
    {
        int count = transform.childCount;
        float eased = 1 - (1 - t) * (1 - t);
        for (int i = 0; i < count; i++)
        {
            var child = transform.GetChild(i);
            float angle = i * MathF.Tau / count;
            child.localPosition = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * (distance * eased);
            var image = child.gameObject.GetComponent<UiImage>();
            if (image != null) image.color = image.color.WithAlpha(1 - t);
        }
    }
}
