using PivraEngine;

namespace PivraToolkit;

/// <summary>
/// Physics contact callbacks that hear both objects: each field the script set is called with
/// (me, it), this component's object and the other collider's object (triggers) or the other
/// body's object (collisions), for the twelve 2D and 3D contact events.
/// </summary>
public sealed class CollisionTriggerUtility : MonoBehaviour
{
    public delegate void VoidDelegate(GameObject me, GameObject it);

    public VoidDelegate? onTriggerEnter2D;
    public VoidDelegate? onTriggerExit2D;
    public VoidDelegate? onTriggerStay2D;
    public VoidDelegate? onCollisionEnter2D;
    public VoidDelegate? onCollisionExit2D;
    public VoidDelegate? onCollisionStay2D;
    public VoidDelegate? onTriggerEnter;
    public VoidDelegate? onTriggerExit;
    public VoidDelegate? onTriggerStay;
    public VoidDelegate? onCollisionEnter;
    public VoidDelegate? onCollisionExit;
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
