using System.Collections;
using System.Diagnostics.CodeAnalysis;
using BlockShelf.Engine.Tasks;

namespace BlockShelf.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. The lifecycle: <see cref="Awake"/> once when the object is first
/// active, <see cref="OnEnable"/> and <see cref="OnDisable"/> as it is shown and hidden, <see cref="Start"/>
/// before its first update, then <see cref="FixedUpdate"/>, <see cref="Update"/> and <see cref="LateUpdate"/>
/// each frame, and <see cref="OnDestroy"/> once.
/// </summary>
/// <remarks>
/// The frame phases a type takes part in are found by looking for its overrides of them, so the methods of every
/// component type are kept in the app compiled ahead of time.
/// </remarks>
[DynamicallyAccessedMembers(PhaseMethods)]
public abstract class Component
{
    /// <summary>The members looked up on a component's type to learn which frame phases it overrides.</summary>
    internal const DynamicallyAccessedMemberTypes PhaseMethods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public UI.RectTransform RectTransform =>
        GameObject.RectTransform ?? throw new InvalidOperationException($"'{GameObject.Name}' has no rect transform.");

    public Runtime Runtime => GameObject.Runtime;

    /// <summary>True once destroyed, and at once for a component of a hidden part waiting for its teardown (see <see cref="GameObject.DestroyImmediate"/>).</summary>
    public bool IsDestroyed => DestroyedFlag || (_gameObject != null && _gameObject.Runtime.Scene.HasTeardown && _gameObject.IsDestroyed);

    /// <summary>Set when the component itself was destroyed.</summary>
    internal bool DestroyedFlag { get; private set; }

    internal bool Awoken { get; private set; }
    internal bool Started { get; set; }

    /// <summary>The last compaction of the enabled-components list that kept this component.</summary>
    internal int CompactMark;

    /// <summary>The task runner holds tasks of this component's (set when one starts, cleared when they are stopped).</summary>
    internal bool OwnsTasks;

    /// <summary>Left out of the per-frame phases until it wakes (see <see cref="SleepPhases"/>).</summary>
    internal bool PhasesAsleep { get; private set; }

    /// <summary>
    /// Leaves <see cref="FixedUpdate"/>, <see cref="Update"/> and <see cref="LateUpdate"/> out from the next frame
    /// until <see cref="WakePhases"/>: for a component with nothing to do for a while (a button whose look is
    /// hidden), so that thousands of them cost the frame nothing. Enabling the component again wakes it.
    /// </summary>
    protected void SleepPhases()
    {
        if (PhasesAsleep) return;
        PhasesAsleep = true;
        if (IsActiveAndEnabled) Runtime.Behaviours.Unregistered();
    }

    /// <summary>Takes part in the per-frame phases again, from the next walk of each.</summary>
    protected void WakePhases()
    {
        if (!PhasesAsleep) return;
        PhasesAsleep = false;
        if (IsActiveAndEnabled) Runtime.Behaviours.Rejoin(this);
    }

    /// <summary>True between OnEnable and OnDisable: enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value) Activate(); else Deactivate();
        }
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on every component when the app window gains or loses focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    internal void AttachTo(GameObject go) => _gameObject = go;

    internal bool IsAttached => _gameObject != null;

    internal void Activate()
    {
        if (DestroyedFlag || _gameObject == null || !_gameObject.ActiveInHierarchy) return;
        if (!Awoken)
        {
            Awoken = true;
            Invoke(Lifecycle.Awake);
            if (DestroyedFlag || !_gameObject.ActiveInHierarchy) return;
        }
        if (!_enabled || IsActiveAndEnabled) return;
        IsActiveAndEnabled = true;
        PhasesAsleep = false;
        Runtime.Behaviours.Register(this);
        Invoke(Lifecycle.OnEnable);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void Deactivate()
    {
        if (!IsActiveAndEnabled) return;
        IsActiveAndEnabled = false;
        Runtime.Behaviours.Unregistered();
        Runtime.Tasks.StopAllOwnedBy(this);
        Invoke(Lifecycle.OnDisable);
    }

    internal void RunStart()
    {
        Started = true;
        Invoke(Lifecycle.Start);
    }

    /// <param name="leavingObject">The object itself is being destroyed: it lets go of all its components at once.</param>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void DestroyNow(bool leavingObject = false)
    {
        if (DestroyedFlag) return;
        Deactivate();
        DestroyedFlag = true;
        Runtime.Tasks.StopAllOwnedBy(this);
        if (Awoken) Invoke(Lifecycle.OnDestroy);
        if (!leavingObject) _gameObject?.RemoveComponent(this);
    }

    /// <summary>Destroys a component (not its object) at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.DestroyedFlag) return;
        component.Runtime.Scene.QueueDestroy(component);
    }

    public static void DestroyImmediate(Component? component) => component?.DestroyNow();

    private enum Lifecycle { Awake, OnEnable, OnDisable, Start, OnDestroy }

    // A switch rather than a delegate per call: lists of thousands of cells come and go at once.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void Invoke(Lifecycle phase)
    {
        try
        {
            switch (phase)
            {
                case Lifecycle.Awake: Awake(); break;
                case Lifecycle.OnEnable: OnEnable(); break;
                case Lifecycle.OnDisable: OnDisable(); break;
                case Lifecycle.Start: Start(); break;
                case Lifecycle.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception ex) { Runtime.Log.Error($"{GetType().Name}.{phase} on '{_gameObject?.Name}': {ex}"); }
    }

    // ---- cooperative tasks ----

    /// <summary>Starts a cooperative task owned by this component; it stops when the object is hidden or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (!IsActiveAndEnabled)
        {
            Runtime.Log.Warning($"Coroutine '{routine.GetType().Name}' couldn't be started because '{_gameObject?.Name}' is inactive.");
            return Coroutine.Finished(this);
        }
        return Runtime.Tasks.Start(routine, this);
    }

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();

    public void StopAllCoroutines() => Runtime.Tasks.StopAllOwnedBy(this);

    // ---- convenience, as in the scene's scripts ----

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = true) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    public override string ToString() => $"{GetType().Name}({_gameObject?.Path})";
}
