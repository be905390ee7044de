using Runner.Platform;

namespace Runner.App.Audio;

/// <summary>
/// Mixes the world's voices into interleaved stereo blocks. Each voice keeps a cursor that advances smoothly with
/// the output; the cursor jumps to the audio service's position when the voice restarts or drifts too far, so
/// what is heard follows the game's clock without clicks from small frame-time jitter.
/// </summary>
public sealed class VoiceMixer(int outputRate)
{
    public const double MaxDrift = 0.12;

    private readonly Dictionary<AudioSource, Cursor> _cursors = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();
    private AudioVoice[] _voices = new AudioVoice[32];
    private int _voiceCount;

    private sealed class Cursor
    {
        public int PlayId;
        public double Position;
        public bool Seen;
    }

    public int OutputRate => outputRate;

    /// <summary>Seconds into its clip that the source's next mixed sample comes from, or null when it is not playing.</summary>
    public double? CursorOf(AudioSource source) => _cursors.TryGetValue(source, out var c) ? c.Position : null;

    /// <summary>Takes this frame's voices; sources no longer among them fall silent.</summary>
    public void Follow(ReadOnlySpan<AudioVoice> voices)
    {
        if (voices.Length > _voices.Length) Array.Resize(ref _voices, Math.Max(voices.Length, _voices.Length * 2));
        voices.CopyTo(_voices);
        _voiceCount = voices.Length;
        foreach (var c in _cursors.Values) c.Seen = false;
        for (var i = 0; i < _voiceCount; i++)
        {
            ref readonly var v = ref _voices[i];
            if (!_cursors.TryGetValue(v.Source, out var c))
            {
                c = new Cursor { PlayId = v.PlayId, Position = v.Position };
                _cursors[v.Source] = c;
            }
            if (c.PlayId != v.PlayId || Math.Abs(c.Position - v.Position) > MaxDrift)
            {
                c.PlayId = v.PlayId;
                c.Position = v.Position;
            }
            c.Seen = true;
        }
        foreach (var (source, c) in _cursors)
            if (!c.Seen) _gone.Add(source);
        foreach (var s in _gone) _cursors.Remove(s);
        _gone.Clear();
    }

    /// <summary>Fills the block (left, right, left, right...) with the voices, advancing their cursors.</summary>
    public void Mix(Span<float> block)
    {
        block.Clear();
        var outFrames = block.Length / 2;
        for (var i = 0; i < _voiceCount; i++)
        {
            ref readonly var v = ref _voices[i];
            if (!_cursors.TryGetValue(v.Source, out var cursor)) continue;
            var clip = v.Clip;
            var samples = clip.Samples;
            var frames = clip.Frames;
            var step = v.Pitch * (double)clip.SampleRate / outputRate;
            var pos = cursor.Position * clip.SampleRate;
            if (frames > 0 && v.Gain > 0f)
            {
                var channels = clip.Channels;
                // Equal-power pan: the centre keeps the clip's own level.
                var angle = (Math.Clamp(v.Pan, -1f, 1f) + 1f) * MathF.PI / 4f;
                var left = v.Gain * MathF.Cos(angle) * MathF.Sqrt(2f);
                var right = v.Gain * MathF.Sin(angle) * MathF.Sqrt(2f);
                for (var f = 0; f < outFrames; f++)
                {
                    if (pos >= frames)
                    {
                        if (!v.Loop) break;
                        pos %= frames;
                    }
                    var at = (int)pos * channels;
                    var l = samples[at];
                    var r = channels > 1 ? samples[at + 1] : l;
                    block[f * 2] += l * left;
                    block[f * 2 + 1] += r * right;
                    pos += step;
                }
            }
            else pos += step * outFrames;
            if (!v.Loop && pos > frames) pos = frames;
            cursor.Position = pos / clip.SampleRate;
        }
        for (var i = 0; i < block.Length; i++) block[i] = Math.Clamp(block[i], -1f, 1f);
    }
}
