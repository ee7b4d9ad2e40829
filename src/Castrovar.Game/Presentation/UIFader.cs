using System.Collections;

namespace Castrovar.Game;

/// <summary>
/// Fades a panel or effect in and out over <see cref="time"/> seconds of real time, optionally stopping game
/// time while the panel is shown, and hides (or destroys) the object after a fade-out.
/// </summary>
public class UIFader : Behaviour
{
    /// <summary>The group whose opacity is faded; without one, the object's world sprites and texts are faded.</summary>
    public CanvasGroup? uiElement;
    public float time = 0.5f;
    /// <summary>Stop game time when the fade-in ends; run it again when a fade-out runs.</summary>
    public bool PauseGame;
    public bool OnFadeIn;
    public bool OnFadeOut;
    /// <summary>Destroy the object at the end of the fade-out (set by <see cref="FadeOut"/>).</summary>
    public new bool Destroy;

    private float _alpha = 1f;
    private readonly Dictionary<Renderer, float> _baseAlpha = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> _renderers = new(); // refilled at each write: a fade writes every frame

    /// <summary>The faded opacity, 0 to 1.</summary>
    public float Alpha
    {
        get => ReadAlpha();
        set => WriteAlpha(Mathf.Clamp01(value));
    }

    protected override void Awake()
    {
        if (uiElement == null) uiElement = GetComponent<CanvasGroup>();
    }

    private float ReadAlpha() => uiElement != null ? uiElement.alpha : _alpha;

    private void WriteAlpha(float a)
    {
        _alpha = a;
        if (uiElement != null)
        {
            uiElement.alpha = a;
            return;
        }
        // World-space panels and effects: every sprite and text under the object, relative to its own alpha.
        gameObject.GetComponentsInChildren(true, _renderers);
        foreach (var r in _renderers)
        {
            if (!_baseAlpha.TryGetValue(r, out float b)) _baseAlpha[r] = b = r.color.a;
            r.color = r.color.WithAlpha(b * a);
        }
    }

    public void FadeIn()
    {
        gameObject.SetActive(true);
        OnFadeIn = true;
        OnFadeOut = false;
        StartCoroutine(FadeCanvasGroup(uiElement, Alpha, 1f, time));
    }

    public void FadeOut(bool destroy)
    {
        OnFadeIn = false;
        OnFadeOut = true;
        Destroy = destroy;
        if (!gameObject.activeInHierarchy)
        {
            // Already hidden: nothing to watch fade, so end as the fade would.
            Alpha = 0f;
            if (PauseGame) Time.timeScale = 1f;
            if (destroy) EngineObject.Destroy(gameObject);
            return;
        }
        StartCoroutine(FadeCanvasGroup(uiElement, Alpha, 0f, time));
    }

    public void ResetComponent()
    {
        OnFadeIn = false;
        OnFadeOut = false;
        Alpha = 0f;
    }

    /// <summary>
    /// The fade routine. It runs on real time, one step per frame, so that a fade started while game time
    /// stands still (a panel over a paused panel) still completes.
    /// </summary>
    public IEnumerator FadeCanvasGroup(CanvasGroup? cg, float start, float end, float lerpTime)
    {
        float t0 = Time.unscaledTime;
        while (true)
        {
            float p = lerpTime <= 0f ? 1f : Mathf.Clamp01((Time.unscaledTime - t0) / lerpTime);
            float a = start + p * (end - start);
            if (cg != null && cg != uiElement) cg.alpha = a;
            else Alpha = a;
            if (PauseGame && OnFadeOut) Time.timeScale = 1f;
            if (p >= 1f)
            {
                if (OnFadeOut)
                {
                    gameObject.SetActive(false);
                    if (Destroy) EngineObject.Destroy(gameObject);
                }
                else if (PauseGame)
                {
                    Time.timeScale = 0f;
                }
                yield break;
            }
            yield return null;
        }
    }
}
