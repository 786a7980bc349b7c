/*
 * Stores local position, rotation and scale plus the parent and child links, and derives world
 * values by walking up the parents on each read, so there is no cached world value to go stale.
 * World-space setters convert into the parent's space and end in the local setters, which skip
 * equal values and otherwise call InvalidateDrawing. SetParent and DetachForDestroy change both
 * ends of a link together, and SetParent also keeps the scene's root list in step. Matrices use
 * the row-vector order of System.Numerics, with the local matrix on the left.
 */
using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and its place in the hierarchy.
/// World values are computed from the parent chain on demand.
/// </summary>
public class Transform : Component
{
    // Made with the first child: most objects are leaves.
    List<Transform>? children;
    /// <summary>
    /// Null for a root. While it is set, this transform is in the parent's child list, which is why
    /// the code below uses children! on a parent.
    /// </summary>
    Transform? parentTransform;
    Vector3 position3;
    Quaternion rotation = Quaternion.Identity;
    Vector3 scale = Vector3.One;

    public Transform? parent => parentTransform;

    /// <summary>
    /// Exposes the live list rather than a copy, so reparenting or reordering children while
    /// enumerating it makes the enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => (IReadOnlyList<Transform>?)children ?? [];

    public int childCount => children?.Count ?? 0;

    public Transform GetChild(int index) => children is not null ? children[index]
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"'{gameObject.name}' has no children.");

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    /// <summary>
    /// Virtual, so the matrix and world position code reads this property rather than the field,
    /// and an override takes effect there.
    /// </summary>
    public virtual Vector3 localPosition
    {
        get => position3;
        set
        {
            if (position3 == value) return;
            position3 = value;
            InvalidateDrawing();
        }
    }

    public Quaternion localRotation
    {
        get => rotation;
        set => SetRotation(Quaternion.Normalize(value));
    }

    /// <summary>Local rotation as Euler angles in degrees (Z, then X, then Y, as the usual left-handed convention).</summary>
    public Vector3 localEulerAngles
    {
        get => QuaternionToEuler(rotation);
        set => SetRotation(EulerToQuaternion(value));
    }

    public Vector3 localScale
    {
        get => scale;
        set
        {
            if (scale == value) return;
            scale = value;
            InvalidateDrawing();
        }
    }

    void SetRotation(Quaternion value)
    {
        if (rotation == value) return;
        rotation = value;
        InvalidateDrawing();
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // Unscaled and unrotated, the product is the translation exactly; most sprites are.
            var local = scale == Vector3.One && rotation == Quaternion.Identity
                ? Matrix4x4.CreateTranslation(localPosition)
                : Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(localPosition);
            // The child's matrix applies first, then the parent's: local x 1 under a parent at x
            // 10 with scale 2 gives 1 * 2 + 10 = 12.
            return parentTransform is null ? local : local * parentTransform.localToWorldMatrix;
        }
    }

    /// <summary>
    /// A zero scale on an axis leaves no inverse; the identity is used then, so
    /// InverseTransformPoint returns its input unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 position
    {
        get => parentTransform is null ? localPosition : Vector3.Transform(localPosition, parentTransform.localToWorldMatrix);
        set => localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion worldRotation
    {
        // Quaternion products apply the right operand first, so the parent stands on the left
        // here, the reverse of the matrix order above.
        get => parentTransform is null ? rotation : parentTransform.worldRotation * rotation;
        set => localRotation = parentTransform is null ? value : Quaternion.Inverse(parentTransform.worldRotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => QuaternionToEuler(worldRotation);
        set => worldRotation = EulerToQuaternion(value);
    }

    /// <summary>The scale of the object in world space, ignoring rotation skew.</summary>
    public Vector3 lossyScale => parentTransform is null ? scale : scale * parentTransform.lossyScale;

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    /// <summary>
    /// Uses rotation alone, so neither the position nor the scale of the chain affects the result.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, worldRotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(worldRotation));

    /// <summary>
    /// Moves along the parent's axes; the object's own rotation has no influence.
    /// </summary>
    public void Translate(Vector3 delta) => localPosition += delta;

    /// <summary>
    /// Multiplying on the right turns about the object's own axes rather than the parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = rotation * EulerToQuaternion(eulerDegrees);

    /// <summary>
    /// Turns the object so its forward (z) axis points at a world position with its up axis as near to
    /// <paramref name="worldUp"/> as it can be. Nothing turns when the position is the object's own.
    /// </summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var forward = worldPosition - position;
        if (forward.LengthSquared() < 1e-12f) return;
        forward = Vector3.Normalize(forward);
        // With up (0,1,0) and forward (0,0,1) this gives (1,0,0), the x axis of the left-handed
        // frame.
        var right = Vector3.Cross(worldUp, forward);
        // Looking straight along the up axis: any right angle will do; keep the current one.
        if (right.LengthSquared() < 1e-12f) right = TransformDirection(Vector3.UnitX);
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);
        // The rows are the world directions that the local x, y and z axes map to under the
        // row-vector convention.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        worldRotation = Quaternion.CreateFromRotationMatrix(basis);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    /// <summary>Finds a descendant by a "a/b/c" path of child names (direct children for a single name).</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var segment = path.AsSpan()[range];
            // Skipping empty segments makes "a//b" equal to "a/b"; a path of slashes alone returns
            // this transform.
            if (segment.IsEmpty) continue;
            Transform? next = null;
            if (current.children is null) return null;
            foreach (var child in current.children)
            {
                // The first sibling with the name wins and there is no backtracking: if only a
                // second "a" holds "b", "a/b" yields null.
                if (segment.SequenceEqual(child.gameObject.name)) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Counts the transform itself as its own child, which lets SetParent refuse self-parenting
    /// with the same test.
    /// </summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }

    public int GetSiblingIndex() => parentTransform is not null ? parentTransform.children!.IndexOf(this) : gameObject.scene.IndexOfRoot(gameObject);

    public void SetSiblingIndex(int index)
    {
        var list = parentTransform?.children;
        if (list is null) { gameObject.scene.MoveRoot(gameObject, index); return; }
        list.Remove(this);
        // Clamped after the removal, against the shortened list: moving A in [A, B, C] to 5 clamps
        // to 2 and gives [B, C, A].
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        InvalidateDrawing();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetParent(Transform? newParent) => SetParent(newParent, worldPositionStays: true);

    /// <summary>Moves the object under another parent (or to the scene root), keeping its world placement when asked.</summary>
    public virtual void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, parentTransform)) return;
        // A cycle would make the walks up the parent chain endless.
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{gameObject.name}' under its own descendant '{newParent.gameObject.name}'.");

        // World values depend on the old parent, so they must be read before the links change.
        var worldPos = position;
        var worldRot = worldRotation;
        var worldScale = lossyScale;

        var go = gameObject;
        if (parentTransform is not null) parentTransform.children!.Remove(this);
        else go.scene.RemoveRoot(go);

        parentTransform = newParent;
        if (newParent is not null)
        {
            (newParent.children ??= []).Add(this);
            go.World.Scenes.SetSceneRecursive(go, newParent.gameObject.scene);
        }
        else
        {
            go.World.Scenes.AddRoot(go, go.scene);
        }

        if (worldPositionStays)
        {
            worldRotation = worldRot;
            position = worldPos;
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            // World scale 4 under a parent of scale 2 becomes local 2; a zero parent scale gives
            // 0.
            localScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
        }
        OnParentChanged();
        InvalidateDrawing();
        // Comes last because it can run Awake, OnEnable or OnDisable, which should find the links
        // and placement complete.
        go.World.RefreshActive(go, newParent is null || newParent.gameObject.activeInHierarchy);
    }

    /// <summary>Called after the parent changed, before activity is refreshed.</summary>
    protected virtual void OnParentChanged() { }

    internal void DetachForDestroy()
    {
        // The child list stays intact, since World.DestroySubtree walks it after this call.
        parentTransform?.children!.Remove(this);
        parentTransform = null;
        InvalidateDrawing();
    }

    /// <summary>
    /// Takes over the other transform's place: its local values, its children and its slot among
    /// the siblings. Fields are written directly, so no setter runs.
    /// </summary>
    internal virtual void CopyFrom(Transform other)
    {
        parentTransform = other.parentTransform;
        position3 = other.position3;
        rotation = other.rotation;
        scale = other.scale;
        if (other.children is { Count: > 0 })
        {
            children = [.. other.children];
            foreach (var child in children) child.parentTransform = this;
        }
        if (parentTransform is not null)
        {
            var siblings = parentTransform.children!;
            // Replacing in place keeps the sibling order.
            siblings[siblings.IndexOf(other)] = this;
        }
    }

    static float Divide(float a, float b) => b == 0 ? 0 : a / b;

    internal static Quaternion EulerToQuaternion(Vector3 degrees)
    {
        var r = degrees * Mathf.Deg2Rad;
        // Z first, then X, then Y.
        return Quaternion.CreateFromYawPitchRoll(r.Y, r.X, r.Z);
    }

    internal static Vector3 QuaternionToEuler(Quaternion q)
    {
        // Inverse of EulerToQuaternion; angles normalised to [0, 360).
        var m = Matrix4x4.CreateFromQuaternion(q);
        // M32 is minus the sine of x. Rounding can push it just past 1, where Asin would return
        // NaN, hence the clamp.
        float x = MathF.Asin(Math.Clamp(-m.M32, -1f, 1f));
        float y, z;
        if (MathF.Abs(m.M32) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // Near x = ±90 degrees, y and z turn about the same axis, so z is set to 0 and y
            // carries both: (90, 30, 10) reads back as (90, 20, 0).
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Normalize(x * Mathf.Rad2Deg), Normalize(y * Mathf.Rad2Deg), Normalize(z * Mathf.Rad2Deg));
    }

    static float Normalize(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0) degrees += 360f;
        // The remainder keeps its sign, so -30 became 330 above; values within 0.001 of 0 or 360
        // snap to 0, hiding rounding noise such as 359.9995.
        return MathF.Abs(degrees - 360f) < 1e-3f || MathF.Abs(degrees) < 1e-3f ? 0f : degrees;
    }
}
