using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Salvo.Engine;

/// <summary>
/// A script component with lifecycle hooks. The engine calls them in this order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the component is created on an active object (during
/// <c>AddComponent</c>, <c>Instantiate</c> or a scene load, after the whole scene or template exists),
/// or when its object first becomes active.</item>
/// <item><see cref="OnEnable"/>: right after Awake, and each time the object becomes active or the component is enabled.</item>
/// <item><see cref="Start"/>: once, at the beginning of the first frame in which the component is active and enabled.</item>
/// <item>Each frame, in this order: the input due by the frame's end (<see cref="Runtime.InputDue"/>, a script's events);
/// the clocks move on; host services on the game's clock (<see cref="Runtime.FrameStarting"/>);
/// input snapshot; actions queued from other threads (<see cref="MainThreadQueue"/>); Start of new components; fixed physics steps, each followed by
/// <see cref="OnCollisionEnter"/> and <see cref="OnTriggerEnter"/> for the contacts it made; UI pointer events, then keyboard navigation and submit;
/// <see cref="Update"/> of every active and enabled script; timed routines and calls by name; tweens;
/// end of frame (destroys, then a pending scene load).</item>
/// <item><see cref="OnDisable"/>: when the object becomes inactive, the component is disabled, or before it is destroyed.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame in which it was destroyed, or when its scene unloads (only if it was awoken).</item>
/// <item><see cref="OnApplicationQuit"/>: once, when the application quits, before the scene is torn down.</item>
/// </list>
/// Timed routines started on a script end when its object is deactivated or destroyed; calls by name keep
/// running while the object is inactive and end when the script is destroyed.
/// </summary>
// Routines and calls by name look methods up on the script's own type: the annotation keeps them in a trimmed build.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour : Component
{
    private bool enabled = true;
    private Dictionary<string, Action>? namedCalls;

    /// <summary>Which of the once-only and paired hooks have run; changed only by the runtime's object registry.</summary>
    internal BehaviourState State { get; set; }

    /// <summary>
    /// In the registry's start queue. Kept apart from <see cref="State"/> because queue membership does not follow
    /// the enabled half of the state: a script enabled and disabled again before its first frame stays queued
    /// (its place keeps the start order) while its state goes back to <see cref="BehaviourState.Awoken"/>, and
    /// re-enabling it must not queue it twice. Only ever set before Start has run.
    /// </summary>
    internal bool InStartQueue { get; set; }

    internal bool HasStarted => State >= BehaviourState.Started;

    /// <summary>OnEnable has run and OnDisable has not run since.</summary>
    internal bool IsOnEnableInEffect => State is BehaviourState.Enabled or BehaviourState.Started;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            Runtime.Current.Registry.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsAttached && GameObject.ActiveInHierarchy;

    #region Lifecycle hooks
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>
    /// After OnDestroy, when the object is a pooled template's instance going back to its pool: put fields
    /// that Awake, OnEnable or Start do not set back to their starting values, as the object will be used again.
    /// </summary>
    protected virtual void OnReturnedToPool() { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnTriggerEnter(Collider other) { }

    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnApplicationQuit() => OnApplicationQuit();
    internal void RunOnReturnedToPool() => OnReturnedToPool();

    /// <summary>Sets the enabled switch without hooks (an object out of the world going back to its template's state).</summary>
    internal void ResetEnabled(bool value) => enabled = value;
    internal void RunOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void RunOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    #endregion

    #region Timed routines
    /// <summary>Starts a routine: it runs at once up to its first wait, then resumes after the per-frame hooks.</summary>
    public Routine? StartRoutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    /// <summary>Starts the routine returned by this script's parameterless method <paramref name="methodName"/>; null (and a warning) when there is none.</summary>
    public Routine? StartRoutine(string methodName)
    {
        var method = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            Log.Warning($"Routine '{methodName}' not started: '{GetType().Name}' has no such routine.");
            return null;
        }
        return method.Invoke(this, null) is IEnumerator body ? StartRoutine(body) : null;
    }

    public void StopRoutine(Routine? routine) => Runtime.Current.Routines.Stop(routine);

    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);
    #endregion

    #region Calls by method name
    /// <summary>Calls the parameterless method <paramref name="methodName"/> once, after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Current.NamedCalls.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
        => Runtime.Current.NamedCalls.Schedule(this, methodName, delay, Math.Max(repeatRate, 0.0001f));

    public void CancelInvoke(string methodName) => Runtime.Current.NamedCalls.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Runtime.Current.NamedCalls.IsScheduled(this, methodName);

    internal Action? ResolveNamedCall(string methodName)
    {
        namedCalls ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (namedCalls.TryGetValue(methodName, out var call))
        {
            return call;
        }
        var method = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null || method.ReturnType != typeof(void))
        {
            return null;
        }
        call = (Action)Delegate.CreateDelegate(typeof(Action), this, method);
        namedCalls[methodName] = call;
        return call;
    }
    #endregion
}

/// <summary>
/// Where a script is in its lifecycle. Awake and Start run once each, in that order; OnEnable and OnDisable
/// alternate after Awake, before and after Start:
/// Created → Awoken ⇄ Enabled → Started ⇄ StartedDisabled. Start runs for a queued script that is active and
/// enabled at the start of a frame; should OnEnable not be in effect then, it goes from Awoken to StartedDisabled.
/// The started states come last (<see cref="Behaviour.HasStarted"/> compares against <see cref="Started"/>).
/// </summary>
internal enum BehaviourState : byte
{
    /// <summary>Added, but Awake has not run yet (its object was inactive, or a scene or template was being built).</summary>
    Created,

    /// <summary>Awake has run; OnEnable has not, or OnDisable has run since; Start has not run.</summary>
    Awoken,

    /// <summary>OnEnable has run and OnDisable has not run since; Start has not run.</summary>
    Enabled,

    /// <summary>Start has run; OnEnable is in effect.</summary>
    Started,

    /// <summary>Start has run; OnEnable is not in effect (OnDisable has run since, or OnEnable has not run again).</summary>
    StartedDisabled,
}
