namespace PivraEngine;

/// <summary>The window could not be opened: no display, a display that refuses it, or no GL context.</summary>
public sealed class WindowUnavailableException(string why) : InvalidOperationException("The window could not be opened: " + why);
