using System.Reflection;

namespace PivraEngine;

/// <summary>
/// Calls the contact handlers (OnTriggerEnter2D(Collider2D), OnCollisionStay(Collision) and the
/// rest) that the components of an object declare, the way they declare the lifecycle callbacks.
/// </summary>
internal static class ContactMessages
{
    private static readonly object?[] _args = new object?[1];

    public static void Send(GameObject target, string message, object argument)
    {
        if (target.IsDestroyed || !target.activeInHierarchy) return;
        var components = target._components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not MonoBehaviour { isActiveAndEnabled: true } mb) continue;
            var method = ComponentMethods.TakingOne(mb.GetType(), message, argument.GetType());
            if (method is null) continue;
            _args[0] = argument;
            try { method.Invoke(mb, _args); }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e, mb); }
            _args[0] = null;
        }
    }
}

/// <summary>
/// Tracks which collider pairs touch from one fixed step to the next and turns that into enter,
/// stay and exit calls. A pair is a trigger contact when either collider is a trigger.
/// </summary>
internal sealed class ContactTracker<TCollider> where TCollider : Component
{
    private Dictionary<(TCollider, TCollider), bool> _previous = new();
    private Dictionary<(TCollider, TCollider), bool> _current = new();

    public void Touch(TCollider a, TCollider b, bool trigger)
    {
        var key = a.GetInstanceID() < b.GetInstanceID() ? (a, b) : (b, a);
        _current[key] = trigger;
    }

    /// <summary>Calls <paramref name="deliver"/> for each pair with its phase (0 enter, 1 stay, 2 exit), then starts a new step.</summary>
    public void Finish(Action<TCollider, TCollider, bool, int> deliver)
    {
        foreach (var (pair, trigger) in _current)
            deliver(pair.Item1, pair.Item2, trigger, _previous.ContainsKey(pair) ? 1 : 0);
        foreach (var (pair, trigger) in _previous)
            if (!_current.ContainsKey(pair)) deliver(pair.Item1, pair.Item2, trigger, 2);
        (_previous, _current) = (_current, _previous);
        _current.Clear();
    }
}
