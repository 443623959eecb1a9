using PivraEngine;

namespace PivraToolkit;

/// <summary>
/// Physics contact callbacks that hear both objects: each field the script set is called with
/// (me, it), this component's object and the other collider's object (triggers) or the other
/// body's object (collisions), for the twelve 2D and 3D contact events.
/// </summary>
public sealed class CollisionTriggerUtility : MonoBehaviour
{
    /// <summary>A contact callback: this component's object, then the other object.</summary>
    public delegate void VoidDelegate(GameObject me, GameObject it);

    /// <summary>2D trigger callback, called when a contact begins with (me, the other collider's object); nil for none.</summary>
    public VoidDelegate? onTriggerEnter2D;
    /// <summary>2D trigger callback, called when a contact ends with (me, the other collider's object); nil for none.</summary>
    public VoidDelegate? onTriggerExit2D;
    /// <summary>2D trigger callback, called on every physics step while it lasts with (me, the other collider's object); nil for none.</summary>
    public VoidDelegate? onTriggerStay2D;
    /// <summary>2D collision callback, called when a contact begins with (me, the other body's object); nil for none.</summary>
    public VoidDelegate? onCollisionEnter2D;
    /// <summary>2D collision callback, called when a contact ends with (me, the other body's object); nil for none.</summary>
    public VoidDelegate? onCollisionExit2D;
    /// <summary>2D collision callback, called on every physics step while it lasts with (me, the other body's object); nil for none.</summary>
    public VoidDelegate? onCollisionStay2D;
    /// <summary>3D trigger callback, called when a contact begins with (me, the other collider's object); nil for none.</summary>
    public VoidDelegate? onTriggerEnter;
    /// <summary>3D trigger callback, called when a contact ends with (me, the other collider's object); nil for none.</summary>
    public VoidDelegate? onTriggerExit;
    /// <summary>3D trigger callback, called on every physics step while it lasts with (me, the other collider's object); nil for none.</summary>
    public VoidDelegate? onTriggerStay;
    /// <summary>3D collision callback, called when a contact begins with (me, the other body's object); nil for none.</summary>
    public VoidDelegate? onCollisionEnter;
    /// <summary>3D collision callback, called when a contact ends with (me, the other body's object); nil for none.</summary>
    public VoidDelegate? onCollisionExit;
    /// <summary>3D collision callback, called on every physics step while it lasts with (me, the other body's object); nil for none.</summary>
    public VoidDelegate? onCollisionStay;

    /// <summary>The component on <paramref name="trans"/>'s object, added when there is none.</summary>
    public static CollisionTriggerUtility Get(Transform trans) =>
        Components.GetOrAdd<CollisionTriggerUtility>((trans ?? throw new ArgumentNullException(nameof(trans))).gameObject);

    private void OnTriggerEnter2D(Collider2D other) => onTriggerEnter2D?.Invoke(gameObject, other.gameObject);
    private void OnTriggerExit2D(Collider2D other) => onTriggerExit2D?.Invoke(gameObject, other.gameObject);
    private void OnTriggerStay2D(Collider2D other) => onTriggerStay2D?.Invoke(gameObject, other.gameObject);
    private void OnCollisionEnter2D(Collision2D collision) => onCollisionEnter2D?.Invoke(gameObject, collision.gameObject);
    private void OnCollisionExit2D(Collision2D collision) => onCollisionExit2D?.Invoke(gameObject, collision.gameObject);
    private void OnCollisionStay2D(Collision2D collision) => onCollisionStay2D?.Invoke(gameObject, collision.gameObject);
    private void OnTriggerEnter(Collider other) => onTriggerEnter?.Invoke(gameObject, other.gameObject);
    private void OnTriggerExit(Collider other) => onTriggerExit?.Invoke(gameObject, other.gameObject);
    private void OnTriggerStay(Collider other) => onTriggerStay?.Invoke(gameObject, other.gameObject);
    private void OnCollisionEnter(Collision collision) => onCollisionEnter?.Invoke(gameObject, collision.gameObject);
    private void OnCollisionExit(Collision collision) => onCollisionExit?.Invoke(gameObject, collision.gameObject);
    private void OnCollisionStay(Collision collision) => onCollisionStay?.Invoke(gameObject, collision.gameObject);
}
