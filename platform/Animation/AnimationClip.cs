namespace Runner.Platform;

/// <summary>The keyframed curves a state plays on its object and children, and the events it raises.</summary>
[Serializable]
public sealed class AnimationClip
{
    public List<ClipCurve> Curves = new();
    public List<ClipEvent> Events = new();

    public ClipCurve AddCurve(AnimatedProperty property, string path = "", string name = "")
    {
        var c = new ClipCurve { Property = property, Path = path, Name = name };
        Curves.Add(c);
        return c;
    }

    public ClipEvent AddEvent(float time, string method)
    {
        var e = new ClipEvent { Time = time, Method = method };
        Events.Add(e);
        return e;
    }
}
