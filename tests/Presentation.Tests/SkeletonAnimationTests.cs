/*
 * Builds a two-bone figure in code, then checks first the bone arithmetic and then the drawn
 * pixels. The pose test plays a clip with fixed steps and compares world positions with values
 * worked out by trigonometry. The window test plays no clip, so the rotation set by hand stays,
 * and it samples captured images where body and hand must appear. Both tests start from the same
 * figure, so a change to its bone offset or slot colours moves the expected values of both.
 */
using Raylib = Raylib_cs.Raylib;

namespace PivraEngine.Presentation.Tests;

/// <summary>The small skeletal animation: bones posed by a clip, slots drawn tinted in a real window.</summary>
public sealed class SkeletonAnimationTests : PresentationTest
{
    private static Sprite White(int size = 8)
    {
        var t = new Texture2D(size, size);
        t.SetPixels32(Enumerable.Repeat(new Color32(255, 255, 255, 255), size * size).ToArray());
        t.Apply();
        // Pixels per unit equal the texture size, so the sprite is one world unit square whatever
        // size is passed.
        return Sprite.Create(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), size);
    }

    /// <summary>A body on the root bone and a hand two units out on the arm bone.</summary>
    private static SkeletonAnimation Figure(Sprite sprite)
    {
        var animation = new GameObject("Figure").AddComponent<SkeletonAnimation>();
        var skeleton = animation.skeleton;
        var root = skeleton.AddBone("root");
        var arm = skeleton.AddBone("arm", root, x: 2f);
        skeleton.AddSlot("body", root, sprite);
        skeleton.AddSlot("hand", arm, sprite).color = Color.green;
        // Two keys turn the root from 0 to 90 degrees over one second, so the angle at time t is
        // 90 × t; the arm has no keys and moves only through its parent.
        animation.AddClip(new SkeletonClip("wave", 1f, new BoneKey("root", 0f, 0f), new BoneKey("root", 1f, 90f)));
        return animation;
    }

    private static void Near(Vector2 expected, Vector2 actual)
    {
        // Compares by distance because the positions come from sines and cosines and carry
        // rounding error.
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, found {actual}");
    }

    [Fact]
    public void A_clip_turns_its_bones_and_the_children_follow_at_every_depth()
    {
        var figure = Figure(White());
        // The finger's own 90 degree rotation turns only what would hang below it, so it must not
        // affect the position checked later.
        var hand = figure.skeleton.AddBone("finger", figure.skeleton.FindBone("arm"), x: 1f, rotation: 90f);
        figure.skeleton.FindBone("arm")!.scaleX = 2f;

        figure.AnimationName = "wave";
        // Half a second gives 45 degrees, so the arm, 2 units out, sits at (2 cos 45°, 2 sin 45°)
        // = (√2, √2).
        Step(2, 0.25f);
        Assert.Equal(45f, figure.skeleton.FindBone("root")!.rotation, 3);
        var d = MathF.Sqrt(2f);
        Near(new Vector2(d, d), figure.skeleton.FindBone("arm")!.worldPosition);
        // the arm's x scale doubles the finger's distance along the arm's direction
        Near(new Vector2(d + d, d + d), hand.worldPosition);

        Step(3, 0.25f);                                    // 1.25 s: a looping clip starts over
        // The 1.25 s wrap to 0.25 s, and 90 × 0.25 = 22.5 degrees.
        Assert.Equal(22.5f, figure.skeleton.FindBone("root")!.rotation, 3);

        figure.loop = false;
        // Two more seconds pass the end of the clip; without looping, the time is held at 1 and
        // the last key's pose stays.
        Step(8, 0.25f);
        Assert.Equal(90f, figure.skeleton.FindBone("root")!.rotation, 3);
        Assert.Equal(1f, figure.time);
        Near(new Vector2(0f, 2f), figure.skeleton.FindBone("arm")!.worldPosition);

        figure.AnimationName = "no such clip";
        // An unknown name reads back as empty, and no clip then overwrites the rotation set by
        // hand on the next line.
        Assert.Equal("", figure.AnimationName);
        figure.skeleton.FindBone("root")!.rotation = 0f;
        Step();
        Near(new Vector2(2f, 0f), figure.skeleton.FindBone("arm")!.worldPosition);
    }

    [Fact]
    public void The_window_draws_each_slot_at_its_bone_in_its_colour_times_the_skeletons_tint()
    {
        // Must run before the window is created, which needs a display to open on.
        var noDisplay = PrivateDisplay.Ensure();
        Assert.True(noDisplay is null, noDisplay);
        using var window = new GameWindow(Host, "skeleton test");
        var camera = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographicSize = 3.6f;                    // 100 pixels a unit
        camera.backgroundColor = Color.black;
        var figure = Figure(White());
        figure.transform.position = new Vector3(-3f, 0f, 0f);
        figure.skeleton.FindBone("root")!.rotation = 90f; // the arm points up: the hand two units above the body

        Color32 Pixel(string path, float x, float y)
        {
            var image = Raylib.LoadImage(path);
            try
            {
                // Callers count y from the bottom as the screen does, while image rows count from
                // the top, hence the flip.
                var c = Raylib.GetImageColor(image, (int)x, image.Height - 1 - (int)y);
                return new Color32(c.R, c.G, c.B, c.A);
            }
            finally { Raylib.UnloadImage(image); }
        }
        (Color32 Body, Color32 Hand, Color32 Beside) Shot(string name)
        {
            var path = Path.Combine(DataRoot, name);
            window.Frame();
            // The capture is only requested here; the next Frame draws and writes the file, so it
            // has to run before the pixels are read.
            window.CaptureNextFrame(path);
            window.Frame();
            // The figure at x -3 is at pixel 640 - 300 = 340, and the hand 2 units up is at 360 +
            // 200 = 560. The third point is where the hand would be if the root's rotation were
            // ignored, so it must stay background.
            return (Pixel(path, 340, 360), Pixel(path, 340, 560), Pixel(path, 540, 360));
        }

        var plain = Shot("plain.png");
        Assert.Equal((new Color32(255, 255, 255, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 0, 255)), plain);

        // Tints multiply per channel: yellow leaves the green hand green, while the blue tint
        // further down has no channel in common with it and turns it black.
        figure.skeleton.SetColor(new Color32(255, 255, 0, 255));
        var tinted = Shot("tinted.png");
        Assert.Equal((new Color32(255, 255, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 0, 255)), tinted);

        figure.skeleton.SetColor(new Color32(0, 0, 255, 255));
        var blue = Shot("blue.png");
        Assert.Equal((new Color32(0, 0, 255, 255), new Color32(0, 0, 0, 255)), (blue.Body, blue.Hand));
        Assert.Equal(new Color(0f, 0f, 1f, 1f), figure.DrawColor(figure.skeleton.FindSlot("body")!));
    }
}
