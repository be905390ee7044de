/*
 * Turns text into zero-terminated UTF-8 in one static buffer that drawing and measuring share, so
 * each call overwrites the last one's bytes and calls must not overlap.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Runner.App.Rendering;

/// <summary>Draws and measures text from spans through one reused UTF-8 buffer, so changing texts cost no garbage.</summary>
public static unsafe class Text
{
    private static byte[] _buffer = new byte[1024];

    /// <summary>
    /// Room is made for the worst case plus the terminator: 400 characters ask for 1,204 bytes, so
    /// a 1,024-byte buffer becomes 2,048. The returned length leaves the terminator out.
    /// </summary>
    private static int Encode(ReadOnlySpan<char> text)
    {
        var need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (need > _buffer.Length) _buffer = new byte[Math.Max(need, _buffer.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, _buffer);
        _buffer[n] = 0;
        return n;
    }

    public static void Draw(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color colour)
    {
        var n = Encode(text);
        fixed (byte* p = _buffer) Raylib.DrawTextEx(font, (sbyte*)p, position, size, Spacing(size), colour);
        DrawTape.Active?.Text(font, _buffer.AsSpan(0, n), position, size, Spacing(size), colour);
    }

    public static Vector2 Measure(Font font, ReadOnlySpan<char> text, float size)
    {
        Encode(text);
        fixed (byte* p = _buffer) return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
    }

    /// <summary>
    /// Measuring and drawing must share this, or centred text drifts.
    /// </summary>
    private static float Spacing(float size) => size / 32f;
}
