/*
 * Feeds pointer drags to objects whose onMove property was set from Lua and checks where they end
 * up. World objects are set up by WorldObject with an orthographic camera, a raycaster and a
 * collider, so pixels must be converted to world units; canvas elements on an overlay move one
 * unit per pixel. A test sets onMove through Run, lets a Step pass, drags, and compares positions.
 * A Lua function given as onMove leaves its trace through note, which Seen returns.
 */
using System.Globalization;
using PivraEngine;
using PivraEngine.EventSystems;
using PivraEngine.UI;

namespace PivraToolkit.Tests;

/// <summary>onMove drags its object along with the pointer, through pointer input fed to the engine.</summary>
public sealed class DragAlongTests : ScriptUiTest
{
    private Transform WorldObject(float orthographicSize, Vector3 cameraAt)
    {
        var cam = new GameObject("camera");
        cam.transform.position = cameraAt;
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = orthographicSize;
        cam.AddComponent<Physics2DRaycaster>();
        var target = new GameObject("piece");
        // The object stands off the camera's centre, so code that mixed up screen centre and
        // object position would show.
        target.transform.position = new Vector3(cameraAt.x + 1f, cameraAt.y + 0.5f, 0f);
        // The raycaster needs a collider to hit; this one reaches 1 unit to each side of the
        // object's centre.
        target.AddComponent<BoxCollider2D>().size = new Vector2(2f, 2f);
        Global("piece", target.transform);
        return target.transform;
    }

    [Theory]
    [InlineData(5f, "true")]
    [InlineData(2.5f, "true")]
    [InlineData(5f, "function(t, e) note(string.format('%.4f', t.position.x), e.pressEventCamera.name) end")]
    public void Dragging_100_pixels_right_moves_the_object_by_the_world_width_of_100_pixels_at_the_press_camera(float size, string onMove)
    {
        var piece = WorldObject(size, new Vector3(3f, -2f, -10f));
        // The camera is found by the name WorldObject gave it; the function case also expects that
        // name in its notes.
        var camera = GameObject.Find("camera")!.GetComponent<Camera>()!;
        var start = piece.position;
        Run($"piece.onMove = {onMove}");
        Step();

        var grab = (Vector2)camera.WorldToScreenPoint(start);
        Drag(grab, grab + new Vector2(100f, 0f));

        // The orthographic size is half the view's height, and the screen is 720 pixels high. Size
        // 5 gives 10 / 720 ≈ 0.0139 units per pixel, so 100 pixels take x from 4 to about 5.3889;
        // size 2.5 gives half that distance.
        var worldPerPixel = 2f * size / 720f;
        Assert.Equal(start.x + 100f * worldPerPixel, piece.position.x, 3);
        Assert.Equal(start.y, piece.position.y, 4);
        Assert.Equal(start.z, piece.position.z, 4);
        if (onMove.StartsWith("function", StringComparison.Ordinal))
        {
            // func hears each step after the object moved, with the press camera on the event
            Assert.Equal(4, Seen().Length);
            // The last note already holds the final position, which shows that the function runs
            // after the move and not before it.
            Assert.Equal((start.x + 100f * worldPerPixel).ToString("F4", CultureInfo.InvariantCulture) + " camera", Seen()[^1]);
        }
    }

    [Fact]
    public void The_object_keeps_its_offset_from_the_pointer_and_follows_it_both_ways()
    {
        var piece = WorldObject(5f, new Vector3(0f, 0f, -10f));
        var camera = GameObject.Find("camera")!.GetComponent<Camera>()!;
        Run("piece.onMove = true");
        Step();
        // Grabs the object beside its centre: at size 5, 20 and 15 pixels are about 0.28 and 0.21
        // units, still inside the collider.
        var grab = (Vector2)camera.WorldToScreenPoint(piece.position) + new Vector2(-20f, 15f);
        var offset = (Vector2)piece.position - (Vector2)camera.ScreenToWorldPoint(grab);

        Drag(grab, grab + new Vector2(-150f, 90f), steps: 5);

        // The object must end at the pointer's new world point plus the offset held at the grab;
        // one that snapped its centre to the pointer would miss by that offset.
        var under = (Vector2)camera.ScreenToWorldPoint(grab + new Vector2(-150f, 90f));
        Assert.Equal(under.x + offset.x, piece.position.x, 3);
        Assert.Equal(under.y + offset.y, piece.position.y, 3);
    }

    [Fact]
    public void On_an_overlay_canvas_the_object_moves_by_the_pointers_screen_distance()
    {
        var image = Element<Image>("tile", new Vector2(300f, 300f), new Vector2(120f, 120f));
        Global("tile", image.transform);
        Run("tile.onMove = true");
        Step();
        var start = image.transform.position;
        Assert.Equal(300f, start.x, 3);

        Drag(new Vector2(300f, 300f), new Vector2(400f, 260f));

        Assert.Equal(start.x + 100f, image.transform.position.x, 3);
        Assert.Equal(start.y - 40f, image.transform.position.y, 3);
    }

    [Fact]
    public void onMove_false_takes_the_drag_along_away()
    {
        var image = Element<Image>("tile", new Vector2(300f, 300f), new Vector2(120f, 120f));
        Global("tile", image.transform);
        // A handler is set first so that the false that follows has something to remove.
        Run("tile.onMove = function() note('moved') end");
        Run("tile.onMove = false");
        Step();
        var start = image.transform.position;

        Drag(new Vector2(300f, 300f), new Vector2(400f, 300f));

        Assert.Equal(start, image.transform.position);
        // The OnMoveFunc component itself must be gone, not merely idle.
        Assert.Null(image.GetComponent<OnMoveFunc>());
        Assert.Empty(Seen());
    }
}
