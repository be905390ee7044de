using System.CommandLine;
using Runner.Host.Hosting;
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

    public static int Run(string? file, TextWriter output, TextWriter error) => Write(file, Text, "schema", output, error);

    /// <summary>Writes a generated text to standard output, or to a file, saying so; exit 1 when the file cannot be written.</summary>
    internal static int Write(string? file, string text, string what, TextWriter output, TextWriter error)
    {
        if (file is null)
        {
            output.Write(text);
            return Exit.Ok;
        }
        // The old file stays whole when the new one cannot be written (a full disk, a folder that is not there).
        if (OutputFile.WriteText(file, text, what) is { } failure) return Exit.Fail(error, Exit.BadContent, failure);
        output.WriteLine($"{file}: {what} written");
        return Exit.Ok;
    }
}
