namespace Delve.Platform;

/// <summary>
/// The components the host draws or advances each frame, kept in creation order as they are added and
/// destroyed, so no frame has to search the hierarchy for them.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _worldRenderers = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Animator> _animators = new();

    internal RenderRegistry(World world)
    {
        world.Added += c =>
        {
            switch (c)
            {
                case Camera cam: _cameras.Add(cam); break;
                case Renderer r: _worldRenderers.Add(r); break;
                case Canvas cv: _canvases.Add(cv); break;
                case Animator a: _animators.Add(a); break;
            }
        };
        world.Removed += c =>
        {
            switch (c)
            {
                case Camera cam: _cameras.Remove(cam); break;
                case Renderer r: _worldRenderers.Remove(r); break;
                case Canvas cv: _canvases.Remove(cv); break;
                case Animator a: RemoveAnimator(a); break;
            }
        };
    }

    /// <summary>
    /// Where the host is in the animators while it advances them (-1 otherwise). An animation event can take
    /// a kept copy back (see <see cref="GameObject.Spawn"/>), which moves the copy's animator from its old
    /// place to the end: the host then steps back with the list, so no animator after it misses its frame.
    /// </summary>
    internal int AdvancingIndex = -1;

    private void RemoveAnimator(Animator a)
    {
        int i = _animators.IndexOf(a);
        if (i < 0) return;
        _animators.RemoveAt(i);
        if (i <= AdvancingIndex) AdvancingIndex--;
    }

    /// <summary>Sprite renderers and tile layers, in creation order (the host sorts by sorting order, stably).</summary>
    public IReadOnlyList<Renderer> WorldRenderers => _worldRenderers;

    // The lists themselves for per-frame engine loops (an interface enumerator is an allocation per loop).
    internal List<Camera> CameraList => _cameras;
    internal List<Canvas> CanvasList => _canvases;
    public IReadOnlyList<Animator> Animators => _animators;
}
