/*
 * Exercises the object hierarchy through its public API: finding children by path, reparenting,
 * active state, sibling order, Euler rotations, replacing a transform by a subclass, and cloning.
 * Each test builds a small tree of its own, changes it, and reads the result back from the same
 * objects. Computed positions and scales go through Near, which tolerates float rounding, while
 * Assert.Same is used where the very same object must come back.
 */
namespace PivraEngine.Tests;

public class TransformTests : EngineTest
{
    /// <summary>
    /// The bound is on the length of the difference vector, so it is absolute: three components can
    /// share an error of 1e-4, whatever the size of the values compared.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Find_follows_paths_of_child_names()
    {
        var root = new GameObject("root");
        var a = new GameObject("a");
        var b = new GameObject("b");
        // Two siblings share a name. b is attached before b2, so the lookup of "a/b" must return
        // the first match in sibling order.
        var b2 = new GameObject("b");
        a.transform.SetParent(root.transform);
        b.transform.SetParent(a.transform);
        b2.transform.SetParent(a.transform);
        Assert.Same(b.transform, root.transform.Find("a/b"));
        Assert.Same(a.transform, root.transform.Find("a"));
        Assert.Null(root.transform.Find("a/c"));
        // A path is matched from the direct children downwards. "b" is a grandchild of root, so
        // the bare name does not find it.
        Assert.Null(root.transform.Find("b"));
        Assert.Same(b.transform, GameObject.Find("root/a/b")!.transform);
        // Unlike the lookup on a transform, GameObject.Find with a bare name also reaches objects
        // deeper in the tree.
        Assert.Same(b.gameObject, GameObject.Find("b"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_world_or_local_placement(bool worldPositionStays)
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.localScale = new Vector3(2, 2, 2);
        parent.localRotation = Quaternion.Euler(0, 0, 90);
        var child = new GameObject("child").transform;
        child.position = new Vector3(1, 2, 3);

        child.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 3), child.position);
            // The parent scales by 2, so the child's local scale must have been halved for its
            // world scale to stay at one.
            Near(Vector3.one, child.lossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), child.localPosition);
            // Local (1, 2, 3) is scaled to (2, 4, 6), the turn about z maps (x, y) to (-y, x) and
            // gives (-4, 2, 6), and the parent's position moves that to (6, 2, 6).
            Near(new Vector3(10 - 4, 2, 6), child.position); // rotated 90 degrees about z, scaled 2
        }
        Near(child.position, parent.TransformPoint(child.localPosition));
        Near(child.localPosition, parent.InverseTransformPoint(child.position));
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        // This would close a cycle. The call is refused with a logged error and not an exception,
        // and both parent links stay as they were.
        a.SetParent(b);
        Assert.Null(a.parent);
        Assert.Same(a, b.parent);
        Assert.True(Log.Has(LogType.Error, "descendants"));
    }

    [Fact]
    public void Moving_under_an_inactive_parent_deactivates_the_object()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        Assert.True(child.activeInHierarchy);
        child.transform.SetParent(parent.transform);
        // activeSelf is the object's own flag and survives the move; activeInHierarchy also
        // depends on the ancestors, so it alone turns false.
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
        child.transform.SetParent(null);
        Assert.True(child.activeInHierarchy);
        // A null parent makes the child a root again, so the scene must list it among its root
        // objects.
        Assert.Contains(child, child.scene!.GetRootGameObjects());
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var root = new GameObject("root").transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new GameObject(n).transform.SetParent(root);
        root.Find("c")!.SetAsFirstSibling();
        // The first move already gives c, a, b, so a stands at index 1 and this call must leave
        // the order alone.
        root.Find("a")!.SetSiblingIndex(1);
        Assert.Equal(new[] { "c", "a", "b" }, root.Select(t => t.name));
        Assert.Equal(2, root.Find("b")!.GetSiblingIndex());
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(0f, 0f, 270f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(80f, 170f, 350f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        // Different angle triples can describe one rotation, so the test compares the rebuilt
        // rotation and its effect on a vector, not the three numbers.
        var back = Quaternion.Euler(q.eulerAngles);
        Assert.True(Quaternion.Angle(q, back) < 0.01f, $"{q.eulerAngles} vs ({x}, {y}, {z})");
        var v = new Vector3(1, 2, 3);
        Near(q * v, back * v);
    }

    [Fact]
    public void Rotation_about_z_turns_right_into_up()
    {
        Near(Vector3.up, Quaternion.Euler(0, 0, 90) * Vector3.right);
        // These two lines pin the direction of positive turns: about y, right goes to back
        // (negative z), and a negative turn about x takes up to back.
        Near(Vector3.back, Quaternion.Euler(0, 90, 0) * Vector3.right);
        Near(Vector3.back, Quaternion.Euler(-90, 0, 0) * Vector3.up);
    }
}

public class WideTransform : Transform
{
    public float width = 100f;
}

public class TransformReplacementTests : EngineTest
{
    [Fact]
    public void A_transform_subclass_takes_the_place_of_the_transform()
    {
        var parent = new GameObject("parent").transform;
        var go = new GameObject("node");
        go.transform.SetParent(parent);
        go.transform.localPosition = new Vector3(1, 2, 3);
        new GameObject("child").transform.SetParent(go.transform);
        // Taken before the replacement, because go.transform returns the new component afterwards.
        var old = go.transform;

        // The new component must take over the parent, the place among the siblings, the local
        // position and the children, and the old one must be destroyed.
        var wide = go.AddComponent<WideTransform>();

        Assert.Same(wide, go.transform);
        Assert.Same(wide, go.GetComponent<Transform>());
        Assert.True(old.IsDestroyed);
        Assert.Same(parent, wide.parent);
        Assert.Same(wide, parent.GetChild(0));
        Assert.Equal(new Vector3(1, 2, 3), wide.localPosition);
        Assert.Same(wide, wide.Find("child")!.parent);
        // Adding the same type again returns the transform already in place instead of replacing
        // it a second time.
        Assert.Same(wide, go.AddComponent<WideTransform>());

        var copy = Object.Instantiate(go);
        Assert.IsType<WideTransform>(copy.transform);
        Assert.Equal(1, copy.transform.childCount);
    }

    [Fact]
    public void Instantiating_a_component_gives_the_copy_of_that_component_and_outside_references_stay()
    {
        var outside = new GameObject("outside");
        var source = new GameObject("source");
        var holder = source.AddComponent<Holder>();
        holder.target = outside;
        holder.numbers.Add(5);
        // Passing a component clones the whole object that carries it and returns the matching
        // component of the clone, hence the "(Clone)" name.
        var copy = Object.Instantiate(holder);
        Assert.NotSame(holder, copy);
        Assert.Equal("source(Clone)", copy.name);
        // The target lies outside the cloned object, so the copy keeps pointing at it. The list
        // belongs to the component and must be duplicated, or both holders would share later
        // changes.
        Assert.Same(outside, copy.target);
        Assert.Equal(new[] { 5 }, copy.numbers);
        Assert.NotSame(holder.numbers, copy.numbers);
    }
}
