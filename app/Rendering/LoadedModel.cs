using Raylib_cs;

namespace Runner.App.Rendering;

/// <summary>A model file read once and kept on the GPU.</summary>
public sealed class LoadedModel(Model model)
{
    public Model Model = model;
}
