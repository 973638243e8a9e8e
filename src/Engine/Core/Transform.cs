/*
 * Keeps the local pose of an object and its place in the hierarchy, and works out the world pose
 * on demand by walking the parent links, so nothing has to be refreshed when a parent moves. The
 * parent link and the parent's child list are two halves of one relation: SetParent and the raw
 * child methods change both together. Pose setters and re-parenting take a stamp from one
 * process-wide counter, and ChainStamp combines the stamps up the chain so that a reader can
 * compare it with an earlier value instead of comparing matrices.
 */
using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale relative to the parent, with an ordered child list.</summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    /// <summary>
    /// List order is the sibling order. ParticleSystem walks this list in place by index, without a
    /// copy.
    /// </summary>
    internal readonly List<Transform> _children = new();
    Transform _parent;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    public Transform parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get { var t = this; while (t._parent != null) t = t._parent; return t; }
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// Enumerates a snapshot, so a loop body may re-parent or remove children; each enumeration
    /// allocates an array.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => ((IEnumerable<Transform>)_children.ToArray()).GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? Runtime.Current.RootIndex(gameObject);
    /// <summary>
    /// Does nothing for a root. The clamp uses the count after removal: with 3 children,
    /// int.MaxValue becomes 2, the last place. The pose is untouched, so no stamp is taken.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Counts every pose or parent change of any transform; world systems (physics) use it to see that something moved.</summary>
    /// <remarks>Templates are built on worker threads too: the count is taken atomically, so that no two changes share a
    /// stamp and the count never goes back.</remarks>
    public static long ChangeCount => Interlocked.Read(ref _changeCount);
    static long _changeCount;
    /// <summary>The change count at this transform's own last change (parents not included).</summary>
    internal long ChangeStamp;
    void Changed() => ChangeStamp = Interlocked.Increment(ref _changeCount);

    /// <summary>The latest change stamp of this transform and its parents: it moves whenever the world pose may have.</summary>
    internal long ChainStamp
    {
        get
        {
            long s = 0;
            // With an own stamp of 5 and a parent at 9 the result is 9; moving that parent raises
            // it for the whole subtree without touching the children.
            for (var t = this; t != null; t = t._parent) if (t.ChangeStamp > s) s = t.ChangeStamp;
            return s;
        }
    }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Changed(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Changed(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Changed(); } }
    public Vector3 localEulerAngles { get => Mathf.ToEuler(_localRotation); set => _localRotation = Mathf.Euler(value); }

    /// <summary>Local to world, row-vector convention (point * matrix).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // With row vectors the leftmost matrix acts first: scale, rotation, translation, then
            // the parent's. Scale 2 and translation 5 on X take the point 1 to 7.
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent == null ? m : m * _parent.localToWorldMatrix;
        }
    }

    /// <summary>
    /// A zero scale anywhere in the chain leaves no inverse; identity is then returned and points
    /// pass through unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        // An object's own rotation and scale do not move its origin, so the parent's matrix is
        // enough.
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
        set { _localPosition = _parent == null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix); Changed(); }
    }

    public Quaternion rotation
    {
        // In a quaternion product the right factor acts first: local rotation, then the parent's.
        // The setter undoes the parent with its inverse on the left.
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        set { _localRotation = _parent == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value); Changed(); }
    }

    public Vector3 eulerAngles { get => Mathf.ToEuler(rotation); set => rotation = Mathf.Euler(value); }

    /// <summary>World scale, ignoring shear.</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _localScale * _parent.lossyScale;

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Mathf.LookRotation(value); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    /// <summary>
    /// A local delta is rotated but not scaled, so a length of 1 moves 1 world unit whatever the
    /// scale.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false)
        => position += worldSpace ? delta : Vector3.Transform(delta, rotation);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Mathf.Euler(eulerDegrees);
        // On the left, q turns about the world axes; on the right, about the object's own axes.
        if (worldSpace) rotation = q * rotation; else localRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - position;
        // Points closer than about 1e-6 give no usable direction, so the rotation is kept.
        if (dir.LengthSquared() > 1e-12f) rotation = Mathf.LookRotation(dir, up);
    }
    public void LookAt(Transform target) { if (target != null) LookAt(target.position); }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));
    /// <summary>
    /// Applies scale as well as rotation but no translation; TransformDirection leaves scale out
    /// and so keeps the length.
    /// </summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, localToWorldMatrix);

    /// <summary>Re-parents. With <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local one.</summary>
    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // A cycle would make every walk up the parents endless. The check precedes any change, so
        // a throw leaves the hierarchy intact.
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException("Cannot parent " + name + " under its own child");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Must be read before the link changes, since these values come from the old parent chain.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        bool wasActive = gameObject.activeInHierarchy;
        var rt = Runtime.Current;
        if (_parent != null) _parent._children.Remove(this);
        else if (!gameObject._isPrototype) rt.UnregisterRoot(gameObject);
        _parent = newParent;
        // Needed even when the local pose is kept: the world pose may differ under the new parent,
        // and the setters below do not run.
        Changed();
        if (_parent != null)
        {
            _parent._children.Add(this);
            if (gameObject._isPrototype && !_parent.gameObject._isPrototype) rt.AdoptPrototypeTree(gameObject);
        }
        else if (!gameObject._isPrototype) rt.RegisterRoot(gameObject);
        if (worldPositionStays)
        {
            // The new parent is already linked, so these setters convert the saved world pose into
            // its space. World scale 2 under a parent scale of 4 becomes local 0.5.
            position = wp;
            rotation = wr;
            var ps = _parent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        if (!gameObject._isPrototype)
        {
            // Compared with the state before the move, so the runtime is told only when the new
            // ancestors really change it.
            bool isActive = gameObject.activeInHierarchy;
            if (wasActive != isActive) rt.OnHierarchyActiveChanged(gameObject, isActive);
        }
    }

    /// <summary>
    /// A near-zero parent scale cannot be divided out, so the world scale is kept as the local one.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>A direct child by name, or a descendant by a path of names joined with "/".</summary>
    public Transform Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var t = this;
        // Takes the first match at each level and never backtracks: for "arm/hand", a first "arm"
        // without a "hand" gives null even if a second one has it.
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            foreach (var c in t._children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree by name (this object excluded).</summary>
    public Transform FindDeep(string childName)
    {
        foreach (var c in _children)
        {
            // A child is tested before its own subtree, and that subtree before the next sibling.
            if (c.gameObject.name == childName) return c;
            var r = c.FindDeep(childName);
            if (r != null) return r;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        // SetParent removes each child from the list, hence the copy.
        foreach (var c in _children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>
    /// Stores the rotation without normalizing it and takes one stamp for all three values.
    /// </summary>
    internal void SetLocalRaw(Vector3 p, Quaternion r, Vector3 s) { _localPosition = p; _localRotation = r; _localScale = s; Changed(); }
    /// <summary>
    /// Skips SetParent's cycle check, root registration and active-state notice, and does not
    /// unlink the child from a previous parent.
    /// </summary>
    internal void AddChildRaw(Transform child) { child._parent = this; _children.Add(child); child.Changed(); }
    internal void RemoveChildRaw(Transform child) { _children.Remove(child); child._parent = null; child.Changed(); }
}
