/*
 * Compares a full scene load with bare YAML parsing of the same texts. Setup copies the level
 * folder into memory, so disk access stays out of both figures, then performs one load through a
 * ReadRecorder to learn which files the chosen scene reads. LoadScene repeats that load without
 * the recorder, while ParseYamlRepresentation walks the recorded texts.
 */
using BenchmarkDotNet.Attributes;
using Runner.Platform;
using Runner.Testing;
using YamlDotNet.RepresentationModel;

namespace Runner.Bench.Data;

/// <summary>
/// Loading each level of the build list into a fresh world (project, assets, prefabs, objects, references,
/// bindings) against only parsing the YAML files that this load reads into YamlDotNet's representation model.
/// Audio files are swapped for tiny clips so the figure is about level data, not decoding sound.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class LevelLoadBench
{
    private MemoryLevelFiles _files = null!;
    private List<string> _yaml = null!;
    private LevelTypes _types = null!;

    public static IEnumerable<string> Levels() => ShippedLevels.BuildList;

    [ParamsSource(nameof(Levels))]
    public string Scene = "";

    [GlobalSetup]
    public void Setup()
    {
        var root = ShippedLevels.Root;
        var silence = WavWriter.Encode(new AudioClip("silence", new float[64], 1, 8000));
        _files = new MemoryLevelFiles();
        var texts = new Dictionary<string, string>();
        foreach (var full in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            // Forward slashes on every platform keep the "audio/" test working and let these keys
            // match the paths the loader asks for.
            var path = Path.GetRelativePath(root, full).Replace('\\', '/');
            if (path.EndsWith(".yaml", StringComparison.Ordinal))
            {
                var text = File.ReadAllText(full);
                _files.Add(path, text);
                texts[path] = text;
            }
            else if (path.StartsWith("audio/", StringComparison.Ordinal))
            {
                // The content is now WAV, so the name must say so: audio/a.ogg would be stored as
                // audio/a.wav. Files that are neither YAML nor under audio/ are left out.
                _files.Add(Path.ChangeExtension(path, ".wav"), silence);
            }
        }
        _types = ShippedLevels.Types;

        // The baseline parses exactly the files one load of this scene reads.
        var reads = new ReadRecorder(_files);
        var world = new World();
        var loader = LevelLoader.Attach(world, reads, _types);
        // A failed load must stop here, or the baseline would be built from a partial list of
        // reads.
        if (!world.SceneLoader.LoadNow(Scene)) throw new InvalidOperationException(string.Join("\n", loader.LastErrors));
        // Drops audio and paths with no text, and keeps a file read twice only once, so the
        // baseline parses each text a single time. Sorting makes the parse order independent of
        // the read order.
        _yaml = [.. reads.Read.Where(texts.ContainsKey).Distinct().Order(StringComparer.Ordinal).Select(p => texts[p])];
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
        // Returning the count gives the harness a result to consume, so the parsing cannot be
        // optimised away.
        return nodes;
    }

    [Benchmark]
    public int LoadScene()
    {
        // A new world and loader for each call, so nothing held by an earlier world shortens this
        // load.
        var world = new World();
        var loader = LevelLoader.Attach(world, _files, _types);
        if (!world.SceneLoader.LoadNow(Scene)) throw new InvalidOperationException(string.Join("\n", loader.LastErrors));
        return world.Scene.Roots.Count;
    }

    /// <summary>
    /// Passes every call through and notes the path of each read before making it, so failed reads
    /// are listed too. Exists and List are not recorded, since they return no file content.
    /// </summary>
    private sealed class ReadRecorder(ILevelFiles inner) : ILevelFiles
    {
        public readonly List<string> Read = [];

        public string Description => inner.Description;

        public bool Exists(string path) => inner.Exists(path);

        public string? ReadText(string path, long maxBytes, out string? error)
        {
            Read.Add(path);
            return inner.ReadText(path, maxBytes, out error);
        }

        public byte[]? ReadBytes(string path, long maxBytes, out string? error)
        {
            Read.Add(path);
            return inner.ReadBytes(path, maxBytes, out error);
        }

        public IReadOnlyList<string> List(string folder, string suffix) => inner.List(folder, suffix);
    }
}
