namespace KavoHome.Platform;

/// <summary>
/// Delivers creation, enable, start, frame calls, disable and destroy to components, and keeps the per-phase
/// lists. Lists are never changed while they are walked: new members join at the start of the next frame,
/// leavers are skipped and swept out at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly List<Component> _update = new(), _fixed = new(), _late = new(), _focus = new(), _pause = new();
    private List<Component> _joining = new(), _joiningNext = new();
    private List<Component> _batch = new();
    private List<Component>? _spareBatch;
    private readonly List<GameObject> _activationScratch = new();
    private int _batchDepth;
    private bool _sweepNeeded;

    public Lifecycle(Engine engine) => _engine = engine;

    public bool Batching => _batchDepth > 0;

    public void BeginBatch() => _batchDepth++;

    /// <summary>
    /// Creates and enables, in creation order, everything added while the batch was open: every component is woken
    /// before any is enabled (what a scene's objects may count on). The list is walked where it stands, not copied;
    /// a batch a handler opens meanwhile gets a list of its own.
    /// </summary>
    public void EndBatch()
    {
        if (--_batchDepth > 0) return;
        var batch = _batch;
        _batch = _spareBatch ?? new List<Component>();
        _spareBatch = null;
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            c.InBatch = false;
            BatchVisits++;
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchyCache && !c.Awoken) Awake(c);
        }
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchyCache && c.Enabled && !c.EnableDelivered) Enable(c);
        }
        batch.Clear();
        _spareBatch ??= batch;
    }

    /// <summary>Components visited by the ends of batches so far: a scene's build is linear when this grows as its components do.</summary>
    public long BatchVisits { get; private set; }

    public void ComponentAdded(Component c)
    {
        if (Batching) { AddToBatch(c); return; }
        // On an inactive object nothing is delivered yet; Activated runs the Awake when the object
        // first becomes active.
        if (!c.GameObject.ActiveInHierarchyCache) return;
        Awake(c);
        // Awake may itself have disabled or destroyed the component, deactivated the object, or
        // already caused the enable, so all of it is tested again.
        if (c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchyCache && !c.EnableDelivered) Enable(c);
    }

    public void EnabledChanged(Component c)
    {
        // Before Awake a change needs no delivery, because the code that runs Awake reads Enabled
        // afterwards.
        if (!c.GameObject.ActiveInHierarchyCache || !c.Awoken) return;
        if (c.Enabled && !c.EnableDelivered) Enable(c);
        else if (!c.Enabled && c.EnableDelivered) Disable(c);
    }

    /// <summary>Re-evaluates the in-hierarchy flag under <paramref name="root"/> and delivers the changes.</summary>
    public void RefreshActivation(GameObject root)
    {
        var changed = _activationScratch;
        int start = changed.Count;
        Collect(root, changed);
        if (changed.Count == start) return;
        // Copy out: handlers may activate other objects, which reuses the scratch list.
        var list = changed.GetRange(start, changed.Count - start);
        changed.RemoveRange(start, changed.Count - start);
        foreach (var o in list)
        {
            if (o.IsDestroyed) continue;
            // Reads the flag as it is now, not as collected: an earlier handler may have flipped
            // it back, and the delivered flags then keep callbacks from repeating.
            if (o.ActiveInHierarchyCache) Activated(o);
            else Deactivated(o);
        }

        static void Collect(GameObject o, List<GameObject> changed)
        {
            bool now = o.ComputeActiveInHierarchy();
            // An unchanged object ends the descent, as its children depend on it only through this
            // flag. Example: activating a parent whose child is switched off itself leaves the
            // child at false, so the child's subtree is skipped.
            if (now == o.ActiveInHierarchyCache) return;
            // Must be set before the recursion, because each child computes its own state from its
            // parent's cached flag.
            o.ActiveInHierarchyCache = now;
            o.Engine.Index.ActivationChanged(o);
            changed.Add(o);
            foreach (var child in o.Transform.Children) Collect(child.GameObject, changed);
        }
    }

    private void Activated(GameObject o)
    {
        if (Batching) { foreach (var c in o.Components) AddToBatch(c); return; }
        var comps = o.Components.ToArray();
        foreach (var c in comps)
        {
            if (c.IsDestroyed || !o.ActiveInHierarchyCache) continue;
            if (!c.Awoken) Awake(c);
            if (c.Enabled && !c.EnableDelivered && !c.IsDestroyed && o.ActiveInHierarchyCache) Enable(c);
        }
    }

    private void Deactivated(GameObject o)
    {
        _engine.Sequences.StopAllOf(o);
        // Walks a copy because a handler may add or destroy components, which changes the live
        // list.
        var comps = o.Components.ToArray();
        foreach (var c in comps)
            if (c.EnableDelivered) Disable(c);
    }

    private void AddToBatch(Component c)
    {
        if (c.InBatch) return;
        c.InBatch = true;
        _batch.Add(c);
    }

    private void Awake(Component c)
    {
        // Set before the call, so a handler that re-enters this class does not trigger a second
        // Awake; one that throws is not retried either.
        c.Awoken = true;
        Call(c, static x => x.Awake(), "Awake");
    }

    private void Enable(Component c)
    {
        c.EnableDelivered = true;
        // Listed means already queued or in the frame lists. A component disabled and re-enabled
        // before the sweep keeps its old entry, so it is not added twice and updated twice per
        // frame.
        if (!c.Listed) { c.Listed = true; _joining.Add(c); }
        Call(c, static x => x.OnEnable(), "OnEnable");
    }

    private void Disable(Component c)
    {
        c.EnableDelivered = false;
        _sweepNeeded = true;
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>Runs Start for components enabled before this frame and lets them join the frame lists.</summary>
    public void BeginFrame()
    {
        (_joining, _joiningNext) = (_joiningNext, _joining);
        // _joiningNext now holds last frame's arrivals; anything enabled during these Starts waits a frame.
        var arrivals = _joiningNext;
        for (int i = 0; i < arrivals.Count; i++)
        {
            var c = arrivals[i];
            // Clearing Listed lets a later enable queue the component again; its Start is still
            // owed if it has not run.
            if (!c.IsActiveAndEnabled) { c.Listed = false; continue; }
            if (!c.Started)
            {
                c.Started = true;
                Call(c, static x => x.Start(), "Start");
                // Start may have disabled or destroyed the component, so it is checked again
                // before joining any list.
                if (!c.IsActiveAndEnabled) { c.Listed = false; continue; }
            }
            var info = c.Info;
            if (info.HasUpdate) _update.Add(c);
            if (info.HasFixedUpdate) _fixed.Add(c);
            if (info.HasLateUpdate) _late.Add(c);
            if (info.HasFocus) _focus.Add(c);
            if (info.HasPause) _pause.Add(c);
        }
        arrivals.Clear();
    }

    public void RunFixedUpdate() => Run(_fixed, static c => c.FixedUpdate(), "FixedUpdate");
    public void RunUpdate() => Run(_update, static c => c.Update(), "Update");
    public void RunLateUpdate() => Run(_late, static c => c.LateUpdate(), "LateUpdate");

    public void DeliverFocus(bool hasFocus)
    {
        for (int i = 0, n = _focus.Count; i < n; i++)
        {
            var c = _focus[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnApplicationFocus(hasFocus); } catch (Exception e) { Report(c, "OnApplicationFocus", e); }
        }
    }

    public void DeliverPause(bool paused)
    {
        for (int i = 0, n = _pause.Count; i < n; i++)
        {
            var c = _pause[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnApplicationPause(paused); } catch (Exception e) { Report(c, "OnApplicationPause", e); }
        }
    }

    private void Run(List<Component> list, Action<Component> call, string what)
    {
        for (int i = 0, n = list.Count; i < n; i++)
        {
            var c = list[i];
            // Tested at the component's turn, so one disabled earlier in the same pass is skipped
            // although it stays listed until the sweep. An exception is logged and the rest still
            // run.
            if (!c.IsActiveAndEnabled) continue;
            try { call(c); } catch (Exception e) { Report(c, what, e); }
        }
    }

    /// <summary>Disables and destroys one component now.</summary>
    public void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnableDelivered) Disable(c);
        _engine.Sequences.StopAll(c);
        _engine.Sequences.CancelInvoke(c, null);
        // OnDestroy goes only to components that had Awake, and runs before the flag and the
        // removal below, so the handler can still find the component through its object.
        if (c.Awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        c.GameObject.Components.Remove(c);
        _engine.Index.ComponentRemoved(c);
        _sweepNeeded = true;
    }

    /// <summary>Drops disabled and destroyed components from the frame lists.</summary>
    public void Sweep()
    {
        if (!_sweepNeeded) return;
        _sweepNeeded = false;
        Predicate<Component> gone = static c => !c.IsActiveAndEnabled;
        // Listed has to be cleared before the removal, while the leavers can still be found here;
        // otherwise a later enable would not queue them again.
        foreach (var c in _update) if (!c.IsActiveAndEnabled) c.Listed = false;
        foreach (var c in _fixed) if (!c.IsActiveAndEnabled) c.Listed = false;
        foreach (var c in _late) if (!c.IsActiveAndEnabled) c.Listed = false;
        foreach (var c in _focus) if (!c.IsActiveAndEnabled) c.Listed = false;
        foreach (var c in _pause) if (!c.IsActiveAndEnabled) c.Listed = false;
        _update.RemoveAll(gone); _fixed.RemoveAll(gone); _late.RemoveAll(gone); _focus.RemoveAll(gone); _pause.RemoveAll(gone);
    }

    private void Call(Component c, Action<Component> call, string what)
    {
        try { call(c); } catch (Exception e) { Report(c, what, e); }
    }

    internal void Report(Component c, string what, Exception e)
    {
        _engine.Log.Error($"{c.Info.TypeName}.{what} on {c.GameObject} threw {e.GetType().Name}: {e.Message}");
        _engine.ReportFailure(c, $"{c.Info.TypeName}.{what}", e);
    }
}
