/*
 * Keeps a scene object's local position, rotation and scale as the stored truth and derives the
 * world matrix and world rotation from them on demand. Changes to the local values go through
 * MarkDirty, which flags the transform and its descendants; the next world read runs Refresh,
 * which brings the ancestors up to date first. World-space setters convert through the parent and
 * end in the local values, so there is one path for changes. SetParent links a transform into a
 * new parent or the scene's roots, carries the scene reference down the subtree and can recompute
 * the local values to hold the world pose.
 */
using System.Collections;

namespace Tovra.Engine;

/// <summary>Position, rotation and scale of a scene object, and its place in the hierarchy.</summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    internal readonly SiblingList children = new();

    /// <summary>Where this transform sits in its parent's children or its scene's roots; -1 when in neither.</summary>
    internal int siblingSlot = -1;
    /// <summary>
    /// Must agree with the children lists: a transform with a parent is listed in that parent's
    /// children. SetParent changes both sides together.
    /// </summary>
    private Transform? parentTransform;
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.identity;
    private Vector3 localScaleValue = Vector3.one;
    /// <summary>
    /// Cached with worldRotation by Refresh and valid only while dirty is false; read both through
    /// their properties, not directly.
    /// </summary>
    private Matrix4x4 localToWorld = Matrix4x4.identity;
    private Quaternion worldRotation = Quaternion.identity;
    /// <summary>
    /// While this is true, every descendant is dirty too, because a child can only become clean by
    /// refreshing its parent first. MarkDirty relies on that to stop early.
    /// </summary>
    private bool dirty = true;

    internal Transform()
    {
    }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, worldPositionStays: true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null)
            {
                t = t.parentTransform;
            }
            return t;
        }
    }

    public int childCount => children.Count;

    /// <summary>Set whenever the local values change; game code clears it.</summary>
    public bool hasChanged { get; set; }

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = value;
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => localRotationValue.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get => localToWorldMatrix.GetPosition();
        // Converted by the parent's inverse matrix, so parent scale counts: under an unrotated
        // parent at (10, 0, 0) with scale 2, setting (14, 0, 0) stores a local position of (2, 0,
        // 0).
        set => localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        // World rotation is parent * local, so the parent's inverse goes on the left to cancel it.
        set => localRotation = parentTransform is null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale, ignoring the skew that rotated parents with non-uniform scale introduce.</summary>
    public Vector3 lossyScale => parentTransform is null ? localScaleValue : Vector3.Scale(parentTransform.lossyScale, localScaleValue);

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 right
    {
        get => rotation * Vector3.right;
        // Built from the world axis alone: the previous rotation is replaced, including any roll
        // around the new direction. The up setter works the same way.
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    /// <summary>
    /// Only the forward matrix is cached; the inverse is computed on each read, so keep it in a
    /// local when converting many points.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => localToWorldMatrix.inverse;

    public Transform GetChild(int index) =>
        index >= 0 && index < children.Count ? children[index] : throw new ArgumentOutOfRangeException(nameof(index), $"'{name}' has {children.Count} children.");

    /// <summary>The descendant at a path of child names separated by "/", or null.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        // Walks the path in place: scripts call this every frame, so it must not split the path into new strings.
        var rest = path.AsSpan();
        // For "Arm/Hand" the first pass takes "Arm" and leaves "Hand"; the second finds no slash
        // and takes the rest. Empty parts are skipped, so "Arm//Hand" gives the same result and an
        // empty path returns this transform.
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? [] : rest[(slash + 1)..];
            if (part.Length == 0)
            {
                continue;
            }
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (part.SequenceEqual(child.name))
                {
                    // The first child with the name wins and is not revisited: if the next part is
                    // missing below it, the result is null even when a later sibling has the same
                    // name.
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Counts a transform as a child of itself and returns false for null. SetParent needs the
    /// first case to refuse a transform as its own parent.
    /// </summary>
    public bool IsChildOf(Transform? other)
    {
        for (var t = this; t is not null; t = t.parentTransform)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }
        return false;
    }

    public int GetSiblingIndex() => parentTransform is null ? sceneObject.scene?.roots.IndexOf(this) ?? 0 : parentTransform.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        // Reorders only within a parent's children; a root keeps its place.
        parentTransform?.children.Move(this, index);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves under <paramref name="newParent"/>; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentTransform))
        {
            return;
        }
        // A cycle would make the loops that climb parentTransform, such as root, run forever.
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Log.Error($"Cannot make '{newParent.name}' the parent of '{name}': it is part of its own hierarchy.");
            return;
        }
        // Read before any relinking, since all three values are computed through the old parent.
        var worldPosition = position;
        var worldRotationNow = rotation;
        var worldScale = lossyScale;

        var owner = sceneObject;
        if (parentTransform is null)
        {
            owner.sceneRef?.RemoveRoot(owner);
        }
        else
        {
            parentTransform.children.Remove(this);
        }
        parentTransform = newParent;
        // A detached transform stays in its current scene as a root; otherwise it takes the new
        // parent's scene.
        var scene = newParent is null ? owner.sceneRef : newParent.sceneObject.sceneRef;
        if (newParent is null)
        {
            scene?.AddRoot(owner);
        }
        else
        {
            newParent.children.Add(this);
        }
        AssignScene(scene);

        if (worldPositionStays)
        {
            // The fields are written directly so that one MarkDirty covers both. Position goes
            // through its setter afterwards, which converts it with the new parent's matrix.
            localRotationValue = newParent is null ? worldRotationNow : Quaternion.Inverse(newParent.rotation) * worldRotationNow;
            localScaleValue = newParent is null ? worldScale : Divide(worldScale, newParent.lossyScale);
            MarkDirty();
            position = worldPosition;
        }
        else
        {
            MarkDirty();
        }
        // Runs last, once the links, scene and pose are all in their final state.
        owner.RefreshActive();
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotationValue)
    {
        rotation = worldRotationValue;
        position = worldPosition;
    }

    public Vector3 TransformPoint(Vector3 point) => localToWorldMatrix.MultiplyPoint3x4(point);

    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));

    /// <summary>A direction rotated into world space, unaffected by scale.</summary>
    public Vector3 TransformDirection(Vector3 direction) => rotation * direction;

    /// <summary>A vector into world space, affected by rotation and scale but not position.</summary>
    public Vector3 TransformVector(Vector3 vector) => localToWorldMatrix.MultiplyVector(vector);

    public Vector3 InverseTransformPoint(Vector3 point) => worldToLocalMatrix.MultiplyPoint3x4(point);

    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(rotation) * direction;

    public Vector3 InverseTransformVector(Vector3 vector) => worldToLocalMatrix.MultiplyVector(vector);

    /// <summary>
    /// The offset is in world units in both spaces, because TransformDirection rotates without
    /// scaling. Under an unrotated parent of scale 2, moving by 1 changes the local position by
    /// 0.5.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var turn = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self)
        {
            // Multiplying on the right turns around the transform's own axes; the world case
            // multiplies on the left to turn around the world axes.
            localRotation = localRotationValue * turn;
        }
        else
        {
            rotation = turn * rotation;
        }
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self)
        {
            localRotation = localRotationValue * Quaternion.AngleAxis(angle, axis);
        }
        else
        {
            rotation = Quaternion.AngleAxis(angle, axis) * rotation;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var turn = Quaternion.AngleAxis(angle, axis);
        // Turns the offset from the pivot: half a turn about the y axis through (1, 0, 0) takes
        // (3, 0, 0) to (-1, 0, 0), as offset (2, 0, 0) becomes (-2, 0, 0).
        position = point + (turn * (position - point));
        rotation = turn * rotation;
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - position;
        // The limit is on the squared length, so a target within about 0.00001 units gives no
        // usable direction and the rotation stays as it is.
        if (direction.sqrMagnitude > 1e-10f)
        {
            rotation = Quaternion.LookRotation(direction, worldUp);
        }
    }

    public void DetachChildren()
    {
        // Loops over a copy because SetParent removes each child from this list. The children keep
        // their world pose.
        foreach (var child in children.ToArray())
        {
            child.SetParent(null);
        }
    }

    public IEnumerator<Transform> GetEnumerator() => ((IEnumerable<Transform>)children).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal void DetachForDestroy()
    {
        // Only the parent's list is changed; parentTransform stays set, and a root is not taken
        // out of its scene here.
        parentTransform?.children.Remove(this);
    }

    internal void AssignScene(Scene? scene)
    {
        sceneObject.sceneRef = scene;
        foreach (var child in children)
        {
            child.AssignScene(scene);
        }
    }

    private void MarkDirty()
    {
        // Set before the early return, so a change to a transform that is still dirty raises the
        // flag again after game code has cleared it.
        hasChanged = true;
        // Descendants are already dirty in this case, so several changes between two world reads
        // walk the subtree only once.
        if (dirty)
        {
            return;
        }
        dirty = true;
        foreach (var child in children)
        {
            child.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!dirty)
        {
            return;
        }
        var local = Matrix4x4.TRS(localPositionValue, localRotationValue, localScaleValue);
        if (parentTransform is null)
        {
            localToWorld = local;
            worldRotation = localRotationValue;
        }
        else
        {
            // The parent's matrix goes on the left, so a point is first placed by the local values
            // and then by the parent. Reading the parent's property refreshes it, and through it
            // every dirty ancestor.
            localToWorld = parentTransform.localToWorldMatrix * local;
            // Rotation is multiplied up separately because the matrix also holds scale and
            // possibly skew.
            worldRotation = parentTransform.rotation * localRotationValue;
        }
        dirty = false;
    }

    /// <summary>
    /// World scale 6 under parent scale 2 gives local 3. An axis where the parent's scale is 0
    /// gives 0 instead of infinity or NaN.
    /// </summary>
    private static Vector3 Divide(Vector3 a, Vector3 b) =>
        new(b.x == 0 ? 0 : a.x / b.x, b.y == 0 ? 0 : a.y / b.y, b.z == 0 ? 0 : a.z / b.z);
}
