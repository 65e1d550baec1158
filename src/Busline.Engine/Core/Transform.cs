/*
 * Turns a tree of local positions, rotations and scales into world space and back. Pose changes
 * end in the three local setters, the world setters converting through the parent first, and each
 * setter calls Touch. Touch raises Version, notifies the watcher and marks the subtree dirty
 * without computing anything. Reading a world value runs Refresh, which brings the ancestors up to
 * date first and then refills the cached matrix and rotation. SetParent edits the tree together
 * with the scene's root list, and the static helpers convert between Euler angles, directions and
 * quaternions.
 */
using System.Numerics;

namespace Busline.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, with ordered children.
/// World values are derived on demand and cached until something above changes.
/// Euler angles are degrees, applied Z, then X, then Y (roll, pitch, yaw), the usual order for vehicles.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// True when the cached world values are stale. A dirty transform has only dirty descendants,
    /// because refreshing a child refreshes its parent first; Touch relies on this to stop early.
    /// </summary>
    private bool _dirty = true;

    internal Transform(SceneObject owner) { Object = owner; }

    public SceneObject Object { get; }
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform Child(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Bumped on every change so caches elsewhere (physics, drawing) can tell a move happened.</summary>
    public int Version { get; private set; }

    /// <summary>Who wants to hear of this transform moving (the physics and the shown set, for still things).</summary>
    internal ITransformWatcher? Watcher;

    /// <summary>
    /// Watcher holds null, a lone watcher or a TransformWatchers standing for several, so
    /// membership has to be tested in both shapes.
    /// </summary>
    internal bool IsWatchedBy(ITransformWatcher w) =>
        Watcher == w || (Watcher is TransformWatchers list && list.Contains(w));

    internal void AddWatcher(ITransformWatcher w)
    {
        if (Watcher == null) Watcher = w;
        else if (IsWatchedBy(w)) return;
        else if (Watcher is TransformWatchers list) list.Add(w);
        else Watcher = new TransformWatchers(Watcher, w);
    }

    internal void RemoveWatcher(ITransformWatcher w)
    {
        // A lone watcher is simply cleared. After removal from a list, the watcher that
        // list.Single yields takes the list's place; when it yields null the list stays.
        if (Watcher == w) Watcher = null;
        else if (Watcher is TransformWatchers list && list.Remove(w)) Watcher = list.Single ?? Watcher;
    }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            // Undoes the parent's whole matrix, so no axis of its scale may be zero. Under an
            // unrotated parent at (10,0,0) with scale 2, world (14,0,0) becomes local (2,0,0).
            Matrix4x4.Invert(_parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (_parent == null) { LocalRotation = value; return; }
            // Quaternion products apply right to left, so this solves parent * local = value. With
            // a parent yaw of 90, a world yaw of 120 gives a local yaw of 30.
            LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles { get => ToEuler(Rotation); set => Rotation = FromEuler(value); }

    public Matrix4x4 WorldMatrix { get { Refresh(); return _world; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3Axes.Up, Rotation);

    /// <summary>Lossy world scale (ignores skew), good enough for sizing colliders and meshes.</summary>
    public Vector3 WorldScale
    {
        get
        {
            var s = _localScale;
            // Multiplied per axis up to the root on every call, without the cache: (2,1,1) under
            // (3,3,3) gives (6,3,3).
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    /// <summary>
    /// Uses rotation only, so position and scale have no effect and the vector keeps its length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>
    /// The new turn stands on the right and so applies first, which makes it a turn about the
    /// object's own axes.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * FromEuler(eulerDegrees);

    public void LookAt(Vector3 worldTarget)
    {
        var dir = worldTarget - Position;
        // A target closer than about 1e-6 units gives no usable direction, and normalizing a zero
        // vector would give NaN, so the rotation stays.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(dir, Vector3Axes.Up);
    }

    /// <summary>Direct child by name, or a slash-separated path of names below this one.</summary>
    public Transform? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            Transform? t = this;
            // Empty parts are dropped, so "/Body//Door/" finds the same as "Body/Door", still
            // relative to this transform, and "/" alone returns this transform.
            foreach (var part in nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                t = t.FindDirect(part);
                if (t == null) return null;
            }
            return t;
        }
        return FindDirect(nameOrPath);
    }

    private Transform? FindDirect(string name)
    {
        // The first match in child order wins when siblings share a name.
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].Object.Name == name) return _children[i];
        return null;
    }

    public int SiblingIndex => _parent == null ? Object.Scene?.RootIndexOf(Object) ?? 0 : _parent._children.IndexOf(this);

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as its own child; SetParent needs that
        // to refuse parenting an object to itself.
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    /// <summary>Re-parents. With <paramref name="keepWorld"/> the object stays where it is in the world.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        if (parent != null && parent.IsChildOf(this)) throw new InvalidOperationException($"Cannot parent {Object.Path} under its own descendant {parent.Object.Path}.");
        // World pose and active state must be read before the links change, since afterwards they
        // would follow the new parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var wasActive = Object.ActiveInHierarchy;

        // Must run before MoveToScene below, while Object.Scene is still the scene whose root list
        // holds this object.
        if (_parent != null) _parent._children.Remove(this);
        else Object.Scene?.RemoveRoot(Object);

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent.Object.Scene != Object.Scene) Object.MoveToScene(parent.Object.Scene);
        }
        else Object.Scene?.AddRoot(Object);
        Object.Engine?.HierarchyChanged();

        // Only position and rotation are kept. The local scale stays as it is, so the world size
        // changes if the new parent is scaled differently.
        if (keepWorld) { Rotation = worldRot; Position = worldPos; }
        else Touch();
        Object.OnHierarchyChanged(wasActive);
    }

    internal void DetachForDestroy()
    {
        if (_parent != null) { _parent._children.Remove(this); _parent = null; }
    }

    private void Touch()
    {
        Version++;
        Watcher?.Moved(this);
        // The descendants were marked and told when this became dirty, so repeated writes without
        // a read between them cost no further walk.
        if (_dirty) return;
        MarkDirty();
    }

    private void MarkDirty()
    {
        _dirty = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].Version++;
            _children[i].Watcher?.Moved(_children[i]);
            // A child that is already dirty still gets its version bump and notice, but its own
            // subtree is not walked again.
            if (!_children[i]._dirty) _children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Matrix products apply left to right: scale, rotate, then move. That is why local stands
        // left of the parent below, while in the quaternion product it stands right.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent != null)
        {
            _world = local * _parent.WorldMatrix;
            // Built from rotations alone, because a matrix that carries uneven scale cannot give a
            // clean rotation back.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        else
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        _dirty = false;
    }

    // Rotation order: roll (Z) first, then pitch (X), then yaw (Y), all in degrees.
    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float d2r = MathF.PI / 180f;
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * d2r);
        var qy = Quaternion.CreateFromAxisAngle(Vector3Axes.Up, degrees.Y * d2r);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * d2r);
        // The rightmost factor applies first. A yaw of 90 turns +Z to +X, and a pitch of 90 turns
        // +Z to straight down.
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Euler angles in degrees in 0..360, inverse of <see cref="FromEuler"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Matrix of q applied as Y * X * Z; pull the angles back out.
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // Within about 0.26 degrees of straight up or down, yaw and roll turn about the same line
        // and cannot be told apart. Roll is set to 0 and yaw takes both: (90,30,10) comes back as
        // (90,20,0).
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            // Asin yields a pitch from -90 to 90 only, so the result may be other numbers for the
            // same rotation: (100,0,0) comes back as (80,180,180).
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        const float r2d = 180f / MathF.PI;
        return new Vector3(Wrap(x * r2d), Wrap(y * r2d), Wrap(z * r2d));
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        // The % operator keeps the sign, so -90 arrives here as -90 and becomes 270. The next step
        // turns rounding noise such as 359.9999 into 0.
        if (deg < 0) deg += 360f;
        if (deg >= 359.9995f) deg = 0f;
        return deg;
    }

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        // With forward nearly parallel to up the cross product vanishes, so X stands in: looking
        // along +Y gives right = +Z and newUp = +X. The forward passed in must not be zero.
        if (right.LengthSquared() < 1e-8f) right = Vector3.Cross(Vector3.UnitX, forward);
        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        // The rows are where the X, Y and Z axes end up, matching the row-vector convention of
        // Matrix4x4.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
