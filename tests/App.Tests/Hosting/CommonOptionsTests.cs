/*
 * Checks how CommonOptions.TryParseSize reads a window size: spaces around it and a capital X are
 * accepted, null succeeds with the fallback of 1280x720, and refused text gives that same
 * fallback.
 */
using Runner.App.Commands;

namespace App.Tests.Hosting;

public sealed class CommonOptionsTests
{
    [Theory]
    [InlineData("640x360", true, 640, 360)]
    [InlineData(" 1920X1080 ", true, 1920, 1080)]
    [InlineData(null, true, 1280, 720)]
    [InlineData("640", false, 1280, 720)]
    [InlineData("0x10", false, 1280, 720)]
    [InlineData("-5x100", false, 1280, 720)]
    [InlineData("99999x100", false, 1280, 720)]
    public void Window_sizes_are_read_as_width_by_height(string? text, bool ok, int width, int height)
    {
        Assert.Equal(ok, CommonOptions.TryParseSize(text, 1280, 720, out var w, out var h, out var error));
        Assert.Equal((width, height), (w, h));
        // The error text is null exactly when parsing succeeds.
        Assert.Equal(ok, error is null);
    }
}
