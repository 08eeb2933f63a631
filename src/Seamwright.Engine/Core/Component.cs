using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Seamwright.Engine.Sequences;

namespace Seamwright.Engine;

/// <summary>A part attached to a scene object.</summary>
public abstract class Component
{
    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>The runtime of the owner.</summary>
    public Runtime Runtime => Owner.Runtime;

    /// <summary>True when the owner is active in the hierarchy.</summary>
    public bool ActiveInHierarchy => Owner != null && Owner.ActiveInHierarchy;

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.Owner = null!;
        c.OnCloned();
        return c;
    }

    /// <summary>Called on a fresh copy made by <see cref="SceneObject.Copy"/>; reset run-time state and copy mutable collections here.</summary>
    protected virtual void OnCloned() { }

    // Called once the build (or copy) that made the component is complete, as its scene loads, whether its object is
    // shown or not: a part makes here what it needs in play, sized by the settings its build gave it, so that neither
    // the build nor the frame in which it is first shown or used makes it.
    internal virtual void Built() { }

    private static readonly Dictionary<Type, FieldInfo[]> s_refFields = new();

    internal void RemapReferences(Dictionary<object, object> map)
    {
        FieldInfo[] fields;
        lock (s_refFields)
        {
            if (!s_refFields.TryGetValue(GetType(), out fields!))
            {
                var list = new List<FieldInfo>();
                for (var t = GetType(); t != null && t != typeof(object); t = t.BaseType)
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (typeof(SceneObject).IsAssignableFrom(f.FieldType) || typeof(Component).IsAssignableFrom(f.FieldType))
                            if (!f.Name.Contains("<Owner>", StringComparison.Ordinal)) list.Add(f);
                fields = list.ToArray();
                s_refFields[GetType()] = fields;
            }
        }
        foreach (var f in fields)
        {
            var v = f.GetValue(this);
            if (v != null && map.TryGetValue(v, out var mapped)) f.SetValue(this, mapped);
        }
    }
}

/// <summary>
/// A component with a life: <see cref="Awake"/> when its object first becomes active, <see cref="OnEnable"/> and
/// <see cref="OnDisable"/> as it becomes live or not (enabled and active in the hierarchy), <see cref="Start"/> once
/// before its first <see cref="Update"/>, <see cref="Update"/> every frame while live (only for classes that override it),
/// and <see cref="OnDestroy"/> when destroyed. Timed sequences started by a behaviour end with it.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool Live;
    internal int UpdateSlot = -1;

    /// <summary>The enabled flag; a disabled behaviour gets no updates.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Owner != null) Runtime.Lifecycle.RefreshLive(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    /// <summary>Called once, when the object first becomes active (after the scene's objects are all built).</summary>
    protected virtual void Awake() { }
    /// <summary>Called each time the behaviour becomes live.</summary>
    protected virtual void OnEnable() { }
    /// <summary>Called once before the first update.</summary>
    protected virtual void Start() { }
    /// <summary>Called every frame while live, for classes that override it.</summary>
    protected virtual void Update() { }
    /// <summary>Called each time the behaviour stops being live.</summary>
    protected virtual void OnDisable() { }
    /// <summary>Called when the behaviour is destroyed with its object.</summary>
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>Starts a timed sequence that runs until it ends, is stopped, or this behaviour is disabled or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Sequences.Start(this, routine);

    /// <summary>Stops one sequence of this behaviour.</summary>
    public void StopCoroutine(Coroutine coroutine) => Runtime.Sequences.Stop(coroutine);

    /// <summary>Stops every sequence of this behaviour.</summary>
    public void StopAllCoroutines() => Runtime.Sequences.StopAll(this);

    /// <inheritdoc/>
    protected override void OnCloned()
    {
        Awoken = Started = StartQueued = Live = false;
        UpdateSlot = -1;
    }

    private static readonly Dictionary<Type, bool> s_overridesUpdate = new();

    // looked up as the behaviour is made (while its scene is built) rather than when it first becomes live, since the
    // first look-up for a class reflects and allocates
    internal readonly bool OverridesUpdate;

    /// <summary>Makes the behaviour.</summary>
    protected Behaviour() => OverridesUpdate = FirstSight(GetType());

    // the first behaviour of a class also runs the class's static initialisers, which would otherwise run at the first
    // use of a static table, in the middle of play
    private static bool FirstSight(Type t)
    {
        lock (s_overridesUpdate)
        {
            if (!s_overridesUpdate.TryGetValue(t, out var v))
            {
                RuntimeHelpers.RunClassConstructor(t.TypeHandle);
                var m = t.GetMethod(nameof(Update), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
                v = m != null && m.DeclaringType != typeof(Behaviour);
                s_overridesUpdate[t] = v;
            }
            return v;
        }
    }
}
