/*
 * Runs one timed alpha fade at a time: Fade stops any routine named "Fade" and starts FadeRoutine,
 * which rewrites the image's alpha once a frame until it reaches the end value.
 */
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Flow;

/// <summary>Fades a full-screen image in or out: at level start and around a first hitch.</summary>
public sealed class UIFader : Behaviour
{
    public enum FADE
    {
        /// <summary>Opaque to transparent: reveals the scene.</summary>
        FadeIn = 0,
        /// <summary>Transparent to opaque: covers the scene.</summary>
        FadeOut = 1,
    }

    public Image? img;

    public static UIFader? Instance;

    protected override void Awake()
    {
        Instance = this;
        if (img == null) img = GetComponent<Image>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void Fade(FADE direction, float fadeDuration, float StartDelay)
    {
        if (img == null) return;
        StopRoutine("Fade");
        if (direction == FADE.FadeOut) StartRoutine(FadeRoutine(0f, 1f, fadeDuration, StartDelay, false), "Fade");
        else StartRoutine(FadeRoutine(1f, 0f, fadeDuration, StartDelay, true), "Fade");
    }

    IEnumerator<object?> FadeRoutine(float from, float to, float duration, float startDelay, bool disableOnFinish)
    {
        // Until the delay has passed the image keeps its previous alpha and enabled state.
        if (startDelay > 0) yield return Wait.Seconds(startDelay);
        var image = img!;
        float t = 0f;
        image.Enabled = true;
        SetAlpha(image, from);
        while (t < 1f)
        {
            SetAlpha(image, from + Mathx.Clamp01(t) * (to - from));
            // A 0.02 s frame of a 0.5 s fade adds 0.04; a duration of zero or less adds 1, ending
            // the fade after one frame.
            t += duration > 0 ? Time.DeltaTime / duration : 1f;
            yield return null;
        }
        // The loop exits before drawing t at 1 or beyond, so the exact end alpha is set here.
        SetAlpha(image, to);
        image.Enabled = !disableOnFinish;
    }

    static void SetAlpha(Image image, float alpha)
    {
        var c = image.Color;
        c.A = alpha;
        image.Color = c;
    }
}
