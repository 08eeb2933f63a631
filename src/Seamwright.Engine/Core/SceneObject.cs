using System.Numerics;
using Seamwright.Engine.Scenes;

namespace Seamwright.Engine;

/// <summary>
/// An object of a scene: a name, a transform (local position, Euler rotation in degrees and scale under a parent),
/// an active flag, children and components. An inactive object neither draws nor receives taps, and its behaviours are disabled.
/// </summary>
public sealed class SceneObject
{
    // Most objects of a scene have no children, and holders have no components: both lists start as a shared empty
    // one, never added to, and an object gets its own at its first child or component.
    private static readonly List<SceneObject> s_noChildren = new(0);
    private static readonly List<Component> s_noComponents = new(0);
    private List<SceneObject> _children = s_noChildren;
    private List<Component> _components = s_noComponents;
    private SceneObject? _parent;
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld;

    /// <summary>Creates an object as a root of the scene being built or played, or under <paramref name="parent"/>.</summary>
    public SceneObject(Runtime runtime, string name, SceneObject? parent = null)
    {
        Runtime = runtime;
        Name = name;
        if (parent != null)
        {
            _parent = parent;
            parent.OwnChildren().Add(this);
            Home = parent.Home;
            _activeInHierarchy = parent._activeInHierarchy;
        }
        else
        {
            Home = runtime.Scenes.AdoptRoot(this);
            _activeInHierarchy = true;
        }
    }

    /// <summary>The runtime the object lives in.</summary>
    public Runtime Runtime { get; }

    /// <summary>The scene that owns the object, or the survivors' list once marked to survive scene loads.</summary>
    public Scene Home { get; internal set; }

    /// <summary>The object's name; look-ups by name compare it exactly.</summary>
    public string Name { get; set; }

    /// <summary>True once destroyed; a destroyed object is out of every scene.</summary>
    public bool IsDestroyed { get; private set; }

    internal bool DestroyPending { get; set; }

    // ---- hierarchy -------------------------------------------------------

    /// <summary>The parent, or null for a root.</summary>
    public SceneObject? Parent => _parent;

    /// <summary>The number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The direct child at <paramref name="index"/>.</summary>
    public SceneObject GetChild(int index) => _children[index];

    /// <summary>The first direct child named <paramref name="name"/>, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>Follows a path of child names separated by '/', from this object; null when a step is missing.</summary>
    public SceneObject? Find(string path) => Find(path.AsSpan());

    // walked as spans, so that a look-up in play allocates nothing
    internal SceneObject? Find(ReadOnlySpan<char> path)
    {
        SceneObject? at = this;
        var rest = path;
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            at = at.FindChildSpan(part);
            if (at == null) return null;
        }
        return at;
    }

    private SceneObject? FindChildSpan(ReadOnlySpan<char> name)
    {
        foreach (var c in _children)
            if (name.SequenceEqual(c.Name)) return c;
        return null;
    }

    /// <summary>The names from the root down to this object, joined by '/'.</summary>
    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    /// <summary>The position of this object among its siblings.</summary>
    public int SiblingIndex => _parent?._children.IndexOf(this) ?? Home.Roots.IndexOf(this);

    internal List<SceneObject> ChildList => _children;

    /// <summary>
    /// Makes room for <paramref name="count"/> children in all, for an object that takes children in the middle of play
    /// (a bag, a drawer), so that putting them under it does not grow its list then.
    /// </summary>
    public void ReserveChildren(int count) => OwnChildren().EnsureCapacity(count);

    private List<SceneObject> OwnChildren() => ReferenceEquals(_children, s_noChildren) ? _children = new() : _children;

    /// <summary>
    /// Moves the object under <paramref name="newParent"/> (null: a root of its scene), keeping its world position,
    /// rotation and scale when <paramref name="worldPositionStays"/> is true.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent!.Name}'");

        var worldPos = Position;
        var worldZ = RotationZ;
        var lossy = LossyScale;

        if (_parent != null) _parent._children.Remove(this);
        else Home.Roots.Remove(this);

        _parent = newParent;
        if (newParent != null)
        {
            newParent.OwnChildren().Add(this);
            SetHomeRecursive(newParent.Home);
        }
        else
        {
            Home.Roots.Add(this);
        }

        MarkWorldDirty();
        if (worldPositionStays)
        {
            Position = worldPos;
            RotationZ = worldZ;
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(lossy.X, parentScale.X), Div(lossy.Y, parentScale.Y), Div(lossy.Z, parentScale.Z));
            MarkWorldDirty();
        }
        Runtime.Lifecycle.UpdateActiveState(this, _parent?._activeInHierarchy ?? true);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void SetHomeRecursive(Scene home)
    {
        Home = home;
        foreach (var c in _children) c.SetHomeRecursive(home);
    }

    // ---- activity --------------------------------------------------------

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and every ancestor are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>Shows (true) or hides (false) the object; behaviours below it are enabled or disabled accordingly.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Runtime.Lifecycle.UpdateActiveState(this, _parent?._activeInHierarchy ?? true);
    }

    internal bool ActiveInHierarchyRaw { get => _activeInHierarchy; set => _activeInHierarchy = value; }

    // ---- components ------------------------------------------------------

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    // the list itself, so that engine loops walk it without an enumerator object
    internal List<Component> ComponentList => _components;

    /// <summary>Adds a component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds an already constructed component.</summary>
    public T Add<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (c.Owner != null) throw new InvalidOperationException("component already belongs to an object");
        c.Owner = this;
        if (ReferenceEquals(_components, s_noComponents)) _components = new();
        _components.Add(c);
        Runtime.Lifecycle.ComponentAdded(c);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or an exception naming the object.</summary>
    public T Require<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Path}' has no {typeof(T).Name}");

    /// <summary>Appends every component of type <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t) into.Add(t);
        foreach (var child in _children) child.GetComponentsInChildren(into, includeInactive);
    }

    // ---- transform -------------------------------------------------------

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkWorldDirty(); }
    }

    /// <summary>Rotation relative to the parent as Euler angles in degrees (z turns in the screen plane).</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set { _localEuler = value; MarkWorldDirty(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkWorldDirty(); }
    }

    /// <summary>Rotation about z relative to the parent, in degrees.</summary>
    public float LocalRotationZ
    {
        get => _localEuler.Z;
        set { _localEuler.Z = value; MarkWorldDirty(); }
    }

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get
        {
            var m = LocalToWorld;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set
        {
            if (_parent == null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(_parent.LocalToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    /// <summary>Rotation about the world z axis, in degrees (the sum of the z rotations up the hierarchy).</summary>
    public float RotationZ
    {
        get => _parent == null ? _localEuler.Z : _parent.RotationZ + _localEuler.Z;
        set => LocalRotationZ = _parent == null ? value : value - _parent.RotationZ;
    }

    /// <summary>World Euler angles: x and y as set locally, z about the world axis.</summary>
    public Vector3 EulerAngles
    {
        get => new(_localEuler.X, _localEuler.Y, RotationZ);
        set
        {
            _localEuler.X = value.X;
            _localEuler.Y = value.Y;
            RotationZ = value.Z;
        }
    }

    /// <summary>The scale in world space, ignoring rotation.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>The matrix taking local points to world points (row vectors, as System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Rotation(_localEuler) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent == null ? local : local * _parent.LocalToWorld;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>The point <paramref name="local"/> of this object's space in world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    private static Matrix4x4 Rotation(Vector3 eulerDegrees)
    {
        const float d2r = MathF.PI / 180f;
        if (eulerDegrees.X == 0 && eulerDegrees.Y == 0)
            return Matrix4x4.CreateRotationZ(eulerDegrees.Z * d2r);
        // z first, then x, then y, as the usual game-engine convention
        return Matrix4x4.CreateRotationZ(eulerDegrees.Z * d2r) * Matrix4x4.CreateRotationX(eulerDegrees.X * d2r) * Matrix4x4.CreateRotationY(eulerDegrees.Y * d2r);
    }

    private void MarkWorldDirty()
    {
        if (_worldDirty && _children.Count == 0) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkWorldDirty();
    }

    // ---- life ------------------------------------------------------------

    /// <summary>Destroys the object and its children at the end of the current frame step.</summary>
    public void Destroy() => Runtime.Lifecycle.DestroyLater(this);

    /// <summary>Destroys the object and its children now.</summary>
    public void DestroyImmediate() => Runtime.Lifecycle.DestroyNow(this);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in _children) c.MarkDestroyed();
    }

    internal void DetachFromParent()
    {
        if (_parent != null) _parent._children.Remove(this);
        else Home.Roots.Remove(this);
        _parent = null;
    }

    /// <summary>Keeps the object (and its children) alive across scene loads.</summary>
    public void SurviveSceneLoads()
    {
        if (_parent != null) SetParent(null);
        Runtime.Scenes.MakeSurvivor(this);
    }

    /// <summary>
    /// Copies the object with its children and components as a new root at <paramref name="worldPosition"/>.
    /// References between components inside the copied tree point to the copies.
    /// </summary>
    public SceneObject Copy(Vector3 worldPosition, SceneObject? parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = Runtime.Lifecycle.BeginCopy();
        SceneObject result;
        try
        {
            result = CopyTree(parent, map);
            foreach (var c in result.EnumerateComponentsDeep()) c.RemapReferences(map);
        }
        finally
        {
            Runtime.Lifecycle.EndCopy(copy);
        }
        var z = RotationZ;
        var lossy = LossyScale;
        result.Position = worldPosition;
        result.RotationZ = z;
        if (parent == null) result.LocalScale = lossy;
        return result;
    }

    private SceneObject CopyTree(SceneObject? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(Runtime, Name, parent)
        {
            _localPosition = _localPosition,
            _localEuler = _localEuler,
            _localScale = _localScale,
        };
        copy._activeSelf = _activeSelf;
        copy._activeInHierarchy = _activeSelf && (parent?._activeInHierarchy ?? true);
        map[this] = copy;
        foreach (var c in _components)
        {
            var cc = c.CloneShallow();
            map[c] = cc;
            copy.Attach(cc);
        }
        foreach (var child in _children) child.CopyTree(copy, map);
        return copy;
    }

    internal IEnumerable<Component> EnumerateComponentsDeep()
    {
        foreach (var c in _components) yield return c;
        foreach (var child in _children)
            foreach (var c in child.EnumerateComponentsDeep())
                yield return c;
    }

    /// <inheritdoc/>
    public override string ToString() => Path;
}
