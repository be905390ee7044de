/*
 * Writes drawing calls with DrawTape into memory and reads them back with TapeReader, so that a
 * change to one side's layout without the other shows up. A reader is used in a fixed order: Head
 * first, then Op for the kind of entry, then Skip or reads that consume exactly its contents,
 * until AtEnd. The other tests cover text in an unknown font, data that is no tape, and tapes that
 * are cut short or hold an unknown entry.
 */
using System.Numerics;
using Raylib_cs;
using Runner.App.Rendering;

namespace App.Tests.Rendering;

/// <summary>The drawing tape's writer and reader hold to one layout: every entry read back steps over exactly what was written.</summary>
public sealed class DrawTapeTests
{
    private static readonly Vector3 Up = new(0f, 1f, 0f);

    [Fact]
    public void Every_entry_written_is_read_back_in_order_and_the_reader_ends_at_the_end()
    {
        var shape = new MeshData();
        shape.Positions.AddRange([new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0)]);
        shape.Normals.AddRange([Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]);
        shape.Indices.AddRange([0, 1, 2]);
        var font = new Font { Texture = new Texture2D { Id = 7 } };
        var model = Matrix4x4.CreateTranslation(1, 2, 3);
        var batch = new object();
        var stream = new MemoryStream();
        using (var tape = new DrawTape(stream))
        {
            tape.Frame(1280, 720);
            tape.Clear(Color.Blue);
            tape.Gradient(0, 0, 1280, 400, Color.Blue, Color.White);
            tape.Begin3D(new Camera3D(Vector3.One, Vector3.Zero, Up, 55f, CameraProjection.Perspective), 0.1, 500);
            tape.Light(new Lighting { FogDensity = 0.01f }, Vector3.One);
            // The same shape is used three times, twice in the batch and once by DrawMesh, to show
            // that its buffers are written only once.
            tape.BatchShape(batch, shape, model, Color.Red);
            tape.BatchShape(batch, shape, model, Color.Green);
            tape.BatchDisc(batch, Vector3.Zero, 0.5f, Color.Black, 0.55f, 8);
            tape.BatchFlush(batch);
            tape.DrawMesh(shape, model, Color.White);
            tape.DepthMask(false);
            tape.Culling(false);
            tape.DepthTest(true);
            tape.Triangle(Vector3.Zero, Vector3.UnitX, Up, Color.Yellow);
            tape.FlushImmediate();
            tape.End3D();
            tape.Rect(new Rectangle(1, 2, 3, 4), Color.Gray);
            tape.RoundedRect(new Rectangle(1, 2, 3, 4), 0.3f, 10, Color.Gray);
            tape.Circle(new Vector2(5, 6), 7, Color.Gray);
            // The font has to be put on the tape before the text that uses it; the last test of a
            // font shows what happens otherwise.
            tape.Font(font, "/fonts/Face.ttf", 32, [32, 65, 0x2605]);
            tape.Text(font, "Level 4 ★"u8, new Vector2(10, 20), 28, 0.875f, Color.White);
            tape.Missed("water");
            tape.EndFrame();
            Assert.Equal((1, 1), (tape.Frames, tape.MissedCount));
        }

        // Taken after the tape is disposed, so anything written at that point is included.
        // MemoryStream.ToArray works even on a closed stream.
        var data = stream.ToArray();
        var reader = new TapeReader(data);
        Assert.True(reader.Head());
        var ops = new List<TapeOp>();
        string? text = null;
        while (!reader.AtEnd)
        {
            var op = reader.Op();
            ops.Add(op);
            // A text entry is read by hand to get at its string: one integer, the byte count, that
            // many bytes of UTF-8, then 20 bytes more. A wrong count would make the next Op start
            // in the middle of an entry.
            if (op == TapeOp.Text)
            {
                reader.Int();
                text = System.Text.Encoding.UTF8.GetString(reader.Bytes(reader.Int()));
                reader.Bytes(20);
            }
            else reader.Skip(op);
        }
        // The shape's buffers come once, before the first entry that uses them.
        TapeOp[] expected =
        [
            TapeOp.Frame, TapeOp.Clear, TapeOp.Gradient, TapeOp.Begin3D, TapeOp.Light, TapeOp.MeshDef, TapeOp.BatchShape,
            TapeOp.BatchShape, TapeOp.BatchDisc, TapeOp.BatchFlush, TapeOp.DrawMesh, TapeOp.DepthMask, TapeOp.Culling,
            TapeOp.DepthTest, TapeOp.Triangle, TapeOp.FlushImmediate, TapeOp.End3D, TapeOp.Rect, TapeOp.RoundedRect,
            TapeOp.Circle, TapeOp.FontDef, TapeOp.Text, TapeOp.Missed, TapeOp.EndFrame,
        ];
        // The 23 calls give 24 entries, the extra one being the MeshDef placed before the first
        // BatchShape.
        Assert.Equal(expected, ops);
        Assert.Equal("Level 4 ★", text);
    }

    [Fact]
    public void A_text_in_a_typeface_the_tape_never_saw_made_is_counted_missed_not_written_half()
    {
        // No Font call comes first, so the text cannot be written; it must raise the missed count
        // instead of throwing.
        using var tape = new DrawTape(new MemoryStream());
        tape.Text(new Font { Texture = new Texture2D { Id = 3 } }, "Score"u8, Vector2.Zero, 20, 1, Color.White);
        Assert.Equal(1, tape.MissedCount);
    }

    /// <summary>
    /// Empty, short and foreign data must make Head return false rather than throw.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 5, (byte)'r', (byte)'u', (byte)'n' })]
    [InlineData(new byte[] { 0xff, 0xff, 0xff, 0xff, 0xff, 0xff })]
    public void Data_that_is_not_a_tape_has_no_head(byte[] data) => Assert.False(new TapeReader(data).Head());

    [Fact]
    public void A_tape_cut_inside_an_entry_or_holding_an_unknown_one_is_reported_with_its_byte()
    {
        var stream = new MemoryStream();
        using (var tape = new DrawTape(stream)) tape.Frame(640, 360);
        var whole = stream.ToArray();

        // The tape holds a head and one Frame entry, so dropping the last two bytes cuts inside
        // that entry.
        var cut = Assert.Throws<InvalidDataException>(() => Step(whole[..^2]));
        Assert.Contains("ends inside an entry", cut.Message);
        // The added byte follows a complete entry and is read as the next kind. Its offset,
        // counted from 0, equals the length of the tape before it was added.
        var unknown = Assert.Throws<InvalidDataException>(() => Step([.. whole, 200]));
        Assert.Contains($"unknown tape entry 200 at byte {whole.Length}", unknown.Message);
    }

    /// <summary>
    /// Walks a whole tape without looking at the contents; a damaged one shows itself by the
    /// exception that Op or Skip throws.
    /// </summary>
    private static void Step(byte[] data)
    {
        var reader = new TapeReader(data);
        Assert.True(reader.Head());
        while (!reader.AtEnd) reader.Skip(reader.Op());
    }
}
