using TetherGlide.Engine;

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

    private PopUpPointView? Sibling(Transform parent, int index)
    {
        var obj = parent.GetChild(index).gameObject;
        if (obj == gameObject || !obj.activeSelf) return null;
        var other = obj.GetComponent<PopUpPointView>();
        return other != null && other.kind == kind ? other : null;
    }
}
