namespace Seamwright.Engine;

/// <summary>
/// Calls the behaviours' life events in the order the frame needs and keeps the list of behaviours that update.
/// Objects made while a scene is being built (or copied) wake together once the build is complete, as a loaded scene does.
/// </summary>
public sealed class Lifecycle
{
    private readonly Runtime _runtime;
    // sized for a busy scene up front, so that things shown in the middle of play do not grow them
    private readonly List<Behaviour?> _updating = new(512);
    private Behaviour?[] _updateBuffer = new Behaviour?[512];
    private readonly List<Behaviour> _startQueue = new(256);
    private readonly List<Behaviour> _startBuffer = new(256);
    private readonly List<SceneObject> _destroyQueue = new(64);
    private readonly List<Component> _deferred = new(1024);
    private int _deferDepth;
    private int _holes;

    internal Lifecycle(Runtime runtime) => _runtime = runtime;

    /// <summary>The number of behaviours that get updates.</summary>
    public int UpdatingCount => _updating.Count - _holes;

    internal bool Deferring => _deferDepth > 0;

    internal int BeginCopy()
    {
        _deferDepth++;
        return _deferred.Count;
    }

    internal void EndCopy(int mark)
    {
        _deferDepth--;
        if (_deferDepth == 0) FlushDeferred(mark);
    }

    internal void BeginBuild() => _deferDepth++;

    internal int DeferredCount => _deferred.Count;

    /// <summary>Ends a build made aside: what was made since <paramref name="mark"/> is never woken.</summary>
    internal void DropAsideBuild(int mark)
    {
        _deferDepth--;
        _deferred.RemoveRange(mark, _deferred.Count - mark);
    }

    internal void EndBuild()
    {
        _deferDepth--;
        if (_deferDepth == 0) FlushDeferred(0);
    }

    private void FlushDeferred(int mark)
    {
        for (int i = mark; i < _deferred.Count; i++) _deferred[i].Built();
        // wake in creation order: objects depth first, components in the order they were added
        for (int i = mark; i < _deferred.Count; i++)
        {
            var c = _deferred[i];
            if (c is Behaviour b && !c.Owner.IsDestroyed && c.Owner.ActiveInHierarchy) Wake(b);
        }
        _deferred.RemoveRange(mark, _deferred.Count - mark);
    }

    internal void ComponentAdded(Component c)
    {
        if (Deferring) { _deferred.Add(c); return; }
        if (c is Behaviour b && c.Owner.ActiveInHierarchy) Wake(b);
    }

    private void Wake(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            b.CallAwake();
            if (b.Owner.IsDestroyed || !b.Owner.ActiveInHierarchy) return;
        }
        RefreshLive(b);
    }

    internal void RefreshLive(Behaviour b)
    {
        if (Deferring && !b.Awoken) return;
        bool shouldLive = b.Enabled && b.Owner.ActiveInHierarchy && !b.Owner.IsDestroyed;
        if (shouldLive && !b.Awoken)
        {
            Wake(b);
            return;
        }
        if (shouldLive == b.Live) return;
        b.Live = shouldLive;
        if (shouldLive)
        {
            if (b.OverridesUpdate) AddUpdating(b);
            if (!b.Started && !b.StartQueued)
            {
                b.StartQueued = true;
                _startQueue.Add(b);
            }
            b.CallOnEnable();
        }
        else
        {
            RemoveUpdating(b);
            _runtime.Sequences.StopAll(b);
            b.CallOnDisable();
        }
    }

    private void AddUpdating(Behaviour b)
    {
        b.UpdateSlot = _updating.Count;
        _updating.Add(b);
    }

    private void RemoveUpdating(Behaviour b)
    {
        if (b.UpdateSlot < 0) return;
        _updating[b.UpdateSlot] = null;
        b.UpdateSlot = -1;
        _holes++;
    }

    internal void UpdateActiveState(SceneObject obj, bool parentActive)
    {
        bool now = obj.ActiveSelf && parentActive;
        if (now == obj.ActiveInHierarchyRaw) return;
        obj.ActiveInHierarchyRaw = now;
        foreach (var c in obj.ComponentList)
            if (c is Behaviour b) RefreshLive(b);
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++) UpdateActiveState(children[i], now);
    }

    /// <summary>Runs <c>Start</c> for every behaviour that became live since the last call (frame step 2).</summary>
    internal void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBuffer.Clear();
            _startBuffer.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var b in _startBuffer)
            {
                b.StartQueued = false;
                if (b.Started || b.Owner.IsDestroyed) continue;
                if (!b.Live)
                {
                    // started later, when it next becomes live
                    continue;
                }
                b.Started = true;
                long probe = _runtime.ProbeStart();
                b.CallStart();
                _runtime.ProbeEnd(probe, "start", b);
            }
        }
    }

    /// <summary>Calls <c>Update</c> on every live behaviour that has one (frame step 4).</summary>
    internal void RunUpdates()
    {
        Compact();
        int n = _updating.Count;
        if (_updateBuffer.Length < n) _updateBuffer = new Behaviour?[Math.Max(n, _updateBuffer.Length * 2)];
        _updating.CopyTo(_updateBuffer);
        for (int i = 0; i < n; i++)
        {
            var b = _updateBuffer[i];
            _updateBuffer[i] = null;
            if (b == null || !b.Live || !b.Started) continue;
            long probe = _runtime.ProbeStart();
            b.CallUpdate();
            _runtime.ProbeEnd(probe, "update", b);
        }
    }

    private void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _updating.Count; r++)
        {
            var b = _updating[r];
            if (b == null) continue;
            b.UpdateSlot = w;
            _updating[w++] = b;
        }
        _updating.RemoveRange(w, _updating.Count - w);
        _holes = 0;
    }

    internal void DestroyLater(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys the objects asked for with <see cref="SceneObject.Destroy"/> during this frame.</summary>
    internal void FlushDestroys()
    {
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        DisableTree(obj);
        DestroyTree(obj);
        obj.DetachFromParent();
        obj.MarkDestroyed();
    }

    private void DisableTree(SceneObject obj)
    {
        foreach (var c in obj.ComponentList)
        {
            if (c is Behaviour { Live: true } b)
            {
                b.Live = false;
                RemoveUpdating(b);
                _runtime.Sequences.StopAll(b);
                b.CallOnDisable();
            }
        }
        for (int i = 0; i < obj.ChildCount; i++) DisableTree(obj.GetChild(i));
    }

    private void DestroyTree(SceneObject obj)
    {
        foreach (var c in obj.ComponentList)
        {
            if (c is Behaviour b)
            {
                RemoveUpdating(b);
                _runtime.Sequences.StopAll(b);
                if (b.Awoken) b.CallOnDestroy();
            }
        }
        for (int i = 0; i < obj.ChildCount; i++) DestroyTree(obj.GetChild(i));
    }
}
