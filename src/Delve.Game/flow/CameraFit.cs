namespace Delve;

/// <summary>
/// Keeps its camera's viewport on the 16:9 area of the screen, the area the interface is laid out in: a
/// narrower window gets bars above and below, a wider one bars left and right. Without it the camera would
/// show its world over the whole window height, so in a 4:3 window the world would be enlarged and cut off
/// at the bars, and the houses would no longer stand under their signs. A desktop window can be resized at
/// any time, so the fit is kept every frame, not only when the camera is made.
/// </summary>
public sealed class CameraFit : Behaviour
{
    private Camera? _camera;
    private int _width = -1, _height = -1;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        Fit();
    }

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (_camera == null) return;
        int w = Screen.Width, h = Screen.Height;
        if (w == _width && h == _height) return;
        _width = w;
        _height = h;
        _camera.Rect = Viewport(w, h);
    }

    /// <summary>The normalised viewport of the largest 16:9 rectangle centred in a screen of this size.</summary>
    public static Rect Viewport(int width, int height)
    {
        if (width <= 0 || height <= 0) return new Rect(0, 0, 1, 1);
        float a = width / (float)height / (16f / 9f);
        return a < 1 ? new Rect(0, (1 - a) / 2, 1, a) : new Rect((1 - 1 / a) / 2, 0, 1 / a, 1);
    }
}
