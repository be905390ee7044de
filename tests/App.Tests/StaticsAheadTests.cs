using Runner.App.Hosting;

namespace App.Tests;

public sealed class StaticsAheadTests
{
    // They run on a worker before the window is up: one that needed the drawing library, or anything else not yet
    // there, would fail, and the class would stay broken for the whole run.
    [Fact]
    public async Task Every_module_class_is_readied_off_the_drawing_thread_without_a_window()
    {
        var failed = await StaticsAhead.Start();
        Assert.Empty(failed.Select(t => t.FullName));
    }
}
