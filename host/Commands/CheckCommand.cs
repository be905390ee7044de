using System.CommandLine;
using Runner.Platform;

namespace Runner.Host.Commands;

/// <summary>`runner check [DIR]`: validates every file of a levels folder; exit 1 with the problems, 0 with a summary.</summary>
public static class CheckCommand
{
    public static Command Create()
    {
        var dir = new Argument<string?>("DIR") { Description = "The levels folder (default: levels next to the program, else ./levels).", Arity = ArgumentArity.ZeroOrOne };
        // A folder named like an option is a mistyped option, unless such a folder is there.
        dir.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: ['-', ..] and var word }] && !Directory.Exists(word))
                result.AddError($"unknown option '{word}' for check" + Suggest.Hint(word, ["--help"]));
        });
        var command = new Command("check", "Validate the level data: project, scenes, prefabs, assets and audio.") { dir };
        command.SetAction(parse =>
        {
            // Problems name their files as the folder was given (or relative to here), so a terminal can open them.
            var given = parse.GetValue(dir);
            var folder = given ?? LevelsFolder.Default;
            return Run(folder, parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error,
                given ?? Path.GetRelativePath(Directory.GetCurrentDirectory(), folder));
        });
        return command;
    }

    /// <summary>
    /// The problems go to the output, one a line, each file written under <paramref name="shownAs"/> (default: the
    /// folder as given); the failure line with their count goes to the errors.
    /// </summary>
    public static int Run(string folder, TextWriter output, TextWriter? error = null, string? shownAs = null)
    {
        shownAs ??= folder;
        var failures = error ?? output;
        if (!Directory.Exists(folder)) return Exit.Fail(failures, Exit.BadContent, $"{folder}: no such levels folder");
        var files = new LevelFolder(folder);
        var world = new World();
        var loader = LevelLoader.Attach(world, files, ProjectTypes.Registry);
        var errors = loader.CheckAll();
        var clips = CheckAudio(world, loader, errors);
        if (errors.Count > 0)
        {
            foreach (var e in errors) output.WriteLine(e with { File = shownAs is "." or "" ? e.File : Path.Join(shownAs, e.File) });
            var fileCount = errors.Select(e => e.File).Distinct().Count();
            return Exit.Fail(failures, Exit.BadContent, $"{Count(errors.Count, "error")} in {Count(fileCount, "file")}");
        }
        var prefabs = files.List("prefabs", ".prefab.yaml").Count;
        output.WriteLine($"levels OK: {Count(loader.BuildList.Count, "scene")}, {Count(prefabs, "prefab")}, {Count(world.Assets.Count, "asset")}, {Count(clips, "clip")}");
        return 0;
    }

    private static string Count(int n, string what) => $"{n} {what}{(n == 1 ? "" : "s")}";

    // Every clip must decode, used or not: a broken file would otherwise only show when it is first played.
    private static int CheckAudio(World world, LevelLoader loader, List<LevelError> errors)
    {
        var files = loader.Files;
        var library = new AudioClipLibrary(world.Log)
        {
            ReadFile = path => files.Exists(path) ? files.ReadBytes(path, LevelLimits.Default.MaxBinaryBytes, out var why) ?? throw new IOException(why) : null,
        };
        var count = 0;
        foreach (var suffix in new[] { ".wav", ".ogg" })
        {
            foreach (var path in loader.ListFiles("audio", suffix, "audio", errors))
            {
                var name = path["audio/".Length..^suffix.Length];
                if (library.Load(name, out var error) is null) errors.Add(new LevelError(path, 1, 1, error ?? "the clip cannot be read"));
                else count++;
            }
        }
        return count;
    }
}
