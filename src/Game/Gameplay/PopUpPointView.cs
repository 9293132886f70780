using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Gameplay;

/// <summary>
/// A floating "+4" or "$57"; its animation calls <see cref="Deactivate"/> when it has played. Pop-ups of one
/// template share a lane: <see cref="Lift"/> tells the template's motion how far the younger ones shown since
/// have pushed this one up, so a quick "+2" then "+4" stack instead of printing over each other.
/// </summary>
public sealed class PopUpPointView : Behaviour
{
    /// <summary>How long (a share of the life) a younger pop-up takes to push the older ones one step up.</summary>
    private const float PushTime = 0.15f;
    /// <summary>The ring's outer radius in the world (its torus and tube).</summary>
    private const float RingRadius = 2.12f;
    /// <summary>Canvas units kept free around the ring.</summary>
    private const float RingMargin = 12f;

    public UiText text = null!;
    /// <summary>The template this pop-up was made from; only pop-ups of the same one stack.</summary>
    public int kind;
    /// <summary>The share of its life played so far, 0..1; the template's animation keeps it.</summary>
    public float life;

    private int order;

    public void Deactivate() => gameObject.SetActive(false);

    protected override void OnEnable()
    {
        life = 0f;
        order = 0;
        var parent = transform.parent;
        if (parent == null) return;
        for (int i = 0; i < parent.childCount; i++)
        {
            var other = Sibling(parent, i);
            if (other != null && other.order >= order) order = other.order + 1;
        }
    }

    /// <summary>Steps (fractional while a push eases in) this pop-up has been pushed up by younger ones of its kind.</summary>
    public float Lift()
    {
        var parent = transform.parent;
        if (parent == null) return 0f;
        float lift = 0f;
        for (int i = 0; i < parent.childCount; i++)
        {
            var other = Sibling(parent, i);
            if (other == null || other.order <= order) continue;
            float t = MathX.Clamp01(other.life / PushTime);
            lift += 1f - (1f - t) * (1f - t);
        }
        return lift;
    }

    /// <summary>
    /// How far across (canvas units, along <paramref name="side"/>) the pop-up centred at <paramref name="at"/>
    /// with half size <paramref name="half"/> must step so it does not cover the hero's next ring on screen.
    /// </summary>
    public float Dodge(Vector2 at, Vector2 half, float side)
    {
        var camera = Camera.main;
        var root = transform.parent?.gameObject.GetComponent<UiRect>();
        var ring = NextRing();
        if (camera == null || root == null || ring == null) return 0f;
        var centre = camera.WorldToScreenPoint(ring.position);
        var edge = camera.WorldToScreenPoint(ring.position + new Vector3(RingRadius, 0f, 0f));
        if (centre.Z <= 0f || !root.ScreenPointToLocal(new Vector2(centre.X, centre.Y), out var c)
            || !root.ScreenPointToLocal(new Vector2(edge.X, edge.Y), out var e)) return 0f;
        c -= root.rect.center;
        e -= root.rect.center + c;
        float r = MathF.Abs(e.X) + RingMargin;
        if (MathF.Abs(at.Y - c.Y) >= half.Y + r || MathF.Abs(at.X - c.X) >= half.X + r) return 0f;
        // Outward along the lane, away from the hero in the middle.
        float clear = c.X + side * (half.X + r);
        float step = (clear - at.X) * side;
        return step > 0f ? step : 0f;
    }

    /// <summary>The untaken ring nearest ahead of the hero, if any hangs in the street.</summary>
    public static Transform? NextRing()
    {
        var c = Controller.self;
        if (c == null) return null;
        float heroZ = c.playerController.playerView.transform.position.Z;
        Transform? best = null;
        float bestZ = float.MaxValue;
        var groups = c.platformController.targetPool.list;
        for (int g = 0; g < groups.Count; g++)
        {
            if (!groups[g].activeSelf) continue;
            var slots = groups[g].GetComponent<TargetsView>()?.targets;
            if (slots == null) continue;
            for (int i = 0; i < slots.Length; i++)
            {
                var item = slots[i]?.targetItem;
                if (item == null || !item.activeSelf) continue;
                var view = item.GetComponent<TargetItemView>();
                if (view == null || view.type != TargetType.TARGET) continue;
                float z = item.transform.position.Z;
                if (z > heroZ && z < bestZ) { bestZ = z; best = item.transform; }
            }
        }
        return best;
    }

    private PopUpPointView? Sibling(Transform parent, int index)
    {
        var obj = parent.GetChild(index).gameObject;
        if (obj == gameObject || !obj.activeSelf) return null;
        var other = obj.GetComponent<PopUpPointView>();
        return other != null && other.kind == kind ? other : null;
    }
}
