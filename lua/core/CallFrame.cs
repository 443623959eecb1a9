using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace PivraLua;

/// <summary>
/// What the trampoline reads off the stack before it calls a compiled member (pivra_frame in
/// lua/native/pivra_lua.c): the argument count and types packed in one word, the first number and
/// string arguments and the self handle; and where a number result is left for the trampoline to push.
/// Reading these in C costs a fraction of one call from C# into the Lua API.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct CallFrame
{
    public const int Values = 4;
    public const int Types = 7;

    /// <summary>Returned by a member that left its one result in <see cref="Result"/>.</summary>
    public const int NumberResult = -2;

    public uint Shape;
    public int Self;
    public fixed double Num[Values];
    public fixed ulong Str[Values];
    public fixed ulong Len[Values];
    public double Result;

    /// <summary>The bits of <see cref="Shape"/> that hold the argument count.</summary>
    public const uint CountMask = 0xF;

    /// <summary>Shape bits for "argument index has Lua type luaType"; index 1 to <see cref="Types"/>.</summary>
    public static uint TypeBits(int index, int luaType) => (uint)(luaType + 1) << (4 * index);

    public static uint TypeMask(int index) => 0xFu << (4 * index);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint ShapeOf(IntPtr frame) => ((CallFrame*)frame)->Shape;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int SelfOf(IntPtr frame) => ((CallFrame*)frame)->Self;

    /// <summary>Argument index (1 to <see cref="Values"/>), which the shape says is a number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double NumberAt(IntPtr frame, int index) => ((CallFrame*)frame)->Num[index - 1];

    /// <summary>The bytes of argument index (1 to <see cref="Values"/>), which the shape says is a string.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte* StringAt(IntPtr frame, int index, out int length)
    {
        var f = (CallFrame*)frame;
        length = (int)f->Len[index - 1];
        return (byte*)f->Str[index - 1];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ReturnNumber(IntPtr frame, double value)
    {
        ((CallFrame*)frame)->Result = value;
        return NumberResult;
    }
}
