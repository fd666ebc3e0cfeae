namespace Delve;

/// <summary>
/// Fits its camera's viewport to 16:9 when the camera is made: bars above and below on a narrower screen,
/// left and right on a wider one, so every player sees the same part of the mine. A desktop window can
/// be resized at any time, so the fit is made again whenever the screen's size changes.
/// </summary>
public sealed class CameraLetterbox : Behaviour
{
    private Camera? cam;
    private int width, height;

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        if (cam != null) Fit(cam.Rect);
    }

    protected override void Update()
    {
        // A fresh fit starts from the whole screen, so no bar of the old size is left on the other axis.
        if (cam != null && (Screen.Width != width || Screen.Height != height)) Fit(new Rect(0, 0, 1, 1));
    }

    private void Fit(Rect r)
    {
        width = Screen.Width;
        height = Screen.Height;
        if (cam == null || height <= 0) return;
        float a = (width / (float)height) / (16f / 9f);
        if (a < 1)
        {
            r.Height = a;
            r.Y = (1 - a) / 2;
        }
        else
        {
            r.Width = 1 / a;
            r.X = (1 - 1 / a) / 2;
        }
        cam.Rect = r;
    }
}
