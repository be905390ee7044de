namespace Runner.Platform;

/// <summary>A rectangle in screen pixels, origin at the top left, y growing downward.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vec2 Min => new(X, Y);

    public Vec2 Max => new(X + Width, Y + Height);

    public Vec2 Centre => new(X + Width * 0.5f, Y + Height * 0.5f);

    public Vec2 Size => new(Width, Height);

    public bool Contains(Vec2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
