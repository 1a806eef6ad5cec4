using System.Numerics;

namespace Biomus.Engine;

/// <summary>Position, rotation and scale of a game object relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Transform? parent;

    internal Transform(GameObject owner) { gameObject = owner; }

    public GameObject gameObject { get; }
    public Vector3 localPosition = Vector3.Zero;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;

    public Transform? Parent => parent;
    public int childCount => children.Count;
    /// <summary>The children in order; a foreach over it allocates nothing.</summary>
    public ChildList Children => new(children);
    public Transform GetChild(int i) => children[i];

    /// <summary>
    /// Changes whenever a child is added, removed, moved among its siblings, shown or hidden, so a layout
    /// can tell that its children changed without walking them.
    /// </summary>
    public int childrenVersion { get; private set; }

    internal void ChildrenChanged() => childrenVersion++;

    public void SetParent(Transform? newParent, bool keepWorld = false)
    {
        if (newParent == parent) return;
        // Climbs from the new parent to the root; meeting this transform, or starting at it, would
        // close a loop and make the upward walks endless. It throws before any link has changed.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        // The active state and the world matrix both depend on the parent chain, so they are read
        // before the links are rewired.
        bool wasActive = gameObject.activeInHierarchy;
        Matrix4x4 world = localToWorldMatrix;
        parent?.children.Remove(this);
        parent?.ChildrenChanged();
        parent = newParent;
        parent?.children.Add(this);
        parent?.ChildrenChanged();
        if (keepWorld)
        {
            Matrix4x4 parentInv = Matrix4x4.Identity;
            if (parent != null) Matrix4x4.Invert(parent.localToWorldMatrix, out parentInv);
            // Since world = local * parentWorld, the local matrix is world * inverse(parentWorld).
            // An object at world x 5 moved under an unrotated, unscaled parent at x 2 gets local x
            // 3. Without a parent the inverse stays identity.
            Matrix4x4.Decompose(world * parentInv, out localScale, out localRotation, out localPosition);
        }
        // Runs after the links are final, so the active state is evaluated along the new chain and
        // compared with the old one.
        gameObject.OnHierarchyChanged(wasActive);
    }

    public void SetAsLastSibling()
    {
        if (parent == null) return;
        var siblings = parent.children;
        // found by reference: the list's own Remove asks for an equality comparer, which is made on its first use
        int i = siblings.Count - 1;
        while (i >= 0 && !ReferenceEquals(siblings[i], this)) i--;
        // A transform that is already last needs no move.
        if (i < siblings.Count - 1)
        {
            siblings.RemoveAt(i);
            siblings.Add(this);
        }
        parent.ChildrenChanged();
    }

    public void SetAsFirstSibling()
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(0, this);
        parent.ChildrenChanged();
    }

    /// <summary>
    /// A root has no sibling list and answers 0.
    /// </summary>
    public int GetSiblingIndex() => parent == null ? 0 : parent.children.IndexOf(this);

    // The matrices are kept with what they were made from: while a transform's own values and its parent's
    // matrix stay the same it hands back the kept ones (the widgets ask for theirs many times a frame, each
    // through all its parents, and most of them never move).
    private Vector3 keptPosition, keptScale;
    private Quaternion keptRotation;
    private Matrix4x4 keptLocal, keptWorld;
    private bool localKept, worldKept;
    private Transform? keptParent;
    private int keptParentVersion, worldVersion;

    public Matrix4x4 localMatrix
    {
        get
        {
            KeepLocal();
            return keptLocal;
        }
    }

    /// <summary>Makes the local matrix again when a value changed since it was made; true when it did.</summary>
    private bool KeepLocal()
    {
        if (localKept && localPosition == keptPosition && localRotation == keptRotation && localScale == keptScale) return false;
        keptPosition = localPosition;
        keptRotation = localRotation;
        keptScale = localScale;
        keptLocal = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        localKept = true;
        return true;
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            bool changed = KeepLocal();
            if (parent == null)
            {
                if (changed || !worldKept || keptParent != null)
                {
                    keptWorld = keptLocal;
                    keptParent = null;
                    worldKept = true;
                    worldVersion++;
                }
                return keptWorld;
            }
            var parentWorld = parent.localToWorldMatrix;
            if (changed || !worldKept || keptParent != parent || keptParentVersion != parent.worldVersion)
            {
                keptWorld = keptLocal * parentWorld;
                keptParent = parent;
                keptParentVersion = parent.worldVersion;
                worldKept = true;
                worldVersion++;
            }
            return keptWorld;
        }
    }

    public Vector3 position
    {
        // Only the ancestors' matrices matter, as a transform's own scale and rotation do not move
        // its origin. Local x 1 under an unrotated root at x 10 with scale 2 gives 10 + 2 = 12.
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.localToWorldMatrix);
        set
        {
            if (parent == null) { localPosition = value; return; }
            Matrix4x4.Invert(parent.localToWorldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation
    {
        get => parent == null ? localRotation : localRotation * parent.rotation;
        set => localRotation = parent == null ? value : value * Quaternion.Inverse(parent.rotation);
    }

    /// <summary>Euler angles in degrees (x pitch, y yaw, z roll), applied Z, X, Y as engines usually do.</summary>
    public Vector3 localEulerAngles
    {
        get => QuaternionUtil.ToEuler(localRotation);
        set => localRotation = QuaternionUtil.FromEuler(value);
    }

    public void Rotate(Vector3 eulerDegrees) => localRotation = QuaternionUtil.FromEuler(eulerDegrees) * localRotation;

    /// <summary>
    /// Each part between slashes must exactly equal the name of a direct child of the previous
    /// match, so "A/B" finds B inside A and not B elsewhere. The first of equally named siblings is
    /// taken without trying the others, and a missing step gives null.
    /// </summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in cur!.children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    internal void DetachChildrenForDestroy() => children.Clear();
    /// <summary>
    /// The link is cleared last because both calls before it reach the old parent through it.
    /// </summary>
    internal void RemoveFromParentForDestroy() { parent?.children.Remove(this); parent?.ChildrenChanged(); parent = null; }
}

public static class QuaternionUtil
{
    const float Deg = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 deg)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg.X * Deg);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg.Y * Deg);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg.Z * Deg);
        // rotate around Z first, then X, then Y
        return qz * qx * qy;
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        // inverse of FromEuler (Z, X, Y order)
        var m = Matrix4x4.CreateFromQuaternion(q);
        float sx = -m.M32;
        // Rounding can push the sine slightly past 1, where Asin would return NaN, hence the
        // clamp.
        float x = MathF.Asin(Math.Clamp(sx, -1f, 1f));
        float y, z;
        // Within about 0.8 degrees of straight up or down, yaw and roll turn around nearly the
        // same axis and cannot be told apart. The other branch then fixes roll at 0 and puts the
        // whole turn into yaw.
        if (MathF.Abs(sx) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        // Converts radians to degrees and lifts negative angles by 360, so -30 is reported as 330.
        static float N(float r) { float d = r / Deg; return d < 0 ? d + 360f : d; }
        return new Vector3(N(x), N(y), N(z));
    }
}

/// <summary>A read-only view of a transform's children whose enumerator is a struct.</summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    /// <summary>
    /// The transform's live list, not a copy: adding or removing children inside a foreach makes
    /// the enumerator throw on its next step.
    /// </summary>
    private readonly List<Transform> list;
    internal ChildList(List<Transform> list) { this.list = list; }
    public int Count => list.Count;
    public Transform this[int index] => list[index];
    public List<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
}
