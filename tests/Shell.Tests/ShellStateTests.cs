/*
 * Finds the changeable statics of the shell by reflection and checks that ShellState.Reset puts
 * each back, so a newly added static is covered without touching the test. The main test compares
 * three snapshots: after a first reset, after Dirty has changed the fields, and after a second
 * reset. Snapshot turns a field's value into something that can be compared later, and SameState
 * and Differ judge the pairs. A second test checks that a reset takes its folders from the newest
 * engine host.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using PivraEngine;

namespace GameShell.Tests;

[Collection(ShellEngineCollection.Name)]
public sealed class ShellStateTests : ShellTest
{
    /// <summary>Every static of the shell that a run can change: writable fields (auto-property
    /// backing fields included) and read-only fields holding a collection.</summary>
    private static IEnumerable<FieldInfo> MutableStatics() =>
        new[] { typeof(ShellState).Assembly, typeof(EncryptionFile).Assembly }.SelectMany(a => a.GetTypes())
            .Where(t => t.Namespace == "GameShell" && !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && (!f.IsInitOnly || typeof(IList).IsAssignableFrom(f.FieldType) || typeof(IDictionary).IsAssignableFrom(f.FieldType)));

    [Fact]
    public void Reset_brings_back_every_static_a_run_changed()
    {
        // Starts from a reset, so that what an earlier test left behind is not recorded as the
        // fresh state.
        ShellState.Reset();
        var fields = MutableStatics().ToArray();
        // One type from each scanned assembly must be present, or the search has lost a part of
        // the shell.
        Assert.Contains(fields, f => f.DeclaringType == typeof(ResourceManager));
        Assert.Contains(fields, f => f.DeclaringType == typeof(EncryptionFile));
        var fresh = fields.ToDictionary(f => f, Snapshot);

        foreach (var f in fields) Dirty(f);
        var dirty = fields.ToDictionary(f => f, Snapshot);
        // A field that Dirty leaves unchanged would pass the reset check without proving anything.
        Assert.All(fields, f => Assert.True(Differ(fresh[f], dirty[f]), Name(f) + " did not change; the test cannot see its reset"));

        ShellState.Reset();
        Assert.All(fields, f =>
        {
            var now = Snapshot(f);
            // Both halves are needed: for objects SameState compares only the types, so Differ
            // must also show that the dirty instance itself is gone.
            Assert.True(SameState(fresh[f], now) && Differ(dirty[f], now), Name(f) + " is not reset by ShellState.Reset");
        });
    }

    [Fact]
    public void Reset_reads_the_folders_of_the_host_that_is_current_now()
    {
        var before = Util.dataPath;
        var root = Path.Combine(Root, "second");
        using var second = new EngineHost(new EngineOptions
        {
            PersistentDataPath = Path.Combine(root, "data"),
            StreamingAssetsPath = Path.Combine(root, "package"),
            DataPath = Path.Combine(root, "app"),
            LogToStandardOutput = false,
        });
        // Creating a host does not move the paths by itself; they change with the reset that
        // follows.
        Assert.Equal(before, Util.dataPath);

        ShellState.Reset();
        Assert.Equal(Path.Combine(root, "data") + "/Data/", Util.dataPath);
        Assert.Equal(Path.Combine(root, "package") + "/", Util.wwwPath);
        Assert.Equal(Path.Combine(root, "app") + "/_Game/" + AppInfo.buildMenuName, AppConst.GamePath);
    }

    private static string Name(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;

    /// <summary>
    /// Arrays come before ICollection, which they also implement: their elements are copied, while
    /// other collections are reduced to their count. A list that goes from 0 to 1 entries and back
    /// to 0 therefore counts as reset.
    /// </summary>
    private static object? Snapshot(FieldInfo f) => f.GetValue(null) switch
    {
        string or bool or int or null => f.GetValue(null),
        Array a => a.Cast<object?>().ToArray(),
        ICollection c => c.Count,
        Delegate d => d,
        var made => new Made(made), // an object of a run: a reset puts a new one of its type in place
    };

    private sealed record Made(object Instance);

    /// <summary>
    /// Two made objects differ when they are not the same instance, even if their types match;
    /// everything else differs when SameState says no.
    /// </summary>
    private static bool Differ(object? a, object? b) =>
        a is Made x && b is Made y ? !ReferenceEquals(x.Instance, y.Instance) : !SameState(a, b);

    private static bool SameState(object? before, object? now) => (before, now) switch
    {
        (object?[] a, object?[] b) => a.SequenceEqual(b),
        (Made a, Made b) => a.Instance.GetType() == b.Instance.GetType(),
        _ => Equals(before, now),
    };

    /// <summary>Gives the field a value a run could leave behind, different from the fresh one.</summary>
    private static void Dirty(FieldInfo f)
    {
        var value = f.GetValue(null);
        switch (value)
        {
            // Collections are changed in place, because their fields may be read-only. Arrays have
            // a fixed size and would throw on Add, so they are replaced further down.
            case IDictionary map:
                map.Add("left-over", null);
                return;
            case IList list and not Array:
                // A list of a value type cannot take null, so it gets a default item: a List<int>
                // receives 0.
                list.Add(f.FieldType.GetGenericArguments() is [{ IsValueType: true } item] ? Activator.CreateInstance(item) : null);
                return;
        }
        // Each type gets its own kind of change: true becomes false, 5 becomes 6, and a null
        // string becomes "-left-over". Other classes get an instance whose constructor has not
        // run, so making it has no side effects.
        f.SetValue(null, f.FieldType switch
        {
            var t when t == typeof(bool) => !(bool)value!,
            var t when t == typeof(int) => (int)value! + 1,
            var t when t == typeof(string) => value + "-left-over",
            { IsArray: true } t => Array.CreateInstance(t.GetElementType()!, 0),
            var t when typeof(Delegate).IsAssignableFrom(t) => NoOp(t),
            var t => RuntimeHelpers.GetUninitializedObject(t),
        });
    }

    private static Delegate NoOp(Type delegateType)
    {
        // The lambda takes its parameters and return type from the delegate's own Invoke method,
        // so it fits whatever delegate type the field has; it returns the default value.
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        return Expression.Lambda(delegateType, Expression.Default(invoke.ReturnType), parameters).Compile();
    }
}
