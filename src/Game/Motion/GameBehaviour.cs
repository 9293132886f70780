using System.Numerics;
using TetherGlide.Engine;

namespace TetherGlide.Game.Motion;

/// <summary>Small scene, random and rotation helpers.</summary>
public static class GameBehaviour
{
    /// <summary>The direct children of <paramref name="parent"/> with this tag, in child order.</summary>
    public static SceneObject[] FindChildrenWithTag(SceneObject parent, string tag)
    {
        var found = new List<SceneObject>();
        var t = parent.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.IsAlive && child.tag == tag) found.Add(child);
        }
        return found.ToArray();
    }

    /// <summary>A number in 0 .. <paramref name="maxNum"/> − 1 not yet in <paramref name="list"/>; it is appended there.</summary>
    public static int UniqueRandomNumber(int maxNum, List<int> list) => Unique(maxNum, list, 1);

    /// <summary>As <see cref="UniqueRandomNumber(int, List{int})"/>, but an even number below 2 × <paramref name="maxNum"/>. <paramref name="offset"/> is unused.</summary>
    public static int UniqueRandomNumber(int maxNum, int offset, List<int> list) => Unique(maxNum, list, 2);

    private static int Unique(int maxNum, List<int> list, int factor)
    {
        // Drawing from a range that is all taken would never end: say so and give −1 instead of hanging.
        if (!AnyFree(maxNum, list, factor))
        {
            Log.Warn($"UniqueRandomNumber: all {maxNum} values are taken.");
            return -1;
        }
        int k;
        do k = factor * Rand.Range(0, maxNum);
        while (list.Contains(k));
        list.Add(k);
        return k;
    }

    private static bool AnyFree(int maxNum, List<int> list, int factor)
    {
        for (int k = 0; k < maxNum; k++)
            if (!list.Contains(factor * k)) return true;
        return false;
    }

    /// <summary>The yaw about world up that faces from <paramref name="current"/> toward <paramref name="target"/> in the ground plane.</summary>
    public static Quaternion LookAt(Vector3 current, Vector3 target)
        => MathX.Euler(0, MathF.Atan2(target.X - current.X, target.Z - current.Z) * 57.29578f, 0);

    /// <summary>
    /// Switches <paramref name="material"/> to alpha-blended rendering. The named shader values are the standard
    /// fade set-up; what the engine's renderer acts on is the render queue: from
    /// <see cref="Material.TransparentQueue"/> up a material draws blended, after the opaque ones.
    /// </summary>
    public static void SetAlphaRendererMode(Material material)
    {
        material.SetFloat("_Mode", 2f);
        material.SetInt("_SrcBlend", 5);
        material.SetInt("_DstBlend", 10);
        material.SetInt("_ZWrite", 0);
        material.DisableKeyword("_ALPHATEST_ON");
        material.EnableKeyword("_ALPHABLEND_ON");
        material.DisableKeyword("_ALPHAPREMULTIPLY_ON");
        material.renderQueue = Material.TransparentQueue;
    }

    /// <summary>Whether the pointer at <paramref name="screenPosition"/> (pixels) is over an element of <paramref name="canvas"/> that takes the pointer.</summary>
    public static bool IsPointerOverUIObject(Canvas canvas, Vector2 screenPosition)
        => canvas.Exists() && Runtime.Current?.ui.IsPointerOverUi(screenPosition, canvas) == true;
}
