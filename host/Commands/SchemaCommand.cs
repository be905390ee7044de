using System.CommandLine;
using Runner.Platform;

namespace Runner.Host.Commands;

/// <summary>
/// `runner schema [--out FILE]`: writes the JSON Schema of the level files, made from the project's types, for
/// editors' YAML language servers. The shipped copy is levels/levels.schema.json, which level files name in their
/// first line.
/// </summary>
public static class SchemaCommand
{
    public static Command Create()
    {
        var outFile = new Option<string?>("--out") { Description = "File to write (default: standard output)" };
        var command = new Command("schema", "Write the JSON Schema of the level files (scenes, prefabs, assets, project).") { outFile };
        command.SetAction(parse => Run(parse.GetValue(outFile), parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
        return command;
    }

    public static string Text => LevelSchema.Generate(ProjectTypes.Registry);

    public static int Run(string? file, TextWriter output, TextWriter error)
    {
        var text = Text;
        if (file is null)
        {
            output.Write(text);
            return 0;
        }
        try
        {
            File.WriteAllText(file, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"{file}: {e.Message}");
            return 1;
        }
        output.WriteLine($"{file}: schema written");
        return 0;
    }
}
