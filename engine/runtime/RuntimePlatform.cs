namespace PivraEngine;

/// <summary>Platform numbers as the scripts know them: 0 OSXEditor, 1 OSXPlayer, 2 WindowsPlayer,
/// 7 WindowsEditor, 8 IPhonePlayer, 11 Android. This desktop build runs as LinuxPlayer (13) or the
/// matching desktop player, which the scripts' platform table reports as unknown on Linux.</summary>
public enum RuntimePlatform
{
    OSXEditor = 0,
    OSXPlayer = 1,
    WindowsPlayer = 2,
    WindowsEditor = 7,
    IPhonePlayer = 8,
    Android = 11,
    LinuxPlayer = 13,
    LinuxEditor = 16,
}

/// <summary>Whether the network can be reached, and how; the desktop reports a local network or none.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
