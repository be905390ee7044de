/*
 * Tells which value field of a ClipEvent applies; its With overloads set both together.
 */
namespace Runner.Platform;

public enum ClipEventArgument
{
    None,
    Float,
    Int,
    String,
}
