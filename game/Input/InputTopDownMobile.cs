using Runner.Platform;

namespace PeldoUtils;

/// <summary>
/// A drag read as a unit direction from the finger back toward where the touch began, ignoring drags
/// shorter than a dead zone. Positions are kept with y counted up from the bottom of the screen, so vertical is
/// positive upward like every other axis of the game (the pointer itself counts y down from the top).
/// </summary>
public class InputTopDownMobile : SceneBehaviour, IInputTopDown
{
    private const float DeadZonePixels = 5f;

    private float m_horizontal;
    private float m_vertical;
    private bool m_release;
    private Vec2 m_startTouch;
    private Vec2 m_currentTouch;
    private Vec2 m_inputVector;

    public float Horizontal() => m_horizontal;

    public float Vertical() => m_vertical;

    public bool Release() => m_release;

    private static Vec2 UpPosition(Pointer pointer) => new(pointer.Position.X, pointer.ScreenHeight - pointer.Position.Y);

    protected override void OnUpdate()
    {
        var pointer = Pointer;
        if (pointer.GetButtonDown(0))
        {
            m_startTouch = UpPosition(pointer);
        }
        else if (pointer.GetButton(0))
        {
            m_currentTouch = UpPosition(pointer);
            if (Vec2.Distance(m_currentTouch, m_startTouch) < DeadZonePixels) return;
            m_inputVector = Vec2.Normalize(m_startTouch - m_currentTouch);
            m_horizontal = m_inputVector.X;
            m_vertical = m_inputVector.Y;
        }
        else if (pointer.GetButtonUp(0))
        {
            m_release = true;
            m_horizontal = 0f;
            m_vertical = 0f;
        }
        else
        {
            m_release = false;
        }
    }
}
