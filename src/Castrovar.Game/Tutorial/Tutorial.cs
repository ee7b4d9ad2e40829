namespace Castrovar.Game;

/// <summary>
/// A tutorial step placed under a scene's menu hub (tag "Tutorial", hidden at start). The tutorial service
/// (<see cref="TutorialManager"/>) decides when it opens from its condition; the step kinds decide how it ends.
/// </summary>
public class Tutorial : Behaviour
{
    /// <summary>The trigger condition, 0..15 (<see cref="TutorialManager.CheckConditions"/>); any other value never opens the step.</summary>
    public int conditionType;
    /// <summary>The condition's number.</summary>
    public int conditionVar1;
    /// <summary>The condition's text: a city id, a world-city text or a number.</summary>
    public string conditionVar2 = "0";
    /// <summary>The step's number in "Tutorials"; its successor is number + 1.</summary>
    public int index;
    /// <summary>The step may open on its own when the service searches the scene.</summary>
    public bool autoStart;
    /// <summary>Seconds between the decision to open the step and its appearance.</summary>
    public int startDelay;
    /// <summary>Show and hide by switching the object instead of fading.</summary>
    public bool noFade;
    /// <summary>A battle tutorial: it opens only in a running battle, and a battle start waits while it is on screen.</summary>
    public bool OnBattle;
    /// <summary>Opening the step (or handing over from it) removes its number from "Tutorials".</summary>
    public bool eraseIndex = true;
    /// <summary>The step never opens by chaining from its predecessor.</summary>
    public bool triggeredOnlyByAction;

    // ---- run-time state ----
    /// <summary>When the step ends, its successor is <see cref="nextIndexCustom"/> (set by the castle-destroyed and world-lost conditions).</summary>
    [NonSerialized] public bool tutNextCustom;
    [NonSerialized] public int nextIndexCustom;

    /// <summary>Opens the step after <see cref="startDelay"/> seconds.</summary>
    public void OpenTutorial() => Invoke(nameof(OpenDelayedTutorial), startDelay);

    public void OpenDelayedTutorial()
    {
        if (noFade || GetComponent<UIFader>() is not { } fader) gameObject.SetActive(true);
        else fader.FadeIn();
    }

    /// <summary>Hides the step (fading out without destroying it, unless <see cref="noFade"/>).</summary>
    public void CloseTutorial()
    {
        CancelInvoke(nameof(OpenDelayedTutorial));
        if (noFade || GetComponent<UIFader>() is not { } fader || !gameObject.activeInHierarchy) gameObject.SetActive(false);
        else fader.FadeOut(false);
    }
}
