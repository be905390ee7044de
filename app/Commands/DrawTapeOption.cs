using System.CommandLine;
using Runner.App.Rendering;

namespace Runner.App.Commands;

/// <summary>`--draw-tape FILE`: records what every frame draws while a window command runs.</summary>
public static class DrawTapeOption
{
    public static Option<string?> Create() =>
        new("--draw-tape") { Description = "Write what every frame draws to this file, for the raw drawing loop of the window benchmark to replay" };

    /// <summary>Runs a window command, recording to the option's file when one is given; a file that cannot be written is a usage error.</summary>
    public static int Around(ParseResult result, Option<string?> option, TextWriter output, TextWriter errors, Func<int> run)
    {
        if (result.GetValue(option) is not { } path) return run();
        DrawTape tape;
        try
        {
            tape = DrawTape.Start(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Exit.Fail(errors, Exit.BadUsage, $"cannot write the draw tape '{path}': {e.Message}");
        }
        using (tape)
        {
            var code = run();
            output.WriteLine($"draw tape: {tape.Frames} frames, {tape.MissedCount} drawings it does not hold");
            return code;
        }
    }
}
