using Orrery.Engine.Diagnostics;

namespace Orrery.Engine.Core;

/// <summary>
/// A piece of behaviour or data attached to a scene object.
///
/// Lifecycle, per scene load or instantiated subtree, object by object in hierarchy order:
///   Awake        once, when the object is first active in the hierarchy (never on a template)
///   OnEnable     each time the component becomes enabled on an object active in the hierarchy
///   -- the scene-loaded notification is raised here --
///   Start        once, at the start of the first frame in which the component is enabled
/// Each frame: FixedUpdate (0..n physics steps, none while time scale is 0, with trigger and
/// collision callbacks) → pointer events → Update → resumed routines → LateUpdate → render →
/// end-of-frame routines → deferred destroys and scene switches.
/// OnDisable always comes before OnDestroy. Disabled components get no Start, per-frame or
/// pointer callbacks; an object turning inactive halts the routines of all its components.
/// Components added or removed while the frame runs take part from the next phase boundary.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _sceneObject?.Name ?? GetType().Name;
        set { if (_sceneObject is not null) _sceneObject.Name = value; }
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>Whether the component takes part in callbacks. Only behaviours can be switched off.</summary>
    public virtual bool IsEnabledSelf => true;

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _sceneObject is not null && _sceneObject.ActiveInHierarchy && IsEnabledSelf;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public List<T> GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInParent<T>(includeInactive);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Called by <see cref="World.Invoke"/> helpers that report errors with this component as context.</summary>
    protected void LogError(string text) => Log.Error(text, this);
}
