/*
 * Moves behaviours through creation, enabling, start, frame calls, disabling and destruction, and
 * keeps the lists those steps walk. A behaviour should be live while it is enabled, not destroyed
 * and on an object active in the hierarchy; changes to these reach Enable or Disable through the
 * refresh methods. Enable queues the first start, and dispatch skips the behaviour until RunStarts
 * has run it. Disable leaves a null hole in the live list so that indices stay valid, and
 * CompactLive closes the holes at the end of the frame. Destroys are queued and carried out
 * together by ProcessDestroys.
 */
namespace Zovanteer.Engine.Scene;

// Keeps behaviours' lifecycle state in step with activation, enabling and destruction.
public sealed partial class World
{
    internal void OnComponentAdded(Component component)
    {
        if (component is not Behaviour b) return;
        if (_batchDepth > 0)
        {
            // Creation waits while a batch is open, so that OnCreated can find siblings added
            // later in the same batch.
            _createQueue.Add(b);
            return;
        }
        // On an inactive object nothing runs yet; RefreshActivation creates the behaviour when the
        // object first becomes active.
        if (b.GameObject.ActiveInHierarchy) ActivateBehaviour(b);
    }

    /// <summary>Runs creation (first time) and enabling for a behaviour whose object is active.</summary>
    private void ActivateBehaviour(Behaviour b)
    {
        if (!b.IsCreated)
        {
            // Set before the callback, so that an OnCreated that switches its object off and on
            // does not run a second time.
            b.IsCreated = true;
            Invoke(b, static x => x.OnCreated(), "created");
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        }
        // A behaviour that is not enabled is still created, just not made live. The IsLive test
        // covers an OnCreated whose nested refresh has already enabled it.
        if (b.Enabled && !b.IsLive) Enable(b);
    }

    private void Enable(Behaviour b)
    {
        // The flag, index and lists are all set before OnEnabled, so a callback that disables the
        // behaviour again finds complete state to undo.
        b.IsLive = true;
        b.LiveIndex = _live.Count;
        _live.Add(b);
        if ((b.Phases & FramePhases.PhysicsStep) != 0) _physicsStepping.Add(b);
        if ((b.Phases & FramePhases.Frame) != 0) _framing.Add(b);
        if ((b.Phases & FramePhases.LateFrame) != 0) _lateFraming.Add(b);
        // StartQueued prevents a second queue entry when a behaviour is switched off and on before
        // its start has run.
        if (!b.IsStarted && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
        Invoke(b, static x => x.OnEnabled(), "enabled");
    }

    private void Disable(Behaviour b)
    {
        // Lets the destroy code call this for each behaviour without checking, and keeps
        // OnDisabled to one call per enabling.
        if (!b.IsLive) return;
        b.IsLive = false;
        // Blanking the slot instead of removing it keeps the other behaviours' LiveIndex values
        // right and lets a loop over _live carry on.
        _live[b.LiveIndex] = null!;
        b.LiveIndex = -1;
        _liveHoles++;
        _physicsStepping.Remove(b);
        _framing.Remove(b);
        _lateFraming.Remove(b);
        Invoke(b, static x => x.OnDisabled(), "disabled");
    }

    internal void RefreshBehaviour(Behaviour b)
    {
        // A behaviour not yet created is left to the batch's create queue, so changing Enabled
        // here must not create it early.
        if (_batchDepth > 0 && !b.IsCreated) return;
        bool shouldLive = b.Enabled && b.GameObject.ActiveInHierarchy && !b.IsDestroyed;
        if (shouldLive && !b.IsLive)
        {
            if (!b.IsCreated) ActivateBehaviour(b);
            else Enable(b);
        }
        else if (!shouldLive && b.IsLive) Disable(b);
    }

    /// <summary>Recomputes active-in-hierarchy below an object after it or its parent changed.</summary>
    internal void RefreshActivation(GameObject go)
    {
        bool parentActive = go.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        bool now = parentActive && go.ActiveSelf && go.IsAlive;
        // Descendants depend on this object only through the combined value, so if that is
        // unchanged the subtree needs no visit.
        if (now == go.ActiveInHierarchy) return;
        // Stored before any callback, so that callbacks and nested refreshes see the new state.
        go.SetActiveInHierarchy(now);

        if (!now) Routines.StopAllOn(go);
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            if (now)
            {
                if (_batchDepth > 0 && !b.IsCreated)
                {
                    // Switching an object off and on within a batch would otherwise queue the same
                    // behaviour twice.
                    if (!_createQueue.Contains(b)) _createQueue.Add(b);
                }
                else ActivateBehaviour(b);
            }
            else Disable(b);
            // A callback may have flipped the object again; the nested refresh has already done the work.
            if (go.ActiveInHierarchy != now) return;
        }
        // Children follow the object's own components, so a parent's callbacks run before those of
        // its children. A child whose own switch is off stops at the unchanged test.
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) RefreshActivation(children[i].GameObject);
    }

    // Destruction ----------------------------------------------------------------------------------------

    internal void QueueDestroy(GameObject go)
    {
        if (!go.IsAlive || go.IsDestroyRequested) return;
        go.IsDestroyRequested = true;
        _destroyObjects.Add(go);
    }

    internal void QueueDestroy(Component component)
    {
        if (component.IsDestroyed || _destroyComponents.Contains(component)) return;
        _destroyComponents.Add(component);
    }

    /// <summary>Carries out the frame's deferred destroys; objects destroyed during this add to the same pass.</summary>
    internal void ProcessDestroys()
    {
        // Count is read again on each pass, so components queued by these callbacks are handled
        // here too. One queued later, while objects are being destroyed, waits for the next call.
        for (int i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i], detach: true);
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++)
        {
            var go = _destroyObjects[i];
            // An object can be queued along with its ancestor; if the ancestor went first, this
            // one is already dead.
            if (go.IsAlive) DestroyObjectNow(go);
        }
        _destroyObjects.Clear();
    }

    private void DestroyObjectNow(GameObject go)
    {
        // Deactivate the whole subtree first so disables run before any destroy, as when hiding.
        bool wasActive = go.ActiveInHierarchy;
        // Marked first, so callbacks during the teardown can neither add components to the object
        // nor reactivate it, as both need IsAlive.
        go.MarkDead();
        if (wasActive) RefreshActivationForDestroy(go);
        DestroySubtree(go);
        // Unlinked last, so that the callbacks above can still reach the parent.
        go.Transform.DetachOnDestroy();
    }

    /// <summary>
    /// Unlike RefreshActivation, this does not stop when a callback changes the state, and it
    /// enters active children only.
    /// </summary>
    private void RefreshActivationForDestroy(GameObject go)
    {
        go.SetActiveInHierarchy(false);
        Routines.StopAllOn(go);
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) Disable(b);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveInHierarchy) RefreshActivationForDestroy(child);
        }
    }

    private void DestroySubtree(GameObject go)
    {
        go.MarkDead();
        var components = go.ComponentList;
        // Detaching would shift the list under this loop: with index 0 removed, the next component
        // would move into its place and be skipped.
        for (int i = 0; i < components.Count; i++) DestroyComponentNow(components[i], detach: false);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) DestroySubtree(children[i].GameObject);
        Tweens.KillTargetsOf(go);
    }

    private void DestroyComponentNow(Component component, bool detach)
    {
        if (component.IsDestroyed) return;
        if (component is Behaviour b)
        {
            // Disabling comes before the destroyed mark, so OnDisabled can still find the
            // component through Get, while OnDestroyed no longer can.
            Disable(b);
            Routines.StopAll(b);
            component.MarkDestroyed();
            // A behaviour whose object was never active had no OnCreated, so it gets no
            // OnDestroyed either.
            if (b.IsCreated) Invoke(b, static x => x.OnDestroyed(), "destroyed");
        }
        else component.MarkDestroyed();
        if (component is IDestroyAware aware) aware.OnComponentDestroyed();
        if (detach) component.GameObject.ComponentList.Remove(component);
    }

    // Dispatch -------------------------------------------------------------------------------------------

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Starting can enable more behaviours; they start in a later pass of this loop.
        while (_startQueue.Count > 0)
        {
            // The queue is moved to a second list, so starts queued by OnStarted do not alter the
            // list being walked.
            _startRunning.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startRunning.Count; i++)
            {
                var b = _startRunning[i];
                // Cleared before the checks, so that a behaviour skipped for not being live can be
                // queued again by its next Enable.
                b.StartQueued = false;
                if (b.IsStarted || b.IsDestroyed) continue;
                if (!b.IsLive)
                {
                    continue; // Starts when next enabled.
                }
                b.IsStarted = true;
                Invoke(b, static x => x.OnStarted(), "started");
            }
            _startRunning.Clear();
        }
    }

    private void DispatchPhysicsStep()
    {
        _dispatchDepth++;
        var list = _physicsStepping;
        // The count is fixed up front, so a behaviour enabled during this step is not called in
        // it. Null entries are behaviours disabled since the last compaction.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is not null && b.IsStarted) Invoke(b, static x => x.OnPhysicsStep(), "physics step");
        }
        _dispatchDepth--;
    }

    private void DispatchFrame()
    {
        _dispatchDepth++;
        var list = _framing;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is not null && b.IsStarted) Invoke(b, static x => x.OnFrame(), "frame");
        }
        _dispatchDepth--;
    }

    private void DispatchLateFrame()
    {
        _dispatchDepth++;
        var list = _lateFraming;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            // A behaviour enabled during OnFrame can already be in this list; it is passed over
            // until RunStarts has started it.
            if (b is not null && b.IsStarted) Invoke(b, static x => x.OnLateFrame(), "late frame");
        }
        _dispatchDepth--;
    }

    private void CompactLive()
    {
        // Closing holes during a dispatch would shift entries under the running loop, so the work
        // waits until no dispatch is active.
        if (_liveHoles == 0 || _dispatchDepth > 0) return;
        _physicsStepping.Compact();
        _framing.Compact();
        _lateFraming.Compact();
        int write = 0;
        // Slides the survivors down in order. From A, null, C, A stays at 0, C moves to 1 with its
        // LiveIndex updated, and the leftover third slot is cut off.
        for (int read = 0; read < _live.Count; read++)
        {
            var b = _live[read];
            if (b is null) continue;
            b.LiveIndex = write;
            _live[write++] = b;
        }
        _live.RemoveRange(write, _live.Count - write);
        _liveHoles = 0;
    }

    /// <summary>Every behaviour hears the application pause notice.</summary>
    public void NotifyPause(bool paused)
    {
        // Disabled behaviours are not in this list and hear nothing; those enabled by a callback
        // fall beyond the fixed count.
        int count = _live.Count;
        for (int i = 0; i < count; i++)
            if (_live[i] is { } b) Invoke(b, paused ? static x => x.OnAppPause(true) : static x => x.OnAppPause(false), "pause");
    }

    public void NotifyFocus(bool focused)
    {
        int count = _live.Count;
        for (int i = 0; i < count; i++)
            if (_live[i] is { } b) Invoke(b, focused ? static x => x.OnAppFocus(true) : static x => x.OnAppFocus(false), "focus");
    }

    public void NotifyQuit()
    {
        int count = _live.Count;
        for (int i = 0; i < count; i++)
            if (_live[i] is { } b) Invoke(b, static x => x.OnAppQuit(), "quit");
    }

    internal void RaiseTriggerContact(GameObject target, Physics.Collider other)
    {
        var components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            // Being live is enough here: unlike the frame phases, contacts also reach behaviours
            // that have not started.
            if (components[i] is not Behaviour b || !b.IsLive) continue;
            try
            {
                b.OnTriggerContact(other);
            }
            catch (Exception e)
            {
                ReportCallbackError(b, "trigger contact", e);
            }
        }
    }

    /// <summary>A throwing callback is logged and the frame goes on; one faulty behaviour must not stop the game.</summary>
    private void Invoke(Behaviour b, Action<Behaviour> callback, string phase)
    {
        try
        {
            callback(b);
        }
        catch (Exception e)
        {
            ReportCallbackError(b, phase, e);
        }
    }

    internal void ReportCallbackError(object source, string phase, Exception e) =>
        Log.Error($"{source} failed in {phase}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>
    /// Holes still take up slots, so five slots with two holes give three live behaviours.
    /// </summary>
    public int LiveBehaviourCount => _live.Count - _liveHoles;

    /// <summary>Behaviours each frame phase is dispatched to (those whose type overrides it), holes included.</summary>
    internal (int PhysicsStep, int Frame, int LateFrame) PhaseListCounts => (_physicsStepping.Count, _framing.Count, _lateFraming.Count);
}

/// <summary>Components that hold engine resources and must hear their own destruction.</summary>
internal interface IDestroyAware
{
    /// <summary>
    /// Called from DestroyComponentNow after the component is marked destroyed and, for a
    /// behaviour, after OnDestroyed, so that callback still runs before resources are released.
    /// </summary>
    void OnComponentDestroyed();
}
