using System.CommandLine;
using Runner.Platform;

namespace Runner.Host.Commands;

/// <summary>
/// `runner reference [--out FILE]`: writes the designer's reference of every component and data asset, their fields
/// and the operations bindings can call, made from the project's types and doc comments. The shipped copy is
/// docs/reference.md.
/// </summary>
public static class ReferenceCommand
{
    public static Command Create()
    {
        var outFile = new Option<string?>("--out") { Description = "File to write (default: standard output)" };
        var command = new Command("reference", "Write the designer's reference: components, assets, their fields and operations (Markdown).") { outFile };
        command.SetAction(parse => SchemaCommand.Write(parse.GetValue(outFile), Text, "reference", parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
        return command;
    }

    public static string Text => LevelReference.Generate(ProjectTypes.Registry);
}
