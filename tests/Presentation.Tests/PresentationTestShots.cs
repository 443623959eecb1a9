using Raylib = Raylib_cs.Raylib;

namespace PivraEngine.Presentation.Tests;

/// <summary>What a window drew, saved and read back pixel by pixel.</summary>
public abstract partial class PresentationTest
{
    /// <summary>Draws a frame, saves the next one under the data root as <paramref name="name"/> and reads it back.</summary>
    protected Shot Capture(GameWindow window, string name)
    {
        window.Frame();
        var path = Path.Combine(DataRoot, name);
        window.CaptureNextFrame(path);
        window.Frame();
        return new Shot(path);
    }

    protected sealed class Shot(string path) : IDisposable
    {
        private Raylib_cs.Image _image = Raylib.LoadImage(path);

        public int Width => _image.Width;

        /// <summary>The pixel at a point given from the bottom left, as engine screen points are.</summary>
        public Color32 At(float x, float y)
        {
            var c = Raylib.GetImageColor(_image, (int)x, _image.Height - 1 - (int)y);
            return new Color32(c.R, c.G, c.B, c.A);
        }

        /// <summary>The share of the pixels in the rectangle whose red is above 160.</summary>
        public float BrightShare(float x0, float y0, float x1, float y1)
        {
            int bright = 0, all = 0;
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++, all++)
                    if (At(x, y).r > 160) bright++;
            return (float)bright / all;
        }

        public void Dispose() => Raylib.UnloadImage(_image);
    }

    protected static void Near(Color32 expected, Color32 actual, string where, int tolerance = 12)
    {
        var ok = Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance && Math.Abs(expected.b - actual.b) <= tolerance;
        Assert.True(ok, $"{where}: expected about {expected}, found {actual}");
    }
}
