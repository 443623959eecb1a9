namespace PivraEngine;

/// <summary>
/// Where a window's mouse buttons and pointer come from: the X server's own record
/// (<see cref="XPointer"/>), or one a test makes to order what the server would do between two reads.
/// </summary>
internal interface IPointerRecord : IDisposable
{
    /// <summary>Adds the button changes that arrived since the last call, oldest first (1 left, 2 middle, 3 right).</summary>
    void Read(List<(int Button, bool Pressed)> changes);

    /// <summary>Where the pointer is on the screen now (root window pixels), if known.</summary>
    bool TryGetPosition(out int x, out int y);
}
