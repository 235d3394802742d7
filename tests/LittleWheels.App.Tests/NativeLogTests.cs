/*
 * Feeds NativeLog.Printf a C format string and an array of pointer-sized arguments, as a native
 * caller would pass them, and compares the filled-in text. Strings go in as pointers to unmanaged
 * UTF-8 memory that the test allocates and frees itself.
 */
using System.Runtime.InteropServices;
using LittleWheels.Engine.Raylib;

namespace LittleWheels.App.Tests;

/// <summary>The sound library's printf-style messages, filled in before they reach the game's log.</summary>
public sealed class NativeLogTests
{
    [Theory]
    [InlineData("cannot find card '%s'", "0", 0L, "cannot find card '0'")]
    [InlineData("Unknown PCM %s", "dmix:0,0", 0L, "Unknown PCM dmix:0,0")]
    [InlineData("function %s returned error: %d", "snd_func_card_inum", -2L, "function snd_func_card_inum returned error: -2")]
    [InlineData("card %ld at %x, 100%% sure", null, 31L, "card 31 at 1f, 100% sure")]
    [InlineData("too many: %s %s %s %s", "a", 0L, "too many: a (null) (null) %s")]
    [InlineData("a float %f stays", null, 0L, "a float %f stays")]
    [InlineData("dangling %", null, 0L, "dangling %")]
    public void Formats_fill_strings_and_numbers_and_leave_the_rest_as_written(string format, string? text, long number, string expected)
    {
        IntPtr s = text is null ? IntPtr.Zero : Marshal.StringToCoTaskMemUTF8(text);
        try
        {
            // There are three arguments in either case. With text "a" and number 0 they are
            // pointer, 0, 0, so four %s give "a", "(null)", "(null)" and an unfilled "%s". Without
            // text the number comes twice, so 31 prints as 31 by %ld and as 1f by %x.
            nint[] args = text is null ? new[] { (nint)number, (nint)number, 0 } : new[] { s, (nint)number, 0 };
            Assert.Equal(expected, NativeLog.Printf(format, args));
        }
        finally
        {
            // Freeing a zero pointer does nothing, so the rows without text need no check here.
            Marshal.FreeCoTaskMem(s);
        }
    }
}
