using BenchmarkDotNet.Attributes;
using Runner.Platform;
using YamlDotNet.RepresentationModel;

namespace Runner.Bench.Data;

/// <summary>
/// Loading the shipped demo scene into a fresh world (project, assets, prefabs, objects, references, bindings)
/// against only parsing the same YAML files into YamlDotNet's representation model. Audio files are swapped for
/// tiny clips so the figure is about level data, not decoding sound.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class LevelLoadBench
{
    private MemoryLevelFiles _files = null!;
    private List<string> _yaml = null!;
    private LevelTypes _types = null!;

    [Params("Demo")]
    public string Scene = "Demo";

    [GlobalSetup]
    public void Setup()
    {
        var root = FindLevels();
        var silence = WavWriter.Encode(new AudioClip("silence", new float[64], 1, 8000));
        _files = new MemoryLevelFiles();
        _yaml = new List<string>();
        foreach (var full in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var path = Path.GetRelativePath(root, full).Replace('\\', '/');
            if (path.EndsWith(".yaml", StringComparison.Ordinal))
            {
                var text = File.ReadAllText(full);
                _files.Add(path, text);
                _yaml.Add(text);
            }
            else if (path.StartsWith("audio/", StringComparison.Ordinal))
            {
                _files.Add(Path.ChangeExtension(path, ".wav"), silence);
            }
        }
        _types = LevelTypes.ForProject();
        if (LoadScene() == 0) throw new InvalidOperationException("the demo scene did not load");
    }

    [Benchmark(Baseline = true)]
    public int ParseYamlRepresentation()
    {
        var nodes = 0;
        foreach (var text in _yaml)
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(text));
            nodes += stream.Documents.Count;
        }
        return nodes;
    }

    [Benchmark]
    public int LoadScene()
    {
        var world = new World();
        var loader = LevelLoader.Attach(world, _files, _types);
        if (!world.SceneLoader.LoadNow(Scene)) throw new InvalidOperationException(string.Join("\n", loader.LastErrors));
        return world.Scene.Roots.Count;
    }

    private static string FindLevels()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Runner.slnx"))) return Path.Combine(d.FullName, "levels");
        throw new DirectoryNotFoundException("the levels folder was not found above the benchmark");
    }
}
