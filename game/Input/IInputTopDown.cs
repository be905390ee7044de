namespace PeldoUtils;

/// <summary>A two-axis drag direction and whether the finger was just lifted.</summary>
public interface IInputTopDown
{
    float Horizontal();

    float Vertical();

    bool Release();
}
