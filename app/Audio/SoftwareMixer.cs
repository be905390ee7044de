using Runner.Platform;

namespace Runner.App.Audio;

/// <summary>
/// Mixes voices into interleaved stereo floats. Each source has a cursor that runs at the output rate and
/// snaps back to the source's clock when the two drift apart (a seek, a restart, a long frame).
/// </summary>
public sealed class SoftwareMixer(int outputRate)
{
    // More than a device buffer or two apart: the clock was moved, follow it.
    public const double MaxDriftSeconds = 0.1;

    private readonly Dictionary<AudioSource, Cursor> _cursors = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Cursor> _spare = new();
    private Cursor[] _live = new Cursor[64];
    private int _liveCount;
    private int _frame;

    public int OutputRate { get; } = outputRate > 0 ? outputRate : throw new ArgumentOutOfRangeException(nameof(outputRate));

    /// <summary>Sources with a cursor (heard in the last update).</summary>
    public int CursorCount => _cursors.Count;

    /// <summary>Takes this frame's voices: their gains, pans and pitches, and their clocks where the cursors drifted.</summary>
    public void Update(ReadOnlySpan<AudioVoice> voices)
    {
        _frame++;
        _liveCount = 0;
        foreach (var v in voices)
        {
            if (!_cursors.TryGetValue(v.Source, out var c))
            {
                c = _spare.Count > 0 ? _spare.Pop() : new Cursor();
                c.PlayId = v.PlayId - 1;
                _cursors[v.Source] = c;
            }
            if (c.PlayId != v.PlayId || !ReferenceEquals(c.Clip, v.Clip) || Math.Abs(c.Seconds - v.Position) > MaxDriftSeconds)
                c.Frame = v.Position * v.Clip.SampleRate;
            c.PlayId = v.PlayId;
            c.Clip = v.Clip;
            c.Seen = _frame;
            c.Ended = false;
            c.Loop = v.Loop;
            c.Step = v.Clip.SampleRate * (double)v.Pitch / OutputRate;
            // Equal-power panning: the sum of both sides' power stays that of the gain.
            var angle = (Math.Clamp(v.Pan, -1f, 1f) + 1f) * MathF.PI / 4f;
            c.Left = v.Gain * MathF.Cos(angle);
            c.Right = v.Gain * MathF.Sin(angle);
            if (_liveCount == _live.Length) Array.Resize(ref _live, _live.Length * 2);
            _live[_liveCount++] = c;
        }
        if (_cursors.Count == _liveCount) return;
        foreach (var (source, c) in _cursors)
        {
            if (c.Seen == _frame) continue;
            // Removing the current entry while enumerating is allowed for Dictionary.
            _cursors.Remove(source);
            c.Clip = null;
            _spare.Push(c);
        }
    }

    /// <summary>Fills interleaved stereo samples (left, right, ...) from the voices, clamped to [-1, 1].</summary>
    public void Fill(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        for (var i = 0; i < _liveCount; i++)
        {
            var c = _live[i];
            if (c.Ended || c.Clip is null || (c.Left == 0f && c.Right == 0f)) continue;
            MixVoice(c, stereo, frames);
        }
        for (var i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    private static void MixVoice(Cursor c, Span<float> stereo, int outFrames)
    {
        var clip = c.Clip!;
        var data = clip.Samples;
        var channels = clip.Channels;
        var frames = clip.Frames;
        if (frames == 0) { c.Ended = true; return; }
        var x = c.Frame;
        for (var f = 0; f < outFrames; f++)
        {
            if (x >= frames || x < 0)
            {
                if (!c.Loop) { c.Ended = true; break; }
                x = (x % frames + frames) % frames;
            }
            var i0 = (int)x;
            var i1 = i0 + 1 < frames ? i0 + 1 : (c.Loop ? 0 : i0);
            var t = (float)(x - i0);
            float l, r;
            if (channels == 1)
            {
                l = r = data[i0] + (data[i1] - data[i0]) * t;
            }
            else
            {
                var a = i0 * channels;
                var b = i1 * channels;
                l = data[a] + (data[b] - data[a]) * t;
                r = data[a + 1] + (data[b + 1] - data[a + 1]) * t;
            }
            stereo[f * 2] += l * c.Left;
            stereo[f * 2 + 1] += r * c.Right;
            x += c.Step;
        }
        c.Frame = x;
    }

    private sealed class Cursor
    {
        public AudioClip? Clip;
        public double Frame, Step;
        public float Left, Right;
        public int PlayId, Seen;
        public bool Loop, Ended;

        public double Seconds => Clip is null ? 0 : Frame / Clip.SampleRate;
    }
}
