using Raylib_cs;

namespace Pivra.Developer;

/// <summary>One line of a panel: what is drawn and what a saved panel holds.</summary>
internal readonly record struct OverlayLine(string Text, Color Color, int Indent = 0)
{
    public static readonly Color Plain = new(220, 224, 232, 255);
    public static readonly Color Dim = new(140, 148, 160, 255);
    public static readonly Color Title = new(255, 214, 110, 255);
    public static readonly Color Good = new(130, 220, 140, 255);
    public static readonly Color Bad = new(255, 120, 110, 255);
    public static readonly Color Printed = new(170, 200, 255, 255);
}
