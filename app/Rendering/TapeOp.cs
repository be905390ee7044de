namespace Runner.App.Rendering;

/// <summary>What one entry of a drawing tape asks of the drawing library.</summary>
public enum TapeOp : byte
{
    /// <summary>A frame begins: width and height of the target.</summary>
    Frame = 1,
    EndFrame,
    Clear,
    Gradient,
    Begin3D,
    Light,
    End3D,
    /// <summary>A mesh's buffers, once, before the first entry that draws it.</summary>
    MeshDef,
    /// <summary>An uploaded mesh drawn with a model matrix and a tint.</summary>
    DrawMesh,
    /// <summary>A shape's triangles moved to world space into a batch.</summary>
    BatchShape,
    BatchDisc,
    BatchFlush,
    DepthMask,
    Culling,
    DepthTest,
    FlushImmediate,
    Triangle,
    Rect,
    RoundedRect,
    Circle,
    Text,
    /// <summary>A typeface atlas, once, before the first text drawn with it.</summary>
    FontDef,
    /// <summary>A drawing the tape does not hold (a loaded model, water, debug shapes): a replay of it is short of the frame.</summary>
    Missed,
}

/// <summary>The drawing tape's file format.</summary>
public static class TapeFormat
{
    /// <summary>The tape's first entry, a length-prefixed string; a new layout of the entries takes a new number.</summary>
    public const string Magic = "runner-draw-tape 1";
}
