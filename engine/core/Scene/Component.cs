using System.Collections;
using System.Numerics;
using Revude.Engine.Physics;

namespace Revude.Engine;

/// <summary>
/// A behaviour attached to one scene object. The engine calls the steps a class overrides:
/// Awake when the object first becomes active, OnEnable/OnDisable as it is switched, Start once
/// before its first frame, Update every frame, FixedUpdate every physics step (0.02 s), and the
/// touch, pointer and contact handlers as the events arrive. Order between components within
/// one frame is not promised.
/// </summary>
public abstract class Component
{
    internal GameObject? gameObject;
    internal bool awoken, started, enabledFlag = true, enabledCalled, destroyed, queuedStart;
    internal int updateIndex = -1, fixedIndex = -1, lateIndex = -1;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component not attached");

    /// <summary>The object's world through which time, input and services are reached.</summary>
    public World World => gameObject?.world ?? World.Current ?? throw new InvalidOperationException("no world");

    public string Name => gameObject?.Name ?? "";
    public bool IsDestroyed => destroyed;

    public bool Enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            gameObject?.world?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabledFlag && !destroyed && gameObject != null && gameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A touch went down on this object's collider.</summary>
    protected internal virtual void OnTouchDown(in TouchEvent touch) { }
    /// <summary>The touch that went down on this object's collider was lifted, wherever it is now.</summary>
    protected internal virtual void OnTouchUp(in TouchEvent touch) { }

    protected internal virtual void OnPointerDown(in PointerEvent e) { }
    protected internal virtual void OnPointerUp(in PointerEvent e) { }
    protected internal virtual void OnPointerClick(in PointerEvent e) { }
    /// <summary>The pointer that went down on this widget moved.</summary>
    protected internal virtual void OnDrag(in PointerEvent e) { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    // Shorthands that keep a component's own code short: its object's place, the clock, input, look-ups and routines.
    public Vector3 Position { get => GameObject.Position; set => GameObject.Position = value; }
    public Time Time => World.Time;
    public Input Input => World.Input;
    public GameObject? Find(string objectName) => World.Find(objectName);
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(routine, this);
    public void StopRoutines() => World.Routines.StopAll(this);

    public GameObject? Instantiate(string templatePath) => World.Instantiate(templatePath);
    public GameObject? Instantiate(string templatePath, Vector3 position, Quaternion rotation) => World.Instantiate(templatePath, position, rotation);
    /// <summary>Removes an object at the end of the frame, or after a delay in seconds.</summary>
    public static void DestroyObject(GameObject? obj, float delay = 0f) => obj?.world?.Destroy(obj, delay);
    public static void DestroyComponent(Component? c) => c?.gameObject?.world?.DestroyComponent(c);
}

/// <summary>Gives a component class the name that scene files use for it, when it differs from the C# type name.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ComponentNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
