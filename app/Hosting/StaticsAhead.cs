using System.Reflection;
using System.Runtime.CompilerServices;
using Runner.Host;

namespace Runner.App.Hosting;

/// <summary>
/// Runs the static initialisers of the engine's, the toolkit's, the game's and the host's classes ahead of play.
/// The runtime sets up a class's static storage the first time the class is used, and every so often that grows a
/// table of the runtime's own by 16 KB: a class first used in play (the level-complete panel, the first knock) did
/// so in a frame of play, on whichever thread came to it first (a window replay of a hand-played run, 16,704 B in
/// one frame). None of these initialisers touches the drawing library, so they can run while the window opens.
/// </summary>
public static class StaticsAhead
{
    /// <summary>Runs them on a worker; the task gives the classes whose initialiser failed.</summary>
    public static Task<List<Type>> Start() => Task.Run(Run);

    /// <summary>Readies every non-generic class of the modules; returns those whose initialiser failed.</summary>
    public static List<Type> Run()
    {
        var failed = new List<Type>();
        foreach (var assembly in Modules())
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = [.. e.Types.OfType<Type>()]; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                // A failing initialiser fails the same way, with the same exception, where the class is first used.
                try { RuntimeHelpers.RunClassConstructor(type.TypeHandle); }
                catch (TypeInitializationException) { failed.Add(type); }
            }
        }
        return failed;
    }

    private static IEnumerable<Assembly> Modules() => ProjectTypes.Assemblies.Append(typeof(ProjectTypes).Assembly);
}
