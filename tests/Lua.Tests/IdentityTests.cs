/*
 * Checks who keeps what alive between C# and Lua: the userdata that stands for a C# object, and
 * the registry reference behind a LuaFunction. Make gives each test its own state with Animal, Dog
 * and Host registered under plain names. Tests then force collections on the Lua side, the .NET
 * side or both, and look at held-object counts, weak references, reference slots and the stack
 * height. The order of those collections matters, because a C# object can be freed only after the
 * userdata holding it has gone.
 */
namespace PivraLua.Tests;

public class IdentityTests
{
    private static LuaState Make()
    {
        var s = new LuaState();
        s.Register(typeof(Animal), "Animal");
        s.Register(typeof(Dog), "Dog");
        s.Register(typeof(Host), "Host");
        return s;
    }

    [Fact]
    public void Same_object_is_the_same_userdata_while_it_lives()
    {
        using var s = Make();
        // Same yields one C# object twice and must give one userdata, whereas the two Fresh calls
        // yield two objects. The comparison is rawequal, so no metamethod can make distinct
        // userdata look equal.
        var r = s.DoString("local a, b = Host.Same(), Host.Same() return rawequal(a, b), rawequal(Host.Fresh(), Host.Fresh())");
        Assert.Equal(new object?[] { true, false }, r);
        s.DoString("Host.Hold(Host.Same())");
        Assert.Same(Host.TheDog, Host.Held);
    }

    [Fact]
    public void Collected_userdata_releases_its_object()
    {
        using var s = Make();
        // Measured after Make, so whatever the registrations hold cancels out of the later
        // comparisons.
        int before = s.HeldObjectCount;
        s.DoString("keep = {} for i = 1, 100 do keep[i] = Host.Fresh() end");
        Assert.Equal(before + 100, s.HeldObjectCount);
        s.DoString("keep = nil");
        // Clearing the table only makes the hundred userdata unreachable; the count drops once the
        // Lua collector has finalized them.
        s.Collect();
        Assert.Equal(before, s.HeldObjectCount);
        var weak = MakeWeak(s);
        // Lua must let go first: until the userdata is collected, the state still holds the animal
        // and the .NET collection below cannot free it.
        s.Collect();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(weak.IsAlive);
    }

    /// <summary>
    /// Kept as a separate method so that the local variable is gone when the caller collects; a
    /// strong reference in the caller's own frame could keep the animal alive and fail the test.
    /// </summary>
    private static WeakReference MakeWeak(LuaState s)
    {
        var animal = new Animal("weak");
        s["held"] = animal;
        s.DoString("held = nil");
        return new WeakReference(animal);
    }

    [Fact]
    public void Object_pushed_again_after_its_userdata_was_collected_gets_a_working_userdata()
    {
        using var s = Make();
        var a = new Animal("again");
        s["x"] = a;
        s.DoString("x = nil");
        // Collects the userdata made for x while C# still holds the object, so a remembered link
        // from object to userdata would now be stale. The push below has to make a new userdata,
        // and the second collection must leave it working because the global y refers to it.
        s.Collect();
        s["y"] = a;
        s.Collect();
        Assert.Equal("again", s.DoString("return y.Kind")[0]);
        Assert.Equal(true, s.DoString("y2 = Host.Same() y3 = Host.Same() return rawequal(y2, y3)")[0]);
    }

    [Fact]
    public void Destroyed_objects_reach_scripts_as_nil_and_held_ones_refuse_calls()
    {
        using var s = Make();
        var dead = new HashSet<object>();
        s.IsDestroyed = o => dead.Contains(o);
        var a = new Animal("doomed");
        // Pushed while the object still counts as alive, so the script owns a real userdata; the
        // push after dead.Add is the one that turns into nil.
        s["held"] = a;
        dead.Add(a);
        s["fresh"] = a;
        // The pcall stands last and so expands to two values, its false and the error text, which
        // makes three results in total.
        var r = s.DoString("return fresh == nil, pcall(function() return held.Kind end)");
        Assert.Equal(true, r[0]);
        Assert.Equal(false, r[1]);
        Assert.Contains("has been destroyed", (string)r[2]!);
    }

    [Fact]
    public void Call_returns_every_result_in_order_and_restores_the_stack()
    {
        using var s = Make();
        // The nil sits in the middle and the argument comes back through the varargs, so a reader
        // that stops at the first nil, or counts only fixed results, would return fewer than five
        // values.
        var f = (LuaFunction)s.DoString("return function(...) return 1, 'two', nil, 4, ... end")[0]!;
        Assert.Equal(new object?[] { 1.0, "two", null, 4.0, 5.0 }, f.Call(5));
        Assert.Empty(((LuaFunction)s.DoString("return function() end")[0]!).Call());
        Assert.Equal(0, Interop.LuaNative.lua_gettop(s.L));
    }

    [Fact]
    public void Script_function_reference_is_released_exactly_once()
    {
        using var s = Make();
        var f = (LuaFunction)s.DoString("return function(a, b) return a * b end")[0]!;
        Assert.Equal(12.0, f.Call(3, 4)[0]);
        // Remembered before disposal so the end of the test can prove that this very slot was
        // handed out again.
        int slot = f.Reference;
        f.Dispose();
        f.Dispose();
        Assert.True(f.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => f.Call(1, 2));
        Assert.Throws<ObjectDisposedException>(() => f.Invoke(1.0, 2.0));
        Assert.Equal(0, Interop.LuaNative.lua_gettop(s.L)); // a refused call leaves nothing on the stack
        // the freed slot is reused by the next reference, which must stay intact
        var g = (LuaFunction)s.DoString("return function() return 'g' end")[0]!;
        var h = (LuaFunction)s.DoString("return function() return 'h' end")[0]!;
        // By now g or h owns the old slot, so a second release here would free a live function;
        // the calls that follow show both still answer.
        f.Dispose();
        Assert.Equal("g", g.Call()[0]);
        Assert.Equal("h", h.Call()[0]);
        // Confirms that reuse really took place; without it the extra Dispose above would prove
        // nothing.
        Assert.Contains(slot, new[] { g.Reference, h.Reference });
    }

    [Fact]
    public void Dropped_references_are_released_at_the_next_cleanup()
    {
        using var s = Make();
        DropReferences(s, 50);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Each of the fifty lookups took its own reference, even though they name the same
        // function. The finalizers have run by now, and this call releases what they left; the
        // next finds nothing and returns 0.
        Assert.Equal(50, s.ReleaseDeadReferences());
        Assert.Equal(0, s.ReleaseDeadReferences());
    }

    /// <summary>
    /// A separate method that discards each result, so no local in the test keeps a LuaFunction
    /// reachable during the collection.
    /// </summary>
    private static void DropReferences(LuaState s, int n)
    {
        for (int i = 0; i < n; i++) _ = s.GetFunction("print");
    }

    [Fact]
    public void Failing_script_finalizers_are_reported_and_never_unwind_into_csharp()
    {
        using var s = Make();
        var reported = new List<string>();
        s.FinalizerError = reported.Add;
        // newproxy(true) makes a userdata with a metatable of its own, which is how a script can
        // attach a __gc that fails.
        s.DoString("for i = 1, 10 do local p = newproxy(true) getmetatable(p).__gc = function() error('finalizer broke') end end");
        s.Collect();
        // collections started by allocations from C# meet them too
        for (int i = 0; i < 2000; i++) s["filler" + (i % 10)] = new string('x', 200 + i);
        s.DoString("for i = 1, 10 do local p = newproxy(true) getmetatable(p).__gc = function() error('again') end end");
        // Only ten names are reused, so each write turns an older string into garbage and pushes
        // the collector to run inside a C# call. The second ten finalizers may fail here or in the
        // Collect below; either way the total is 10 + 10 = 20.
        for (int i = 0; i < 20000; i++) s["filler" + (i % 10)] = new string('y', 100 + i % 300);
        s.Collect();
        Assert.Equal(20, reported.Count);
        Assert.Contains("finalizer broke", reported[0]);
        Assert.Equal(2.0, s.DoString("return 1 + 1")[0]);
    }

    /// <summary>
    /// The failures differ: M.n exists but is a number, and M.none breaks the path halfway. Both
    /// give null instead of an exception, and CallFunction likewise gives null when the name is not
    /// a function.
    /// </summary>
    [Fact]
    public void Lookups_find_dotted_functions_and_tables_or_nothing()
    {
        using var s = Make();
        s.DoString("M = { sub = { f = function(x) return x + 1 end }, n = 3 }");
        Assert.NotNull(s.GetTable("M.sub"));
        Assert.Null(s.GetTable("M.n"));
        Assert.Null(s.GetFunction("M.n"));
        Assert.Null(s.GetFunction("M.none.f"));
        Assert.Equal(new object?[] { 8.0 }, s.CallFunction("M.sub.f", 7));
        Assert.Null(s.CallFunction("M.n", 7));
    }
}
