using Runner.Platform;

namespace Runner.Host.Hosting;

/// <summary>
/// Counts what the world's frames allocate on the game thread: the work of <see cref="World.BeginFrame"/> and
/// <see cref="World.EndFrame"/>, not what the app does between them (drawing) or around them (input). Frames of a
/// level load are counted apart: the frame in which a scene is loaded and the new scene's first frame, in which
/// every behaviour of the level starts.
/// </summary>
public sealed class FrameAllocations : WorldService
{
    private long _frameStart;
    private long _frameBytes;
    private int _loadsSeen;
    private bool _afterLoad = true;
    private int _scene = -1;

    /// <summary>Bytes allocated in frames of play (outside level loads).</summary>
    public long Bytes { get; private set; }

    /// <summary>Frames of play that allocated anything.</summary>
    public int Frames { get; private set; }

    /// <summary>Frames of play counted.</summary>
    public int PlayFrames { get; private set; }

    /// <summary>Whether the last frame was one of play (not of a level load), so counted in <see cref="Bytes"/>.</summary>
    public bool LastWasPlay { get; private set; }

    /// <summary>Bytes allocated in the level-load frames.</summary>
    public long LoadBytes { get; private set; }

    /// <summary>Per scene (by name, in the order first played): bytes, allocating frames and frames of play.</summary>
    public List<(string Scene, long Bytes, int Frames, int PlayFrames)> PerScene { get; } = new(8);

    /// <summary>Just before the world's frame begins.</summary>
    public void FrameBeginning()
    {
        if (World.SceneLoader.LoadCount != _loadsSeen)
        {
            // Loaded between frames (a restart, a reload): the next frame is the new scene's first.
            _loadsSeen = World.SceneLoader.LoadCount;
            _afterLoad = true;
        }
        _frameBytes = 0;
        Resume();
    }

    /// <summary>The app leaves the world's work (to draw); nothing until <see cref="Resume"/> counts.</summary>
    public void Pause() => _frameBytes += GC.GetAllocatedBytesForCurrentThread() - _frameStart;

    public void Resume() => _frameStart = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Just after the world's frame ended.</summary>
    public void FrameEnded()
    {
        Pause();
        var loaded = World.SceneLoader.LoadCount != _loadsSeen;
        _loadsSeen = World.SceneLoader.LoadCount;
        LastWasPlay = !(loaded || _afterLoad);
        if (!LastWasPlay)
        {
            LoadBytes += _frameBytes;
            _afterLoad = loaded;
            return;
        }
        PlayFrames++;
        var name = World.Scene.Name;
        if (_scene < 0 || !ReferenceEquals(PerScene[_scene].Scene, name)) _scene = SceneIndex(name);
        var (scene, bytes, frames, played) = PerScene[_scene];
        var allocated = _frameBytes != 0;
        PerScene[_scene] = (scene, bytes + _frameBytes, frames + (allocated ? 1 : 0), played + 1);
        if (!allocated) return;
        Bytes += _frameBytes;
        Frames++;
    }

    // No lambda here: a closure over the name would be made on entry to the method, inside the counted span.
    private int SceneIndex(string name)
    {
        for (var i = 0; i < PerScene.Count; i++)
            if (PerScene[i].Scene == name) return i;
        PerScene.Add((name, 0, 0, 0));
        return PerScene.Count - 1;
    }
}
