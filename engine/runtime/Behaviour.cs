namespace PivraEngine;

/// <summary>A component that can be switched on and off.</summary>
public class Behaviour : Component
{
    internal bool _enabled = true;

    /// <summary>Whether the component is switched on; switching a MonoBehaviour off stops its per-frame calls and runs
    /// OnDisable, switching it on runs OnEnable (when its object is active).</summary>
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

    /// <summary>Whether it is enabled, not destroyed, and its object is active in the hierarchy: only then does it get
    /// its per-frame calls.</summary>
    public bool isActiveAndEnabled => _enabled && _gameObject is { _activeInHierarchy: true } && !_destroyed;
}
