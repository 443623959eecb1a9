/*
 * Checks that rebuilding and hit-testing an image allocates no managed memory in the plain case,
 * and that an attached mesh modifier and raycast filter are still honoured.
 */
using PivraEngine.UI;

namespace PivraEngine.Presentation.Tests;

public sealed class GraphicRebuildTests : PresentationTest
{
    /// <summary>A table's fish change their sprite every few frames and are hit-tested under the
    /// pointer every frame: neither may cost an allocation when no modifier or filter is attached.</summary>
    [Fact]
    public void Rebuilding_and_raycasting_an_image_without_modifiers_or_filters_allocates_nothing()
    {
        var image = Element<Image>(NewCanvas(), "Fish", Vector2.zero, new Vector2(80, 40));
        // Runs both paths once before measuring, so that first-use allocations are not counted.
        image.Rebuild();
        Assert.True(image.Raycast(FromCenter(0, 0), null));

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // Marks the mesh as changed on each pass, so that Rebuild has work to do and the zero
            // is not that of an idle call.
            image.SetVerticesDirty();
            image.Rebuild();
            image.Raycast(FromCenter(0, 0), null);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_mesh_modifier_and_a_raycast_filter_still_apply()
    {
        var image = Element<Image>(NewCanvas(), "Fish", Vector2.zero, new Vector2(80, 40));
        var modifier = image.gameObject.AddComponent<CountingRefuser>();
        image.Rebuild();
        Assert.Equal(1, modifier.Calls);
        Assert.False(image.Raycast(FromCenter(0, 0), null));
    }

    /// <summary>
    /// Serves as modifier and filter at once: it counts mesh passes and refuses every location, so
    /// a raycast that hit in the plain case must now miss.
    /// </summary>
    private sealed class CountingRefuser : MonoBehaviour, IMeshModifier, ICanvasRaycastFilter
    {
        public int Calls;
        public void ModifyMesh(VertexHelper verts) => Calls++;
        public bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera) => false;
    }
}
