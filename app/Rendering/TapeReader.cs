using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Runner.App.Rendering;

/// <summary>
/// Reads a drawing tape's values as <see cref="DrawTape"/> wrote them (little-endian, strings length-prefixed),
/// and steps over whole entries: the format's one reader, beside its writer, for the raw loop that replays a tape
/// and for the tests that hold the two to each other.
/// </summary>
public ref struct TapeReader
{
    private readonly ReadOnlySpan<byte> _data;

    public TapeReader(ReadOnlySpan<byte> data, int offset = 0)
    {
        _data = data;
        Offset = offset;
    }

    public int Offset { get; private set; }

    public readonly bool AtEnd => Offset >= _data.Length;

    /// <summary>Reads the head; false when the data is not a tape of this layout.</summary>
    public bool Head()
    {
        try
        {
            return String() == TapeFormat.Magic;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    public ReadOnlySpan<byte> Bytes(int n)
    {
        if (n < 0 || n > _data.Length - Offset) throw new InvalidDataException($"the tape ends inside an entry (at byte {Offset}, {n} more wanted)");
        var span = _data.Slice(Offset, n);
        Offset += n;
        return span;
    }

    public byte Byte() => Bytes(1)[0];

    public TapeOp Op() => (TapeOp)Byte();

    public bool Bool() => Byte() != 0;

    public int Int() => BitConverter.ToInt32(Bytes(4));

    public float Float() => BitConverter.ToSingle(Bytes(4));

    public double Double() => BitConverter.ToDouble(Bytes(8));

    public Vector3 Vector3() => new(Float(), Float(), Float());

    public Color Colour() => new(Byte(), Byte(), Byte(), Byte());

    public Rectangle Rectangle() => new(Float(), Float(), Float(), Float());

    public Matrix4x4 Matrix() => new(
        Float(), Float(), Float(), Float(), Float(), Float(), Float(), Float(),
        Float(), Float(), Float(), Float(), Float(), Float(), Float(), Float());

    // Seven bits of the length a byte, low bits first, as the writer puts them.
    public string String()
    {
        var length = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (shift > 28) throw new InvalidDataException($"a string's length runs on at byte {Offset}");
            var b = Byte();
            length |= (b & 0x7f) << shift;
            if (b < 0x80) break;
        }
        return Encoding.UTF8.GetString(Bytes(length));
    }

    /// <summary>Steps over the payload of an entry whose op was just read.</summary>
    public void Skip(TapeOp op)
    {
        var size = FixedSize(op);
        if (size >= 0)
        {
            Bytes(size);
            return;
        }
        switch (op)
        {
            case TapeOp.MeshDef:
            {
                Int();
                var (vertices, indices, coloured) = (Int(), Int(), Bool());
                Bytes(vertices * (coloured ? 28 : 24) + indices * 2);
                break;
            }
            case TapeOp.FontDef:
                Int();
                String();
                Int();
                Bytes(Int() * 4);
                break;
            case TapeOp.Text:
                Int();
                Bytes(Int() + 20);
                break;
            case TapeOp.Missed:
                String();
                break;
            default:
                throw new InvalidDataException($"unknown tape entry {(int)op} at byte {Offset - 1}");
        }
    }

    /// <summary>The payload's size of an entry of fixed size, else -1.</summary>
    public static int FixedSize(TapeOp op) => op switch
    {
        TapeOp.Frame => 8,
        TapeOp.EndFrame or TapeOp.End3D or TapeOp.FlushImmediate => 0,
        TapeOp.Clear => 4,
        TapeOp.Gradient => 4 * 4 + 2 * 4,
        // Position, target, up, field of view, projection, near and far.
        TapeOp.Begin3D => 3 * 12 + 4 + 4 + 2 * 8,
        // Five colours and directions, the fog's density, the eye.
        TapeOp.Light => 5 * 12 + 4 + 12,
        TapeOp.DrawMesh => 4 + 64 + 4,
        TapeOp.BatchShape => 4 + 4 + 64 + 4,
        TapeOp.BatchDisc => 4 + 12 + 4 + 4 + 4 + 4,
        TapeOp.BatchFlush => 4,
        TapeOp.DepthMask or TapeOp.Culling or TapeOp.DepthTest => 1,
        TapeOp.Triangle => 3 * 12 + 4,
        TapeOp.Rect => 16 + 4,
        TapeOp.RoundedRect => 16 + 4 + 4 + 4,
        TapeOp.Circle => 8 + 4 + 4,
        _ => -1,
    };
}
