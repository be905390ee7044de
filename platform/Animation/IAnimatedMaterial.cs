namespace Runner.Platform;

/// <summary>A component whose material values clips can drive by name (a renderer's per-object material).</summary>
public interface IAnimatedMaterial
{
    void SetAnimatedValue(string name, float value);
}
