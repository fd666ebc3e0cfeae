namespace Delve;

/// <summary>
/// Fits its camera's viewport to 16:9 once, when the camera is made: bars above and below on a narrower
/// screen, left and right on a wider one, so every player sees the same part of the mine.
/// </summary>
public sealed class CameraScaleCtrl : Behaviour
{
    protected override void Awake()
    {
        var cam = GetComponent<Camera>();
        if (cam == null || Screen.Height <= 0) return;
        float a = (Screen.Width / (float)Screen.Height) / (16f / 9f);
        var r = cam.Rect;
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
