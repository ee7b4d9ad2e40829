namespace Castrovar.Game;

/// <summary>
/// The roulette wheel. Setting <see cref="force"/> to 100 starts a spin: every frame the speed drops by one and the
/// wheel turns by the new speed (99 degrees down to 0, 100 frames in all). On the frame the speed reaches 10 the
/// looped roulette sound stops and the hub draws, grants and shows the reward, once per opening of the roulette: the
/// wheel's resting angle has no bearing on the reward. The spin button (the third child of the wheel's parent) is
/// disabled while the wheel turns and stays so after the draw until the wheel is enabled again. No spin starts while
/// the wheel is <see cref="Busy"/>, and every spin that starts (<see cref="Spin"/>) draws its own prize. The prizes
/// sit on the wheel's "Face" child (prize i centred 30 + 60 i degrees clockwise from the right); at the draw, while
/// the prize panel covers the wheel, the face is turned so that the drawn prize comes to rest under the pointer at
/// the top.
/// </summary>
public class Roulette : Behaviour
{
    /// <summary>Speed in degrees per frame; 100 starts a spin.</summary>
    public int force;
    public GameObject? panelReward;
    /// <summary>The reward of this opening has been drawn.</summary>
    public bool stopped;

    /// <summary>The speed at which the reward is drawn.</summary>
    public const int DrawSpeed = 10;

    /// <summary>The wheel still turns, or the prize it drew is still on show (not yet collected).</summary>
    public bool Busy => force >= 1 || (panelReward && panelReward!.activeSelf);

    /// <summary>Starts a spin; its prize is drawn when it slows to <see cref="DrawSpeed"/>.</summary>
    public void Spin()
    {
        force = 100;
        stopped = false;
    }

    protected override void OnEnable()
    {
        force = 0;
        stopped = false;
        if (SpinButton() is { } b)
        {
            b.gameObject.SetActive(true);
            b.enabled = true;
        }
    }

    protected override void Update()
    {
        var button = SpinButton();
        if (force >= 1)
        {
            force--;
            transform.Rotate(-force); // clockwise on screen
            if (button is not null) button.enabled = false;
            if (force == DrawSpeed && !stopped)
            {
                SoundTower._instance?.StopRouletteSound();
                FindObjectOfType<Menu_Manager>()?.GiveReward();
                stopped = true;
                FacePrizeUnderPointer();
                return;
            }
        }
        if (stopped && button is not null) button.gameObject.SetActive(true);
    }

    /// <summary>Degrees the wheel still turns after the draw: 9 + 8 + ... + 0.</summary>
    public const float TurnAfterDraw = DrawSpeed * (DrawSpeed - 1) / 2f;

    /// <summary>
    /// The face's angle (counter-clockwise, relative to the wheel) at which prize <paramref name="prize"/> rests under
    /// the top pointer once a wheel now at <paramref name="wheelAngle"/> has turned its last <see cref="TurnAfterDraw"/>
    /// degrees clockwise; in 0 to 360.
    /// </summary>
    public static float FaceAngle(int prize, float wheelAngle)
    {
        float a = 90f + (30f + 60f * prize) - (wheelAngle - TurnAfterDraw);
        return ((a % 360f) + 360f) % 360f;
    }

    private void FacePrizeUnderPointer()
    {
        var face = transform.Find("Face");
        var shown = panelReward ? panelReward!.GetComponent<RouletteRewardPanel>() : null;
        if (face is null || shown is null) return;
        face.localEulerZ = FaceAngle(shown.type, transform.localEulerZ);
    }

    /// <summary>The spin button's button component: the third child of the wheel's parent.</summary>
    private Button? SpinButton()
    {
        var parent = transform.parent;
        if (parent is null || parent.childCount < 3) return null;
        return parent.GetChild(2).GetComponent<Button>();
    }
}
