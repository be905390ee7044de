using Runner.Platform;
using Transform = Runner.Platform.Transform;

namespace Runner.App.Rendering;

/// <summary>
/// Everything in a scene that can be drawn, in the order a walk of its trees meets it, kept from frame to frame
/// and gathered again only when the world's trees change shape (<see cref="World.StructureVersion"/>): an object
/// switched on or off, added, moved or destroyed, a component added or removed. Most frames change none of that,
/// so the renderer reads a flat list instead of walking about a thousand objects and their components.
/// What can change without the trees changing (a component switched off, an effect spent, a figure out of view)
/// is left for the renderer to test each frame.
/// </summary>
public sealed class DrawList
{
    public enum Kind : byte
    {
        Renderer,
        Line,
        Shadow,
        Label,
        Effect,

        /// <summary>A canvas: what follows it up to <see cref="Entry.End"/> lies under it.</summary>
        Canvas,

        /// <summary>
        /// An object drawn as one (a figure): after its own components, before its children, which end at
        /// <see cref="Entry.End"/> and are skipped with it when it is out of sight.
        /// </summary>
        Figure,
    }

    public struct Entry
    {
        public Component Component;
        public Transform Transform;
        public Kind Kind;

        /// <summary>For a canvas or a figure, the index just past what lies under it.</summary>
        public int End;

        /// <summary>A renderer of a mesh made in code outside any figure when the list was gathered: one of <see cref="Roads"/>.</summary>
        public bool Road;
    }

    private Entry[] _entries = new Entry[256];
    private int[] _roads = new int[16];
    private int _figureDepth;
    private Scene? _scene;
    private int _version = -1;

    public ReadOnlySpan<Entry> Entries => _entries.AsSpan(0, Count);

    public int Count { get; private set; }

    /// <summary>
    /// Where the renderers of meshes made in code (the road) stand in <see cref="Entries"/>, those outside figures, as
    /// they were when the list was gathered: the few the renderer draws before it gathers the rest.
    /// </summary>
    public ReadOnlySpan<int> Roads => _roads.AsSpan(0, RoadCount);

    private int RoadCount { get; set; }

    /// <summary>Times the list was gathered again (a new scene, or its trees changed).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Brings the list up to date with the world's scene; does nothing while its trees keep their shape.</summary>
    public void Keep(World world)
    {
        if (ReferenceEquals(world.Scene, _scene) && world.StructureVersion == _version) return;
        var old = Count;
        _scene = world.Scene;
        _version = world.StructureVersion;
        Count = RoadCount = _figureDepth = 0;
        var roots = _scene.Roots;
        for (var i = 0; i < roots.Count; i++) Gather(roots[i].Transform);
        // What the last list held past the new end would keep objects of a scene left behind alive.
        if (old > Count) Array.Clear(_entries, Count, old - Count);
        // Room for what a level switches on later (pooled figures, popups), so a rebuild in play finds it.
        if (_entries.Length < 2 * Count) Array.Resize(ref _entries, 2 * Count);
        Rebuilds++;
    }

    /// <summary>Lets go of the scene.</summary>
    public void Clear()
    {
        Array.Clear(_entries, 0, Count);
        Count = RoadCount = 0;
        _scene = null;
        _version = -1;
    }

    private void Gather(Transform t)
    {
        var o = t.Object;
        if (!o.IsActive || o.IsDestroyed) return;
        var components = o.Components;
        var firstCanvas = -1;
        IDrawnAsOne? drawnAsOne = null;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            switch (c)
            {
                case IDrawnAsOne one:
                    drawnAsOne = one;
                    break;
                case UiCanvas:
                    if (firstCanvas < 0) firstCanvas = Count;
                    Add(c, t, Kind.Canvas);
                    break;
                case Renderer r:
                    var road = _figureDepth == 0 && r.Mesh == MeshKind.Geometry;
                    if (road)
                    {
                        if (RoadCount == _roads.Length) Array.Resize(ref _roads, _roads.Length * 2);
                        _roads[RoadCount++] = Count;
                    }
                    Add(c, t, Kind.Renderer);
                    _entries[Count - 1].Road = road;
                    break;
                case LineRenderer:
                    Add(c, t, Kind.Line);
                    break;
                case ContactShadow:
                    Add(c, t, Kind.Shadow);
                    break;
                case FloatingText:
                    Add(c, t, Kind.Label);
                    break;
                case ParticleEffect:
                    Add(c, t, Kind.Effect);
                    break;
            }
        }
        var ownEnd = Count;
        var figure = -1;
        if (drawnAsOne is not null)
        {
            figure = Count;
            Add((Component)drawnAsOne, t, Kind.Figure);
        }
        if (figure >= 0) _figureDepth++;
        for (var i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i));
        if (figure >= 0)
        {
            _figureDepth--;
            _entries[figure].End = Count;
        }
        // A canvas holds the rest of its object and everything under it.
        if (firstCanvas >= 0)
            for (var i = firstCanvas; i < ownEnd; i++)
                if (_entries[i].Kind == Kind.Canvas) _entries[i].End = Count;
    }

    private void Add(Component c, Transform t, Kind kind)
    {
        if (Count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        _entries[Count++] = new Entry { Component = c, Transform = t, Kind = kind, End = Count };
    }
}
