/*
 * Keeps each object's local position, rotation and scale in a parent/child tree and derives world
 * placement from them. Setters store local values and mark the cached world matrix of the whole
 * subtree stale; the matrix is rebuilt on the next read, walking up through the parents.
 * World-space setters convert through the parent into local values, so the local fields stay the
 * only stored truth. Changes that can affect interface layout are also reported to RectTransform.
 */
using System.Numerics;

namespace Hexfield.Engine;

public enum Space { Self, World }

/// <summary>
/// Placement of an object. The world is left-handed like a classic game engine: +x right, +y up,
/// +z forward; rotations turn +z towards +x about +y. Matrices follow System.Numerics (row vectors):
/// world = local × parent.
/// </summary>
public sealed class Transform
{
    public GameObject GameObject { get; }
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Holds a usable matrix only while _dirty is false; read it through LocalToWorldMatrix.
    /// </summary>
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;

    internal Transform(GameObject owner) => GameObject = owner;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    /// <summary>
    /// This is the live list, so re-parenting or reordering a child inside a foreach over it makes
    /// the enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;
    public Transform Root => _parent == null ? this : _parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (GameObject.HasRect && value != _localPosition) RectTransform.PlaceChanged();
            _localPosition = value;
            MarkDirty();
        }
    }
    /// <summary>
    /// Normalizing on every write keeps rounding errors from building up over repeated rotations.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.FromEuler(value);
    }

    /// <summary>
    /// With row vectors the leftmost factor applies first: at scale 2 and position x = 5, a local x
    /// of 1 becomes 1 × 2 + 5 = 7.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // Reading the parent's property, not its field, refreshes stale ancestors first,
                // so a clean transform has only clean ancestors. MarkDirty relies on that.
                _world = _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;
                _dirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale on an axis, yields identity.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = _parent == null ? value : MathX.Transform(value, _parent.WorldToLocalMatrix);
    }

    /// <summary>
    /// Composed from quaternions instead of being extracted from the world matrix, so scale does
    /// not disturb it. The right-hand factor applies first: local, then parent.
    /// </summary>
    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent == null ? value : MathX.Mul(Quaternion.Inverse(_parent.Rotation), value);
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.FromEuler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => MathX.Rotate(Vector3.UnitZ, Rotation);
    public Vector3 Up => MathX.Rotate(Vector3.UnitY, Rotation);
    public Vector3 Right => MathX.Rotate(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 TransformDirection(Vector3 d) => MathX.Rotate(d, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents; with worldPositionStays the object keeps its world placement.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Walks up from the new parent; meeting this object would close a loop and make the
        // recursive parent walks endless.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");
        // World values must be read before relinking, because these getters go through _parent.
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        // Sizes read the parent's rectangle; the layout pass walks whatever hangs under a canvas.
        if (GameObject.HasRect) RectTransform.LayoutChanged();
        else if (HasRectBelow()) RectTransform.PlaceChanged();
        GameObject.OnParentChanged();
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            // Undoes the new parent's scale: a world scale of 6 under a parent of scale 2 becomes
            // a local 3.
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        // When worldPositionStays is false no setter has run, so the cached matrix would still
        // reflect the old parent without this.
        MarkDirty();
    }

    private bool HasRectBelow()
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].GameObject.HasRect || _children[i].HasRectBelow()) return true;
        return false;
    }

    /// <summary>
    /// A parent scale of nearly zero cannot be divided out, so the value is passed through
    /// unchanged.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Changes only the order among siblings, which no matrix depends on, so nothing is marked
    /// dirty. A root has no siblings and is left alone.
    /// </summary>
    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        RectTransform.PlaceChanged();
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent == null) return;
        RectTransform.PlaceChanged();
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        Vector3 dir = worldTarget - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the current rotation
        // stays.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Rotates by Euler degrees about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        Quaternion q = MathX.FromEuler(eulerDegrees);
        // Multiplying on the right applies the new turn before the existing one, hence about the
        // object's own axes; on the left it applies last, about the world's.
        if (relativeTo == Space.Self) LocalRotation = MathX.Mul(_localRotation, q);
        else Rotation = MathX.Mul(q, Rotation);
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathX.Deg2Rad * degrees);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        // The delta is rotated but not scaled: turned 90 degrees about +y, (0, 0, 1) moves the
        // object one world unit along +x, whatever its scale.
        if (relativeTo == Space.Self) Position += TransformDirection(delta);
        else Position += delta;
    }

    /// <summary>
    /// Looks at direct children only and returns the first match in sibling order, or null.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// Starts at this transform itself, so an object counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    private void MarkDirty()
    {
        // A matrix is only brought up to date after its parent's, so a dirty transform's whole subtree is dirty already.
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    /// <summary>
    /// Only drops the list entry; the child's own _parent reference is left as it was.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);
}
