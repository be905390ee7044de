using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Runner.Platform;

namespace Runner.Testing;

/// <summary>
/// The component and asset types a test may name in level data: those of the test assembly and of every module built
/// on the engine that the test project brings along. The modules are found beside the test program, by what their
/// metadata references, so a module added to a test project is covered without naming it anywhere.
/// </summary>
public static class TestTypes
{
    private static readonly ConcurrentDictionary<string, Assembly[]> Modules = new(StringComparer.Ordinal);

    public static LevelTypes For(params Assembly[] testAssemblies) =>
        LevelTypes.FromAssemblies([.. ModulesBeside(AppContext.BaseDirectory), .. testAssemblies]);

    /// <summary>Every assembly in the folder that references the engine, in file name order.</summary>
    public static Assembly[] ModulesBeside(string folder) => Modules.GetOrAdd(folder, static dir =>
    {
        var engine = typeof(World).Assembly.GetName().Name!;
        var found = new List<Assembly>();
        foreach (var path in Directory.GetFiles(dir, "*.dll").Order(StringComparer.Ordinal))
            if (References(path, engine)) found.Add(Assembly.Load(AssemblyName.GetAssemblyName(path)));
        return [.. found];
    });

    private static bool References(string path, string assemblyName)
    {
        try
        {
            using var pe = new PEReader(File.OpenRead(path));
            if (!pe.HasMetadata) return false;
            var md = pe.GetMetadataReader();
            if (!md.IsAssembly) return false;
            foreach (var h in md.AssemblyReferences)
                if (md.GetString(md.GetAssemblyReference(h).Name) == assemblyName) return true;
            return false;
        }
        catch (BadImageFormatException) { return false; }
    }
}
