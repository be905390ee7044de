using System.CommandLine;
using Runner.App.Commands;

namespace Runner.App;

/// <summary>Entry point: the command line. Plain `runner` plays the first scene of the build list.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = PlayCommand.Configure(new RootCommand("The runner game and its level tools"));
        root.Add(PlayCommand.Create());
        root.Add(ShotCommand.Create());
        root.Add(ReplayCommand.Create());
        return root.Parse(args).Invoke();
    }
}
