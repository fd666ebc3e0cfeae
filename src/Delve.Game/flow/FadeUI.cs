using System.Collections;

namespace Delve;

/// <summary>
/// Holds a message panel or a floating text for a moment, then fades it out. The caller shows the object and
/// sets its colours and text at full alpha first, then calls <see cref="SetFade"/>.
/// <para>Every graphic loses the same alpha per second, so the fade ends for the whole object as soon as any
/// one of them is gone: a panel whose background starts fainter than its text leaves the text half visible.
/// A second message while a fade is still running fades at once, without a new hold.</para>
/// </summary>
public class FadeUI : Behaviour
{
    private Image[] images = [];
    private Text[] texts = [];
    private float StartTime;
    private float fadeTime;
    private bool isFade;
    private bool collected;

    protected override void Start() => Collect();

    private void Collect()
    {
        if (collected) return;
        collected = true;
        images = GetComponentsInChildren<Image>();
        texts = GetComponentsInChildren<Text>();
    }

    /// <summary>Holds the object for <paramref name="_startTime"/> seconds, then fades it out over <paramref name="_fadeTime"/>.</summary>
    public void SetFade(float _startTime, float _fadeTime)
    {
        // A caller may show a fresh object and fade it in the same frame, before its start-up has run.
        Collect();
        StartTime = _startTime;
        fadeTime = _fadeTime;
        StartCoroutine(SetTime());
    }

    /// <summary>The hold before the fade.</summary>
    public IEnumerator SetTime()
    {
        yield return new WaitForSeconds(StartTime);
        isFade = true;
    }

    protected override void Update()
    {
        if (!isFade) return;
        float step = Time.DeltaTime / fadeTime;
        foreach (var image in images)
        {
            var c = image.Color;
            if (c.A > 0) image.Color = new Color(c.R, c.G, c.B, c.A - step);
            else isFade = false;
        }
        foreach (var text in texts)
        {
            var c = text.Color;
            if (c.A > 0) text.Color = new Color(c.R, c.G, c.B, c.A - step);
            else isFade = false;
        }
    }
}
