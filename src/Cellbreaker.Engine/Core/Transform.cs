using System.Numerics;

namespace Cellbreaker.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, in a hierarchy. Y is up, +Z forward, +X right;
/// world values (and the world matrix) are cached and recomputed only after a change above or at
/// this node, and <see cref="worldVersion"/> tells a reader whether anything changed since it looked.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _worldMatrix = Matrix4x4.Identity;
    private bool _matrixStale = true;
    private int _worldVersion;

    /// <summary>
    /// Moves on whenever the world pose may have changed (here or above). A reader that notes it
    /// before reading the pose can keep what it derived while the number stays the same.
    /// </summary>
    public int worldVersion => _worldVersion;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    internal List<Transform> Children => _children;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            if (_parent is null) localPosition = value;
            else localPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (_parent is null) localRotation = value;
            else localRotation = Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    public Vector3 lossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.FromEuler(value);
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.FromEuler(value);
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            if (_matrixStale)
            {
                _worldMatrix = Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
                _matrixStale = false;
            }
            return _worldMatrix;
        }
    }

    public Vector3 TransformPoint(Vector3 p)
    {
        Refresh();
        return _worldPosition + Vector3.Transform(p * _lossyScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        var local = Vector3.Transform(p - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(
            _lossyScale.X != 0 ? local.X / _lossyScale.X : 0,
            _lossyScale.Y != 0 ? local.Y / _lossyScale.Y : 0,
            _lossyScale.Z != 0 ? local.Z / _lossyScale.Z : 0);
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    /// <summary>Turns by Euler angles in degrees, about the object's own axes (or the world's).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void Rotate(Vector3 axis, float angleDegrees, bool worldSpace = false)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * MathUtil.Deg2Rad);
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        position += worldSpace ? delta : TransformDirection(delta);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Finds a descendant by a slash-separated path of names ("Arm/Hand").</summary>
    public Transform? Find(string path) => Find(path.AsSpan());

    // Read in place, segment by segment: a find in a frame costs no strings.
    internal Transform? Find(ReadOnlySpan<char> path)
    {
        var current = this;
        while (true)
        {
            int slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            Transform? next = null;
            var children = current._children;
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i].name.AsSpan().SequenceEqual(part)) { next = children[i]; break; }
            }
            if (next is null) return null;
            current = next;
            if (slash < 0) return current;
            path = path[(slash + 1)..];
        }
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in _children)
        {
            if (c.name == childName) return c;
            var deeper = c.FindDeep(childName);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent {name} under its own descendant {newParent.name}.");
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;

        _parent?._children.Remove(this);
        var oldParent = _parent;
        _parent = newParent;
        newParent?._children.Add(this);

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = newParent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                var ps = newParent.lossyScale;
                _localScale = new Vector3(
                    ps.X != 0 ? worldScale.X / ps.X : 1,
                    ps.Y != 0 ? worldScale.Y / ps.Y : 1,
                    ps.Z != 0 ? worldScale.Z / ps.Z : 1);
            }
        }
        MarkDirty();
        gameObject.OnParentChanged(oldParent);
    }

    public void DetachChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--)
            _children[i].SetParent(null, true);
    }

    /// <summary>
    /// Writes a local pose without telling anyone yet; the poser calls <see cref="PoseWritten"/>
    /// on every bone it wrote once the whole pose is in, so a skeleton is marked dirty once.
    /// </summary>
    internal void WriteLocalPose(Quaternion rotation) => _localRotation = Quaternion.Normalize(rotation);

    internal void WriteLocalPose(Quaternion rotation, Vector3 position)
    {
        _localRotation = Quaternion.Normalize(rotation);
        _localPosition = position;
    }

    /// <summary>The local pose written by <see cref="WriteLocalPose(Quaternion)"/> takes effect: this node and what hangs below it move.</summary>
    internal void PoseWritten() => MarkDirty();

    // A node that is already dirty has moved its version on since anyone last read its pose, and
    // so have its children; a later change needs no walk below it.
    private void MarkDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        _worldVersion++;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        _worldVersion++;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    private void Refresh()
    {
        if (!_worldDirty) return;
        if (_parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._lossyScale, _parent._worldRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _matrixStale = true;
        _worldDirty = false;
    }
}
