using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;

namespace TetherGlide.Game.Gameplay;

/// <summary>A coin, ring or finish the hero flies through. Its object sits on the target layer with a trigger.</summary>
public sealed class TargetItemView : Behaviour
{
    public TargetType type;
    /// <summary>The last ring of its group: entering it releases the hero.</summary>
    public bool lastOne;
    public MeshRenderer mr = null!;
    public SceneObject meshObj = null!;
    public Collider? col;

    protected override void OnEnable()
    {
        col ??= (Collider?)GetComponent<BoxCollider>() ?? GetComponent<SphereCollider>();
        if (col != null) col.enabled = true;
        // Fully opaque again; a renderer that was never faded keeps sharing its material rather than
        // taking a copy of its own for nothing.
        var c = (mr.sharedMaterial ?? mr.material).color;
        if (c.a < 1f) mr.material.color = new Color(c.r, c.g, c.b, 1f);
        meshObj.transform.localScale = Vector3.One;
        if (lastOne)
        {
            var platforms = Controller.self?.platformController;
            if (platforms != null) platforms.lastTarget = gameObject;
        }
    }

    public void OnCollisionEntered() => gameObject.SetActive(false);
}
