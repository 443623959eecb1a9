namespace Pivra.EndToEnd.Tests;

/// <summary>
/// Where the window shows what, in the 1280 × 720 design, for the window tests that click and probe
/// the screen: the hall's first game tile and the fish screen's back button, each probed in a
/// corner clear of its text.
/// </summary>
internal static class ScreenLayout
{
    public static readonly (int X, int Y) Tile = (440, 340);
    public static readonly (int X, int Y) TileProbe = (275, 285);
    // the tiles rise into place when the list arrives: both corners in their colour means it is there
    public static readonly (int X, int Y) TileEndProbe = (605, 395);
    public const int TileColor = 0x1E5A8C;
    public static readonly (int X, int Y) Back = (130, 50);
    public static readonly (int X, int Y) BackProbe = (30, 25);
    public const int BackColor = 0x2E8B57;
}
