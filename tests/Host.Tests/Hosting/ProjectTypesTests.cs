using System.Text.RegularExpressions;
using Runner.Host;

namespace Host.Tests.Hosting;

public class ProjectTypesTests
{
    [Fact]
    public void The_host_registers_every_module_of_the_solution()
    {
        // A module is a project of the solution outside the host, the app, the tests and the benchmarks; level data
        // can name its types only if the host lists it, so one left out would be missing from the game and its tests alike.
        var root = ShippedLevels.RepoRoot;
        var solution = File.ReadAllText(Path.Combine(root, "Runner.slnx"));
        var modules = Regex.Matches(solution, "Path=\"([^\"]+)\\.csproj\"")
            .Select(m => m.Groups[1].Value)
            .Where(p => !p.StartsWith("tests/", StringComparison.Ordinal) && !p.StartsWith("bench/", StringComparison.Ordinal) && !p.StartsWith("app/", StringComparison.Ordinal) && !p.StartsWith("host/", StringComparison.Ordinal))
            .Select(p => Path.GetFileName(p))
            .Order(StringComparer.Ordinal)
            .ToList();
        var listed = ProjectTypes.Assemblies.Select(a => a.GetName().Name!).Order(StringComparer.Ordinal).ToList();

        Assert.NotEmpty(modules);
        Assert.Equal(modules, listed);
    }
}
