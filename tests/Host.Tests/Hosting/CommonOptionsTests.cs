/*
 * Checks how the window size and frame count options are read. A missing size gives the fallback,
 * 1280x720, without an error; a malformed or oversized one gives the same fallback with an error.
 */
using Runner.Host.Commands;

namespace Host.Tests.Hosting;

public sealed class CommonOptionsTests
{
    /// <summary>
    /// Both a side limit and an area limit apply. 8192x2048 and 4096x4096 are exactly 16777216
    /// pixels and pass; 4096x4097 is 4096 pixels over and fails, though each side is allowed.
    /// </summary>
    [Theory]
    [InlineData("640x360", true, 640, 360)]
    [InlineData(" 1920X1080 ", true, 1920, 1080)]
    [InlineData(null, true, 1280, 720)]
    [InlineData("640", false, 1280, 720)]
    [InlineData("0x10", false, 1280, 720)]
    [InlineData("-5x100", false, 1280, 720)]
    [InlineData("99999x100", false, 1280, 720)]
    [InlineData("8192x2048", true, 8192, 2048)]
    [InlineData("4096x4096", true, 4096, 4096)]
    [InlineData("4096x4097", false, 1280, 720)]
    [InlineData("8192x8192", false, 1280, 720)]
    public void Window_sizes_are_read_as_width_by_height(string? text, bool ok, int width, int height)
    {
        Assert.Equal(ok, CommonOptions.TryParseSize(text, 1280, 720, out var w, out var h, out var error));
        Assert.Equal((width, height), (w, h));
        Assert.Equal(ok, error is null);
    }

    [Theory]
    [InlineData(null, null, "")]
    [InlineData("800x600", 1, "")]
    [InlineData("800x600", 0, "runner: --frames must be at least 1")]
    [InlineData(null, -3, "runner: --frames must be at least 1")]
    [InlineData("wide", 10, "runner: --size 'wide' is not WIDTHxHEIGHT with each side from 16 to 8192 and at most 16777216 pixels (4096x4096)")]
    public void A_window_command_refuses_a_bad_size_or_frame_count_with_one_line(string? size, int? frames, string said)
    {
        var errors = new StringWriter();
        var ok = CommonOptions.TryWindowSize(size, frames, errors, out _, out _);
        // An empty expected line stands for success, so one value checks both the result and that
        // nothing was written.
        Assert.Equal(said.Length == 0, ok);
        Assert.Equal(said, errors.ToString().TrimEnd());
    }
}
