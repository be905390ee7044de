namespace Runner.Platform;

/// <summary>
/// An on-screen stick driven by the pointer. A press on it grabs the handle; dragging moves the handle up to the rim
/// and gives <see cref="Horizontal"/> and <see cref="Vertical"/> in -1..1 (right and up positive). Deflections
/// inside <see cref="DeadZone"/> read 0. With snapping an axis reads -1, 0 or 1: in two-axis mode it reads 0 while
/// the stick points within 22.5° of the other axis, so a diagonal gives both. Releasing centres the handle.
/// </summary>
public sealed class Joystick : UiElement
{
    /// <summary>How far the handle may travel, as a fraction of the base's radius.</summary>
    public float HandleRange = 1f;

    /// <summary>Deflection (0..1 of full) below which both axes read 0.</summary>
    public float DeadZone;

    public JoystickAxes Axes = JoystickAxes.Both;

    public JoystickMode Mode = JoystickMode.Fixed;

    public bool SnapX;

    public bool SnapY;

    /// <summary>Size of the handle drawn, as a fraction of the base.</summary>
    public float HandleSize = 0.4f;

    public Rgba BaseColour = new(1f, 1f, 1f, 0.35f);

    public Rgba HandleColour = new(1f, 1f, 1f, 0.8f);

    private Vec2 _input;
    private Vec2 _baseCentre;
    private bool _dragging;

    public Joystick()
    {
        Anchor = UiAnchor.BottomLeft;
        Position = new Vec2(160f, -160f);
        Size = new Vec2(200f, 200f);
    }

    /// <summary>Right positive, with dead zone and snapping applied.</summary>
    public float Horizontal => SnapX && _input.X != 0f ? Snap(_input.X, _input, 0) : _input.X;

    /// <summary>Up positive, with dead zone and snapping applied.</summary>
    public float Vertical => SnapY && _input.Y != 0f ? Snap(_input.Y, _input, 1) : _input.Y;

    public Vec2 Direction => new(Horizontal, Vertical);

    public bool IsDragging => _dragging;

    /// <summary>Centre of the base in screen pixels (under the finger for a floating stick).</summary>
    public Vec2 BaseCentre => _dragging ? _baseCentre : ScreenRect.Centre;

    /// <summary>Centre of the handle in screen pixels.</summary>
    public Vec2 HandleCentre => BaseCentre + new Vec2(_input.X, -_input.Y) * Radius * HandleRange;

    /// <summary>Base radius in screen pixels.</summary>
    public float Radius
    {
        get
        {
            var r = ScreenRect;
            return MathF.Min(r.Width, r.Height) * 0.5f;
        }
    }

    protected internal override void OnUpdate()
    {
        var p = Pointer;
        if (p.Down)
        {
            var rect = ScreenRect;
            if (Mode == JoystickMode.Floating ? rect.Contains(p.Position) : Vec2.Distance(p.Position, rect.Centre) <= Radius)
            {
                _dragging = true;
                _baseCentre = Mode == JoystickMode.Floating ? p.Position : rect.Centre;
            }
        }
        if (_dragging && p.Held) Drag(p.Position);
        else if (_dragging) Centre();
    }

    protected internal override void OnDisable() => Centre();

    private void Drag(Vec2 pointer)
    {
        var radius = Radius * MathF.Max(HandleRange, 1e-3f);
        if (radius <= 0f) { _input = Vec2.Zero; return; }
        // Screen y grows downward; the stick's up is positive.
        var d = (pointer - _baseCentre) / radius;
        var v = new Vec2(d.X, -d.Y);
        if (Axes == JoystickAxes.Horizontal) v.Y = 0f;
        else if (Axes == JoystickAxes.Vertical) v.X = 0f;
        var m = v.Length();
        if (m > 1f) v /= m;
        if (m < DeadZone || m <= 0f) v = Vec2.Zero;
        _input = v;
    }

    private void Centre()
    {
        _dragging = false;
        _input = Vec2.Zero;
    }

    private float Snap(float value, Vec2 input, int axis)
    {
        if (Axes == JoystickAxes.Both)
        {
            // Angle from the other axis: near it this axis is taken as unintended.
            var other = axis == 0 ? MathF.Abs(input.Y) : MathF.Abs(input.X);
            var angleFromOther = MathF.Atan2(MathF.Abs(value), other) * MathX.Rad2Deg;
            if (angleFromOther < 22.5f) return 0f;
        }
        return value > 0f ? 1f : -1f;
    }

    /// <summary>Sets the deflection directly (for replays and tests); right and up positive.</summary>
    public void SetInput(Vec2 value)
    {
        var m = value.Length();
        _input = m > 1f ? value / m : value;
    }
}
