/*
 * Stores a node's local position, rotation and scale, and derives its world matrix and rotation
 * only when something reads them. Local setters flag the node and its descendants as stale; a
 * world read goes through Refresh, which brings the ancestors up to date first. World setters
 * convert the value into the parent's space and then use the local setters, so flagging stays in
 * one place. SetParent and DetachForDestroy keep the parent link, the child lists and the engine's
 * list of roots in step.
 */
using System.Numerics;

namespace TetherGlide.Engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent; world values are cached.</summary>
public sealed class Transform : Component
{
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// While this is set, the descendants' flags are set too; MarkDirty relies on that to stop
    /// early.
    /// </summary>
    private bool worldDirty = true;
    private Transform? parentValue;
    /// <summary>
    /// Holds exactly the nodes whose parentValue is this one, so change both sides together, as
    /// SetParent does.
    /// </summary>
    internal readonly List<Transform> children = new();

    public Transform? parent => parentValue;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Room for this many children, so objects parented here later (pooled copies, during play) allocate nothing.</summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);
    public Transform root => parentValue == null ? this : parentValue.root;

    public Vector3 localPosition
    {
        get => localPositionValue;
        set { localPositionValue = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        // Normalized on write so that repeated small turns don't let the length drift and distort
        // the matrix.
        set { localRotationValue = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set { localScaleValue = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathX.ToEuler(localRotationValue);
        set => localRotation = MathX.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set
        {
            if (parentValue == null) localPosition = value;
            else localPosition = parentValue.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            if (parentValue == null) localRotation = value;
            else localRotation = Quaternion.Inverse(parentValue.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => MathX.ToEuler(rotation);
        set => rotation = MathX.Euler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScaleValue;
            // Multiplies scales per axis up the chain and ignores rotation, so under a rotated,
            // unevenly scaled parent it only approximates the real world scale.
            return parentValue == null ? s : s * parentValue.lossyScale;
        }
    }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return worldMatrix; } }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>Rotate by Euler angles (degrees), in the object's own space or in world space.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = MathX.Euler(eulerDegrees);
        // In a quaternion product the right factor applies first: q on the left turns about world
        // axes, q on the right about the object's own.
        if (inWorldSpace) rotation = q * rotation;
        else localRotation = localRotationValue * q;
    }

    /// <summary>Rotate about an axis (in the object's own space) by degrees.</summary>
    public void RotateAround(Vector3 localAxis, float degrees)
        => localRotation = localRotationValue * Quaternion.CreateFromAxisAngle(Vector3.Normalize(localAxis), degrees * MathX.Deg2Rad);

    /// <summary>
    /// The delta is in the object's own axes but in world units, since TransformDirection ignores
    /// scale.
    /// </summary>
    public void Translate(Vector3 delta) => position += TransformDirection(delta);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp) => rotation = MathX.LookRotation(worldTarget - position, worldUp);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentValue) return;
        // Walks from the new parent up to its root, starting with the new parent itself, and
        // throws before anything has changed. A cycle would make root, Refresh and MarkDirty
        // recurse without end.
        for (var p = newParent; p != null; p = p.parentValue)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant.");
        // Read before relinking, because these values depend on the old parent.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;
        if (parentValue != null) parentValue.children.Remove(this);
        else gameObject.engine.roots.Remove(gameObject);
        parentValue = newParent;
        if (newParent != null) newParent.children.Add(this);
        else gameObject.engine.roots.Add(gameObject);
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // A world scale of 2 under a parent scaled by 4 becomes a local scale of 0.5.
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Needed even when the local values were kept, since the same local values now mean a
        // different world pose.
        MarkDirty();
        gameObject.engine.OnHierarchyChanged(gameObject, wasActive);
    }

    /// <summary>A descendant by slash-separated path of child names ("Arm/Hook").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first live child of that name and never backtracks: with two children
            // named "Arm", only the first is searched for "Hook".
            foreach (var child in current.children)
                if (child.gameObject.IsAlive && child.name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    internal void DetachForDestroy()
    {
        if (parentValue != null) parentValue.children.Remove(this);
        else gameObject.engine.roots.Remove(gameObject);
        parentValue = null;
    }

    /// <summary>
    /// A parent scale near zero can't be divided out, so the world scale is used as it is instead
    /// of giving infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    private void MarkDirty()
    {
        // Stopping here saves walking the subtree again when several setters run between two
        // reads.
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        // Vectors are rows here, so the leftmost matrix applies first: scale, then rotation, then
        // translation, then the parent's matrix.
        var local = Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue)
                    * Matrix4x4.CreateTranslation(localPositionValue);
        if (parentValue == null)
        {
            worldMatrix = local;
            worldRotation = localRotationValue;
        }
        else
        {
            // Reading the parent's property refreshes it first, so a clean node never sits under a
            // stale ancestor.
            worldMatrix = local * parentValue.localToWorldMatrix;
            worldRotation = Quaternion.Normalize(parentValue.rotation * localRotationValue);
        }
        worldDirty = false;
    }
}
