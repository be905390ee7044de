using Runner.Platform;

namespace Runner.App;

/// <summary>Entry point. Until the window lands this runs a headless demo scene and prints a summary.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var world = new World(seed: 7);
        world.Log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        world.LoadScene("Demo", DemoScene.Build);
        const int frames = 600;
        world.Step(1f / 60f, frames);
        var spinner = world.Scene.FindFirst<DemoScene.Spinner>();
        Console.WriteLine($"frames: {world.Time.FrameCount}");
        Console.WriteLine($"scene: {world.Scene.Name}, objects: {world.Scene.ObjectCount}");
        Console.WriteLine($"spinner turns: {spinner?.Turns ?? 0}, ticks: {spinner?.Ticks ?? 0}");
        Console.WriteLine($"errors: {world.Log.ErrorCount}");
        return world.Log.ErrorCount == 0 ? 0 : 1;
    }
}
