/*
 * Holds levels.schema.json to the command that generates it, to the shipped YAML files and to
 * deliberate mistakes in them. The validating tests go through Problems, which turns YAML text
 * into JSON and evaluates it against the committed file, not against fresh generator output. A
 * change to the generator therefore shows in those tests only once the file is regenerated, and
 * the comparison test fails until then. LevelGuideTests calls Problems as well, for the level in
 * the guide.
 */
using Host.Tests.Support;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Json.Schema;
using Runner.Host.Commands;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Host.Tests.Levels;

/// <summary>The JSON Schema of the level files: generated, committed where the files' modelines point, and true to the loader.</summary>
public class SchemaTests
{
    private static readonly string SchemaFile = Path.Combine(CommandTests.RepoLevels, "levels.schema.json");
    /// <summary>
    /// Parsed on first use and then shared by every case, since the theories evaluate many files
    /// against the same schema.
    /// </summary>
    private static readonly Lazy<JsonSchema> Schema = new(() => JsonSchema.FromText(File.ReadAllText(SchemaFile)));

    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        // Ordinal order and forward slashes give the cases the same names and order on every
        // platform.
        foreach (var f in Directory.EnumerateFiles(CommandTests.RepoLevels, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(CommandTests.RepoLevels, f).Replace('\\', '/'));
        return data;
    }

    [Fact]
    public void The_committed_schema_is_what_runner_schema_writes()
    {
        // The comparison is of the exact text, so whitespace, line endings and the order of keys
        // count as well as the meaning.
        var output = new StringWriter();
        Assert.Equal(0, HostCli.Run(["schema"], output, new StringWriter()));
        // Regenerate with: runner schema --out levels/levels.schema.json
        Assert.True(File.ReadAllText(SchemaFile) == output.ToString(), "levels/levels.schema.json is stale: run `runner schema --out levels/levels.schema.json`");
    }

    [Fact]
    public void Schema_out_writes_the_file_and_an_unwritable_one_is_exit_1()
    {
        var file = Path.Combine(Path.GetTempPath(), "runner-schema-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, HostCli.Run(["schema", "--out", file], output, new StringWriter()));
            Assert.Equal(File.ReadAllText(SchemaFile), File.ReadAllText(file));
            var error = new StringWriter();
            // The parent folder, the temp name plus ".missing", is never created, so the write has
            // to fail: exit code 1, with the message on the error writer.
            Assert.Equal(1, HostCli.Run(["schema", "--out", Path.Combine(file + ".missing", "s.json")], new StringWriter(), error));
            Assert.StartsWith("runner: " + Path.Combine(file + ".missing", "s.json") + ": cannot write the schema (the folder ", error.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_file_names_the_schema_in_its_first_line_and_keeps_to_it(string file)
    {
        var path = Path.Combine(CommandTests.RepoLevels, file);
        var text = File.ReadAllText(path);
        // The pattern is anchored at both ends and the split is on "\n" alone, so trailing text,
        // or a carriage return left by Windows line endings, fails the match.
        var modeline = Regex.Match(text.Split('\n')[0], @"^# yaml-language-server: \$schema=(\S+)$");
        Assert.True(modeline.Success, $"{file}: the first line is not a schema modeline");
        // The modeline's path is relative to the file that holds it, so it is resolved from that
        // file's folder: a file in levels/scenes needs "../levels.schema.json", one in levels
        // itself just "levels.schema.json".
        Assert.Equal(Path.GetFullPath(SchemaFile), Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, modeline.Groups[1].Value)));
        Assert.Equal("", Problems(text));
    }

    [Theory]
    // A misspelt field, component type, object key, enum value, colour and top key each fail, as the loader refuses them.
    [InlineData("scenes/Level01.scene.yaml", "FollowSpeed: 8", "FolowSpeed: 8")]
    [InlineData("scenes/Level01.scene.yaml", "type: SplineFollower", "type: SplineFolower")]
    [InlineData("scenes/Level01.scene.yaml", "position: [2, -0.6, 100]", "positon: [2, -0.6, 100]")]
    [InlineData("scenes/Level01.scene.yaml", "Kind: Gate", "Kind: Gait")]
    [InlineData("scenes/Level01.scene.yaml", "Colour: \"#6bbd61\"", "Colour: \"6bbd61\"")]
    [InlineData("scenes/Level01.scene.yaml", "objects:", "objets:")]
    [InlineData("prefabs/Player.prefab.yaml", "Stiffness: 1600", "Stiffness: stiff")]
    [InlineData("prefabs/Player.prefab.yaml", "method: Play", "metod: Play")]
    [InlineData("assets/audio/Pop.asset.yaml", "type: SimpleAudioEvent", "type: SimpleAudioEvnt")]
    [InlineData("project.yaml", "fixedStep: 0.02", "fixedstep: 0.02")]
    public void A_typo_fails_the_schema(string file, string good, string typo)
    {
        var text = File.ReadAllText(Path.Combine(CommandTests.RepoLevels, file));
        // Guards the case itself: if the shipped file no longer held the good text, Replace would
        // change nothing and the next assertion would blame the schema for accepting a typo that
        // was never made.
        Assert.Contains(good, text);
        Assert.NotEqual("", Problems(text.Replace(good, typo)));
    }

    [Theory]
    // What an editor shows of a field: its doc comment, its kind, its range and its default, and the bounds it checks.
    [InlineData("component.Runner.Platform.SplineFollower", "FollowSpeed", "World units per second along the curve; negative travels backward. A number. Default: 0.", null, null)]
    [InlineData("component.Runner.Platform.NavSurface", "CellSize", "A number. From 0.05 to 100. Default: 0.5.", 0.05, 100.0)]
    [InlineData("component.Runner.Platform.NavSurface", "HeightTolerance", "How far above or below the surface a point still counts as on it. A number. Default: 1.", null, null)]
    [InlineData("component.Runner.Platform.SplineFollower", "EndBehaviour", "One of: Stop, Loop, PingPong. Default: \"Stop\".", null, null)]
    public void A_field_carries_its_description_range_and_default(string definition, string field, string description, double? min, double? max)
    {
        var entry = JsonNode.Parse(File.ReadAllText(SchemaFile))!["definitions"]![definition]!["properties"]![field]!;
        Assert.Equal(description, (string?)entry["description"]);
        // A missing keyword reads as null, so a null in the case data demands that the schema sets
        // no such bound.
        Assert.Equal(min, (double?)entry["minimum"]);
        Assert.Equal(max, (double?)entry["maximum"]);
        if (min is { } low)
        {
            // The definition key ends in the name a level file uses:
            // "component.Runner.Platform.NavSurface" gives "NavSurface". Half the minimum is then
            // tried in a small scene, 0.025 for CellSize against 0.05, to show that the bound is
            // enforced and not just written down. This works for a minimum above zero; the maximum
            // is only compared.
            var type = definition[(definition.LastIndexOf('.') + 1)..];
            Assert.NotEqual("", Problems($"objects:\n  - components:\n      - {{ type: {type}, {field}: {low / 2} }}\n"));
        }
    }

    [Fact]
    public void Every_component_and_asset_field_has_a_description()
    {
        var definitions = JsonNode.Parse(File.ReadAllText(SchemaFile))!["definitions"]!.AsObject();
        // Only definitions with these three prefixes are checked, and each must have a
        // "properties" object. Offenders are collected as "definition.field", so a failure names
        // the fields that lack a description.
        var bare = definitions.Where(d => d.Key.StartsWith("component.") || d.Key.StartsWith("asset.") || d.Key.StartsWith("record."))
            .SelectMany(d => d.Value!["properties"]!.AsObject().Where(p => p.Value!["description"] is null).Select(p => d.Key + "." + p.Key));
        Assert.Empty(bare);
    }

    /// <summary>
    /// Returns an empty string for a valid document, otherwise up to ten lines of "location:
    /// message", so callers can compare with "" and see the errors in the failure. Text that isn't
    /// well-formed YAML throws instead.
    /// </summary>
    internal static string Problems(string yaml)
    {
        // The list format returns the results as one flat sequence, so a single pass over Details
        // reaches errors at any depth.
        var results = Schema.Value.Evaluate(ToJson(yaml), new EvaluationOptions { OutputFormat = OutputFormat.List });
        if (results.IsValid) return "";
        return string.Join("\n", (results.Details ?? []).Where(d => d.Errors is { Count: > 0 })
            .SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}")).Take(10));
    }

    /// <summary>The YAML document as the JSON a YAML language server sees: plain scalars typed by the YAML core schema.</summary>
    private static JsonElement ToJson(string yaml)
    {
        var stream = new YamlStream();
        stream.Load(new StringReader(yaml));
        // Only the first document of the stream is checked. Empty text has none and is evaluated
        // as JSON null.
        var node = stream.Documents.Count == 0 ? null : Convert(stream.Documents[0].RootNode);
        return JsonSerializer.SerializeToElement(node);
    }

    /// <summary>
    /// Recurses through mappings and sequences. Only plain scalars are typed; quoted and block ones
    /// stay strings, so 8 becomes a number but "8" does not. Mapping keys must be scalars and are
    /// always taken as text, because JSON allows nothing else.
    /// </summary>
    private static JsonNode? Convert(YamlNode node) => node switch
    {
        YamlMappingNode m => new JsonObject(m.Children.Select(kv => KeyValuePair.Create(((YamlScalarNode)kv.Key).Value!, Convert(kv.Value)))),
        YamlSequenceNode s => new JsonArray([.. s.Children.Select(Convert)]),
        YamlScalarNode { Style: ScalarStyle.Plain } p => Plain(p.Value ?? ""),
        YamlScalarNode q => JsonValue.Create(q.Value),
        _ => throw new InvalidOperationException(node.NodeType.ToString()),
    };

    /// <summary>
    /// Tries null, boolean, integer and float in turn and falls back to a string. That fallback is
    /// how "Stiffness: stiff" reaches the schema as a string and is refused where a number belongs.
    /// </summary>
    private static JsonNode? Plain(string v)
    {
        if (v is "" or "~" or "null" or "Null" or "NULL") return null;
        if (v is "true" or "True" or "TRUE") return JsonValue.Create(true);
        if (v is "false" or "False" or "FALSE") return JsonValue.Create(false);
        // Comes before the float test, whose pattern also matches whole numbers. Digits too large
        // for a long fall through and become a double.
        if (Regex.IsMatch(v, "^[-+]?[0-9]+$") && long.TryParse(v, out var i)) return JsonValue.Create(i);
        // Takes forms such as "0.02", ".5", "5." and "1e3". The invariant culture keeps the dot a
        // decimal point whatever the machine's locale. "0x10" and ".inf" match neither pattern and
        // stay strings.
        if (Regex.IsMatch(v, @"^[-+]?(\.[0-9]+|[0-9]+(\.[0-9]*)?)([eE][-+]?[0-9]+)?$")) return JsonValue.Create(double.Parse(v, System.Globalization.CultureInfo.InvariantCulture));
        return JsonValue.Create(v);
    }
}
