/*
 * Supplies the C# types that the binding tests register with a LuaState and drive from scripts.
 * Animal and Dog give constructors, overloads, restricted members and an override to look up
 * through inheritance, Pair gives a value type with operators, and Host gives static entry points
 * that exchange objects, functions and buffers. Host's fields and Animal.Visits are static, so
 * values written by one test outlive its LuaState.
 */
namespace GameShell.Util
{
    public static class Strings
    {
        public static string Upper(string s) => s.ToUpperInvariant();
    }
}

namespace PivraLua.Tests
{
    /// <summary>
    /// Zero and a negative value are both included, so a conversion that drops the sign or takes
    /// zero for a missing entry shows up.
    /// </summary>
    public enum Mood { Calm = 0, Angry = 5, Happy = -2 }

    public class Animal
    {
        // only the static-field test touches it: other test classes make animals in parallel
        public static int Visits;
        public const int Legs = 4;
        public readonly string Kind;
        public int Age;
        public Animal() : this("animal") { }
        public Animal(string kind) { Kind = kind; }
        public string Name { get; set; } = "";
        /// <summary>
        /// The setter stores into LastSecret, which is how a write becomes observable although this
        /// property has no getter.
        /// </summary>
        public string Secret { set => LastSecret = value; }
        public string? LastSecret { get; private set; }
        public int ReadOnlyValue => 42;
        public virtual string Speak() => "...";
        /// <summary>
        /// Each Describe overload puts its own word in front of the result, so the returned text
        /// tells which one was picked.
        /// </summary>
        public string Describe(int n) => $"int {n}";
        public string Describe(string s) => $"string {s}";
        public string Describe(bool b) => $"bool {b}";
        public string Describe(Animal a) => $"animal {a.Kind}";
        public string Describe(int a, int b) => $"two {a + b}";
        public string Describe(object o, object p, object q) => $"any {o} {p} {q}";
        public string Optional(int a, int b = 10) => $"{a}+{b}";
        public Mood Feel(Mood m) => m;
        public static string Static(double x) => $"static {x}";
        public static void Visit() => Visits++;
    }

    public sealed class Dog : Animal
    {
        public Dog() : base("dog") { }
        public override string Speak() => "woof";
        public string Fetch() => "ball";
    }

    public struct Pair
    {
        public double X, Y;
        public Pair(double x, double y) { X = x; Y = y; }
        public readonly double Sum => X + Y;
        /// <summary>
        /// Changes the struct in place; a caller working on a temporary copy would lose the result.
        /// </summary>
        public void Scale(double k) { X *= k; Y *= k; }
        public static Pair operator +(Pair a, Pair b) => new(a.X + b.X, a.Y + b.Y);
        public static Pair operator *(Pair a, double k) => new(a.X * k, a.Y * k);
        /// <summary>
        /// The scalar needs an operator on each side, since C# does not swap operands: a * 3 uses
        /// the one above and 2 * b uses this one.
        /// </summary>
        public static Pair operator *(double k, Pair a) => new(a.X * k, a.Y * k);
        public static Pair operator -(Pair a) => new(-a.X, -a.Y);
        public static bool operator ==(Pair a, Pair b) => a.X == b.X && a.Y == b.Y;
        public static bool operator !=(Pair a, Pair b) => !(a == b);
        /// <summary>
        /// Goes through ==, so equality is exact on both doubles and a Pair holding NaN does not
        /// equal itself.
        /// </summary>
        public override readonly bool Equals(object? o) => o is Pair p && p == this;
        public override readonly int GetHashCode() => HashCode.Combine(X, Y);
        public override readonly string ToString() => $"({X}, {Y})";
    }

    public static class Host
    {
        /// <summary>
        /// A single instance for the whole process, which lets Same hand out one reference
        /// repeatedly while Fresh makes a new object per call.
        /// </summary>
        public static readonly Dog TheDog = new();
        public static Animal? Held;
        public static Animal Same() => TheDog;
        public static Animal Fresh() => new("fresh");
        public static void Hold(Animal? a) => Held = a;
        public static int Throw(string message) => throw new InvalidOperationException(message);
        /// <summary>
        /// Only the first script result is kept; a function that returns nothing gives null.
        /// </summary>
        public static object? CallBack(LuaFunction f, object? arg) => f.Call(arg).FirstOrDefault();
        public static int Add(int a, int b) => a + b;
        public static LuaByteBuffer Echo(LuaByteBuffer b) => new(b.ToArray());
        public static int Length(LuaByteBuffer b) => b.Length;
        public static string Hex(byte[] bytes) => Convert.ToHexString(bytes);
        public static Delegate? LastDelegate;
        public static void Keep(Action a) { LastDelegate = a; }
        public static string Name(Type t) => t.Name;
        public static Func<int, int> Doubler() => x => x * 2;
        public static Action? Stored;
        public static void Store(Action a) => Stored = a;
        public static Action? GetStored() => Stored;
    }
}
