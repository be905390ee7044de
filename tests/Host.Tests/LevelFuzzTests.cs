using System.Text;
using Xunit.Abstractions;

namespace Host.Tests;

/// <summary>
/// Seeded mutations of every shipped level file must never throw and must report each failure with a position.
/// LEVEL_FUZZ_SEEDS sets the mutations per file; by default about 600 mutations are shared out over all the shipped
/// files (at least 8 each) so CI stays quick however many files the levels have; LEVEL_FUZZ_SEEDS=1000 (or more) for
/// a thorough run, with LEVEL_FUZZ_PROGRESS=FILE to have a line added to FILE as each level file is done.
/// </summary>
public partial class LevelFuzzTests(ITestOutputHelper output)
{
    private static readonly int Seeds = int.TryParse(Environment.GetEnvironmentVariable("LEVEL_FUZZ_SEEDS"), out var n) && n > 0
        ? n
        : Math.Max(8, 600 / Math.Max(1, Directory.EnumerateFiles(CommandTests.RepoLevels, "*.yaml", SearchOption.AllDirectories).Count()));

    // The first seed: a long run split over several processes gives each its own stretch of seeds.
    private static readonly int FirstSeed = int.TryParse(Environment.GetEnvironmentVariable("LEVEL_FUZZ_FROM"), out var f) && f > 0 ? f : 0;

    private const string Specials = ":-[]{}#&*!|>'\"%@,?~ \t0123456789abcXYZ/.";

    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        var root = CommandTests.RepoLevels;
        foreach (var f in Directory.EnumerateFiles(root, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(root, f).Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Mutated_files_never_throw_and_every_failure_has_a_position(string file)
    {
        var root = CommandTests.RepoLevels;
        var originals = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllBytes);
        var text = Encoding.UTF8.GetString(originals[file]);
        var types = Runner.Host.ProjectTypes.Registry;
        var failures = 0;
        for (var seed = FirstSeed; seed < FirstSeed + Seeds; seed++)
        {
            var rng = new Random(seed * 7919 + file.Length);
            var mutated = Mutate(text, rng);
            var files = new MemoryLevelFiles();
            foreach (var (path, bytes) in originals) files.Add(path, path == file ? Encoding.UTF8.GetBytes(mutated) : bytes);
            var world = new World(seed);
            List<LevelError> errors;
            bool loaded;
            try
            {
                var loader = LevelLoader.Attach(world, files, types);
                errors = loader.CheckAll();
                loaded = loader.BuildList.Count > 0 && world.SceneLoader.LoadNow(loader.BuildList[0]);
                if (loaded) world.Step(1f / 60f, 3);
                if (loader.BuildList.Count > 0 && !loaded)
                {
                    Assert.True(loader.LastErrors.Count > 0, $"seed {seed}: the scene failed without saying why");
                    Assert.Empty(world.Scene.Roots);
                    errors.AddRange(loader.LastErrors);
                }
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                Assert.Fail($"seed {seed} of {file} threw {e.GetType().Name}: {e.Message}\n--- mutated file ---\n{mutated}\n{e.StackTrace}");
                return;
            }
            if (errors.Count > 0) failures++;
            foreach (var e in errors)
            {
                Assert.True(originals.ContainsKey(e.File) || e.File == "assets", $"seed {seed}: error in an unknown file: {e}");
                Assert.True(e.Line >= 1 && e.Column >= 1 && e.Message.Length > 0, $"seed {seed}: error without a position: {e}");
            }
        }
        var line = $"{file}: {Seeds} mutations, {failures} reported problems";
        output.WriteLine(line);
        // The test runner shows a test's output only once it ends; a long run tells a file how far it has got.
        if (Environment.GetEnvironmentVariable("LEVEL_FUZZ_PROGRESS") is { Length: > 0 } progress)
            File.AppendAllText(progress, $"{DateTime.Now:HH:mm:ss} {line}\n");
    }

    private static string Mutate(string text, Random rng)
    {
        var lines = text.Split('\n').ToList();
        var ops = rng.Next(1, 4);
        for (var i = 0; i < ops && lines.Count > 0; i++)
        {
            var at = rng.Next(lines.Count);
            switch (rng.Next(6))
            {
                case 0:
                    lines.RemoveAt(at);
                    break;
                case 1:
                    lines.Insert(at, lines[at]);
                    break;
                case 2:
                    var other = rng.Next(lines.Count);
                    (lines[at], lines[other]) = (lines[other], lines[at]);
                    break;
                case 3 when lines[at].Length > 0:
                    var chars = lines[at].ToCharArray();
                    chars[rng.Next(chars.Length)] = Specials[rng.Next(Specials.Length)];
                    lines[at] = new string(chars);
                    break;
                case 4:
                    lines[at] = lines[at].Insert(rng.Next(lines[at].Length + 1), Specials[rng.Next(Specials.Length)].ToString());
                    break;
                default:
                    var joined = string.Join('\n', lines);
                    return joined[..rng.Next(joined.Length + 1)];
            }
        }
        return string.Join('\n', lines);
    }
}
