/*
 * Holds a component's on/off switch; a real change on a MonoBehaviour goes straight to
 * SyncLifecycle, and setting the value it already has does nothing.
 */
namespace PivraEngine;

/// <summary>A component that can be switched on and off.</summary>
public class Behaviour : Component
{
    internal bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (this is MonoBehaviour mb) mb.SyncLifecycle();
        }
    }

    public bool isActiveAndEnabled => _enabled && _gameObject is { _activeInHierarchy: true } && !_destroyed;
}
