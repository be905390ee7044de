namespace Runner.Platform;

/// <summary>
/// A bus that sources play through: its volume multiplies that of its parents up to the master.
/// An asset, so level data shares one group between many sources ("asset:audio/Music").
/// </summary>
public sealed class MixerGroup : DataAsset
{
    private const int MaxDepth = 32;

    private float _volume = 1f;
    private MixerGroup? _parent;

    /// <summary>Linear gain, 0 or more (1 leaves the sound as it is).</summary>
    [LevelData]
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Max(0f, value) : _volume;
    }

    [LevelData]
    public bool Mute { get; set; }

    /// <summary>The group this one feeds; none feeds the output directly. A parent that would close a loop is refused.</summary>
    [LevelData]
    public MixerGroup? Parent
    {
        get => _parent;
        set
        {
            var depth = 0;
            for (var g = value; g != null; g = g._parent)
            {
                if (ReferenceEquals(g, this)) throw new InvalidOperationException($"Mixer group '{AssetName}' cannot feed itself through '{value!.AssetName}'.");
                if (++depth > MaxDepth) throw new InvalidOperationException($"Mixer groups nest deeper than {MaxDepth}.");
            }
            _parent = value;
        }
    }

    /// <summary>The gain of this group and all its parents together; 0 when any of them is muted.</summary>
    public float EffectiveVolume
    {
        get
        {
            var v = 1f;
            for (var g = this; g != null; g = g._parent)
            {
                if (g.Mute) return 0f;
                v *= g._volume;
            }
            return v;
        }
    }
}
