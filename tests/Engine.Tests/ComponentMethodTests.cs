/*
 * Checks how a method is found from its name, both through the public calls and directly on the
 * lookup in ComponentMethods. The Calls table pairs each call with what the component should hear
 * or which error should be logged, and one theory runs each entry three times. The other two tests
 * check that a repeated lookup returns the same array without allocating, and that threads racing
 * on a first lookup end up with one shared array.
 */
using System.Collections;

namespace PivraEngine.Tests;

/// <summary>Calls by method name (messages, delayed calls, routines by name) on a component whose methods are split over a base and a derived class.</summary>
public class ComponentMethodTests : EngineTest
{
    public class CalledBase : MonoBehaviour
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Private to the base, so reflection over the derived type alone does not return it; a
        /// lookup has to walk up the base types. Count is private for the same reason.
        /// </summary>
        private void Hello() => Heard.Add("base.Hello");
        protected virtual void Greet(string who) => Heard.Add("base.Greet " + who);

        private IEnumerator Count()
        {
            // An iterator body runs only when it is first advanced, so this entry proves that the
            // routine was really started and not merely created.
            Heard.Add("base.Count");
            yield break;
        }
    }

    public sealed class CalledDerived : CalledBase
    {
        protected override void Greet(string who) => Heard.Add("derived.Greet " + who);
        private void Take(int n) => Heard.Add("int " + n);
        private void Take(string? s) => Heard.Add("string " + s);
    }

    /// <summary>Seen by the threads test only, so its lookups start from nothing.</summary>
    private sealed class SeenByThreadsOnly : CalledBase;

    /// <summary>
    /// In each entry either Heard or Error is null: a call reaches one method, or it logs an error
    /// containing the given name and reaches none.
    /// </summary>
    private static readonly Dictionary<string, (Action<CalledDerived> Call, string? Heard, string? Error)> Calls = new()
    {
        ["message to a private method of the base"] = (c => c.gameObject.SendMessage("Hello"), "base.Hello", null),
        ["message to an override runs it once"] = (c => c.gameObject.SendMessage("Greet", "ann"), "derived.Greet ann", null),
        ["message picks the overload by the value"] = (c => c.gameObject.SendMessage("Take", 5), "int 5", null),
        ["message picks the other overload"] = (c => c.gameObject.SendMessage("Take", "x"), "string x", null),
        ["message with null skips a value parameter"] = (c => c.gameObject.SendMessage("Take", (object?)null), "string ", null),
        ["message to a missing method"] = (c => c.gameObject.SendMessage("Missing"), null, "Missing"),
        ["delayed call to a private method of the base"] = (c => c.Invoke("Hello", 0f), "base.Hello", null),
        ["delayed call to a method that takes an argument"] = (c => c.Invoke("Greet", 0f), null, "Greet"),
        ["delayed call to a missing method"] = (c => c.Invoke("Missing", 0f), null, "Missing"),
        ["routine by the name of a private method of the base"] = (c => c.StartCoroutine("Count"), "base.Count", null),
        ["routine by a missing name"] = (c => c.StartCoroutine("Missing"), null, "Missing"),
    };

    public static TheoryData<string> CallNames => new(Calls.Keys);

    [Theory]
    [MemberData(nameof(CallNames))]
    public void A_call_by_name_reaches_the_same_method_every_time(string name)
    {
        var (call, heard, error) = Calls[name];
        var target = new GameObject("target").AddComponent<CalledDerived>();
        Step();
        // The first round may have to search for the method and the later ones may reuse the
        // result, so all three must behave alike.
        for (var round = 1; round <= 3; round++)
        {
            target.Heard.Clear();
            call(target);
            Step();
            Assert.Equal(heard is null ? Array.Empty<string>() : new[] { heard }, target.Heard);
            // With no error expected, the search is for a NUL character, which log text does not
            // normally hold, so the count is 0. Ordinal matters, because a culture-aware search
            // can ignore NUL and match any text.
            var errors = Log.Messages.Count(m => m.Type == LogType.Error && m.Text.Contains(error ?? "\0", StringComparison.Ordinal));
            // The log is not cleared between rounds, so a failing call has left one error after
            // round 1 and three after round 3.
            Assert.Equal(error is null ? 0 : round, errors);
        }
    }

    [Fact]
    public void A_repeated_lookup_allocates_nothing()
    {
        // These first calls warm up each of the three lookups, so that the measured part below
        // sees only repeats.
        var first = ComponentMethods.Named(typeof(CalledDerived), "Take");
        Assert.Equal(2, first.Length);
        ComponentMethods.TakingOne(typeof(CalledDerived), "Take", typeof(string));
        ComponentMethods.WithParameterCount(typeof(CalledDerived), "Take", 1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = ComponentMethods.Named(typeof(CalledDerived), "Take");
        var taking = ComponentMethods.TakingOne(typeof(CalledDerived), "Take", typeof(string));
        var counted = ComponentMethods.WithParameterCount(typeof(CalledDerived), "Take", 1);
        // Taken before the asserts, which may allocate on their own.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Same(first, again);
        Assert.Equal(typeof(string), taking!.GetParameters()[0].ParameterType);
        // Both overloads of Take have one parameter; asked by count alone, the lookup gives the
        // int one.
        Assert.Equal(typeof(int), counted!.GetParameters()[0].ParameterType);
    }

    [Fact]
    public void Threads_looking_up_the_same_method_at_once_share_one_list()
    {
        const int threads = 8;
        var results = new ComponentMethod[threads][];
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
        {
            // The barrier holds each thread until all eight have arrived, so that the lookups
            // overlap as closely as possible. Each thread writes only its own slot, and the joins
            // below make the slots readable without a lock.
            start.SignalAndWait();
            results[i] = ComponentMethods.Named(typeof(SeenByThreadsOnly), "Greet");
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());

        Assert.All(results, r => Assert.Same(results[0], r));
        Assert.Equal(typeof(CalledBase), Assert.Single(results[0]).Method.DeclaringType);
    }
}
