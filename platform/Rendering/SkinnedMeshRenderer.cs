namespace Runner.Platform;

/// <summary>A mesh whose vertices follow a set of bone transforms (a character); without bones it draws rigidly.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>The transform the bones are measured from; none means the renderer's own object.</summary>
    public Transform? RootBone;

    public Transform[] Bones = [];
}
