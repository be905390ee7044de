namespace Runner.Platform;

/// <summary>
/// A state machine of animation states shared by every <see cref="Animator"/> that plays it: parameters and
/// layers, each layer a tree of states and sub-state machines joined by transitions. Animators keep their
/// own parameter values, current states and state hook instances.
/// </summary>
public sealed class AnimationController : DataAsset
{
    public List<AnimatorParameter> Parameters = new();

    public List<AnimatorLayer> Layers = new();

    [NotLevelData]
    internal ControllerGraph? Graph;

    /// <summary>The compiled graph; built on first use. Problems are reported once to the log given.</summary>
    internal ControllerGraph GetGraph(DebugLog log) => Graph ??= ControllerGraph.Build(this, log);

    /// <summary>Drops the compiled graph after the definition was changed in code; animators built before keep theirs.</summary>
    public void Rebuild() => Graph = null;

    protected internal override void OnLoaded() => Graph = null;

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type)
    {
        var p = new AnimatorParameter { Name = name, Type = type };
        Parameters.Add(p);
        return p;
    }

    /// <summary>Adds a layer with an empty root state machine and returns that machine.</summary>
    public AnimatorStateMachine AddLayer(string name, float weight = 1f)
    {
        var layer = new AnimatorLayer { Name = name, Weight = weight };
        Layers.Add(layer);
        return layer.StateMachine;
    }
}
