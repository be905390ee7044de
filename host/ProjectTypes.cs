/*
 * Names one type from each module to reach its assembly, then hands those assemblies to LevelTypes
 * to build the registry.
 */
using System.Reflection;
using Runner.Platform;

namespace Runner.Host;

/// <summary>The assemblies whose component and asset types level data may name: every module of the project.</summary>
public static class ProjectTypes
{
    /// <summary>
    /// A type declared in an assembly that is absent here never reaches Registry, so a new module
    /// needs its own entry.
    /// </summary>
    public static readonly IReadOnlyList<Assembly> Assemblies =
    [
        typeof(World).Assembly,
        typeof(Zenk_Bridge.AssemblyMarker).Assembly,
        typeof(Zenk_Events.AssemblyMarker).Assembly,
        typeof(Zenk_AI.AssemblyMarker).Assembly,
        typeof(Zenk_Audio.AssemblyMarker).Assembly,
        typeof(Zenk_Tools.AssemblyMarker).Assembly,
        typeof(Zenk_Interactions.AssemblyMarker).Assembly,
        typeof(Zenk_Transform.AssemblyMarker).Assembly,
        typeof(Zenk_Physic.AssemblyMarker).Assembly,
        typeof(Zenk_Inputs.AssemblyMarker).Assembly,
        typeof(StudioVantorTools.AssemblyMarker).Assembly,
        typeof(Runner.Game.AssemblyMarker).Assembly,
    ];

    /// <summary>
    /// Each read calls FromAssemblies again with a fresh array; hold the result when several
    /// lookups need it.
    /// </summary>
    public static LevelTypes Registry => LevelTypes.FromAssemblies([.. Assemblies]);
}
